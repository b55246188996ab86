namespace PlanetTurf.Progression;

/// <summary>Mission on the most kills in one trip outside the territory.</summary>
public sealed class Multikill : Achievement
{
    public override int GetRealCurrentState() => Counter(AchievementKeys.Multikill);

    public override string GetStringCurrentState() => GetCurrentState().ToString(Invariant);
}
