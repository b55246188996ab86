using System.Globalization;
using PlanetTurf.Content.Texts;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>
/// A mission: compares a current value with an objective and, once reached, records itself as done and
/// unlocks its colour skin. The identity is built from the keys, objective and skin, so changing any of
/// them makes a new, unvalidated mission.
/// </summary>
public class Achievement : Component
{
    /// <summary>Pattern of the validation key: the mission id followed by "_v".</summary>
    public const string KEY_ACHIEVEMENT_VALIDATED = "{0}_v";

    public string achievementId = "";

    public string unlockableSkinId = "";

    /// <summary>Localisation key of the mission text; "{X}" stands for the objective.</summary>
    public string description = "";

    public int objective;

    public bool hasProgression;

    public List<AchievementKeys> keysToUse = [];

    protected static AchievementManager? Manager => AchievementManager.Instance;

    protected static CultureInfo Invariant => CultureInfo.InvariantCulture;

    private static readonly System.Text.CompositeFormat s_validatedFormat = System.Text.CompositeFormat.Parse(KEY_ACHIEVEMENT_VALIDATED);
    private static readonly System.Text.CompositeFormat s_bareIdFormat = System.Text.CompositeFormat.Parse("{0}{1}{2}");

    private string ValidationKey => string.Format(Invariant, s_validatedFormat, achievementId);

    protected override void Awake() => achievementId = BuildId();

    protected override void Start() => SetListener();

    protected override void OnDestroy() => DeleteListener();

    public string BuildId()
    {
        var objectiveText = GetObjective().ToString(Invariant);
        if (keysToUse.Count == 0)
        {
            return string.Format(Invariant, s_bareIdFormat, GetType().Name, objectiveText, unlockableSkinId);
        }

        var id = new System.Text.StringBuilder();
        foreach (var key in keysToUse)
        {
            id.Append(key.ToString()).Append('_');
        }

        return id.Append(objectiveText).Append(unlockableSkinId).ToString();
    }

    public virtual int GetCurrentState() => IsValidated() ? GetObjective() : GetRealCurrentState();

    public virtual string GetStringCurrentState() => GetCurrentState().ToString(Invariant);

    public virtual int GetRealCurrentState() => 1;

    public virtual int GetObjective() => objective;

    public virtual string GetStringObjective() => objective.ToString(Invariant);

    public virtual string GetDescription() => Localization.Get(description).Replace("{X}", GetObjective().ToString("####", Invariant), StringComparison.Ordinal);

    public virtual float GetPercent()
    {
        var target = GetObjective();
        return target == 0 ? 1f : (float)GetCurrentState() / target;
    }

    public virtual bool IsValid() => GetCurrentState() >= GetObjective();

    public virtual void OnValidation() => SkinManager.Instance?.UnlockSkin(unlockableSkinId);

    public bool IsValidated() => PreferenceStore.Shared.HasKey(ValidationKey);

    public void Validate()
    {
        if (IsValidated())
        {
            return;
        }

        PreferenceStore.Shared.SetString(ValidationKey, DateTime.UtcNow.ToString("d", Invariant));
        Manager?.SetDirty();
        OnValidation();
    }

    public void CheckValidation()
    {
        if (IsValid() && !IsValidated())
        {
            Validate();
        }
    }

    public void SetListener()
    {
        if (Manager is not { } manager)
        {
            return;
        }

        foreach (var key in keysToUse)
        {
            manager.StartListening(key, this);
        }
    }

    public void DeleteListener()
    {
        if (Manager is not { } manager)
        {
            return;
        }

        foreach (var key in keysToUse)
        {
            manager.StopListening(key, this);
        }
    }

    /// <summary>A counter as the manager reads it (temporary first); 0 without a manager.</summary>
    protected static int Counter(AchievementKeys key) => Manager?.GetData(key) ?? 0;

    /// <summary>Percent text: the value in hundredths with two decimals, a comma for the point, then "%".</summary>
    protected static string PercentText(double value) => value.ToString("F2", Invariant).Replace(".", ",", StringComparison.Ordinal) + "%";
}
