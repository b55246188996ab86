namespace PlanetTurf.Match;

/// <summary>
/// The A/B switches as the match reads them: a view of the process's <see cref="FeatureManager"/>, the one
/// place they are decided. Without a manager (headless runs, tools) every switch is off.
/// </summary>
public static class MatchSwitches
{
    private static float[] s_forcedSteps = [];
    private static Replays.MatchRules? s_forced;

    private static FeatureManager? Decided => FeatureManager.Instance;

    /// <summary>The switches of a recorded match, in force while it plays back, whatever the cohort says.</summary>
    public static Replays.MatchRules? Forced
    {
        get => s_forced;
        set
        {
            s_forced = value;
            s_forcedSteps = value is null ? [] : [.. value.AutoFSPercentValues.Select(static v => (float)v)];
        }
    }

    public static bool FeverMode => s_forced?.FeverMode ?? Decided?.FeverMode ?? false;

    public static FeverModeType FEVERMODETYPE => s_forced is { } f ? (FeverModeType)f.FeverModeType : Decided?.FeverModeType ?? FeverModeType.Collect;

    public static bool AutoFS => s_forced?.AutoFS ?? Decided?.AutoFS ?? false;

    public static bool AutoFSPercent => s_forced is { } f ? f.AutoFSPercentValues.Count > 0 : Decided?.AutoFSPercent ?? false;

    public static IReadOnlyList<float> AutoFSPercentValues => s_forced is not null ? s_forcedSteps : Decided?.AutoFSPercentSteps ?? [];

    public static bool FSAtLoss => s_forced?.FSAtLoss ?? Decided?.FSAtLoss ?? false;

    public static bool ForgivingDeath => s_forced?.ForgivingDeath ?? Decided?.ForgivingDeath ?? false;

    /// <summary>The switches as they stand, for a match's record.</summary>
    public static Replays.MatchRules Current(bool autopilot) => new()
    {
        Autopilot = autopilot,
        FeverMode = FeverMode,
        FeverModeType = (int)FEVERMODETYPE,
        AutoFS = AutoFS,
        FSAtLoss = FSAtLoss,
        ForgivingDeath = ForgivingDeath,
        AutoFSPercentValues = AutoFSPercent ? [.. AutoFSPercentValues.Select(static v => (int)MathF.Round(v))] : [],
        StartShape = Progression.SkinManager.Instance is { MainPlayerStartShape: { } shape } ? shape.id : "",
        Colour = Progression.SkinManager.Instance is { MainPlayerColor: { } colour } ? colour.id : "",
    };
}
