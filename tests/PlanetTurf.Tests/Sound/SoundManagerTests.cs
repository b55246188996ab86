/*
 * Sets the game up headless and checks what SoundManager does to the audio sources and which
 * commands reach AudioService. Configure runs the game's own set-up, then records requests in
 * _requests, which the tests filter by kind. State changes through ToggleVoice, key presses,
 * focus, adverts or scene loads, and mostly needs a tick before it shows. The stored voice setting
 * reads backwards: 1 means muted and 0 means sound on. The shared PreferenceStore is swapped for a
 * fresh one per test and restored in Dispose.
 */
using System.Numerics;
using PlanetTurf.Content.Sounds;
using PlanetTurf.Match;
using PlanetTurf.Platform.Audio;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Sound;

/// <summary>The sound switch and the effects' requests, from the game's composition root, without a device.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly PreferenceStore _previous = PreferenceStore.Shared;
    private readonly World _world = new();
    private readonly List<AudioCommand> _requests = [];

    public SoundManagerTests()
    {
        // Replaced before anything is configured, so that settings are read from an empty store
        // and not from one left by another test.
        PreferenceStore.Shared = new PreferenceStore();
        _world.MakeCurrent();
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(_world);
        PreferenceStore.Shared = _previous;
    }

    private SoundManager Configure()
    {
        GameApp.Configure(_world, new CommandLineOptions { Headless = true });
        // Hooked after GameApp.Configure, so anything requested during set-up is not in the list.
        _world.Service<AudioService>().Requested += _requests.Add;
        return SoundManager.For(_world) ?? throw new InvalidOperationException("No sound manager");
    }

    /// <summary>
    /// The component is added while the object is still active and the object is switched off
    /// afterwards, so an inactive source has been through the normal creation path.
    /// </summary>
    private AudioSource Source(string name, bool active = true)
    {
        var obj = new SceneObject(_world, name);
        var source = obj.AddComponent<AudioSource>();
        obj.SetActive(active);
        return source;
    }

    private List<string> Played() => [.. _requests.Where(static r => r.Kind == AudioCommandKind.OneShot).Select(static r => r.Clip!.name)];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Toggling_sound_twice_restores_the_stored_value_and_the_sources(int first)
    {
        // Stored before Configure, since the sources are expected to start out in the stored state
        // without any toggle.
        PreferenceStore.Shared.SetInt(PreferenceKeys.IsVoice, first);
        var sounds = Configure();
        var music = Source("music");
        var asleep = Source("asleep", active: false);
        // Covers the manager's own two sources, an outside one and one on an inactive object,
        // which a search over active objects alone would miss.
        var all = new[] { sounds.Effects, sounds.Music, music, asleep };
        Assert.All(all, s => Assert.Equal(first == 1, s.mute));

        sounds.ToggleVoice();
        // 1 - first is the flipped value: 0 becomes 1 and 1 becomes 0. The default of -1 makes a
        // missing entry fail instead of passing as 0.
        Assert.Equal(1 - first, PreferenceStore.Shared.GetInt(PreferenceKeys.IsVoice, -1));
        Assert.All(all, s => Assert.Equal(first == 0, s.mute));

        sounds.ToggleVoice();
        Assert.Equal(first, TesslyManager.IsVoice);
        Assert.All(all, s => Assert.Equal(first == 1, s.mute));
    }

    [Fact]
    public void M_toggles_the_sound_on_any_screen_and_a_source_made_while_muted_is_muted()
    {
        var sounds = Configure();
        _world.Scenes.LoadScene(GameApp.StartScene);
        _world.Tick();

        _world.Input.TapKey(Key.M);
        _world.Tick();
        // The fresh store starts with sound on, so the first press stores 1, which is muted.
        Assert.Equal(1, TesslyManager.IsVoice);
        Assert.True(sounds.Effects.mute);
        Assert.True(Source("made later").mute);

        _world.Input.TapKey(Key.M);
        _world.Tick();
        Assert.Equal(0, TesslyManager.IsVoice);
        Assert.All(_world.Service<AudioService>().Sources, static s => Assert.False(s.mute));
    }

    [Fact]
    public void Any_button_clicks_and_a_muted_game_asks_for_nothing()
    {
        Configure();
        var canvas = Ui.Canvas("Panel", 0);
        var clicks = 0;
        var button = Ui.Button(canvas.Transform, "Play", "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f), Color.White, Color.White, () => clicks++);
        // The primary role is what lets Enter click this button in the steps below.
        button.Role = ButtonRole.Primary;
        _world.Tick();

        _world.Input.TapKey(Key.Enter);
        _world.Tick();
        Assert.Equal(1, clicks);
        Assert.Equal([nameof(GameSound.ButtonClick)], Played());

        SoundManager.For(_world)!.ToggleVoice();
        _world.Tick(10);
        _world.Input.TapKey(Key.Enter);
        _world.Tick();
        Assert.Equal(2, clicks);
        // Still the one sound from before the mute: the second click ran its action but asked for
        // no sound.
        Assert.Single(Played());
    }

    [Fact]
    public void Sound_holds_while_an_advert_plays_and_resumes_after_it()
    {
        Configure();
        // Installed after Configure so that these settings, with adverts on and one second long,
        // are the ones in force.
        var services = DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = true, InterstitialSeconds = 1f }, PreferenceStore.Shared, new AnalyticsLog(null));
        var audio = _world.Service<AudioService>();
        _world.Tick();
        Assert.False(audio.Paused);

        Assert.True(services.Adverts.TryShow("test", rewarded: false, static _ => { }));
        _world.Tick();
        Assert.True(audio.Paused);

        // The tick limit keeps the test from hanging if the advert never ends; the check after the
        // loop then fails.
        for (var i = 0; i < 60 * 60 && services.Adverts.IsShowing; i++)
        {
            _world.Tick();
        }

        // One more tick, because the advert may end in the loop's last tick after the sound has
        // already looked at it.
        _world.Tick();
        Assert.False(services.Adverts.IsShowing);
        Assert.False(audio.Paused);
    }

    /// <summary>
    /// Sound is held only when the window lacks focus and the setting is on; the first and last
    /// rows each break one of the two conditions.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Sound_holds_in_the_background_unless_switched_off(bool focused, bool pauseInBackground, bool held)
    {
        Configure();
        SoundSettings.PauseInBackground = pauseInBackground;
        var audio = _world.Service<AudioService>();
        _world.Input.SetFocused(focused);
        _world.Tick();
        Assert.Equal(held, audio.Paused);

        _world.Input.SetFocused(true);
        _world.Tick();
        Assert.False(audio.Paused);
    }

    [Fact]
    public void The_music_follows_the_scene_fading_in_and_out_and_heeds_its_volume()
    {
        _world.Scenes.Register("Home", static _ => { });
        _world.Scenes.Register("Quiet", static _ => { });
        var sounds = Configure();
        // No scene has a tune until PlaysMusic is set, so the other tests here run without music
        // requests.
        Assert.Null(sounds.MusicFor("Home"));
        sounds.PlaysMusic = true;
        var home = MusicContent.Get(GameMusic.Home);
        // The loudest the source gets is the player's volume times the fixed mix factor, not the
        // volume alone.
        var full = SoundSettings.DefaultMusicVolume * SoundManager.MusicMix;

        _world.Scenes.LoadScene("Home");
        _world.Tick();
        var play = Assert.Single(_requests, static r => r.Kind == AudioCommandKind.Play);
        Assert.Same(home, play.Clip);
        Assert.True(play.Loop);
        Assert.Equal(GameMusic.Home, sounds.Tune);
        _world.Tick(36);
        // After 37 ticks in all the fade-in is about halfway; the wide range allows for its exact
        // start. Sixty ticks later it has to be complete.
        Assert.InRange(sounds.Music.volume, full * 0.4f, full * 0.6f);
        _world.Tick(60);
        Assert.Equal(full, sounds.Music.volume, 4);

        SoundSettings.MusicVolume = 0.3f;
        _world.Tick();
        // With no fade running, a new volume takes hold within one tick.
        Assert.Equal(0.3f * SoundManager.MusicMix, sounds.Music.volume, 4);

        // a scene without music: the tune fades away, then stops
        _requests.Clear();
        _world.Scenes.LoadScene("Quiet");
        _world.Tick(15);
        // Fifteen ticks into the fade-out the tune is below 80 % of its volume but still audible,
        // and Stop must not have been sent, or the music would break off.
        Assert.InRange(sounds.Music.volume, 0.01f, 0.3f * SoundManager.MusicMix * 0.8f);
        Assert.DoesNotContain(_requests, static r => r.Kind == AudioCommandKind.Stop);
        _world.Tick(30);
        Assert.Single(_requests, static r => r.Kind == AudioCommandKind.Stop);
        Assert.Null(sounds.Tune);
        // Stop comes once, at the end of the fade, and leaves both the tune and the playing state
        // cleared.
        Assert.False(sounds.Music.isPlaying);
    }
}
