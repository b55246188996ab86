namespace PlanetTurf.Platform.Timing;

/// <summary>
/// The fixed-step clock. Every mode advances in steps of <see cref="FixedStep"/>; the window decides how
/// many steps are due from real time, headless runs and tests step as fast as they like.
/// </summary>
public sealed class GameClock
{
    public const float DefaultStep = 1f / 60f;

    private float _timeScale = 1f;

    public GameClock(float fixedStep = DefaultStep)
    {
        FixedStep = fixedStep;
    }

    public float FixedStep { get; }

    /// <summary>0 freezes game time; unscaled time keeps running.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The step times the time scale.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance()
    {
        FrameCount++;
        UnscaledDeltaTime = FixedStep;
        DeltaTime = FixedStep * _timeScale;
        Time += DeltaTime;
        UnscaledTime += FixedStep;
    }
}
