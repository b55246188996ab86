using PlanetTurf.Content.Sounds;
using PlanetTurf.Match;
using PlanetTurf.Platform.Audio;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Shell;

/// <summary>
/// The game's sounds, for the whole run: one long-lived source for the effects, fed by the match's events,
/// by the human player's changes of state and by every button click, and one for the music, which follows
/// the scene (the home tune, the match tune) with a short fade between them. It owns the sound switch:
/// "IsVoice" 1 mutes every source present (and the ones made later), and M toggles it on every screen. The
/// volumes of the settings apply every frame; sound holds while an advert plays and, unless switched off,
/// while the window is in the background.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Steps a capture chime waits for the new land to be measured before it plays at its lowest pitch.</summary>
    public const int CaptureMeasureSteps = 45;

    // a pentatonic ladder in semitones: bigger captures ring higher, and any two still sound well together
    private static readonly int[] s_captureSteps = [0, 2, 4, 7, 9, 12];

    /// <summary>Seconds for a tune to fade in, and to fade out before the next one starts.</summary>
    public const float MusicFadeIn = 1.2f;
    public const float MusicFadeOut = 0.5f;

    /// <summary>The tunes' level under the music volume: dense and long, they would cover the effects at full scale.</summary>
    public const float MusicMix = 0.75f;

    private static readonly float[] s_minInterval = BuildIntervals();

    private readonly double[] _lastPlayed = new double[Enum.GetValues<GameSound>().Length];
    private AudioSource _effects = null!;
    private AudioSource _music = null!;
    private GameMusic? _tune;
    private float _musicFade;
    private bool _heldInBackground;
    private Character? _human;
    private bool _humanDrawing;
    private bool _humanFever;
    private bool _humanDead;
    private int _captureWait = -1;
    private float _captureFrom;
    private int _starRun;
    private UiEventSystem? _events;
    private AudioService _audio = null!;
    private bool _playsMusic;

    /// <summary>Whether the scenes have music (the window; headless runs and most tests keep quiet and skip making it).</summary>
    public bool PlaysMusic
    {
        get => _playsMusic;
        set
        {
            _playsMusic = value;
            if (value)
            {
                MusicContent.Prepare();
            }
        }
    }

    /// <summary>Off: effects are neither made nor asked for (a headless match, which nobody hears).</summary>
    public bool PlaysEffects { get; set; } = true;

    /// <summary>The tune on the music source now, none while it is silent or between two tunes.</summary>
    public GameMusic? Tune => _tune;

    /// <summary>The source the music plays from.</summary>
    public AudioSource Music => _music;

    /// <summary>The manager of this world, none before <see cref="Ensure"/>.</summary>
    public static SoundManager? For(World world) => world.TryGetService<SoundManager>(out var m) && m ? m : null;

    /// <summary>Creates the manager once per world; it survives scene changes.</summary>
    public static SoundManager Ensure(World world)
    {
        if (For(world) is { } existing)
        {
            return existing;
        }

        var obj = new SceneObject(world, "SoundManager");
        obj.DontDestroyOnLoad();
        var manager = obj.AddComponent<SoundManager>();
        world.SetService(manager);
        return manager;
    }

    /// <summary>Plays an effect through the world's manager; nothing when there is none.</summary>
    public static void Play(World world, GameSound sound, float pitch = 1f) => For(world)?.PlayEffect(sound, pitch);

    /// <summary>Flips the sound switch, stores it and applies it at once.</summary>
    public void ToggleVoice()
    {
        TesslyManager.IsVoice = TesslyManager.IsVoice == 0 ? 1 : 0;
        SetAudio();
        Log.Info(TesslyManager.IsVoice == 0 ? "Sound on" : "Sound off");
    }

    /// <summary>Applies the stored switch to every source present.</summary>
    public void SetAudio() => SetAUdioSource(TesslyManager.IsVoice != 0);

    public void SetAUdioSource(bool mute) => _audio.MuteAll(mute);

    /// <summary>The source the effects play from.</summary>
    public AudioSource Effects => _effects;

    public void PlayEffect(GameSound sound, float pitch = 1f)
    {
        if (!PlaysEffects)
        {
            // the first effect would synthesise them all
            return;
        }

        var now = World.Clock.UnscaledTime;
        var i = (int)sound;
        // a burst of the same sound in one moment (a count, a chain of kills) is one sound, not a buzz
        if (now - _lastPlayed[i] < s_minInterval[i])
        {
            return;
        }

        _lastPlayed[i] = now;
        _effects.PlayOneShot(SoundContent.Get(sound), 1f, pitch);
    }

    protected override void Awake()
    {
        Array.Fill(_lastPlayed, double.NegativeInfinity);
        _audio = World.Service<AudioService>();
        _effects = SceneObject.AddComponent<AudioSource>();
        _music = SceneObject.AddComponent<AudioSource>();
        _music.loop = true;
        _music.volume = 0f;
        SetAudio();
        var matchEvents = World.Service<MatchEvents>();
        matchEvents.CaptureMade += OnCapture;
        matchEvents.CutMade += OnCut;
        matchEvents.PlayerKilled += OnKilled;
        _events = World.Service<UiEventSystem>();
        _events.ButtonClicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        var matchEvents = World.Service<MatchEvents>();
        matchEvents.CaptureMade -= OnCapture;
        matchEvents.CutMade -= OnCut;
        matchEvents.PlayerKilled -= OnKilled;
        if (_events is not null)
        {
            _events.ButtonClicked -= OnClicked;
        }
    }

    protected override void Update()
    {
        if (World.Input.WasPressed(Key.M) && !World.Input.TextEntryActive)
        {
            ToggleVoice();
        }


        // an advert has the screen and the speakers to itself
        var advert = DesktopServices.Installed?.Adverts is { IsShowing: true } adverts && adverts.Overlay?.World == World;
        var background = !World.Input.Focused && SoundSettings.PauseInBackground;
        if (background != _heldInBackground)
        {
            _heldInBackground = background;
            Log.Info(background ? "Sound holds: the window is in the background" : "Sound resumes: the window is in front");
        }

        _audio.Paused = advert || background;
        WatchHuman();
    }

    // after the interface has routed this step's presses: a moved volume sounds in the same frame
    protected override void LateUpdate()
    {
        _audio.Volume = SoundSettings.MasterVolume;
        _effects.volume = SoundSettings.EffectsVolume;
        UpdateMusic();
    }

    /// <summary>The tune a scene plays: the home tune at home, the match tune wherever a match runs, else none.</summary>
    public GameMusic? MusicFor(string? scene)
    {
        if (!_playsMusic)
        {
            return null;
        }

        if (scene == Home.HomeScene.SceneName)
        {
            return GameMusic.Home;
        }

        return GameManager.Instance is { } match && match && match.World == World ? GameMusic.Match : null;
    }

    private void UpdateMusic()
    {
        var wanted = MusicFor(World.Scenes.ActiveScene);
        var dt = World.Clock.UnscaledDeltaTime;
        if (_tune != wanted)
        {
            // the tune that plays fades out first; the next starts from silence once it is made
            _musicFade = _tune is null ? 0f : _musicFade - (dt / MusicFadeOut);
            if (_musicFade <= 0f)
            {
                _musicFade = 0f;
                _music.Stop();
                _tune = null;
                if (wanted is { } next && MusicContent.TryGet(next, out var clip))
                {
                    _music.clip = clip;
                    _music.Play();
                    _tune = next;
                    Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Music: the {next} tune ({clip.length:F1} s loop; the tunes took {MusicContent.BuildTime.TotalMilliseconds:F0} ms to make)"));
                }
            }
        }
        else if (_tune is not null)
        {
            _musicFade = MathF.Min(1f, _musicFade + (dt / MusicFadeIn));
        }

        _music.volume = SoundSettings.MusicVolume * MusicMix * _musicFade;
    }

    // the human player's own moments are read from its state, so the match needs no calls of its own
    private void WatchHuman()
    {
        var human = SpawnManager.Instance?.MainPlayer;
        if (human is null || !human)
        {
            _human = null;
            _captureWait = -1;
            return;
        }

        if (!ReferenceEquals(human, _human))
        {
            _human = human;
            _humanDrawing = human.Drawing;
            _humanFever = human.Fever;
            _humanDead = human.Dead;
            _captureWait = -1;
            return;
        }

        if (human.Drawing && !_humanDrawing && !human.Dead)
        {
            PlayEffect(GameSound.TrailStart);
        }

        if (human.Fever && !_humanFever)
        {
            PlayEffect(GameSound.FeverStart);
        }

        if (_humanDead && !human.Dead)
        {
            PlayEffect(GameSound.Revive);
        }

        _humanDrawing = human.Drawing;
        _humanFever = human.Fever;
        _humanDead = human.Dead;
        if (_captureWait >= 0)
        {
            var gain = human.Score - _captureFrom;
            if (gain > 1e-5f || _captureWait == 0)
            {
                _captureWait = -1;
                PlayEffect(GameSound.CaptureChime, CapturePitch(gain));
            }
            else
            {
                _captureWait--;
            }
        }
    }

    /// <summary>The chime's pitch for a capture of <paramref name="gain"/> (a share of the planet, 0..1): a step up the ladder per doubling from 0.25 %.</summary>
    public static float CapturePitch(float gain)
    {
        var step = gain <= 0.0025f ? 0 : (int)MathF.Floor(MathF.Log2(gain / 0.0025f)) + 1;
        var semitones = s_captureSteps[Math.Clamp(step, 0, s_captureSteps.Length - 1)];
        return MathF.Pow(2f, semitones / 12f);
    }

    /// <summary>The end panel counts a star: the pings climb a little while the count runs.</summary>
    public void StarTick()
    {
        var now = World.Clock.UnscaledTime;
        _starRun = now - _lastPlayed[(int)GameSound.StarTick] < 0.3 ? Math.Min(_starRun + 1, 12) : 0;
        PlayEffect(GameSound.StarTick, MathF.Pow(2f, _starRun / 12f));
    }

    private bool IsHuman(Character? c) => c is not null && c && !c.IA && c.World == World;

    private void OnCapture(Character character)
    {
        if (!IsHuman(character))
        {
            return;
        }

        // the new land is measured when its meshes are built: the chime waits for the figure
        if (_captureWait < 0)
        {
            _captureFrom = character.Score;
        }

        _captureWait = CaptureMeasureSteps;
    }

    private void OnCut(Character cutter, Character victim)
    {
        if (IsHuman(victim) && cutter != victim)
        {
            PlayEffect(GameSound.LandCut);
        }
    }

    private void OnKilled(Character? killer, Character victim, string cause)
    {
        if (IsHuman(victim))
        {
            PlayEffect(GameSound.OwnDeath);
        }
        else if (IsHuman(killer))
        {
            PlayEffect(GameSound.KillPop);
        }
    }

    private void OnClicked(UiButton button) => PlayEffect(GameSound.ButtonClick);

    private static float[] BuildIntervals()
    {
        var intervals = new float[Enum.GetValues<GameSound>().Length];
        Array.Fill(intervals, 0.05f);
        intervals[(int)GameSound.StarTick] = 0.07f;
        intervals[(int)GameSound.CaptureChime] = 0.12f;
        intervals[(int)GameSound.OwnDeath] = 0.5f;
        return intervals;
    }
}
