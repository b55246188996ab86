using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;

namespace PlanetTurf.Shell;

/// <summary>
/// The run-wide switches of the settings: sound and vibration (1 = switched off), written through to the
/// preferences at once, and whether the quit dialog exists.
/// </summary>
public static class TesslyManager
{
    /// <summary>The quit dialog of the running world has been created (once per run).</summary>
    public static bool Quit => QuitUI.Instance is { } dialog && dialog;

    // read from the store every time, not cached: the M key flips the sound switch behind the settings' back
    public static int IsVibrate
    {
        get => PreferenceStore.Shared.GetInt(PreferenceKeys.IsVibrate, 0);
        set => Write(PreferenceKeys.IsVibrate, value);
    }

    public static int IsVoice
    {
        get => PreferenceStore.Shared.GetInt(PreferenceKeys.IsVoice, 0);
        set => Write(PreferenceKeys.IsVoice, value);
    }

    private static void Write(string key, int value)
    {
        PreferenceStore.Shared.SetInt(key, value);
        Save.Flush();
    }
}
