using PlanetTurf.Content.Planets;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>
/// The star economy and the player's skin choices in the preference store. Stars stop accumulating, and no
/// pending stars are reported, once every planet is unlocked.
/// </summary>
public static class Save
{
    public static string starsPref = PreferenceKeys.StarsPref;
    public static string starsLastSessionPref = PreferenceKeys.StarsLastSessionPref;
    public static string skinPref = PreferenceKeys.SkinPref;
    public static string shapePref = PreferenceKeys.ShapePref;

    private static int s_planetCount = PlanetCatalog.Definitions.Count;
    private static bool s_dirty;

    /// <summary>Number of planets in the planet list; the planet manager sets it from its list.</summary>
    public static int PlanetCount
    {
        get => s_planetCount;
        set => s_planetCount = Math.Max(value, 0);
    }

    private static PreferenceStore Store => PreferenceStore.Shared;

    /// <summary>Some planet is still locked: the unlocked counter is below the number of planets.</summary>
    public static bool IsSomePlanetLocked => Store.GetInt(PreferenceKeys.PlanetUnlockedCounter, 0) < PlanetCount;

    public static int GetStars() => Store.GetInt(starsPref, 0);

    public static void AddStars(int stars)
    {
        var value = GetStars();
        Store.SetInt(starsPref, IsSomePlanetLocked ? value + stars : value);
    }

    public static void RemoveStars(int stars) => Store.SetInt(starsPref, Math.Max(GetStars() - stars, 0));

    public static void SetStars(int stars) => Store.SetInt(starsPref, stars);

    public static int GetLastSessionStars() => IsSomePlanetLocked ? Store.GetInt(starsLastSessionPref, 0) : 0;

    public static void SetLastSessionStars(int stars) => Store.SetInt(starsLastSessionPref, IsSomePlanetLocked ? stars : 0);

    /// <summary>Enough stars, banked and pending, for a planet of this price (raw values).</summary>
    public static bool CheckUnlockPlanet(int planetPrice) =>
        (long)Store.GetInt(starsPref, 0) + Store.GetInt(starsLastSessionPref, 0) >= planetPrice;

    /// <summary>Pays a planet; may go below zero when the pending stars paid part of it.</summary>
    public static void UnlockPlanet(int planetPrice) => Store.SetInt(starsPref, GetStars() - planetPrice);

    public static string GetLastUsedSkin() => Store.GetString(skinPref, "");

    public static void SetLastUsedSkin(string skin) => Store.SetString(skinPref, skin);

    public static string GetLastUsedZone() => Store.GetString(shapePref, "");

    public static void SetLastUsedZone(string zone) => Store.SetString(shapePref, zone);

    /// <summary>Asks for a flush at the end of the frame (the mission manager's dirty mark).</summary>
    public static void MarkDirty() => s_dirty = true;

    public static bool IsDirty => s_dirty;

    /// <summary>Writes the store when it was marked dirty; true when nothing failed.</summary>
    public static bool FlushIfDirty()
    {
        if (!s_dirty)
        {
            return true;
        }

        s_dirty = false;
        return Flush();
    }

    /// <summary>Writes every value now (pause, focus change, quit).</summary>
    public static bool Flush()
    {
        s_dirty = false;
        return Store.Flush();
    }
}
