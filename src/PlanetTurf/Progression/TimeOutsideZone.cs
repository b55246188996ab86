namespace PlanetTurf.Progression;

/// <summary>Mission on the longest single trip outside the territory, in seconds.</summary>
public sealed class TimeOutsideZone : Achievement
{
    public override int GetRealCurrentState() => Counter(AchievementKeys.SecondsOutsideZone);

    public override string GetStringCurrentState() => GetCurrentState().ToString(Invariant) + "s";

    public override string GetStringObjective() => objective.ToString(Invariant) + "s";
}
