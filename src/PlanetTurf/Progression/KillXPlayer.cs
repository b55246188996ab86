namespace PlanetTurf.Progression;

/// <summary>Mission on kills: in total, or the most in one match.</summary>
public sealed class KillXPlayer : Achievement
{
    public enum AchType
    {
        ALLTIME = 0,
        PERGAME = 1,
    }

    public AchType Type;

    public override int GetRealCurrentState() => Counter(Type == AchType.ALLTIME ? AchievementKeys.AllTimeKill : AchievementKeys.Kill);
}
