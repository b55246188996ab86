namespace PlanetTurf.Platform.Audio;

/// <summary>
/// A mono sound made by code: samples in -1..1 at a sample rate. Immutable once made, so a back end
/// can upload it once and keep it for the run.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <param name="samples">handed over, not copied; values outside -1..1 are clamped and NaN becomes 0</param>
    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException("A clip needs at least one sample", nameof(samples));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1000);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            samples[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }

        this.name = name;
        _samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int samples => _samples.Length;

    /// <summary>Seconds at pitch 1.</summary>
    public float length => _samples.Length / (float)frequency;

    public ReadOnlySpan<float> Data => _samples;

    public override string ToString() => name;
}
