namespace PlanetTurf.Match.Features;

/// <summary>The human player's burning trail burns three times slower.</summary>
public sealed class ForgivingDeath : AbstractFeature
{
    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.ForgivingDeath = true;
        }
    }
}
