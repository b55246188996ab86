namespace PlanetTurf.Match;

/// <summary>How fever bonuses come: picked up around the player, or one per kill.</summary>
public enum FeverModeType
{
    Collect = 0,
    Kill = 1,
}
