using System.Text.Json;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Progression;

namespace PlanetTurf.Tests.Shell;

/// <summary>
/// The installed services are reached through statics, and classes in one xUnit collection don't
/// run in parallel with each other.
/// </summary>
[Collection(SharedPreferencesCollection.Name)]
public sealed class AdvertTests : IDisposable
{
    private readonly World _world = new();
    private readonly PreferenceStore _store = new();
    /// <summary>
    /// This is just a name at first: the analytics file test creates the folder, which is why
    /// Dispose looks whether it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pt-ads-" + Guid.NewGuid().ToString("N"));

    public AdvertTests() => _world.MakeCurrent();

    public void Dispose()
    {
        _world.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// The short lengths set the tick counts below: a rewarded video takes 120 ticks and an
    /// interstitial 60.
    /// </summary>
    private DesktopServices Install(bool enabled = true, string? analyticsPath = null) =>
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = enabled, RewardedVideoSeconds = 2f, InterstitialSeconds = 1f }, _store, new AnalyticsLog(analyticsPath));

    [Fact]
    public void A_rewarded_video_watched_to_the_end_rewards_once_with_game_time_frozen_meanwhile()
    {
        Install();
        var results = new List<bool>();
        // Set to something other than 1, so that putting the old scale back can be told from
        // resetting it.
        Time.TimeScale = 0.5f;

        Quelmar.ShowRewardedVideo(results.Add);
        var frozenAt = _world.Clock.Time;
        // One of the two seconds passes. The advert's own countdown has to go on while the game
        // clock stands still, or the video would never end.
        _world.Tick(60);

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(frozenAt, _world.Clock.Time);
        Assert.Empty(results);
        Assert.False(Quelmar.IsRewardedVideoAvailable());

        // Together with the first 60 this makes 121 ticks, one past the two seconds. The 200 after
        // that show that the callback is not called twice.
        _world.Tick(61);
        Assert.Equal([true], results);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(Quelmar.IsRewardedVideoAvailable());
        _world.Tick(200);
        Assert.Equal([true], results);
    }

    [Fact]
    public void Closing_early_gives_no_reward_and_restores_time()
    {
        var services = Install();
        var results = new List<bool>();

        Quelmar.ShowRewardedVideo(results.Add);
        _world.Tick(30);
        // After 30 ticks 1.5 seconds are left, and the countdown shows them rounded up.
        Assert.Equal("2", services.Adverts.Overlay!.CountdownText);
        services.Adverts.Overlay.CloseButton.Click();

        Assert.Equal([false], results);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(services.Adverts.Overlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_adverts_off_nothing_is_ready_and_callbacks_take_the_fallback_at_once()
    {
        Install(enabled: false);
        var rewarded = new List<bool>();
        var interstitials = 0;
        var channel = new List<bool>();

        // No tick follows these calls, so each callback must have run before its call returned.
        // Callers waiting for an answer thus go on, with false where a reward was asked for.
        Quelmar.ShowRewardedVideo(rewarded.Add);
        Quelmar.ShowInterstitial(() => interstitials++, true);
        ADManager.Instance.OpenAd("revive_video", channel.Add);

        Assert.False(Quelmar.IsRewardedVideoAvailable());
        Assert.False(Quelmar.IsInterstitialAvailable());
        Assert.False(ADManager.Instance.IsAdReady("revive_video"));
        Assert.Equal([false], rewarded);
        Assert.Equal(1, interstitials);
        Assert.Equal([false], channel);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("revive_video", true)]
    [InlineData("skin_mfzs", true)]
    [InlineData("game_win", false)]
    public void Channel_placements_report_true_only_for_a_watched_video(string placement, bool expected)
    {
        Install();
        var results = new List<bool>();

        ADManager.Instance.OpenAd(placement, results.Add);
        // 200 ticks outlast the longer of the two kinds of advert. The callback comes once for
        // game_win as well, with false, because finishing that placement earns no reward.
        _world.Tick(200);

        Assert.Equal([expected], results);
    }

    [Fact]
    public void Interstitial_conditions_hold_back_adverts_until_their_delay_passed()
    {
        Install();
        var completed = 0;
        // With these conditions an interstitial is held back right after the start and again right
        // after one was shown. Held back means that the completion callback runs at once and time
        // keeps running.
        Quelmar.SetInterstitialAdsDisplayConditions(10, 30, 0);

        Quelmar.ShowInterstitial(() => completed++, false);
        Assert.Equal(1, completed);
        Assert.Equal(1f, Time.TimeScale);

        // Eleven seconds take the clock past the first delay of 10, so the next call does show an
        // advert: time freezes, and completion waits for the 61 ticks.
        _world.Tick(11 * 60);
        Quelmar.ShowInterstitial(() => completed++, false);
        Assert.Equal(0f, Time.TimeScale);
        _world.Tick(61);
        Assert.Equal(2, completed);

        // The previous advert has just ended, so this call completes without showing one.
        Quelmar.ShowInterstitial(() => completed++, false);
        Assert.Equal(3, completed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Analytics_lines_are_appended_to_the_file_as_valid_json()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, AnalyticsLog.FileName);
        Install(analyticsPath: path);

        Quelmar.OnGameStarted();
        // Mixes numbers, a bool and text with quotes to see that each keeps its JSON type and the
        // quotes are escaped. "Score" here and "score", which carries the 0.42, are separate
        // properties, as JSON names are case-sensitive.
        Quelmar.OnGameFinished(false, 0.42f, new Dictionary<string, object> { ["Score"] = "42", ["PlanetID"] = 3, ["isSatellite"] = false, ["Game Duration"] = 61.5f, ["Skin"] = "boat01 \"blue\"" });
        TjManager.Instance.TJCustomEvent("unlock_Planet2");

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        var finished = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("GameFinished", finished.GetProperty("event").GetString());
        var p = finished.GetProperty("properties");
        Assert.Equal(3, p.GetProperty("PlanetID").GetInt32());
        Assert.False(p.GetProperty("isSatellite").GetBoolean());
        Assert.Equal("boat01 \"blue\"", p.GetProperty("Skin").GetString());
        Assert.Equal(0.42f, p.GetProperty("score").GetSingle());
        Assert.Equal("unlock_Planet2", JsonDocument.Parse(lines[2]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void Cohort_and_channel_come_from_preferences_unless_the_command_line_gives_them()
    {
        _store.SetString(OutsideServicesSettings.CohortKey, "B");
        _store.SetString(OutsideServicesSettings.ChannelKey, "oppo");
        // The stored flag is an "off" switch, so 1 turns into AdvertsEnabled false. An argument
        // given to FromPreferences wins over the stored value.
        _store.SetInt(OutsideServicesSettings.AdvertsOffKey, 1);

        var stored = OutsideServicesSettings.FromPreferences(_store);
        var flagged = OutsideServicesSettings.FromPreferences(_store, advertsEnabled: true, cohort: "C", channel: "vivo");

        Assert.Equal(("B", "oppo", false), (stored.Cohort, stored.Channel, stored.AdvertsEnabled));
        Assert.Equal(("C", "vivo", true), (flagged.Cohort, flagged.Channel, flagged.AdvertsEnabled));
        DesktopServices.Install(stored, _store, new AnalyticsLog(null));
        Assert.Equal("B", Quelmar.GetPlayerCohort());
        Assert.Equal("oppo", CoreManager.Instance.GetChannel());
        // The new cohort must reach the preference store as well as the running services, so that
        // a later FromPreferences finds it.
        Quelmar.SetPlayerCohort("D");
        Assert.Equal("D", Quelmar.GetPlayerCohort());
        Assert.Equal("D", _store.GetString(OutsideServicesSettings.CohortKey));
    }
}
