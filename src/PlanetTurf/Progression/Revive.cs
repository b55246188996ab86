namespace PlanetTurf.Progression;

/// <summary>Mission on the total number of revivals.</summary>
public sealed class Revive : Achievement
{
    public override int GetRealCurrentState() => Counter(AchievementKeys.Revive);
}
