/*
 * Checks the Save helpers for stars, pending stars, planet unlocking and the last skin and shape,
 * along with the table of preference keys. Each test runs on an empty store installed as
 * PreferenceStore.Shared, with the planet count set to 4. The tests often write raw keys into that
 * store and then ask Save, or the reverse, which shows where Save's rules differ from the stored
 * values. Dispose puts back both static values.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Progression;

[Collection(SharedStateCollection.Name)]
public sealed class SaveTests : IDisposable
{
    private readonly PreferenceStore _previous = PreferenceStore.Shared;
    private readonly int _previousCount = Save.PlanetCount;
    private readonly PreferenceStore _store = new();

    public SaveTests()
    {
        PreferenceStore.Shared = _store;
        // Fixes the limit the tests count against: an unlocked counter of 4 means that nothing is
        // locked, and 3 or less leaves a planet to earn.
        Save.PlanetCount = 4;
    }

    public void Dispose()
    {
        PreferenceStore.Shared = _previous;
        Save.PlanetCount = _previousCount;
    }

    [Fact]
    public void A_fresh_installation_reads_the_defaults()
    {
        Assert.Equal(0, Save.GetStars());
        Assert.Equal(0, Save.GetLastSessionStars());
        Assert.Equal("", Save.GetLastUsedSkin());
        Assert.Equal("", Save.GetLastUsedZone());
        Assert.Equal("玩家", _store.GetString(PreferenceKeys.PlayerName, PreferenceKeys.DefaultPlayerName));
    }

    [Fact]
    public void Stars_add_up_while_a_planet_is_locked()
    {
        _store.SetInt(PreferenceKeys.PlanetUnlockedCounter, 3);
        Save.AddStars(10);
        Save.AddStars(5);
        Assert.Equal(15, Save.GetStars());
    }

    [Fact]
    public void With_every_planet_unlocked_stars_stop_and_no_pending_stars_are_reported()
    {
        Save.SetStars(40);
        // Written straight to the store, because SetLastSessionStars applies the locked-planet
        // rule that this test is about.
        _store.SetInt(Save.starsLastSessionPref, 25);
        _store.SetInt(PreferenceKeys.PlanetUnlockedCounter, 4);
        Save.AddStars(10);
        Assert.Equal(40, Save.GetStars());
        // The stored value is still 25, but the getter reports 0 once every planet is unlocked.
        Assert.Equal(0, Save.GetLastSessionStars());
        Save.SetLastSessionStars(30);
        // The setter replaced the stored 25 with 0 and ignored the 30 it was given.
        Assert.Equal(0, _store.GetInt(Save.starsLastSessionPref));
        // the unlock check reads the raw values
        Assert.True(Save.CheckUnlockPlanet(40));
        Assert.False(Save.CheckUnlockPlanet(41));
    }

    [Fact]
    public void Pending_stars_are_stored_while_a_planet_is_locked()
    {
        _store.SetInt(PreferenceKeys.PlanetUnlockedCounter, 1);
        Save.SetLastSessionStars(30);
        Assert.Equal(30, Save.GetLastSessionStars());
    }

    /// <summary>
    /// The last row would give 10 - 25 = -15 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 7)]
    [InlineData(10, 10, 0)]
    [InlineData(10, 25, 0)]
    public void Removing_stars_never_goes_below_zero(int have, int remove, int left)
    {
        Save.SetStars(have);
        Save.RemoveStars(remove);
        Assert.Equal(left, Save.GetStars());
    }

    [Fact]
    public void Unlocking_a_planet_may_go_negative()
    {
        Save.SetStars(20);
        _store.SetInt(Save.starsLastSessionPref, 50);
        // The check adds pending stars to the owned ones: 20 + 50 = 70 covers a price of 60.
        Assert.True(Save.CheckUnlockPlanet(60));
        // The price is taken from the owned stars alone, 20 - 60 = -40, without the floor that
        // RemoveStars applies.
        Save.UnlockPlanet(60);
        Assert.Equal(-40, Save.GetStars());
    }

    [Fact]
    public void Skin_and_shape_choices_are_kept()
    {
        Save.SetLastUsedSkin("Color_7");
        Save.SetLastUsedZone("Star");
        // Pins the literal key names; a renamed key would lose the choices players have already
        // stored.
        Assert.Equal("Color_7", _store.GetString("SkinPref"));
        Assert.Equal("Star", _store.GetString("ShapePref"));
        Assert.Equal("Color_7", Save.GetLastUsedSkin());
        Assert.Equal("Star", Save.GetLastUsedZone());
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_default()
    {
        _store.SetString(Save.starsPref, "lots");
        _store.SetInt(Save.skinPref, 3);
        _store.SetString(PreferenceKeys.PlanetUnlockedCounter, "x");
        Assert.Equal(0, Save.GetStars());
        Assert.Equal("", Save.GetLastUsedSkin());
        // The unreadable counter counts as 0, which is below 4, so a planet is still locked and
        // the AddStars call below takes effect: 0 + 4 = 4.
        Assert.True(Save.IsSomePlanetLocked);
        Save.AddStars(4);
        Assert.Equal(4, Save.GetStars());
    }

    [Fact]
    public void A_dirty_mark_is_written_at_the_end_of_the_frame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "save-flush-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "prefs.json");
        try
        {
            PreferenceStore.Shared = new PreferenceStore(path);
            using var world = new World();
            world.MakeCurrent();
            new SceneObject(world, "flusher").AddComponent<PreferenceFlusher>();
            world.Tick();
            Save.SetStars(12);
            // SetStars alone does not mark the store dirty, so this frame must leave no file; only
            // the frame after MarkDirty writes one.
            world.Tick();
            Assert.False(File.Exists(path));
            Save.MarkDirty();
            world.Tick();
            // A new store on the same path can only know the value from disk.
            Assert.Equal(12, new PreferenceStore(path).GetInt(Save.starsPref));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Every_key_of_the_table_is_listed_once_with_its_type()
    {
        var names = PreferenceKeys.All.Select(static k => k.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(16, PreferenceKeys.AchievementCounters.Count);
        Assert.Contains(PreferenceKeys.All, static k => k is { Name: "PlayerName", Kind: PreferenceKind.String, Default: "玩家" });
        // AppLaunchCount is the one integer key exempt from the rule that counters start at 0.
        Assert.All(PreferenceKeys.All.Where(static k => k.Kind == PreferenceKind.Int && k.Name != PreferenceKeys.AppLaunchCount), static k => Assert.Equal(0, k.Default));
        Assert.Equal("Colorabc", PreferenceKeys.SkinUnlocked("abc"));
        Assert.Equal("SKINORDER3", PreferenceKeys.SkinOrder(3));
        Assert.Equal("m1_v", PreferenceKeys.MissionValidated("m1"));
    }
}
