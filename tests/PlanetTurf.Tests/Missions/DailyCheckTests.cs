/*
 * Checks when coming back on a later day raises the consecutive days counter. Setup joins a
 * mission world, the check component and a clock moved by hand, so a test can make days pass
 * between two calls to CheckDailyReward. Each call compares the clock with the last time kept in
 * the shared preferences, which is why the tests belong to a collection that runs them one at a
 * time. The caller has to dispose of the returned world.
 */
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Progression;

namespace PlanetTurf.Tests.Missions;

[Collection(SharedPreferencesCollection.Name)]
public sealed class DailyCheckTests
{
    private sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static readonly DateTimeOffset s_start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private static (MissionWorld World, PassiveDailyCheck Check, ManualClock Clock) Setup()
    {
        var w = new MissionWorld(new ConsecutiveDays { objective = 2, unlockableSkinId = "a", keysToUse = [AchievementKeys.ConsecutiveDays] });
        var clock = new ManualClock(s_start);
        // The clock is set in the initializer, before the component joins the world, so no check
        // can read the real time.
        var check = w.Manager.SceneObject.AddComponent(new PassiveDailyCheck { Clock = clock });
        return (w, check, clock);
    }

    /// <summary>
    /// Exactly 24 hours is not enough, while 25 is. Nine days away still count as one return, not
    /// nine, and a clock 48 hours behind gives a negative gap that counts nothing.
    /// </summary>
    [Theory]
    [InlineData(23, 0)]
    [InlineData(24, 0)]
    [InlineData(25, 1)]
    [InlineData(24 * 9, 1)]
    [InlineData(-48, 0)]
    public void A_return_counts_only_after_more_than_a_day(int hoursLater, int expected)
    {
        var (w, check, clock) = Setup();
        using (w)
        {
            check.CheckDailyReward();
            clock.Now = s_start.AddHours(hoursLater);
            check.CheckDailyReward();

            Assert.Equal(expected, w.Manager.GetData(AchievementKeys.ConsecutiveDays));
        }
    }

    [Fact]
    public void The_first_start_counts_nothing_and_stores_the_time()
    {
        var (w, check, _) = Setup();
        using (w)
        {
            // No direct call here: the component has to make its check by itself while the world
            // ticks, and further ticks must not count.
            w.World.Tick(3);

            Assert.Equal(0, w.Manager.GetData(AchievementKeys.ConsecutiveDays));
            Assert.Equal(s_start.UtcDateTime, check.GetLastTime());
        }
    }

    /// <summary>
    /// The visit at 30 hours counts. The one at -18 must not replace the stored time, or the visit
    /// at 31 would see a gap of 49 hours and count again.
    /// </summary>
    [Fact]
    public void A_clock_set_backwards_neither_subtracts_nor_counts_the_same_gap_twice()
    {
        var (w, check, clock) = Setup();
        using (w)
        {
            check.CheckDailyReward();
            clock.Now = s_start.AddHours(30);
            check.CheckDailyReward();
            Assert.Equal(1, w.Manager.GetData(AchievementKeys.ConsecutiveDays));

            // set back two days, then forward to the real time again: still one return
            clock.Now = s_start.AddHours(-18);
            check.CheckDailyReward();
            clock.Now = s_start.AddHours(31);
            check.CheckDailyReward();
            Assert.Equal(1, w.Manager.GetData(AchievementKeys.ConsecutiveDays));

            // a real day after the last true visit counts again
            clock.Now = s_start.AddHours(56);
            check.CheckDailyReward();
            Assert.Equal(2, w.Manager.GetData(AchievementKeys.ConsecutiveDays));
        }
    }

    /// <summary>
    /// Text that is no date is treated as a visit at this moment: the gap is zero, nothing counts,
    /// and a readable time takes its place.
    /// </summary>
    [Fact]
    public void An_unreadable_stored_time_counts_as_now_and_is_replaced()
    {
        var (w, check, _) = Setup();
        using (w)
        {
            PreferenceStore.Shared.SetString(PassiveDailyCheck.PLAYER_PREFS_LAST_CONNECTION, "yesterday-ish");
            check.CheckDailyReward();

            Assert.Equal(0, w.Manager.GetData(AchievementKeys.ConsecutiveDays));
            Assert.Equal(s_start.UtcDateTime, check.GetLastTime());
        }
    }

    /// <summary>
    /// The first check only stores the time. The two gaps of 48 hours then bring the counter to 1
    /// and to 2, the mission's objective.
    /// </summary>
    [Fact]
    public void Two_returns_complete_the_days_mission()
    {
        var (w, check, clock) = Setup();
        using (w)
        {
            check.CheckDailyReward();
            clock.Now = s_start.AddDays(2);
            check.CheckDailyReward();
            Assert.False(w.Unlocked("a"));
            clock.Now = s_start.AddDays(4);
            check.CheckDailyReward();

            Assert.True(w.Unlocked("a"));
        }
    }
}
