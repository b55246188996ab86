using System.Collections;
using System.Globalization;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>
/// Counts returns to the game: coming back more than a day after it was last active adds one to the
/// ConsecutiveDays counter. A clock set backwards adds nothing, and the later time stays stored, so that
/// putting the clock right again does not count the same day twice.
/// </summary>
public sealed class PassiveDailyCheck : Component
{
    public const string PLAYER_PREFS_LAST_CONNECTION = PreferenceKeys.LastConnection;

    /// <summary>The clock read for "now"; tests replace it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    protected override void Start() => StartRoutine(CheckAfterTwoFrames());

    public void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            CheckDailyReward();
        }
    }

    public void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CheckDailyReward();
        }
    }

    public void OnApplicationQuit() => SetLastTimeAsNow();

    public void CheckDailyReward()
    {
        var store = PreferenceStore.Shared;
        if (store.HasKey(PLAYER_PREFS_LAST_CONNECTION) && GetLastTime().AddDays(1) < Now)
        {
            AchievementManager.Instance?.IncrementPersistentData(AchievementKeys.ConsecutiveDays, 1);
        }

        SetLastTimeAsNow();
    }

    public void SetLastTimeAsNow()
    {
        var now = Now;
        if (PreferenceStore.Shared.HasKey(PLAYER_PREFS_LAST_CONNECTION) && GetLastTime() > now)
        {
            return;
        }

        PreferenceStore.Shared.SetString(PLAYER_PREFS_LAST_CONNECTION, now.ToString("O", CultureInfo.InvariantCulture));
        AchievementManager.Instance?.SetDirty();
    }

    /// <summary>The stored time; now when it is absent or unreadable (so it never counts as a return).</summary>
    public DateTime GetLastTime()
    {
        var text = PreferenceStore.Shared.GetString(PLAYER_PREFS_LAST_CONNECTION, "");
        if (text.Length == 0)
        {
            return Now;
        }

        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
        {
            return time;
        }

        Log.Warning($"The last connection time \"{text}\" cannot be read; it is taken as now");
        return Now;
    }

    private DateTime Now => Clock.GetUtcNow().UtcDateTime;

    private IEnumerator CheckAfterTwoFrames()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        CheckDailyReward();
    }
}
