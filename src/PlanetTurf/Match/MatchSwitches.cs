namespace PlanetTurf.Match;

/// <summary>
/// The A/B switches a match reads. All off on the desktop edition until the feature-switch service
/// sets them from the player's cohort.
/// </summary>
public static class MatchSwitches
{
    public static bool FeverMode { get; set; }

    public static FeverModeType FEVERMODETYPE { get; set; } = FeverModeType.Collect;

    public static bool AutoFS { get; set; }

    public static bool AutoFSPercent { get; set; }

    public static IReadOnlyList<float> AutoFSPercentValues { get; set; } = [20f, 40f, 60f];

    public static bool FSAtLoss { get; set; }

    public static bool ForgivingDeath { get; set; }
}
