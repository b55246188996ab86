using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Match;

/// <summary>The player's chosen name from the preferences, with the default for a first start.</summary>
public static class PreferenceNames
{
    public static string PlayerName()
    {
        var name = PreferenceStore.Shared.GetString(Character.PlayerNameKey, Character.DefaultPlayerName);
        return string.IsNullOrWhiteSpace(name) ? Character.DefaultPlayerName : name;
    }
}
