using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Steering;

/// <summary>The scene's environments, shared by every agent through its steering filter.</summary>
public sealed class SteeringPerceiver : Component
{
    private readonly List<SteeringEnvironment> _environments = [];

    public IReadOnlyList<SteeringEnvironment> Environments => _environments;

    /// <summary>The environment with this label, created when it does not exist yet.</summary>
    public SteeringEnvironment GetEnvironment(string label)
    {
        var found = FindEnvironment(label);
        if (found is not null)
        {
            return found;
        }

        var created = new SteeringEnvironment(label);
        _environments.Add(created);
        return created;
    }

    public SteeringEnvironment? FindEnvironment(string label)
    {
        foreach (var e in _environments)
        {
            if (e.Label == label)
            {
                return e;
            }
        }

        return null;
    }
}
