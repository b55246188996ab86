using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Audio;

/// <summary>
/// The sounds of one world: its audio sources, a master volume, and the requests of the frame that a back
/// end drains after drawing. Requests nobody drains (headless runs, a back end without a device) are
/// dropped after a few steps, so a late sound is never played out of time and the queue never grows.
/// </summary>
public sealed class AudioService : IWorldSystem
{
    public const float MinPitch = 0.25f;
    public const float MaxPitch = 4f;

    /// <summary>More than the steps of one drawn frame: a window drains well before.</summary>
    public const int StaleSteps = 8;

    /// <summary>A burst beyond this in one frame drops its oldest requests.</summary>
    public const int MaxPending = 128;

    private readonly List<AudioSource> _sources = [];
    private readonly Dictionary<int, AudioSource> _voices = [];
    private readonly List<AudioCommand> _pending = [];
    private int _nextVoice = 1;
    private int _stepsSinceDrain;
    private float _volume = 1f;

    public int Order => 1000;

    /// <summary>Every source present, active or not.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The requests not yet drained, oldest first.</summary>
    public IReadOnlyList<AudioCommand> Pending => _pending;

    /// <summary>Raised for every request as it is made (diagnostics and tests; the back end drains instead).</summary>
    public event Action<AudioCommand>? Requested;

    /// <summary>Requests that were never played: stale, over the burst limit, or drained by a silent back end.</summary>
    public long Dropped { get; private set; }

    /// <summary>The mute that new sources take and that <see cref="MuteAll"/> set last.</summary>
    public bool Muted { get; private set; }

    /// <summary>Master volume 0..1 over every source.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every sound where it is (an unfocused window, an advert); clearing it resumes them.</summary>
    public bool Paused { get; set; }

    /// <summary>Mutes or unmutes every source present, and the ones made later.</summary>
    public void MuteAll(bool mute)
    {
        Muted = mute;
        foreach (var s in _sources)
        {
            s.mute = mute;
        }
    }

    /// <summary>The gain a voice sounds at now (0 while its source is muted); false when its source is gone.</summary>
    public bool TryGetGain(int voice, out float gain)
    {
        if (_voices.TryGetValue(voice, out var source) && !source.IsDestroyed)
        {
            gain = source.mute ? 0f : source.volume * _volume;
            return true;
        }

        gain = 0f;
        return false;
    }

    /// <summary>Whether a source still wants its own voice to sound (a looping one is restarted at its end).</summary>
    public bool WantsVoice(int voice) => _voices.TryGetValue(voice, out var s) && !s.IsDestroyed && s.isPlaying;

    /// <summary>The pitch a source's own voice plays at now.</summary>
    public float VoicePitch(int voice) => _voices.TryGetValue(voice, out var s) ? s.pitch : 1f;

    /// <summary>Moves the frame's requests into <paramref name="into"/>; returns how many.</summary>
    public int Drain(List<AudioCommand> into)
    {
        var n = _pending.Count;
        into.AddRange(_pending);
        _pending.Clear();
        _stepsSinceDrain = 0;
        return n;
    }

    /// <summary>A back end that cannot play counts what it drained as dropped.</summary>
    public void CountDropped(int count) => Dropped += count;

    public void Step(World world)
    {
        if (++_stepsSinceDrain > StaleSteps && _pending.Count > 0)
        {
            Dropped += _pending.Count;
            _pending.Clear();
        }
    }

    internal int Register(AudioSource source)
    {
        _sources.Add(source);
        var voice = _nextVoice++;
        _voices[voice] = source;
        return voice;
    }

    internal void Unregister(AudioSource source)
    {
        _sources.Remove(source);
        _voices.Remove(source.Voice);
    }

    internal void Enqueue(in AudioCommand command)
    {
        if (_pending.Count >= MaxPending)
        {
            _pending.RemoveAt(0);
            Dropped++;
        }

        _pending.Add(command);
        Requested?.Invoke(command);
    }
}
