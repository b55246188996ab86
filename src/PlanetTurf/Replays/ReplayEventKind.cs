namespace PlanetTurf.Replays;

public enum ReplayEventKind : byte
{
    /// <summary>The game's time scale from this step on (pause menu, advert, quit dialog).</summary>
    TimeScale = 1,

    /// <summary>The revive offer answered: 1 watched, 0 refused.</summary>
    Revive = 2,
}
