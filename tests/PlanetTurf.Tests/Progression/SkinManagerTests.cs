/*
 * Checks how SkinManager draws, reserves and unlocks skins, and that the built-in skin content is
 * well formed. Each test builds a manager from a few made-up colours plus the real start shapes,
 * and sets the player's choice through raw preference keys before calling the manager. The
 * player's colour is kept out of botColors, and bots take colours from that pool with
 * GetBotRandomColor and give them back with ReturnColor. The world, the shared preference store
 * and the installed services are set up anew for each test.
 */
using System.Text.Json;
using PlanetTurf.Content.Skins;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Progression;

/// <summary>
/// The tests replace the shared store, the current world and the installed services, so this
/// collection is barred from running in parallel with others.
/// </summary>
[Collection(SharedPreferencesCollection.Name)]
public sealed class SkinManagerTests : IDisposable
{
    private readonly World _world = new();
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;
    private readonly DesktopServices _services;

    public SkinManagerTests()
    {
        _world.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
        // Has to follow the replacement of the shared store, because that store is handed to the
        // services here. The instance is kept so that a test can read the analytics lines.
        _services = DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false }, PreferenceStore.Shared, new AnalyticsLog(null));
    }

    public void Dispose()
    {
        PreferenceStore.Shared = _previousStore;
        _world.Dispose();
    }

    /// <summary>
    /// Free is the default because most pools here need plain colours; an achievement colour has to
    /// be asked for.
    /// </summary>
    private static Skin Color(string id, Skin.SkinUnlockMode mode = Skin.SkinUnlockMode.Free) =>
        new() { skinType = Skin.SkinType.Color, id = id, unlockMode = mode };

    private SkinManager Manager(params Skin[] colors) =>
        SkinManager.Create(_world, new SkinManager.References { colorData = [.. colors], StartZones = SkinContent.StartShapes() });

    /// <summary>
    /// A free skin weighs 4 and an achievement skin 1, so the running totals for a, b, c are 4, 5
    /// and 9. The first total that is at least r wins: r = 4 still gives a, 5 gives b, and 6 gives
    /// c.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(4, "a")]
    [InlineData(5, "b")]
    [InlineData(6, "c")]
    [InlineData(8, "c")]
    public void Running_total_picks_the_first_skin_that_reaches_r(int r, string expected)
    {
        Skin[] pool = [Color("a"), Color("b", Skin.SkinUnlockMode.Achievement), Color("c")];

        Assert.Equal(expected, SkinManager.PickByRunningTotal(pool, r).id);
    }

    [Fact]
    public void With_one_free_and_one_achievement_skin_only_the_free_one_is_ever_drawn()
    {
        // The weights 4 and 1 add up to 5, so r runs from 0 to 4. The free skin's total of 4
        // already reaches all of these, which leaves nothing for the achievement skin behind it.
        for (var r = 0; r <= 4; r++)
        {
            Assert.Equal("free", SkinManager.PickByRunningTotal([Color("free"), Color("ach", Skin.SkinUnlockMode.Achievement)], r).id);
        }
    }

    [Fact]
    public void Bot_colours_follow_the_weights_and_never_include_the_players_colour()
    {
        var skins = new[] { Color("a"), Color("b", Skin.SkinUnlockMode.Achievement), Color("c"), Color("player") };
        var manager = Manager(skins);
        PreferenceStore.Shared.SetString("SkinPref", "player");
        // Takes the stored colour "player" out of the bot pool, leaving a, b and c with weights 4,
        // 1 and 4.
        manager.SetMainPlayerColor(false);
        // A fixed seed makes the draws repeat from run to run, so the tolerance below cannot fail
        // by chance.
        _world.Random.InitState(42);
        var counts = new Dictionary<string, int>();
        // With 9000 draws the standard deviation of a share near one half is about 0.005, so the
        // allowed 0.02 is nearly four times that.
        const int draws = 9000;
        for (var i = 0; i < draws; i++)
        {
            var drawn = manager.GetBotRandomColor();
            counts[drawn.id] = counts.GetValueOrDefault(drawn.id) + 1;
            // Without this the pool would shrink with each draw and the shares would no longer
            // follow the weights.
            manager.ReturnColor(drawn);
            // keep the pool's order fixed so the weights stay those of a, b, c
            manager.botColors.Sort(static (x, y) => string.CompareOrdinal(x.id, y.id));
        }

        Assert.False(counts.ContainsKey("player"));
        // sum of weights 9: a wins r 0..4, b r = 5, c r 6..8
        Assert.InRange(counts["a"] / (double)draws, 5 / 9.0 - 0.02, 5 / 9.0 + 0.02);
        Assert.InRange(counts["b"] / (double)draws, 1 / 9.0 - 0.02, 1 / 9.0 + 0.02);
        // The share of c is 3/9 and not 4/9 although it weighs as much as a: r starts at 0, which
        // gives the first skin one extra value.
        Assert.InRange(counts["c"] / (double)draws, 3 / 9.0 - 0.02, 3 / 9.0 + 0.02);
    }

    [Fact]
    public void Last_pool_skin_is_shared_and_returning_it_never_doubles_it()
    {
        var manager = Manager(Color("a"), Color("b"));
        var first = manager.GetBotRandomColor();
        // Only one colour is left by now. It is handed out but stays in the pool, so the third
        // call gets the same object and a bot is never left without a colour.
        var second = manager.GetBotRandomColor();
        var third = manager.GetBotRandomColor();

        Assert.NotEqual(first.id, second.id);
        Assert.Same(second, third);
        Assert.Equal([second], manager.botColors);

        manager.ReturnColor(third);
        // This colour never left the pool, so returning it twice must add nothing; only the first
        // colour is really put back, which makes two.
        manager.ReturnColor(second);
        manager.ReturnColor(first);
        Assert.Equal(2, manager.botColors.Count);
        Assert.Equal(2, manager.botColors.Distinct().Count());
    }

    [Fact]
    public void A_free_colour_is_redrawn_on_randomize_while_an_achievement_colour_stays()
    {
        var achievement = Color("gold", Skin.SkinUnlockMode.Achievement);
        var manager = Manager(Color("a"), Color("b"), Color("c"), achievement);

        PreferenceStore.Shared.SetString("SkinPref", "gold");
        manager.SetMainPlayerColor(true);
        // A chosen achievement colour survives a call that asks for a random one; only a free
        // choice is drawn again.
        Assert.Same(achievement, manager.GetMainPlayerColor());
        Assert.DoesNotContain(achievement, manager.botColors);

        PreferenceStore.Shared.SetString("SkinPref", "a");
        var seen = new HashSet<string>();
        // Forty redraws make it practically certain that each of the three free colours turns up
        // at least once.
        for (var i = 0; i < 40; i++)
        {
            manager.SetMainPlayerColor(true);
            var chosen = manager.GetMainPlayerColor()!;
            Assert.Equal(Skin.SkinUnlockMode.Free, chosen.unlockMode);
            Assert.Equal(chosen.id, PreferenceStore.Shared.GetString("SkinPref"));
            Assert.DoesNotContain(chosen, manager.botColors);
            // Four colours minus the player's own leave three. A redraw that forgot to put the
            // former colour back would shrink this number.
            Assert.Equal(3, manager.botColors.Count);
            seen.Add(chosen.id);
        }

        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_stored_id_that_names_no_skin_draws_and_stores_a_free_colour()
    {
        // The achievement colour is in the pool to show that the fallback passes over it; "a" is
        // the only free colour, so the result is certain.
        var manager = Manager(Color("a"), Color("ach", Skin.SkinUnlockMode.Achievement));
        PreferenceStore.Shared.SetString("SkinPref", "gone");

        manager.SetMainPlayerColor(false);

        Assert.Equal("a", manager.GetMainPlayerColor()!.id);
        Assert.Equal("a", PreferenceStore.Shared.GetString("SkinPref"));
    }

    /// <summary>
    /// The stored key is the name of the enum value followed by the id, so renaming an enum value
    /// would lose unlocks that are already stored.
    /// </summary>
    [Theory]
    [InlineData(Skin.SkinType.Color, "forest1", "Colorforest1")]
    [InlineData(Skin.SkinType.ShapeStart, "star", "ShapeStartstar")]
    public void Unlock_writes_one_under_the_type_name_and_id(Skin.SkinType type, string id, string key)
    {
        var skin = new Skin { skinType = type, id = id, unlockMode = Skin.SkinUnlockMode.Achievement };
        Assert.False(skin.IsUnlocked());

        skin.Unlock();

        Assert.Equal(1, PreferenceStore.Shared.GetInt(key));
        Assert.True(skin.IsUnlocked());
    }

    [Fact]
    public void Free_skins_are_unlocked_without_a_key_and_the_tuning_flag_unlocks_everything()
    {
        var free = Color("free");
        var locked = Color("locked", Skin.SkinUnlockMode.Achievement);
        var manager = Manager(free, locked);

        Assert.True(free.IsUnlocked());
        // Free skins count as unlocked because of their mode; no preference is written for them.
        Assert.False(PreferenceStore.Shared.HasKey("Colorfree"));
        Assert.False(manager.IsSkinUnlock(locked));
        manager.references.UnlockAllSkins = true;
        // The flag is read at the time of the call, so setting it after the manager was created
        // still works, and the skin itself stays locked in the store.
        Assert.True(manager.IsSkinUnlock(locked));
    }

    [Fact]
    public void Unlocking_in_a_match_queues_the_popup_and_reports_once()
    {
        var locked = Color("boat01", Skin.SkinUnlockMode.Achievement);
        var manager = Manager(Color("a"), locked);
        var notices = new List<string>();
        var shown = new List<string>();
        // Both callbacks only record ids, which lets the test tell the notice given during the
        // match from the popup shown later.
        manager.MatchUnlockNotice = notices.Add;
        manager.PopupPresenter = s => shown.Add(s.id);

        manager.UnlockSkin("boat01");
        // The skin is already unlocked by now, so this call must not add a second notice, queue
        // entry or event.
        manager.UnlockSkin("boat01");

        Assert.Equal(["boat01"], notices);
        Assert.Equal([locked], manager.UnlockedSkinToShow);
        Assert.Empty(shown);
        // Each analytics line is a JSON object; filtering by event name keeps other events out of
        // the count.
        var events = _services.Analytics.Lines.Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == "UnlockSkin").ToList();
        Assert.Single(events);
        Assert.Equal("boat01", events[0].GetProperty("properties").GetProperty("SkinId").GetString());

        // Hands the queued skins to the presenter and empties the queue, so a popup is not shown
        // again later.
        manager.CheckUnlockSkinToShow();
        Assert.Equal(["boat01"], shown);
        Assert.Empty(manager.UnlockedSkinToShow);
    }

    [Fact]
    public void An_unlocked_start_shape_is_used_for_the_next_match_only()
    {
        var manager = Manager(Color("a"));
        PreferenceStore.Shared.SetString("ShapePref", "circle");
        manager.Init();
        var flower = manager.references.StartZones.Single(s => s.id == "flower");
        // Expects the first start shape to be the circle stored above; a new order in the content
        // would break this test.
        var circle = SkinManager.GetPositionArray(manager.references.StartZones[0]);

        manager.UnlockSkin(flower, null);

        Assert.Contains(flower, manager.mainPlayerShapesUnlocked);
        // This call uses up the newly unlocked shape, so the next one falls back to the stored
        // circle. The order of the two assertions matters.
        Assert.Equal(SkinManager.GetPositionArray(flower), manager.GetRandomMainPlayerStartShape());
        Assert.Equal(circle, manager.GetRandomMainPlayerStartShape());
    }

    [Fact]
    public void Init_stores_a_random_unlocked_shape_when_none_was_chosen()
    {
        var manager = Manager(Color("a"));

        manager.Init();

        var stored = PreferenceStore.Shared.GetString("ShapePref");
        Assert.Contains(manager.mainPlayerShapesUnlocked, s => s.id == stored);
        Assert.Equal(stored, manager.MainPlayerStartShape!.id);
        // Nothing has been unlocked in the empty store, so only free shapes may be offered.
        Assert.All(manager.mainPlayerShapesUnlocked, s => Assert.Equal(Skin.SkinUnlockMode.Free, s.unlockMode));
    }

    [Fact]
    public void Content_has_distinct_skins_with_the_fixed_orders_and_darker_shadows()
    {
        var skins = SkinContent.ColorSkins();

        Assert.True(skins.Count >= 12);
        Assert.Equal(1, skins.Single(s => s.id == "forest1").order);
        Assert.Equal(6, skins.Single(s => s.id == "boat01").order);
        Assert.Equal(skins.Count, skins.Select(s => s.id).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(s => s.ZoneColor).Distinct().Count());
        foreach (var skin in skins)
        {
            Platform.Mathx.Color.RgbToHsv(skin.ZoneColor, out _, out var zs, out var zv);
            Platform.Mathx.Color.RgbToHsv(skin.ShadowColor, out _, out _, out var sv);
            Assert.True(zs > 0.6f, $"{skin.id} is not saturated");
            // Compares brightness only; a shadow may differ from its zone colour in hue or
            // saturation.
            Assert.True(sv < zv, $"{skin.id} shadow is not darker");
            var body = skin.CharacterModel!.Instantiate();
            var mesh = body.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!;
            Assert.True(mesh.Triangles.Length > 300);
            // A triangle index outside the vertex range would make the mesh invalid to draw.
            Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        }
    }
}
