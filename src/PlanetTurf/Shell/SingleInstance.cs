using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Shell;

/// <summary>The rule of the long-lived managers: the first one of a world stays across scenes, a later copy removes itself.</summary>
public static class SingleInstance
{
    /// <summary>True when <paramref name="candidate"/> becomes the instance; otherwise its object is destroyed.</summary>
    public static bool Claim<T>(T candidate, T? current)
        where T : Component
    {
        if (current is not null && current && !ReferenceEquals(current, candidate) )
        {
            World.Destroy(candidate.SceneObject);
            candidate.Enabled = false;
            return false;
        }

        candidate.SceneObject.DontDestroyOnLoad();
        return true;
    }
}
