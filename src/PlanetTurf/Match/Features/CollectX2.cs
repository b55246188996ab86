namespace PlanetTurf.Match.Features;

/// <summary>The end panel offers to triple the match's stars through a rewarded video.</summary>
public sealed class CollectX2 : AbstractFeature
{
    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.CollectX2 = true;
        }
    }
}
