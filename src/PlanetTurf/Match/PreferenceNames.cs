using PlanetTurf.Content.Texts;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;

namespace PlanetTurf.Match;

/// <summary>The player's chosen name from the preferences; the default name is shown in the interface language.</summary>
public static class PreferenceNames
{
    public const string DefaultNameTextKey = "_PLAYER_NAME";

    public static string PlayerName()
    {
        var name = PreferenceStore.Shared.GetString(PreferenceKeys.PlayerName, PreferenceKeys.DefaultPlayerName);
        return string.IsNullOrWhiteSpace(name) || name == PreferenceKeys.DefaultPlayerName ? Localization.Get(DefaultNameTextKey) : name;
    }
}
