using PlanetTurf.Platform.Audio;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// Plays a world's sounds through raylib. Each clip is uploaded once; one-shots take an alias from a small
/// pool per clip so overlapping plays all sound; a source's own voice has an alias of its own, and a
/// looping one a second alias that starts a little before the first ends, so the loop turns round without
/// the gap of a frame (loops fade at their edges: the overlap is a crossfade). Without a sound device it
/// says so once and stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioOutput
{
    /// <summary>Overlapping plays of one clip; a further play takes over the one that started first.</summary>
    public const int AliasesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = [];
    private readonly Dictionary<int, Playing> _voices = [];
    private readonly List<AudioCommand> _commands = [];
    private readonly List<int> _ended = [];
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly bool _ready;
    private bool _paused;
    private double _lastUpdate;
    private double _frame = 1.0 / 60.0;

    public RaylibAudio()
    {
        // may be made before the window: raylib's own chatter stays at warnings either way
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (MissingDeviceReason() is { } reason)
        {
            Log.Info($"No sound device ({reason}): the game plays without sound");
            return;
        }

        try
        {
            RL.InitAudioDevice();
            _ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }

        Log.Info(_ready ? "Sound device open" : "No sound device (it did not open): the game plays without sound");
    }

    /// <summary>
    /// Why there is surely no sound output, else none. On Linux without a sound card or a sound server
    /// (a virtual screen, a container) opening the device only fills the console with the sound library's
    /// complaints, so it is not tried.
    /// </summary>
    public static string? MissingDeviceReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return null;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return null;
        }

        return "no sound card and no sound server";
    }

    public bool Available => _ready;

    /// <summary>Sounds started on the device since start.</summary>
    public long Played { get; private set; }

    public void Update(World world)
    {
        if (!world.TryGetService<AudioService>(out var audio))
        {
            return;
        }

        _commands.Clear();
        var count = audio.Drain(_commands);
        if (!_ready)
        {
            audio.CountDropped(count);
            return;
        }

        // the usual time between two updates: how early a loop's next turn must start to be on time
        var now = Now;
        _frame = (_frame * 0.9) + (Math.Min(now - _lastUpdate, 0.25) * 0.1);
        _lastUpdate = now;

        foreach (var c in _commands)
        {
            switch (c.Kind)
            {
                // a held world (an advert) starts no effects; they would be out of time when it resumes
                case AudioCommandKind.OneShot when audio.Paused:
                    audio.CountDropped(1);
                    break;
                case AudioCommandKind.OneShot:
                    PlayOneShot(audio, c);
                    break;
                case AudioCommandKind.Play:
                    PlayVoice(audio, c);
                    break;
                case AudioCommandKind.Stop:
                    StopVoice(c.Voice);
                    break;
            }
        }

        _commands.Clear();
        Refresh(audio);
    }

    private void PlayOneShot(AudioService audio, in AudioCommand c)
    {
        if (c.Clip is null || !audio.TryGetGain(c.Voice, out var gain))
        {
            return;
        }

        var sounds = Upload(c.Clip);
        var slot = sounds.NextSlot();
        ref var alias = ref sounds.Aliases[slot];
        RL.StopSound(alias.Sound);
        alias.Voice = c.Voice;
        alias.Scale = c.Volume;
        RL.SetSoundVolume(alias.Sound, gain * c.Volume);
        RL.SetSoundPitch(alias.Sound, c.Pitch);
        RL.PlaySound(alias.Sound);
        Played++;
    }

    private void PlayVoice(AudioService audio, in AudioCommand c)
    {
        StopVoice(c.Voice);
        if (c.Clip is null || !audio.TryGetGain(c.Voice, out var gain))
        {
            return;
        }

        var source = Upload(c.Clip).Source;
        var playing = new Playing(RL.LoadSoundAlias(source), c.Loop ? RL.LoadSoundAlias(source) : null, c.Clip.length / c.Pitch);
        _voices[c.Voice] = playing;
        playing.SetVolume(gain);
        RL.SetSoundPitch(playing.Current, c.Pitch);
        if (playing.Next is { } next)
        {
            RL.SetSoundPitch(next, c.Pitch);
        }

        playing.Start(Now);
        if (_paused)
        {
            playing.Pause(true, Now);
        }

        Played++;
    }

    private void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var playing))
        {
            RL.StopSound(playing.Current);
            RL.UnloadSoundAlias(playing.Current);
            if (playing.Next is { } next)
            {
                RL.StopSound(next);
                RL.UnloadSoundAlias(next);
            }
        }
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    // gains follow the sources every frame, so a mute or a volume change is heard at once
    private void Refresh(AudioService audio)
    {
        var pause = audio.Paused;
        _ended.Clear();
        foreach (var (voice, playing) in _voices)
        {
            if (!audio.WantsVoice(voice) || !audio.TryGetGain(voice, out var gain))
            {
                _ended.Add(voice);
                continue;
            }

            playing.SetVolume(gain);
            RL.SetSoundPitch(playing.Current, audio.VoicePitch(voice));
            if (pause != _paused)
            {
                playing.Pause(pause, Now);
            }
            else if (playing.Next is not null && !pause)
            {
                // the next turn starts when the current one would end before the next update
                var now = Now;
                if (now >= playing.EndsAt - Math.Clamp(_frame * 1.5, 0.01, 0.06) || !RL.IsSoundPlaying(playing.Current))
                {
                    playing.Turn(now);
                }
            }
        }

        foreach (var voice in _ended)
        {
            StopVoice(voice);
        }

        foreach (var sounds in _clips.Values)
        {
            for (var i = 0; i < sounds.Aliases.Length; i++)
            {
                ref var alias = ref sounds.Aliases[i];
                if (alias.Voice == 0)
                {
                    continue;
                }

                if (pause != _paused)
                {
                    Pause(alias.Sound, pause);
                }
                else if (!pause && !RL.IsSoundPlaying(alias.Sound))
                {
                    alias.Voice = 0;
                    continue;
                }

                if (audio.TryGetGain(alias.Voice, out var gain))
                {
                    RL.SetSoundVolume(alias.Sound, gain * alias.Scale);
                }
            }
        }

        _paused = pause;
    }

    private static void Pause(Sound sound, bool pause)
    {
        if (pause)
        {
            RL.PauseSound(sound);
        }
        else
        {
            RL.ResumeSound(sound);
        }
    }

    private unsafe ClipSounds Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var existing))
        {
            return existing;
        }

        var data = clip.Data;
        var pcm = new short[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            pcm[i] = (short)MathF.Round(data[i] * short.MaxValue);
        }

        Sound source;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = p };
            source = RL.LoadSoundFromWave(wave);
        }

        var sounds = new ClipSounds(source, new Alias[AliasesPerClip]);
        for (var i = 0; i < AliasesPerClip; i++)
        {
            sounds.Aliases[i].Sound = RL.LoadSoundAlias(source);
        }

        _clips[clip] = sounds;
        return sounds;
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (var voice in _voices.Keys.ToArray())
        {
            StopVoice(voice);
        }

        foreach (var sounds in _clips.Values)
        {
            foreach (var alias in sounds.Aliases)
            {
                RL.UnloadSoundAlias(alias.Sound);
            }

            RL.UnloadSound(sounds.Source);
        }

        Log.Info($"Sound: {Played} sounds played, {_clips.Count} clips uploaded");
        _clips.Clear();
        RL.CloseAudioDevice();
    }

    /// <summary>A source's own voice: one alias, or two taking turns for a loop.</summary>
    private sealed class Playing(Sound first, Sound? second, float length)
    {
        private double _pausedAt;

        public Sound Current { get; private set; } = first;

        /// <summary>The alias that takes the next turn of a loop; none for a clip played once.</summary>
        public Sound? Next { get; private set; } = second;

        /// <summary>When the current turn ends, on the back end's clock.</summary>
        public double EndsAt { get; private set; }

        public void SetVolume(float gain)
        {
            RL.SetSoundVolume(Current, gain);
            if (Next is { } next)
            {
                RL.SetSoundVolume(next, gain);
            }
        }

        public void Start(double now)
        {
            RL.PlaySound(Current);
            EndsAt = now + length;
        }

        // the current turn plays out its faded tail while the next begins
        public void Turn(double now)
        {
            if (Next is not { } next)
            {
                return;
            }

            Next = Current;
            Current = next;
            Start(now);
        }

        public void Pause(bool pause, double now)
        {
            RaylibAudio.Pause(Current, pause);
            if (Next is { } next)
            {
                RaylibAudio.Pause(next, pause);
            }

            if (pause)
            {
                _pausedAt = now;
            }
            else
            {
                EndsAt += now - _pausedAt;
            }
        }
    }

    private struct Alias
    {
        public Sound Sound;
        public int Voice;
        public float Scale;
    }

    private sealed class ClipSounds(Sound source, Alias[] aliases)
    {
        private int _next;

        public Sound Source { get; } = source;

        public Alias[] Aliases { get; } = aliases;

        /// <summary>A free alias, else the one whose turn came first.</summary>
        public int NextSlot()
        {
            for (var i = 0; i < Aliases.Length; i++)
            {
                if (!RL.IsSoundPlaying(Aliases[i].Sound))
                {
                    return i;
                }
            }

            var slot = _next;
            _next = (_next + 1) % Aliases.Length;
            return slot;
        }
    }
}
