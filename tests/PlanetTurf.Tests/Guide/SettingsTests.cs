/*
 * Checks the settings panel of the home screen: the sound and vibration switches, the picture
 * choices, the text pages, and the mute applied from the stored value. Most tests replace
 * SettingsAudio.MuteAll with a list, so that each mute call and its order can be compared. The
 * home screen and the panel each apply the stored sound value about one second after they open,
 * which is why the tests count steps, at 60 a second, before looking at the list. A stored 1 means
 * switched off, for sound and for vibration.
 */
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.UI;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Home;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Guide;

[Collection(SharedStateCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    private readonly HomeWorld _run = new();
    private readonly List<bool> _muted = [];

    /// <summary>
    /// Records each mute request as a boolean, true for muted. Dispose sets the delegate back to
    /// null, because it is static.
    /// </summary>
    public SettingsTests() => SettingsAudio.MuteAll = _muted.Add;

    public void Dispose()
    {
        SettingsAudio.MuteAll = null;
        _run.Dispose();
    }

    private Setting OpenPanel()
    {
        _run.Open();

        // the home screen applies the stored switch on its own first
        _run.World.Tick(70);
        // After 70 steps the home screen has made its own mute call. Clearing the list leaves just
        // the calls that come from the panel.
        _muted.Clear();
        _run.Click("Settings");
        _run.World.Tick();
        return _run.World.FindObjectOfType<Setting>()!;
    }

    [Fact]
    public void Toggling_sound_twice_leaves_IsVoice_at_its_first_value_and_the_audio_unmuted_again()
    {
        var panel = OpenPanel();
        _run.World.Tick(70);
        // The panel's own delayed call, with sound on. The two clicks then add true and false.
        Assert.Equal([false], _muted);

        _run.Click("Voice");
        Assert.Equal(1, _run.Prefs.GetInt(PreferenceKeys.IsVoice));
        // Child 0 is the mark for "off" and child 1 the one for "on", so the marks show the stored
        // value.
        Assert.True(_run.Find("Voice").Transform.Children[0].SceneObject.ActiveSelf);
        _run.Click("Voice");

        Assert.Equal(0, _run.Prefs.GetInt(PreferenceKeys.IsVoice));
        Assert.Equal([false, true, false], _muted);
        Assert.False(panel.Voice!.Transform.Children[0].SceneObject.ActiveSelf);
        Assert.True(panel.Voice.Transform.Children[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_picture_buttons_step_through_their_choices_and_store_each_one()
    {
        OpenPanel();
        var graphics = _run.World.Service<GraphicsSettings>();
        var aa = new List<string>();
        var scale = new List<int>();
        // Three clicks go once round the anti-aliasing choices, and it takes six to go round the
        // render scale: from 100 down to 50 in tens, then back to 100.
        for (var i = 0; i < 3; i++)
        {
            _run.Click("AntiAliasing");
            aa.Add(_run.Prefs.GetString(PreferenceKeys.AntiAliasing, ""));
        }

        for (var i = 0; i < 6; i++)
        {
            _run.Click("RenderScale");
            scale.Add(_run.Prefs.GetInt(PreferenceKeys.RenderScale, 0));
        }

        Assert.Equal(["2", "4", "off"], aa);
        Assert.Equal([90, 80, 70, 60, 50, 100], scale);
        // The last choice must also have reached the live graphics settings, not just the
        // preferences.
        Assert.Equal(AntiAliasing.Off, graphics.AntiAliasing);
        Assert.Equal(100, graphics.RenderScale);
        Assert.EndsWith("100%", _run.Find("RenderScale").Transform.Children[0].SceneObject.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void A_stored_switch_shows_its_mark_and_mutes_a_second_after_the_panel_opens()
    {
        // Both values have to be stored before the panel opens, because it sets its marks from
        // them.
        _run.Prefs.SetInt(PreferenceKeys.IsVoice, 1);
        _run.Prefs.SetInt(PreferenceKeys.IsVibrate, 1);
        var panel = OpenPanel();
        Assert.True(panel.Voice!.Transform.Children[0].SceneObject.ActiveSelf);
        Assert.True(panel.Shake!.Transform.Children[0].SceneObject.ActiveSelf);
        // Half a second after opening, no call may have been made yet. The next 40 steps pass the
        // one-second point.
        _run.World.Tick(30);
        Assert.Empty(_muted);
        _run.World.Tick(40);
        Assert.Equal([true], _muted);

        _run.Click("Shake");
        Assert.Equal(0, _run.Prefs.GetInt(PreferenceKeys.IsVibrate));
        Assert.False(panel.Shake.Transform.Children[0].SceneObject.ActiveSelf);
        // With the stored value back at 0 vibration is allowed again, which the call reports by
        // returning true.
        Assert.True(PlanetTurf.Match.VibrationUtils.StrongVibrate());
    }

    [Fact]
    public void Privacy_opens_the_shipped_page_and_feedback_freezes_time_until_closed()
    {
        PlanetTurf.Content.Texts.Localization.SetLanguage(PlanetTurf.Content.Texts.GameLanguage.English);
        OpenPanel();
        _run.Click("Yinsi");
        _run.World.Tick();
        // The first label found under the canvas is the heading, in spite of the variable's name.
        // The page text is looked up separately through the object named Body.
        var body = _run.Find(SettingsPages.CanvasName).GetComponentInChildren<PlanetTurf.Platform.UI.UiLabel>()!;
        Assert.Equal("PRIVACY POLICY", body.Text);
        Assert.Contains(_run.World.Objects, static o => o.Name == "Body" && o.GetComponent<PlanetTurf.Platform.UI.UiLabel>()?.Text.Contains("data folder", StringComparison.Ordinal) == true);
        _run.Click("PageClose");
        _run.World.Tick();
        Assert.False(_run.Shown(SettingsPages.CanvasName));

        _run.Click("FeedBack");
        _run.World.Tick();
        // The feedback page stops the game while it is open, so closing it has to bring the time
        // scale back to 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains(_run.World.Objects, static o => o.Name == "Title" && o.ActiveInHierarchy && o.GetComponent<PlanetTurf.Platform.UI.UiLabel>()?.Text == "FEEDBACK");
        _run.Click("PageClose");
        _run.World.Tick();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_missing_page_says_so_on_screen()
    {
        // An unknown page name gives a localised message as the body instead of an exception or an
        // empty page.
        var (_, body) = SettingsPages.Read("NoSuchPage");
        Assert.Equal(PlanetTurf.Content.Texts.Localization.Get("_PAGE_MISSING"), body);
    }

    [Fact]
    public void A_muted_player_is_muted_a_second_after_the_home_screen_opens_without_opening_the_settings()
    {
        // Stored before the home screen opens. The settings panel is never opened here, so the
        // call at 70 steps comes from the home screen itself.
        _run.Prefs.SetInt(PreferenceKeys.IsVoice, 1);
        _run.Open();
        _run.World.Tick(30);
        Assert.Empty(_muted);
        _run.World.Tick(40);
        Assert.Equal([true], _muted);
    }

    [Fact]
    public void The_sound_switch_mutes_the_audio_service_and_the_M_key_moves_the_mark_of_an_open_panel()
    {
        // Without a recorder the switch acts on the world's real AudioService, whose Muted flag is
        // what this test reads.
        SettingsAudio.MuteAll = null;
        var audio = _run.World.Service<PlanetTurf.Platform.Audio.AudioService>();
        var panel = OpenPanel();
        _run.Click("Voice");
        Assert.True(audio.Muted);
        _run.Click("Voice");
        Assert.False(audio.Muted);

        // Sound is on again at this point, so M mutes it. The key must change the stored value and
        // also move the mark of a panel that is already open.
        _run.World.Input.TapKey(PlanetTurf.Platform.Input.Key.M);
        _run.World.Tick();
        Assert.True(audio.Muted);
        Assert.Equal(1, TesslyManager.IsVoice);
        Assert.True(panel.Voice!.Transform.Children[0].SceneObject.ActiveSelf);
    }
}
