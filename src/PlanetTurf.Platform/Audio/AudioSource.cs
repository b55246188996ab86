using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Audio;

/// <summary>
/// Plays clips for its object: one voice of its own (<see cref="Play"/>, looping or not) and any number of
/// overlapping one-shots. Volume and mute apply at once to everything it is playing.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _playEnd = double.NegativeInfinity;
    private AudioService? _service;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    /// <summary>Silences the source without stopping it: unmuting makes what still plays audible again.</summary>
    public bool mute { get; set; }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 is an octave up, 0.5 an octave down.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, AudioService.MinPitch, AudioService.MaxPitch);
    }

    /// <summary>Its own voice plays (a loop until stopped, a clip until its end at this pitch).</summary>
    public bool isPlaying => loop ? _playEnd == double.PositiveInfinity : _playEnd > World.Clock.UnscaledTime;

    /// <summary>Identifies this source's sounds for the back end.</summary>
    public int Voice { get; private set; }

    private AudioService Service => _service ??= World.Service<AudioService>();

    protected override void Awake()
    {
        Voice = Service.Register(this);
        mute = Service.Muted;
    }

    protected override void OnDestroy()
    {
        Stop();
        Service.Unregister(this);
    }

    public void Play()
    {
        if (clip is null || IsDestroyed)
        {
            return;
        }

        _playEnd = loop ? double.PositiveInfinity : World.Clock.UnscaledTime + (clip.length / _pitch);
        Service.Enqueue(new AudioCommand(AudioCommandKind.Play, Voice, clip, 1f, _pitch, loop));
    }

    public void Stop()
    {
        if (_playEnd == double.NegativeInfinity)
        {
            return;
        }

        _playEnd = double.NegativeInfinity;
        Service.Enqueue(new AudioCommand(AudioCommandKind.Stop, Voice, null, 0f, 1f, false));
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever sounds already, at this source's pitch. A muted source starts nothing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) => PlayOneShot(oneShot, volumeScale, _pitch);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale, float playPitch)
    {
        if (oneShot is null || mute || IsDestroyed || !(volumeScale > 0f))
        {
            return;
        }

        var p = float.IsNaN(playPitch) ? 1f : Math.Clamp(playPitch, AudioService.MinPitch, AudioService.MaxPitch);
        Service.Enqueue(new AudioCommand(AudioCommandKind.OneShot, Voice, oneShot, Math.Min(volumeScale, 1f), p, false));
    }
}
