namespace PlanetTurf.Match;

/// <summary>
/// The A/B switches as the match reads them: a view of the process's <see cref="FeatureManager"/>, the one
/// place they are decided. Without a manager (headless runs, tools) every switch is off.
/// </summary>
public static class MatchSwitches
{
    private static FeatureManager? Decided => FeatureManager.Instance;

    public static bool FeverMode => Decided?.FeverMode ?? false;

    public static FeverModeType FEVERMODETYPE => Decided?.FeverModeType ?? FeverModeType.Collect;

    public static bool AutoFS => Decided?.AutoFS ?? false;

    public static bool AutoFSPercent => Decided?.AutoFSPercent ?? false;

    public static IReadOnlyList<float> AutoFSPercentValues => Decided?.AutoFSPercentSteps ?? [];

    public static bool FSAtLoss => Decided?.FSAtLoss ?? false;

    public static bool ForgivingDeath => Decided?.ForgivingDeath ?? false;
}
