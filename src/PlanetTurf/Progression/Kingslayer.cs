namespace PlanetTurf.Progression;

/// <summary>Mission on the Kingslayer counter (nothing in the game writes it yet).</summary>
public sealed class Kingslayer : Achievement
{
    public override int GetRealCurrentState() => Counter(AchievementKeys.Kingslayer);
}
