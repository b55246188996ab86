namespace PlanetTurf.Match.Features;

/// <summary>The home screen offers to start from the saved best territory after a rewarded video.</summary>
public sealed class RestartFromBest : AbstractFeature
{
    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.PlayFromBest = true;
        }
    }
}
