/*
 * Checks the quit dialog from its creation on the home screen to its buttons: Escape opens it,
 * Cancel resumes the game, Affirm requests the quit. Alongside the dialog's own state, the tests
 * watch the time scale, the advert slots and the pending save, because opening and closing change
 * these as well. The dialog does not exist until about half a second after the home screen opens,
 * so the tests reach it after ticking past that delay. It then outlives scene changes through a
 * static instance.
 */
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Home;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Guide;

[Collection(SharedStateCollection.Name)]
public sealed class QuitDialogTests : IDisposable
{
    private readonly HomeWorld _run = new();
    private readonly DesktopServices _services;

    public QuitDialogTests()
    {
        // Runs after the initialiser of _run, so the shared store passed here is the one in place
        // once HomeWorld has been built.
        _services = DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = true, InterstitialSeconds = 1f }, PreferenceStore.Shared, new AnalyticsLog(null));
    }

    public void Dispose() => _run.Dispose();

    private QuitUI OpenHome()
    {
        _run.Open();
        // 40 steps are about 0.67 seconds, past the half second after which the dialog is created.
        // Before that, Instance cannot be relied on.
        _run.World.Tick(40);
        return QuitUI.Instance!;
    }

    private void Escape()
    {
        _run.World.Input.TapKey(Key.Escape);
        _run.World.Tick();
    }

    [Fact]
    public void The_home_screen_creates_one_dialog_half_a_second_after_it_opens_and_keeps_it_across_scenes()
    {
        _run.Open();
        Assert.False(TesslyManager.Quit);
        _run.World.Tick(40);
        var dialog = QuitUI.Instance;
        Assert.True(TesslyManager.Quit);
        Assert.True(_services.Channel.KeyEnabled);
        Assert.True(_services.Channel.IsSlotOpen("banner"));

        _run.World.Scenes.LoadScene(PlanetTurf.Home.HomeScene.SceneName);
        // Ending the frame lets the requested scene load happen. The 60 steps that follow exceed
        // the creation delay, so a second dialog would have appeared by the time the canvases are
        // counted.
        _run.World.EndFrame();
        _run.World.Tick(60);
        Assert.Same(dialog, QuitUI.Instance);
        Assert.Single(_run.World.Objects, static o => o.Name == QuitUI.CanvasName);
    }

    [Fact]
    public void Escape_opens_the_dialog_with_its_adverts_and_frozen_time_a_second_Escape_does_nothing_and_Cancel_closes_it()
    {
        var dialog = OpenHome();
        // Leaves a save pending, so that the cleared flag further down shows that opening the
        // dialog has written it.
        PlanetTurf.Progression.Save.MarkDirty();
        Escape();

        Assert.True(dialog.IsQuit);
        Assert.True(_run.Shown("Affirm"));
        Assert.Equal(0f, Time.TimeScale);
        // Opening swaps the banner for the dialog's own message slot, and Cancel has to reverse
        // exactly that.
        Assert.False(_services.Channel.IsSlotOpen("banner"));
        Assert.True(_services.Channel.IsSlotOpen("load_msg"));
        Assert.Equal("exit_game", _services.Adverts.Overlay?.Placement);
        Assert.False(PlanetTurf.Progression.Save.IsDirty);

        // Closing the full-screen advert must not set time running, because the dialog beneath it
        // is still open.
        _services.Adverts.Overlay!.Close();
        _run.World.Tick();
        Assert.Equal(0f, Time.TimeScale);
        // The second Escape neither closes the dialog nor quits. Leaving takes a click on one of
        // its buttons.
        Escape();
        Assert.True(dialog.IsQuit);
        Assert.False(_run.World.QuitRequested);

        _run.Click("Cancel");
        _run.World.Tick();
        Assert.False(dialog.IsQuit);
        Assert.False(_run.Shown("Affirm"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_services.Channel.IsSlotOpen("banner"));
        Assert.False(_services.Channel.IsSlotOpen("load_msg"));
        Assert.True(_run.Shown("NextMatch"));
    }

    [Fact]
    public void Affirm_ends_the_game_and_the_pages_open_from_the_dialog()
    {
        OpenHome();
        // Installs the services again with adverts off, so the rest of the test deals with the
        // dialog and its pages alone.
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false }, PreferenceStore.Shared, new AnalyticsLog(null));
        QuitUI.Instance!.Open();
        _run.World.Tick();
        _run.Click("UserAgreement");
        _run.World.Tick();
        Assert.True(_run.Shown(SettingsPages.CanvasName));
        // With a page on top, Escape closes that page and leaves the dialog open, so one key press
        // goes back one level.
        Escape();
        Assert.False(_run.Shown(SettingsPages.CanvasName));
        Assert.True(QuitUI.Instance.IsQuit);

        _run.Click("Affirm");
        Assert.True(_run.World.QuitRequested);
    }

    [Fact]
    public void More_games_buttons_show_only_on_the_oppo_channel()
    {
        // The channel has to be set before OpenHome, because the dialog is created during the
        // steps run there.
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false, Channel = "oppo" }, PreferenceStore.Shared, new AnalyticsLog(null));
        var dialog = OpenHome();
        Assert.True(dialog.G_GengDuoJingCai!.ActiveSelf);
        Assert.True(dialog.G_GengDuoJingCai1!.ActiveSelf);
    }

    [Fact]
    public void Without_the_oppo_channel_the_more_games_buttons_stay_hidden()
    {
        var dialog = OpenHome();
        Assert.False(dialog.G_GengDuoJingCai!.ActiveSelf);
    }

    [Fact]
    public void The_dialog_follows_a_language_switch_made_after_it_was_built()
    {
        // Fixes the starting language, as the caption is compared with literal English text.
        PlanetTurf.Content.Texts.Localization.SetLanguage(PlanetTurf.Content.Texts.GameLanguage.English);
        var dialog = OpenHome();
        var caption = dialog.Cancel!.SceneObject.GetComponentInChildren<PlanetTurf.Platform.UI.UiLabel>(true)!;
        Assert.Equal("CANCEL", caption.Text);
        PlanetTurf.Content.Texts.Localization.SetLanguage(PlanetTurf.Content.Texts.GameLanguage.Chinese);
        // The same label object is read again, without a step in between, so the switch has to
        // update existing captions directly.
        Assert.Equal(PlanetTurf.Content.Texts.Localization.Get("_CANCEL"), caption.Text);
        PlanetTurf.Content.Texts.Localization.SetLanguage(PlanetTurf.Content.Texts.GameLanguage.English);
        Assert.Equal("CANCEL", caption.Text);
    }
}
