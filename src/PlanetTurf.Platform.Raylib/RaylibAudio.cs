using PlanetTurf.Platform.Audio;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// Plays a world's sounds through raylib. Each clip is uploaded once; one-shots take an alias from a small
/// pool per clip so overlapping plays all sound; a source's own voice has an alias of its own and is
/// restarted at its end while it loops. Without a sound device it says so once and stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioOutput
{
    /// <summary>Overlapping plays of one clip; a further play takes over the one that started first.</summary>
    public const int AliasesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = [];
    private readonly Dictionary<int, Playing> _voices = [];
    private readonly List<AudioCommand> _commands = [];
    private readonly List<int> _ended = [];
    private readonly bool _ready;
    private bool _paused;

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

        var sound = RL.LoadSoundAlias(Upload(c.Clip).Source);
        _voices[c.Voice] = new Playing(sound, c.Loop);
        RL.SetSoundVolume(sound, gain);
        RL.SetSoundPitch(sound, c.Pitch);
        RL.PlaySound(sound);
        if (_paused)
        {
            RL.PauseSound(sound);
        }

        Played++;
    }

    private void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var playing))
        {
            RL.StopSound(playing.Sound);
            RL.UnloadSoundAlias(playing.Sound);
        }
    }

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

            RL.SetSoundVolume(playing.Sound, gain);
            RL.SetSoundPitch(playing.Sound, audio.VoicePitch(voice));
            if (pause != _paused)
            {
                Pause(playing.Sound, pause);
            }
            else if (playing.Loop && !pause && !RL.IsSoundPlaying(playing.Sound))
            {
                RL.PlaySound(playing.Sound);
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

    private readonly record struct Playing(Sound Sound, bool Loop);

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
