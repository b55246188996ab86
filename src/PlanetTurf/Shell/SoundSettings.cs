using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;

namespace PlanetTurf.Shell;

/// <summary>
/// The sound settings beside the mute switch: master, music and effects volume (0..1) and whether sound
/// holds while the window is in the background. Read from the preferences every time, so a change is heard
/// at once; a value that does not read (a damaged or hand-edited file) gives the default.
/// </summary>
public static class SoundSettings
{
    /// <summary>One press of a volume control.</summary>
    public const float Step = 0.1f;

    public const float DefaultMasterVolume = 0.8f;

    // the tunes sit under the effects: a capture chime must always be heard over them
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 1f;

    public static float MasterVolume
    {
        get => Read(PreferenceKeys.MasterVolume, DefaultMasterVolume);
        set => Write(PreferenceKeys.MasterVolume, value);
    }

    public static float MusicVolume
    {
        get => Read(PreferenceKeys.MusicVolume, DefaultMusicVolume);
        set => Write(PreferenceKeys.MusicVolume, value);
    }

    public static float EffectsVolume
    {
        get => Read(PreferenceKeys.EffectsVolume, DefaultEffectsVolume);
        set => Write(PreferenceKeys.EffectsVolume, value);
    }

    /// <summary>On unless switched off: a game left in the background keeps quiet.</summary>
    public static bool PauseInBackground
    {
        get => PreferenceStore.Shared.GetInt(PreferenceKeys.PauseInBackground, 1) != 0;
        set
        {
            PreferenceStore.Shared.SetInt(PreferenceKeys.PauseInBackground, value ? 1 : 0);
            Save.Flush();
        }
    }

    /// <summary>A volume moved by whole steps, kept on the step grid and inside 0..1.</summary>
    public static float Stepped(float volume, int steps) => Snap(volume + (steps * Step));

    /// <summary>Writes the volumes changed since the last write (the end of a drag, a press).</summary>
    public static void Commit() => Save.FlushIfDirty();

    private static float Read(string key, float fallback)
    {
        var v = PreferenceStore.Shared.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private static void Write(string key, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (PreferenceStore.Shared.GetFloat(key, float.NaN) == value)
        {
            return;
        }

        PreferenceStore.Shared.SetFloat(key, value);
        Save.MarkDirty();
    }

    private static float Snap(float v) => Math.Clamp(MathF.Round(v / Step) * Step, 0f, 1f);
}
