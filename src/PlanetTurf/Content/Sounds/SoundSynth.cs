namespace PlanetTurf.Content.Sounds;

/// <summary>
/// A tiny additive synthesiser: notes are mixed into a buffer, then the buffer is scaled to a fixed peak.
/// Everything is deterministic (its noise has its own seed), so the sounds are the same on every run.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Headroom under full scale: several sounds overlap in the mixer.</summary>
    public const float Peak = 0.7f;

    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9u;

    public SoundSynth(float seconds)
    {
        _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    /// <summary>
    /// A note from <paramref name="start"/> seconds: its frequency glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, it rises in <paramref name="attack"/> and dies away exponentially with
    /// <paramref name="decay"/> (seconds to fall to about a third). <paramref name="shape"/> 0 is a pure sine,
    /// 1 a soft triangle; <paramref name="bell"/> adds an inharmonic partial for a chime.
    /// </summary>
    public SoundSynth Note(float start, float duration, float fromHz, float toHz, float gain, float attack = 0.004f, float decay = 0.15f, float shape = 0f, float bell = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var phase = 0.0;
        var phase2 = 0.0;
        var glide = toHz != fromHz;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = glide ? fromHz * MathF.Pow(toHz / fromHz, t / duration) : fromHz;
            if (vibratoDepth > 0f)
            {
                hz *= 1f + (vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t));
            }

            phase += hz / SampleRate;
            phase2 += hz * 2.76 / SampleRate;
            var sine = MathF.Sin((float)(2.0 * Math.PI * phase));
            var tri = (4f * MathF.Abs((float)(phase - Math.Floor(phase + 0.5)))) - 1f;
            var v = (sine * (1f - shape)) + (tri * shape * 0.8f);
            if (bell != 0f)
            {
                v += bell * MathF.Sin((float)(2.0 * Math.PI * phase2)) * MathF.Exp(-t / (decay * 0.4f));
            }

            var env = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);

            // a short fade at the end so a cut note never clicks
            var tail = MathF.Min(1f, (duration - t) / 0.01f);
            _buffer[first + i] += v * env * tail * gain;
        }

        return this;
    }

    /// <summary>A burst of soft noise (a pop's air), low-passed by a one-pole filter.</summary>
    public SoundSynth Noise(float start, float duration, float gain, float decay = 0.03f, float smoothing = 0.6f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var last = 0f;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            var white = (_noise / (float)uint.MaxValue * 2f) - 1f;
            last += (white - last) * (1f - smoothing);
            var t = i / (float)SampleRate;
            _buffer[first + i] += last * MathF.Exp(-t / decay) * MathF.Min(1f, (duration - t) / 0.005f) * gain;
        }

        return this;
    }

    /// <summary>Fades the first and last <paramref name="seconds"/> in and out, so a clip that loops joins without a click.</summary>
    public SoundSynth FadeEdges(float seconds)
    {
        var n = Math.Min(_buffer.Length / 2, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            // a squared ramp: silent at the very edge, yet most of the fade keeps the music's body
            var g = i / (float)n;
            g *= g;
            _buffer[i] *= g;
            _buffer[^(i + 1)] *= g;
        }

        return this;
    }

    public float Seconds => _buffer.Length / (float)SampleRate;

    /// <summary>The mix scaled to <see cref="Peak"/>.</summary>
    public float[] Build()
    {
        var max = 0f;
        foreach (var s in _buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var scale = Peak / max;
            for (var i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] *= scale;
            }
        }

        return _buffer;
    }

    /// <summary>The frequency of a note <paramref name="semitones"/> above A4 (440 Hz).</summary>
    public static float Hz(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);
}
