/*
 * Checks the counters behind the missions and how a change to one completes a mission and unlocks
 * its skin. Each test builds a MissionWorld from its missions, writes counters through the manager
 * or straight into the preference store, and reads back the counters, notices and unlocked skins.
 * Persistent counters live in the shared store, temporary ones lie over them, and a write leaves
 * the manager dirty until a flush. As the store is shared, the tests belong to a collection that
 * runs them one at a time.
 */
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Progression;

namespace PlanetTurf.Tests.Missions;

[Collection(SharedPreferencesCollection.Name)]
public sealed class AchievementManagerTests
{
    /// <summary>
    /// The null case stores nothing; the others leave a string or a float under the key of an
    /// integer counter. Each reads as 0, and adding 2 then replaces the bad value with the integer
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("seven")]
    [InlineData(2.5f)]
    public void A_missing_or_corrupt_counter_reads_as_zero(object? stored)
    {
        using var w = new MissionWorld();
        switch (stored)
        {
            case string s:
                PreferenceStore.Shared.SetString("Multikill", s);
                break;
            case float f:
                PreferenceStore.Shared.SetFloat("Multikill", f);
                break;
        }

        Assert.Equal(0, w.Manager.GetData(AchievementKeys.Multikill));
        w.Manager.IncrementPersistentData(AchievementKeys.Multikill, 2);
        Assert.Equal(2, PreferenceStore.Shared.GetInt("Multikill"));
    }

    /// <summary>
    /// The temporary value starts from 0 and not from the persistent 4, so adding 3 reads 3 and
    /// then 6. Deleting it uncovers the 4, which was never altered.
    /// </summary>
    [Fact]
    public void A_temporary_value_takes_precedence_until_deleted()
    {
        using var w = new MissionWorld();
        w.Manager.SetPersistentData(AchievementKeys.Kill, 4);
        w.Manager.IncrementTemporaryData(AchievementKeys.Kill, 3);
        Assert.Equal(3, w.Manager.GetData(AchievementKeys.Kill));
        w.Manager.IncrementTemporaryData(AchievementKeys.Kill, 3);
        Assert.Equal(6, w.Manager.GetData(AchievementKeys.Kill));
        w.Manager.DeleteTemporaryData(AchievementKeys.Kill);
        Assert.Equal(4, w.Manager.GetData(AchievementKeys.Kill));
    }

    /// <summary>
    /// With 5 stored, offers of 3 and 5 change nothing, as an equal value does not beat the best.
    /// An offer of 8 is written and passes the objective of 6.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5, false)]
    [InlineData(5, 5, 5, false)]
    [InlineData(5, 8, 8, true)]
    public void Set_best_writes_and_triggers_only_when_beaten(int stored, int offered, int expected, bool triggers)
    {
        var mission = new Multikill { objective = 6, unlockableSkinId = "a", keysToUse = [AchievementKeys.Multikill] };
        using var w = new MissionWorld(mission);
        // Writing to the store directly bypasses the manager. The flush then clears any earlier
        // mark, so IsDirty below reflects only the offered value.
        PreferenceStore.Shared.SetInt("Multikill", stored);
        w.Manager.FlushIfDirty();

        w.Manager.SetBestPersistentData(AchievementKeys.Multikill, offered);

        Assert.Equal(expected, w.Manager.GetPersistentInt(AchievementKeys.Multikill));
        Assert.Equal(triggers, w.Manager.IsDirty);
        Assert.Equal(triggers, mission.IsValidated());
    }

    /// <summary>
    /// The kill counter goes 2, 3, 4, 5. Skin a is announced at 3 and not again at 4, and b follows
    /// at 5. The revive mission listens to another key and stays locked.
    /// </summary>
    [Fact]
    public void A_counter_change_unlocks_exactly_the_skins_its_missions_complete_once()
    {
        var three = new KillXPlayer { Type = KillXPlayer.AchType.ALLTIME, objective = 3, unlockableSkinId = "a", keysToUse = [AchievementKeys.AllTimeKill] };
        var five = new KillXPlayer { Type = KillXPlayer.AchType.ALLTIME, objective = 5, unlockableSkinId = "b", keysToUse = [AchievementKeys.AllTimeKill] };
        var other = new Revive { objective = 1, unlockableSkinId = "c", keysToUse = [AchievementKeys.Revive] };
        using var w = new MissionWorld(three, five, other);

        w.Manager.IncrementPersistentData(AchievementKeys.AllTimeKill, 2);
        Assert.Empty(w.Notices);
        w.Manager.IncrementPersistentData(AchievementKeys.AllTimeKill, 1);
        w.Manager.IncrementPersistentData(AchievementKeys.AllTimeKill, 1);

        Assert.Equal(["a"], w.Notices);
        Assert.True(w.Unlocked("a"));
        Assert.False(w.Unlocked("b"));
        Assert.False(w.Unlocked("c"));
        Assert.Equal(["a"], w.Skins.UnlockedSkinToShow.Select(s => s.id));

        // the revive counter is not written: its mission is not even asked
        w.Manager.IncrementPersistentData(AchievementKeys.AllTimeKill, 1);
        Assert.Equal(["a", "b"], w.Notices);
        Assert.False(w.Unlocked("c"));
    }

    [Fact]
    public void Validation_is_marked_dirty_and_flushed_at_the_end_of_the_frame()
    {
        var mission = new Revive { objective = 1, unlockableSkinId = "a", keysToUse = [AchievementKeys.Revive] };
        using var w = new MissionWorld(mission);
        // The first tick settles what setting up the world left dirty, so the later mark can only
        // come from the increment.
        w.World.Tick();
        Assert.False(w.Manager.IsDirty);

        w.Manager.IncrementPersistentData(AchievementKeys.Revive, 1);
        Assert.True(w.Manager.IsDirty);
        w.World.Tick();

        Assert.False(w.Manager.IsDirty);
        Assert.True(mission.IsValidated());
    }

    /// <summary>
    /// Completion is kept apart from the counter. No tick runs between the write and the delete, so
    /// it has to be recorded before the counter is gone and cannot wait for the end of the frame.
    /// </summary>
    [Fact]
    public void A_validated_mission_stays_validated_after_its_counter_is_deleted()
    {
        var mission = new Revive { objective = 2, unlockableSkinId = "a", keysToUse = [AchievementKeys.Revive] };
        using var w = new MissionWorld(mission);
        w.Manager.SetPersistentData(AchievementKeys.Revive, 2);

        w.Manager.DeletePersistentData(AchievementKeys.Revive);
        // Has the mission evaluated once more with its counter missing; it must still report its
        // full objective of 2.
        w.Manager.TriggerEvent(AchievementKeys.Revive);

        Assert.True(mission.IsValidated());
        Assert.Equal(2, mission.GetCurrentState());
        Assert.Equal(1f, mission.GetPercent());
    }

    [Fact]
    public void Missions_are_found_by_skin_and_a_skin_without_one_gives_none()
    {
        var mission = new Revive { objective = 2, unlockableSkinId = "a", keysToUse = [AchievementKeys.Revive] };
        using var w = new MissionWorld(mission);

        Assert.Same(mission, w.Manager.GetAchievementForSkin("a"));
        Assert.Null(w.Manager.GetAchievementForSkin("free"));
    }

    [Fact]
    public void A_mission_that_is_destroyed_stops_listening()
    {
        var mission = new Revive { objective = 1, unlockableSkinId = "a", keysToUse = [AchievementKeys.Revive] };
        using var w = new MissionWorld(mission);
        Platform.Runtime.SceneObject.Destroy(mission.SceneObject);
        // The tick takes the world past the end of the frame in which Destroy was called, so the
        // counter is written with the mission gone.
        w.World.Tick();

        w.Manager.IncrementPersistentData(AchievementKeys.Revive, 1);

        Assert.False(w.Unlocked("a"));
    }

    /// <summary>
    /// Multikill keeps the best single trip: three kills, then entering the zone starts a new
    /// count, and two more do not beat 3. The all-time and match counters add up to 5. Kills made
    /// by a bot count towards none of them.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 5, 5)]
    [InlineData(true, 0, 0, 0)]
    public void Three_kills_in_a_trip_then_two_after_re_entering_leave_multikill_at_three(bool bot, int multikill, int allTime, int perMatch)
    {
        using var w = new MissionWorld();
        var player = new Platform.Runtime.SceneObject(w.World, "Player").AddComponent(new PlanetTurf.Match.Character { IA = bot });
        var victim = new Platform.Runtime.SceneObject(w.World, "Bot").AddComponent(new PlanetTurf.Match.Character { IA = true });
        for (var i = 0; i < 3; i++)
        {
            player.AddKill(victim);
        }

        player.OnZoneEnter();
        player.AddKill(victim);
        player.AddKill(victim);

        Assert.Equal(multikill, w.Manager.GetData(AchievementKeys.Multikill));
        Assert.Equal(allTime, w.Manager.GetData(AchievementKeys.AllTimeKill));
        Assert.Equal(perMatch, w.Manager.GetData(AchievementKeys.Kill));
    }
}
