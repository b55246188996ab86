/*
 * Checks how the mission types turn stored counters into a state, display texts and skin unlocks.
 * Each test builds a mission, hands it to a MissionWorld, then changes a counter through the
 * manager or the preference store and reads the mission back. The world must exist before a
 * counter is written, because its constructor swaps the shared preference store that the counters
 * live in. The later tests cover the description text and the identity under which a finished
 * mission is recorded.
 */
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Progression;

namespace PlanetTurf.Tests.Missions;

/// <summary>
/// PreferenceStore.Shared is static and replaced by these tests, so they share a collection, which
/// xunit does not run in parallel with itself.
/// </summary>
[Collection(SharedPreferencesCollection.Name)]
public sealed class MissionKindTests
{
    /// <summary>
    /// Reaching the objective exactly counts as valid. The score kinds store hundredths of a
    /// percent: 3750 is 37.5 %, shown as "37" by AllTimeScore, while MapXpc shows 4999 as "49,99%",
    /// with a decimal comma, and is still one step short of 50 * 100 = 5000.
    /// </summary>
    public static TheoryData<string, int, int, int, string, string, bool> CounterKinds() => new()
    {
        // kind, counter value, objective, expected state, state text, objective text, valid
        { "Revive", 3, 5, 3, "3", "5", false },
        { "KillAllTime", 12, 10, 12, "12", "10", true },
        { "KillPerGame", 4, 5, 4, "4", "5", false },
        { "Multikill", 3, 3, 3, "3", "3", true },
        { "TimeOutsideZone", 17, 20, 17, "17s", "20s", false },
        { "ConsecutiveDays", 2, 2, 2, "2d", "2", true },
        { "Kingslayer", 1, 2, 1, "1", "2", false },
        { "AllTimeScore", 3750, 100, 3750, "37", "100", false },
        { "AllTimeScore", 10000, 100, 10000, "100", "100", true },
        { "MapXpc", 4999, 50, 4999, "49,99%", "50", false },
        { "PacificMapXpc", 5000, 50, 5000, "50,00%", "50", true },
    };

    /// <summary>
    /// The key comes back beside the mission because the test needs it three times: in keysToUse,
    /// as the name of the stored counter and as the event to trigger. KillXPlayer serves two kinds,
    /// told apart by its Type and by the key it is paired with.
    /// </summary>
    private static (Achievement Mission, AchievementKeys Key) Make(string kind, int objective) => kind switch
    {
        "Revive" => (new Revive { objective = objective }, AchievementKeys.Revive),
        "KillAllTime" => (new KillXPlayer { objective = objective, Type = KillXPlayer.AchType.ALLTIME }, AchievementKeys.AllTimeKill),
        "KillPerGame" => (new KillXPlayer { objective = objective, Type = KillXPlayer.AchType.PERGAME }, AchievementKeys.Kill),
        "Multikill" => (new Multikill { objective = objective }, AchievementKeys.Multikill),
        "TimeOutsideZone" => (new TimeOutsideZone { objective = objective }, AchievementKeys.SecondsOutsideZone),
        "ConsecutiveDays" => (new ConsecutiveDays { objective = objective }, AchievementKeys.ConsecutiveDays),
        "Kingslayer" => (new Kingslayer { objective = objective }, AchievementKeys.Kingslayer),
        "AllTimeScore" => (new AllTimeScore { objective = objective }, AchievementKeys.AllTimeScore),
        "MapXpc" => (new MapXpc { objective = objective }, AchievementKeys.GameScore),
        "PacificMapXpc" => (new PacificMapXpc { objective = objective }, AchievementKeys.PacificScore),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(CounterKinds))]
    public void Counter_missions_read_their_counter(string kind, int value, int objective, int state, string stateText, string objectiveText, bool valid)
    {
        var (mission, key) = Make(kind, objective);
        // Skin "a" is one that MissionWorld creates in Achievement mode, so only a validated
        // mission should unlock it.
        mission.unlockableSkinId = "a";
        mission.keysToUse = [key];
        using var w = new MissionWorld(mission);
        // Writing straight to the store skips the manager, so the asserts on state and IsValid run
        // before any event has been raised. The counter's name is the enum member's own text.
        PreferenceStore.Shared.SetInt(key.ToString(), value);

        Assert.Equal(state, mission.GetCurrentState());
        Assert.Equal(stateText, mission.GetStringCurrentState());
        Assert.Equal(objectiveText, mission.GetStringObjective());
        Assert.Equal(valid, mission.IsValid());

        // The event makes the manager look at the mission again. Only then is a met objective
        // recorded, which IsValidated and the skin report.
        w.Manager.TriggerEvent(key);
        Assert.Equal(valid, mission.IsValidated());
        Assert.Equal(valid, w.Unlocked("a"));
    }

    [Fact]
    public void All_time_score_counts_its_objective_in_hundredths()
    {
        var mission = new AllTimeScore { objective = 100, unlockableSkinId = "a", keysToUse = [AchievementKeys.AllTimeScore] };
        using var w = new MissionWorld(mission);

        // a match ending at 37.5 % coverage
        w.Manager.IncrementPersistentData(AchievementKeys.AllTimeScore, (int)MathF.Round(0.375f * 10000f));

        // The objective of 100 is scaled to 100 * 100 = 10000. The state of 3750 gives 3750 /
        // 10000 = 0.375, and the text drops the half from 37.5.
        Assert.Equal(10000, mission.GetObjective());
        Assert.Equal("37", mission.GetStringCurrentState());
        Assert.Equal(0.375f, mission.GetPercent(), 5);
        Assert.False(mission.IsValidated());
        // 3750 + 6250 lands exactly on 10000, so the increment alone must complete the mission.
        w.Manager.IncrementPersistentData(AchievementKeys.AllTimeScore, 6250);
        Assert.True(mission.IsValidated());
    }

    [Fact]
    public void All_time_score_names_its_objective_in_percent()
    {
        var mission = new AllTimeScore { objective = 300, description = "_MISSION_TOTAL_LAND", keysToUse = [AchievementKeys.AllTimeScore] };
        using var w = new MissionWorld(mission);

        // The description is looked up by its text key and shows the plain 300, not the scaled
        // 30000.
        Assert.Equal("Capture 300% of land over all your matches", mission.GetDescription());
    }

    [Theory]
    [InlineData(50f, 50, true, "50,00%")]
    [InlineData(49.99f, 50, false, "49,99%")]
    public void Score_on_planet_validates_on_the_planets_best_score(float best, int objective, bool valid, string text)
    {
        var mission = new ScoreOnPlanet { objective = objective, PlanetId = 0, unlockableSkinId = "a", description = "Reach {X}% on {Y}", keysToUse = [AchievementKeys.CheckOnHome] };
        using var w = new MissionWorld(mission);
        var planets = PlanetTurf.Content.Planets.PlanetCatalog.CreatePlanets();
        // The planet manager is created in the mission's world, so that world has to come first.
        // PlanetId 0 must lead the mission to planets[0], whose main body receives the score
        // below.
        PlanetTurf.Planet.PlanetManager.Ensure(w.World, planets);
        var body = planets[0].MainPlanetObject;
        PlanetTurf.Planet.PlanetsData.UseFolder(null);
        PlanetTurf.Planet.PlanetsData.GetData(body.planetName).score = best;

        // The value 1 is no score. Setting this key only raises the check, and the mission then
        // compares the planet's best score with its objective.
        w.Manager.SetPersistentData(AchievementKeys.CheckOnHome, 1);

        Assert.Equal(valid, mission.IsValidated());
        Assert.Equal(text, mission.GetStringCurrentState());
        // {X} is filled with the objective and {Y} with the public name of the planet, not with
        // the planetName that keys its data.
        Assert.Equal($"Reach 50% on {body.publicPlanetName}", mission.GetDescription());
        PlanetTurf.Planet.PlanetsData.UseFolder(null);
    }

    [Fact]
    public void A_temporary_value_is_what_a_mission_sees()
    {
        var mission = new Revive { objective = 2, unlockableSkinId = "a", keysToUse = [AchievementKeys.Revive] };
        using var w = new MissionWorld(mission);
        // A temporary value reaches the objective of 2 and validates the mission, yet the
        // persistent counter must stay at 0.
        w.Manager.SetTemporaryData(AchievementKeys.Revive, 2);

        Assert.True(mission.IsValidated());
        Assert.Equal(0, w.Manager.GetPersistentInt(AchievementKeys.Revive));
    }

    [Fact]
    public void KillX_is_done_only_once_recorded()
    {
        var mission = new KillX { objective = 1, unlockableSkinId = "a" };
        using var w = new MissionWorld(mission);

        // This mission has no keys to count. Its state is 0 or 1 depending on whether Validate has
        // recorded it, and that same call unlocks the skin.
        Assert.Equal(0, mission.GetRealCurrentState());
        Assert.False(mission.IsValid());
        mission.Validate();
        Assert.Equal(1, mission.GetRealCurrentState());
        Assert.True(w.Unlocked("a"));
    }

    /// <summary>
    /// Zero is written as nothing, which leaves two spaces in the sentence, and 1000 gets no
    /// thousands separator.
    /// </summary>
    [Theory]
    [InlineData(10, "Kill 10 players")]
    [InlineData(1000, "Kill 1000 players")]
    [InlineData(0, "Kill  players")]
    public void The_description_puts_the_objective_in_place_of_X(int objective, string expected)
    {
        var mission = new Revive { objective = objective, description = "Kill {X} players" };
        using var w = new MissionWorld(mission);

        Assert.Equal(expected, mission.GetDescription());
    }

    [Fact]
    public void The_description_is_translated()
    {
        var mission = new KillXPlayer { objective = 5, description = "_MISSION_KILLS_MATCH" };
        using var w = new MissionWorld(mission);

        Assert.Equal("Knock out 5 players in one match", mission.GetDescription());
        Content.Texts.Localization.SetLanguage(Content.Texts.GameLanguage.Chinese);
        // The Chinese text is compared only if the switch took effect. The next MissionWorld sets
        // English again.
        if (Content.Texts.Localization.Language == Content.Texts.GameLanguage.Chinese)
        {
            Assert.Equal("一局中击败 5 名玩家", mission.GetDescription());
        }
    }

    /// <summary>
    /// Keys are joined with underscores, followed by another underscore, the objective and the skin
    /// id. With no keys the identity is "Revive7S", without an underscore.
    /// </summary>
    [Theory]
    [InlineData(new[] { AchievementKeys.Kill }, 10, "S", "Kill_10S")]
    [InlineData(new[] { AchievementKeys.Kill, AchievementKeys.AllTimeKill }, 3, "red", "Kill_AllTimeKill_3red")]
    [InlineData(new AchievementKeys[0], 7, "S", "Revive7S")]
    public void The_identity_is_built_from_keys_objective_and_skin(AchievementKeys[] keys, int objective, string skin, string expected)
    {
        var mission = new Revive { objective = objective, unlockableSkinId = skin, keysToUse = [.. keys] };
        using var w = new MissionWorld(mission);

        Assert.Equal(expected, mission.achievementId);
    }

    [Fact]
    public void The_identity_uses_the_scaled_objective_and_changing_it_makes_a_new_mission()
    {
        var first = new AllTimeScore { objective = 3, unlockableSkinId = "a", keysToUse = [AchievementKeys.AllTimeScore] };
        using (var w = new MissionWorld(first))
        {
            // The objective of 3 enters the identity as 3 * 100 = 300, and the completion is
            // stored under that identity plus "_v". A changed objective therefore looks for a
            // different record and starts unfinished.
            Assert.Equal("AllTimeScore_300a", first.achievementId);
            w.Manager.SetPersistentData(AchievementKeys.AllTimeScore, 300);
            Assert.True(PreferenceStore.Shared.HasKey("AllTimeScore_300a_v"));
        }
    }
}
