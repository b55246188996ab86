namespace PlanetTurf.Match.Features;

/// <summary>Interstitials when the match's coverage gain passes thresholds.</summary>
public sealed class AutoFSPercent : AbstractFeature
{
    /// <summary>Thresholds in percent of coverage gained in the match.</summary>
    public int[] Steps = [];

    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.AutoFSPercent = true;
            m.AutoFSPercentValues = Steps;
        }
    }
}
