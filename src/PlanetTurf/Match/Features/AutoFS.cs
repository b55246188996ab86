namespace PlanetTurf.Match.Features;

/// <summary>An interstitial every 30 s of play.</summary>
public sealed class AutoFS : AbstractFeature
{
    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.AutoFS = true;
        }
    }
}
