/*
 * Drives the settings panel through buttons, keys and pointer, and compares the volume in use, the
 * SoundSettings value and what a second PreferenceStore reads back from disk. OpenPanel swaps
 * HomeWorld's preferences for a store on a temporary file and then opens home and the panel, so
 * the tests that check the file start there. The stored-value theory skips the panel and writes
 * straight to the shared store.
 */
using System.Numerics;
using PlanetTurf.Platform.Audio;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Home;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Guide;

/// <summary>The volumes of the settings panel: pressed, dragged and moved by keys, heard at once, kept for the next launch.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class VolumeSettingsTests : IDisposable
{
    private readonly HomeWorld _run = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("volumes").FullName;

    public void Dispose()
    {
        // The run goes first because it puts the previous shared store back, so the store on this
        // folder is no longer shared when the folder is deleted.
        _run.Dispose();
        Directory.Delete(_dir, true);
    }

    private string PreferencesFile => Path.Combine(_dir, "preferences.json");

    private AudioService Audio => _run.World.Service<AudioService>();

    private SoundManager Sounds => SoundManager.For(_run.World)!;

    private Setting OpenPanel()
    {
        // Has to precede Open, so that home and the panel run against the file; HomeWorld's own
        // store was created without a path.
        PreferenceStore.Shared = new PreferenceStore(PreferencesFile);
        _run.Open();
        _run.World.Tick();
        _run.Click("Settings");
        _run.World.Tick();
        return _run.World.FindObjectOfType<Setting>()!;
    }

    /// <summary>
    /// Turns a share of the bar's width into a screen point at half its height: a bar at X 100 with
    /// width 200 and at = 0.25 gives X 150.
    /// </summary>
    private Vector2 OnBar(string slider, float at)
    {
        var r = UiLayout.GetScreenRect(_run.Find(slider + "Bar").GetComponent<UiRect>()!, _run.World.Input.ScreenSize);
        return new Vector2(r.X + (r.Width * at), r.Y + (r.Height * 0.5f));
    }

    [Fact]
    public void Steps_keys_and_a_drag_move_the_volumes_which_are_heard_at_once_and_kept_for_the_next_launch()
    {
        var panel = OpenPanel();
        Assert.Equal(SoundSettings.DefaultMasterVolume, Audio.Volume);
        Assert.Equal(SoundSettings.DefaultEffectsVolume, Sounds.Effects.volume);
        Assert.Same(panel.Volumes[0], panel.SelectedVolume);

        _run.Click("MasterVolumeDown");
        _run.Click("MasterVolumeDown");
        _run.Click("EffectsVolumeUp");
        // Seven steps down reach 0, and as the last clicks they also leave the music row,
        // Volumes[1], selected.
        for (var i = 0; i < 7; i++)
        {
            _run.Click("MusicVolumeDown");
        }

        _run.World.Tick();
        Assert.Equal(0.6f, Audio.Volume, 4);
        Assert.Equal(1f, Sounds.Effects.volume);
        Assert.Equal(0f, SoundSettings.MusicVolume);
        Assert.Same(panel.Volumes[1], panel.SelectedVolume);

        // the keys move the chosen volume; the carousel behind the panel keeps still
        var planet = _run.Home.ActualPlanetID;
        // Down selects the effects, which Left takes from 1 to 0.9; Up returns to the music, which
        // Right takes from 0 to 0.1.
        _run.World.Input.TapKey(Key.Down);
        _run.World.Tick();
        _run.World.Input.TapKey(Key.Left);
        _run.World.Tick();
        _run.World.Input.TapKey(Key.Up);
        _run.World.Tick();
        _run.World.Input.TapKey(Key.Right);
        _run.World.Tick(30);
        Assert.Equal(0.9f, SoundSettings.EffectsVolume, 4);
        Assert.Equal(0.9f, Sounds.Effects.volume, 4);
        Assert.Equal(0.1f, SoundSettings.MusicVolume, 4);
        Assert.Equal(planet, _run.Home.ActualPlanetID);

        // a drag along the master bar follows the pointer and is kept where it is let go
        var input = _run.World.Input;
        input.SetPointer(OnBar("MasterVolume", 0.25f), true);
        _run.World.Tick(2);
        input.SetPointer(OnBar("MasterVolume", 0.5f), true);
        _run.World.Tick();
        Assert.InRange(Audio.Volume, 0.48f, 0.52f);
        input.SetPointer(OnBar("MasterVolume", 0.97f), true);
        _run.World.Tick();
        input.SetPointer(OnBar("MasterVolume", 0.97f), false);
        _run.World.Tick();
        Assert.InRange(Audio.Volume, 0.95f, 0.99f);
        _run.World.Tick();
        Assert.Equal("97%", _run.Find("MasterVolume").Transform.Children.Single(static c => c.SceneObject.Name == "Value").SceneObject.GetComponent<UiLabel>()!.Text);

        // A new store on the same file stands for the next launch, as nothing the shared one holds
        // in memory can answer.
        var next = new PreferenceStore(PreferencesFile);
        Assert.Equal(0.97f, next.GetFloat(PreferenceKeys.MasterVolume, 0f), 4);
        Assert.Equal(0.1f, next.GetFloat(PreferenceKeys.MusicVolume, 0f), 4);
        Assert.Equal(0.9f, next.GetFloat(PreferenceKeys.EffectsVolume, 0f), 4);
    }

    [Fact]
    public void The_background_switch_is_stored_and_shows_its_mark()
    {
        var panel = OpenPanel();
        Assert.True(SoundSettings.PauseInBackground);
        // Children[0] is the mark, and it shows the opposite of PauseInBackground: hidden while
        // that is true, shown once it is false.
        Assert.False(panel.Background!.Transform.Children[0].SceneObject.ActiveSelf);

        _run.Click("Background");
        Assert.False(SoundSettings.PauseInBackground);
        Assert.True(panel.Background.Transform.Children[0].SceneObject.ActiveSelf);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, new PreferenceStore(PreferencesFile).GetInt(PreferenceKeys.PauseInBackground, -1));
    }

    /// <summary>
    /// Pairs a stored value with the volume read from it. Floats are clamped, so 7 gives 1 and -2
    /// gives 0; a value of another type gives the default, so the integer 1 is not read as full
    /// volume.
    /// </summary>
    public static TheoryData<object?, float> Stored => new()
    {
        { null, SoundSettings.DefaultMasterVolume },
        { 0.35f, 0.35f },
        { 7f, 1f },
        { -2f, 0f },
        { 1, SoundSettings.DefaultMasterVolume },
        { "loud", SoundSettings.DefaultMasterVolume },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_volume_reads_inside_0_to_1_and_anything_else_gives_the_default(object? stored, float expected)
    {
        // The type picks the setter; null matches no case and leaves the key unset.
        switch (stored)
        {
            case float f:
                PreferenceStore.Shared.SetFloat(PreferenceKeys.MasterVolume, f);
                break;
            case int i:
                PreferenceStore.Shared.SetInt(PreferenceKeys.MasterVolume, i);
                break;
            case string s:
                PreferenceStore.Shared.SetString(PreferenceKeys.MasterVolume, s);
                break;
        }

        Assert.Equal(expected, SoundSettings.MasterVolume);
    }
}
