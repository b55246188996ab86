using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;

namespace PlanetTurf.Match;

/// <summary>
/// Haptic feedback. A desktop has no vibrator: <see cref="Device"/> stays unset unless a back end with
/// one (a gamepad's rumble) installs it; the typed vibrations have no effect in this edition.
/// </summary>
public static class VibrationUtils
{
    /// <summary>Unscaled time of the last rate-limited vibration.</summary>
    public static float lastVibration = float.NegativeInfinity;

    public enum VibrationType
    {
        ExtraSmall = 0,
        Light = 1,
        Medium = 2,
        Strong = 3,
        Double = 4,
        DoubleLight = 5,
        Triple = 6,
    }

    /// <summary>Vibrates the device once; none on a desktop.</summary>
    public static Action? Device { get; set; }

    /// <summary>Typed vibrations are kept as entry points only.</summary>
    public static void Vibrate(VibrationType type) => _ = type;

    /// <summary>Once, unless the settings' vibration switch ("IsVibrate" non-zero) turned it off.</summary>
    public static bool StrongVibrate()
    {
        if (PreferenceStore.Shared.GetInt(PreferenceKeys.IsVibrate, 0) != 0)
        {
            return false;
        }

        Device?.Invoke();
        return true;
    }

    /// <summary>Like <see cref="StrongVibrate"/>, at most once per <paramref name="max"/> seconds of unscaled time.</summary>
    public static bool VibrateWithCustomMax(float max)
    {
        var now = Platform.Timing.Time.UnscaledTimeSinceStart;
        if (now - lastVibration < max)
        {
            return false;
        }

        lastVibration = now;
        return StrongVibrate();
    }
}
