namespace PlanetTurf.Progression;

/// <summary>Mission on the GameScore counter, in hundredths of a percent (nothing writes it yet).</summary>
public class MapXpc : Achievement
{
    protected virtual AchievementKeys Key => AchievementKeys.GameScore;

    public override int GetRealCurrentState() => Counter(Key);

    // once done the mission reports its target in hundredths, the counter's unit
    public override int GetCurrentState() => IsValidated() ? objective * 100 : GetRealCurrentState();

    public override bool IsValid() => GetCurrentState() >= objective * 100;

    public override float GetPercent() => objective == 0 ? 1f : GetCurrentState() / (objective * 100f);

    public override string GetStringCurrentState() => PercentText(GetCurrentState() / 100.0);
}
