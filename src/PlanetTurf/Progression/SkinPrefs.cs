using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>
/// The preference keys the skins read and write, until the shared progress accessors take them over.
/// </summary>
internal static class SkinPrefs
{
    public const string skinPref = "SkinPref";
    public const string shapePref = "ShapePref";
    public const string isSkin = "IsSkin";

    public static PreferenceStore Store => PreferenceStore.Shared;

    public static string GetLastUsedSkin() => Store.GetString(skinPref);

    public static void SetLastUsedSkin(string id) => Store.SetString(skinPref, id);

    public static string GetLastUsedZone() => Store.GetString(shapePref);

    public static void SetLastUsedZone(string id) => Store.SetString(shapePref, id);
}
