/*
 * Keeps the world's list of dig controllers and listens to GameManager.PlayerKilled from Awake
 * until OnDestroy. Controllers join through AddDigController, which ignores duplicates. A kill
 * first drops the victim's own controller, then hands the victim's zones to the controllers still
 * listed.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

/// <summary>Knows every player's dig controller, so a killed player's territories take the trenches through them along.</summary>
public sealed class DigManager : Component
{
    private readonly List<DigController> _controllers = [];

    public static DigManager? Instance => World.CurrentOrNull?.Local<DigManager>();

    public IReadOnlyList<DigController> Controllers => _controllers;

    protected override void Awake()
    {
        World.SetLocal(this);
        GameManager.PlayerKilled += OnPlayerKilled;
    }

    protected override void OnDestroy()
    {
        GameManager.PlayerKilled -= OnPlayerKilled;
        // Clears the slot only while it still holds this manager, so a successor that has already
        // registered stays in place.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<DigManager>(null);
        }
    }

    public void AddDigController(DigController digController)
    {
        if (!_controllers.Contains(digController))
        {
            _controllers.Add(digController);
        }
    }

    /// <summary>Forgets the killed player's controller and removes, from every other one, the trenches through its territories.</summary>
    public void RemoveDigController(Character character)
    {
        // Runs backwards because RemoveAt shifts later entries down; a forward loop would skip the
        // entry after each removal.
        for (var i = _controllers.Count - 1; i >= 0; i--)
        {
            var c = _controllers[i];
            // A destroyed controller tests false and is dropped as well, without the Clear call.
            if (!c || c.references.Owner == character)
            {
                if (c)
                {
                    c.Clear();
                }

                _controllers.RemoveAt(i);
            }
        }

        if (character.Mirror is not { } mirror)
        {
            return;
        }

        // A copy, so changes to mirror.Zones during the loop cannot alter the list being passed.
        List<FlatZone> zones = [.. mirror.Zones];
        foreach (var c in _controllers)
        {
            c.RemoveDigs(zones, character);
        }
    }

    private void OnPlayerKilled(Character? killer, Character victim, string cause)
    {
        _ = killer;
        _ = cause;
        if (victim)
        {
            RemoveDigController(victim);
        }
    }
}
