namespace PlanetTurf.Match.Features;

/// <summary>Fever is in the game, of one type.</summary>
public sealed class FeverMode : AbstractFeature
{
    public FeverModeType FeverModeType = FeverModeType.Collect;

    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.FeverMode = true;
            m.FeverModeType = FeverModeType;
        }
    }
}
