namespace PlanetTurf.Shell;

/// <summary>
/// Where the settings' sound switch meets the audio: the world's <see cref="SoundManager"/> mutes or
/// unmutes every source, unless <see cref="MuteAll"/> is set in its place (tests).
/// </summary>
public static class SettingsAudio
{
    public static Action<bool>? MuteAll { get; set; }

    /// <summary>The last state applied; none before the first.</summary>
    public static bool? Muted { get; private set; }

    public static void Apply(bool mute)
    {
        Muted = mute;
        if (MuteAll is { } mutes)
        {
            mutes(mute);
            return;
        }

        SoundManager.For(Platform.Runtime.World.Current)?.SetAUdioSource(mute);
    }
}
