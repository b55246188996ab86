/*
 * Fixes the strings under which progress and settings are saved, so that code such as Migration
 * and PassiveDailyCheck agrees on them. A constant holds either a whole key or the fixed part of a
 * family, which the methods at the end join with an id or a number. The table of rows pairs keys
 * with a type and a default, and takes its counter rows from the list of counter names. The
 * strings are the saved format: after a change to one, values already stored under the old string
 * are no longer found.
 */
namespace PlanetTurf.Progression;

/// <summary>Every preference key of the game, with its type and its default.</summary>
public static class PreferenceKeys
{
    public const string StarsPref = "StarsPref";
    public const string StarsLastSessionPref = "starsLastSessionPref";
    public const string SkinPref = "SkinPref";
    public const string ShapePref = "ShapePref";
    public const string PlanetUnlockedCounter = "PlanetUnlockedCounter";
    public const string LastPlanetSelected = "LastPlanetSelected";
    public const string PlayerName = "PlayerName";
    public const string ColorPrefix = "Color";
    public const string ShapeStartPrefix = "ShapeStart";
    public const string SkinOrderPrefix = "SKINORDER";
    public const string IsSkin = "IsSkin";
    public const string TimeScale = "TIMESCALE";
    public const string GuidanceUI = "GuidanceUI";
    public const string IsVibrate = "IsVibrate";
    public const string IsVoice = "IsVoice";
    /// <summary>
    /// Must match the pattern in Achievement.KEY_ACHIEVEMENT_VALIDATED, which builds the same key
    /// on its own.
    /// </summary>
    public const string ValidatedSuffix = "_v";
    /// <summary>
    /// Holds a UTC time in round-trip format; PassiveDailyCheck tests for its presence before it
    /// counts a return, hence the null default in the table.
    /// </summary>
    public const string LastConnection = "LastConnection";
    public const string LastVersion = "LastVersion";
    /// <summary>
    /// Migration deletes this key after setting the launch count to 2, so a second run finds
    /// nothing to do.
    /// </summary>
    public const string FirstLaunch = "first_launch";
    public const string AppLaunchCount = "Quelmar_AppLaunchCount";

    /// <summary>Picture settings, read and written by the platform's graphics settings ("off", "2", "4"; 50..100).</summary>
    public const string AntiAliasing = "AntiAliasing";
    public const string RenderScale = "RenderScale";

    /// <summary>Sound settings (floats 0..1; the pause switch 1 = sound holds while the window is in the background).</summary>
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string PauseInBackground = "PauseInBackground";

    public const string DefaultPlayerName = "玩家";

    /// <summary>The mission counters, stored under their own names.</summary>
    public static IReadOnlyList<string> AchievementCounters { get; } =
    [
        "AllTimeScore", "GameScore", "ConsecutiveDays", "GamePlayed", "PlayedSkins", "UnlockedSkins", "Kill", "PacificScore",
        "Kingslayer", "Revive", "SecondsOutsideZone", "Multikill", "AllTimeKill", "CheckOnHome", "UnlockPlanet", "UnlockSatellite",
    ];

    /// <summary>
    /// Must stay below AchievementCounters: static initialisers run in textual order, and the
    /// spread would otherwise read a null list and throw. The picture and sound keys have no row
    /// here.
    /// </summary>
    public static IReadOnlyList<PreferenceKey> All { get; } =
    [
        new(StarsPref, PreferenceKind.Int, 0),
        new(StarsLastSessionPref, PreferenceKind.Int, 0),
        new(SkinPref, PreferenceKind.String, ""),
        new(ShapePref, PreferenceKind.String, ""),
        new(PlanetUnlockedCounter, PreferenceKind.Int, 0),
        new(LastPlanetSelected, PreferenceKind.String, ""),
        new(PlayerName, PreferenceKind.String, DefaultPlayerName),
        new(ColorPrefix, PreferenceKind.Int, 0, IsPrefix: true),
        new(ShapeStartPrefix, PreferenceKind.Int, 0, IsPrefix: true),
        new(SkinOrderPrefix, PreferenceKind.Int, 0, IsPrefix: true),
        new(IsSkin, PreferenceKind.Int, 0),
        new(TimeScale, PreferenceKind.Int, 0),
        new(GuidanceUI, PreferenceKind.Int, 0),
        new(IsVibrate, PreferenceKind.Int, 0),
        new(IsVoice, PreferenceKind.Int, 0),
        .. AchievementCounters.Select(static name => new PreferenceKey(name, PreferenceKind.Int, 0)),
        new(ValidatedSuffix, PreferenceKind.String, null, IsPrefix: true),
        new(LastConnection, PreferenceKind.String, null),
        new(LastVersion, PreferenceKind.String, ""),
        new(FirstLaunch, PreferenceKind.Any, null),
        new(AppLaunchCount, PreferenceKind.Int, 0),
    ];

    /// <summary>
    /// No separator is added, so the id "Red" gives "ColorRed".
    /// </summary>
    public static string SkinUnlocked(string skinId) => ColorPrefix + skinId;

    /// <summary>
    /// Has its own prefix, so one id can have separate colour and shape entries.
    /// </summary>
    public static string ShapeUnlocked(string skinId) => ShapeStartPrefix + skinId;

    /// <summary>
    /// The invariant culture keeps the key the same whatever the system language; order 3 gives
    /// "SKINORDER3".
    /// </summary>
    public static string SkinOrder(int order) => SkinOrderPrefix + order.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects the full id from Achievement.BuildId, objective and skin included: "Kill_10Red"
    /// gives "Kill_10Red_v".
    /// </summary>
    public static string MissionValidated(string missionId) => missionId + ValidatedSuffix;
}
