/*
 * Drives the skin panel of the home screen as a player would and checks what is previewed, stored
 * and unlocked. HomeWorld supplies the world, the preferences and the skin manager; the
 * constructor adds missions and popups to them. Most tests open the panel, click an entry and then
 * confirm, close or change tab. They compare the skin manager's current choice with the one in
 * Save, since a preview changes the first without being stored.
 */
using PlanetTurf.Content.Missions;
using PlanetTurf.Home;
using PlanetTurf.Hud;
using PlanetTurf.Home.Skins;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Home;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Missions;

[Collection(SharedStateCollection.Name)]
public sealed class SkinPanelTests : IDisposable
{
    private readonly HomeWorld _run = new();

    public SkinPanelTests()
    {
        // _run is created by its field initialiser, so SkinManager.Instance is already set when
        // the two popup managers receive it. English is chosen because the tests compare whole
        // sentences.
        AchievementManager.Create(_run.World, MissionContent.Build);
        UISkinUnlockManager.Create(_run.World, SkinManager.Instance!);
        NewSkinPopup.Create(_run.World, SkinManager.Instance!);
        Content.Texts.Localization.SetLanguage(Content.Texts.GameLanguage.English);
    }

    public void Dispose() => _run.Dispose();

    private static SkinManager Skins => SkinManager.Instance!;

    private static HomeUISkins Panel => HomeUISkins.Instance!;

    /// <summary>
    /// The ticks let the home and the panel finish opening before a test reads the entries.
    /// </summary>
    private HomeUISkins OpenPanel()
    {
        _run.Open();
        _run.Settle();
        Panel.Button_OpenSkinPanel();
        _run.World.Tick(30);
        return Panel;
    }

    /// <summary>
    /// Searches colours first, then start zones, and throws if the id is in neither list. It looks
    /// the entry up anew on each call.
    /// </summary>
    private HomeUISkinItem Entry(string id) => Panel.SkinItems.Concat(Panel.ZoneItems).First(i => i.CurrentSkin!.id == id);

    [Fact]
    public void The_colour_list_holds_every_earned_skin_and_one_free_skin_in_display_order()
    {
        // The preference has to be written before the home opens and reads it.
        _run.Prefs.SetString(PreferenceKeys.SkinPref, "ocean");
        var panel = OpenPanel();

        var ids = panel.SkinItems.Select(i => i.CurrentSkin!.id).ToList();
        var free = panel.SkinItems.Select(i => i.CurrentSkin!).Where(s => s.unlockMode == Skin.SkinUnlockMode.Free).ToList();
        Assert.Single(free);
        Assert.Equal(Skins.MainPlayerColor, free[0]);
        // Comparing the orders with a sorted copy of themselves shows that the list is ascending.
        Assert.Equal(panel.SkinItems.Select(i => i.CurrentSkin!.order).Order(), panel.SkinItems.Select(i => i.CurrentSkin!.order));
        // All colours unlocked by missions are listed, locked or not, plus the one free colour in
        // use.
        Assert.Equal(Skins.references.colorData.Count(s => s.unlockMode == Skin.SkinUnlockMode.Achievement) + 1, ids.Count);
        Assert.Equal(Skins.references.StartZones.Count, panel.ZoneItems.Count);
        Assert.True(Entry(free[0].id).IsSelected);
    }

    [Fact]
    public void Previewing_a_locked_colour_and_closing_puts_the_confirmed_colour_back()
    {
        var panel = OpenPanel();
        var confirmed = Skins.MainPlayerColor!;

        Entry("cherry").Button.Click();
        // Clicking a locked entry already changes the current colour, but the select button stays
        // hidden, so it remains a preview.
        Assert.Equal("cherry", Skins.MainPlayerColor!.id);
        Assert.Equal("Knock out 5 players in one match", panel.references.missionText!.Text);
        // The count is wrapped in colour markup, so only the end of that markup and the total are
        // compared.
        Assert.Contains("0</color> / 5", panel.references.missionProgressText!.Text, StringComparison.Ordinal);
        Assert.False(panel.IsSelectButtonShown);

        panel.Button_CloseSkinPanel();
        _run.World.Tick(60);

        // The very same skin object must be back, and the stored id must never have become
        // "cherry".
        Assert.Same(confirmed, Skins.MainPlayerColor);
        Assert.Equal(confirmed.id, Save.GetLastUsedSkin());
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void Switching_to_the_zone_tab_discards_the_colour_preview()
    {
        var panel = OpenPanel();
        var confirmed = Skins.MainPlayerColor!;
        Entry("royal").Button.Click();

        panel.Button_OpenZoneTab();

        Assert.Same(confirmed, Skins.MainPlayerColor);
        Assert.Equal(HomeUISkins.TabState.Zone, panel.CurrentState);
    }

    [Fact]
    public void Confirming_an_earned_colour_stores_it_and_the_next_home_start_keeps_it()
    {
        // An unlock is stored under the skin type followed by the id, here Color + royal. Writing
        // it before the panel opens makes royal count as earned.
        _run.Prefs.SetInt("Colorroyal", 1);
        var panel = OpenPanel();
        Entry("royal").Button.Click();
        Assert.True(panel.IsSelectButtonShown);

        panel.Button_OnSelectButton();
        _run.World.Tick(60);

        Assert.Equal("royal", Save.GetLastUsedSkin());
        Assert.False(panel.IsOpen);
        // Applying the home colours again must pick up the stored royal instead of another free
        // colour.
        HomeManager.Instance!.SetColors(true);
        Assert.Equal("royal", Skins.MainPlayerColor!.id);
    }

    [Fact]
    public void A_locked_start_shape_names_the_planet_whose_satellites_open_it_and_cannot_be_chosen()
    {
        var panel = OpenPanel();
        panel.Button_OpenZoneTab();
        var before = Skins.MainPlayerStartShape;

        Entry("square").Button.Click();
        // The select handler is called directly although the shape is locked, so the handler
        // itself has to refuse it.
        panel.Button_OnSelectButton();

        Assert.Equal("Capture every satellite of Sugar Cube", panel.references.zoneText!.Text);
        Assert.Contains(">0.0%</color>", panel.references.zoneProgressText!.Text, StringComparison.Ordinal);
        Assert.Same(before, Skins.MainPlayerStartShape);
        Assert.True(Entry("square").IsLockShown);
    }

    [Fact]
    public void A_locked_start_shape_that_no_planet_opens_shows_the_fallback()
    {
        var planets = Content.Planets.PlanetCatalog.CreatePlanets();
        // Without this link no planet leads to "square", so the panel has neither a planet to name
        // nor any progress to show. OpenPanel is not used here because the altered planets must be
        // passed to Open.
        planets[0].UnlockSkin = null;
        _run.Open(planets);
        _run.Settle();
        Panel.Button_OpenSkinPanel();
        Panel.Button_OpenZoneTab();

        Entry("square").Button.Click();

        Assert.Equal("Missing achievement.", Panel.references.zoneText!.Text);
        Assert.Equal("", Panel.references.zoneProgressText!.Text);
    }

    [Fact]
    public void The_last_satellite_of_a_planet_offers_its_start_shape()
    {
        _run.Open();
        var planets = PlanetManager.Instance!.planetList;

        // Finishing the last satellite is what offers the shape, the same "square" that the panel
        // ties to capturing every satellite.
        var offered = MatchProgress.ForBody(planets, planets[0].SatelliteObject[^1]).CheckForUnlockSkin(Skins);

        Assert.Equal("square", offered?.id);
        Assert.Equal(Skin.SkinType.ShapeStart, offered?.skinType);
    }

    [Fact]
    public void Confirming_an_unlocked_start_shape_stores_it()
    {
        var panel = OpenPanel();
        panel.Button_OpenZoneTab();

        Entry("star").Button.Click();
        panel.Button_OnSelectButton();

        Assert.Equal("star", Save.GetLastUsedZone());
        Assert.Equal("star", Skins.MainPlayerStartShape!.id);
        Assert.True(Entry("star").IsSelected);
    }

    [Fact]
    public void The_sixth_video_unlocks_and_selects_the_order_one_skin()
    {
        var panel = OpenPanel();
        var forest = Skins.GetSkin("forest1")!;
        Entry("forest1").Button.Click();

        // Five completed videos bring the counter to 5/6. The call with false stands for a video
        // that did not count, so it must leave both counter and lock unchanged.
        for (var i = 0; i < 5; i++)
        {
            panel.OnVideoWatched(forest, 1, true);
        }

        panel.OnVideoWatched(forest, 1, false);
        Assert.False(forest.IsUnlocked());
        Assert.EndsWith("5/6", panel.references.videoCounterText!.Text, StringComparison.Ordinal);

        panel.OnVideoWatched(forest, 1, true);

        Assert.True(forest.IsUnlocked());
        // The sixth video also stores the skin as the chosen one, with no press of the select
        // button.
        Assert.Equal("forest1", Save.GetLastUsedSkin());
        Assert.EndsWith("6/6", panel.references.videoCounterText!.Text, StringComparison.Ordinal);
        Assert.False(panel.IsVideoButtonShown);
    }

    [Fact]
    public void Skins_won_in_a_match_are_noticed_then_shown_once_each_at_home()
    {
        _run.Open();
        _run.Settle();
        var notices = UISkinUnlockManager.Instance!;
        // as in a match: the home screen is gone
        var atHome = Skins.IsHomeScreenShown;
        Skins.IsHomeScreenShown = static () => false;
        // Five kills in one match earn cherry. The 30000 below is in hundredths of a percent, so
        // 300 % of land, and earns royal. Both wait in the queue in the order they were won.
        AchievementManager.Instance!.SetBestPersistentData(AchievementKeys.Kill, 5);
        AchievementManager.Instance!.IncrementPersistentData(AchievementKeys.AllTimeScore, 30000);
        Assert.Equal(["cherry", "royal"], Skins.UnlockedSkinToShow.Select(s => s.id));

        // The real check must be back before the home opens, or the skin manager would still
        // believe a match is running.
        Skins.IsHomeScreenShown = atHome;
        _run.Open();
        var popup = _run.World.FindObjectOfType<NewSkinPopup>()!;
        var shown = new List<string>();
        // The limit of 5 ends the loop even if a popup keeps returning, so such an error shows up
        // in the assert below rather than as a hang. The ticks after each collect give the next
        // popup time to appear.
        for (var i = 0; i < 5 && popup.Shown is { } skin; i++)
        {
            shown.Add(skin.id);
            Skins.Button_CollectSkin();
            _run.World.Tick(40);
        }

        Assert.Equal(["cherry", "royal"], shown);
        Assert.Empty(Skins.UnlockedSkinToShow);
        // Opening the home once more shows that collected skins are not announced again.
        _run.Open();
        Assert.Null(popup.Shown);
        Assert.Empty(notices.NotificationQueue);
    }
}
