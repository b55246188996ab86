/*
 * Forwards reads, and writes of TimeScale, to the clock of World.Current, looked up again at each
 * access, so the values follow whichever world is current.
 */
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Timing;

/// <summary>The current world's clock, for code written against a global time.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    /// <summary>
    /// Narrowed from double, so its resolution coarsens as it grows: about 0.008 s beyond 65536 s.
    /// </summary>
    public static float TimeSinceStart => (float)World.Current.Clock.Time;

    public static float UnscaledTimeSinceStart => (float)World.Current.Clock.UnscaledTime;

    public static long FrameCount => World.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }
}
