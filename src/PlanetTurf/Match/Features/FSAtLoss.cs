namespace PlanetTurf.Match.Features;

/// <summary>An interstitial before the end of a match.</summary>
public sealed class FSAtLoss : AbstractFeature
{
    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.FSAtLoss = true;
        }
    }
}
