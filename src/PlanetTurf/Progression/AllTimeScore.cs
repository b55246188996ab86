namespace PlanetTurf.Progression;

/// <summary>
/// Mission on the coverage summed over all matches. The counter is in hundredths of a percent and the
/// objective in percent, so the objective counts 100 times.
/// </summary>
public sealed class AllTimeScore : Achievement
{
    public override int GetRealCurrentState() => Counter(AchievementKeys.AllTimeScore);

    public override int GetObjective() => objective * 100;

    public override bool IsValid() => GetCurrentState() >= objective * 100;

    public override float GetPercent() => objective == 0 ? 1f : GetCurrentState() / (objective * 100f);

    public override string GetStringCurrentState() => (GetCurrentState() / 100).ToString(Invariant);

    /// <summary>The text names the objective in percent, as the player reads it, not in the counter's hundredths.</summary>
    public override string GetDescription() => Content.Texts.Localization.Get(description).Replace("{X}", objective.ToString("####", Invariant), StringComparison.Ordinal);
}
