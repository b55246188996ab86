namespace PlanetTurf.Progression;

/// <summary>Mission on the number of returns to the game after more than a day away.</summary>
public sealed class ConsecutiveDays : Achievement
{
    public override int GetRealCurrentState() => Counter(AchievementKeys.ConsecutiveDays);

    public override string GetStringCurrentState() => GetCurrentState().ToString(Invariant) + "d";
}
