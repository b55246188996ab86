namespace PlanetTurf.Match.Features;

/// <summary>A planet with saved progress always starts from the best.</summary>
public sealed class RestartFromBestAlways : AbstractFeature
{
    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.PlayFromBestAlways = true;
        }
    }
}
