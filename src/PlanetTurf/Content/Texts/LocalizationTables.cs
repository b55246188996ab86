/*
 * Holds the player's texts as two dictionaries, built once when the class is first used and
 * exposed read-only. Localization picks one through For by the language in force, looks the key up
 * there, then in English, and shows the key itself when both lack it.
 */
namespace PlanetTurf.Content.Texts;

/// <summary>The texts shown to the player, by key, in English and Chinese. Every key exists in both tables.</summary>
public static class LocalizationTables
{
    /// <summary>
    /// Keys match by exact case, and a key repeated in the initialiser silently replaces the
    /// earlier text, because the indexer is used instead of Add. "_LANGUAGE" names the other
    /// language, not this one.
    /// </summary>
    public static IReadOnlyDictionary<string, string> English { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["_KILLS"] = "KILLS",
        ["_KILLED"] = "KILLED",
        ["_BEST"] = "BEST",
        ["_NEW_BEST"] = "NEW BEST!",
        ["_TOTAL"] = "TOTAL",
        ["_COVERAGE"] = "COVERAGE",
        ["_CONTINUE"] = "CONTINUE",
        ["_HOME"] = "HOME",
        ["_PLAY"] = "PLAY",
        ["_COLLECT"] = "COLLECT",
        ["_COLLECT_X3"] = "COLLECT x3",
        ["_NO_VIDEO"] = "No video right now",
        ["_GAME_OVER"] = "GAME OVER",
        ["_PLANET_CAPTURED"] = "PLANET CAPTURED!",
        ["_SATELLITE"] = "SATELLITE",
        ["_REVIVE"] = "REVIVE?",
        ["_REVIVE_WATCH"] = "WATCH A VIDEO",
        ["_NO_THANKS"] = "No, thanks",
        ["_NEW_SKIN_UNLOCKED"] = "NEW SKIN UNLOCKED!",
        ["_NEW_ZONE_UNLOCKED"] = "NEW START SHAPE UNLOCKED!",
        ["_HOME_TITLE"] = "Planet Turf",
        ["_HOME_HINT"] = "Capture the planet: leave your land, draw a loop, come back.",
        ["_NEXT_MATCH"] = "NEXT MATCH",
        ["_LANGUAGE"] = "中文",
    };

    /// <summary>
    /// When Chinese comes into use, Localization passes each value here to TextGlyphs.Require, so a
    /// text added to this table is covered without further registration.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Chinese { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["_KILLS"] = "击杀",
        ["_KILLED"] = "击败",
        ["_BEST"] = "最佳",
        ["_NEW_BEST"] = "新纪录！",
        ["_TOTAL"] = "总计",
        ["_COVERAGE"] = "占领",
        ["_CONTINUE"] = "继续",
        ["_HOME"] = "主页",
        ["_PLAY"] = "开始",
        ["_COLLECT"] = "领取",
        ["_COLLECT_X3"] = "三倍领取",
        ["_NO_VIDEO"] = "暂无视频",
        ["_GAME_OVER"] = "游戏结束",
        ["_PLANET_CAPTURED"] = "星球已占领！",
        ["_SATELLITE"] = "卫星",
        ["_REVIVE"] = "复活？",
        ["_REVIVE_WATCH"] = "观看视频",
        ["_NO_THANKS"] = "不用了",
        ["_NEW_SKIN_UNLOCKED"] = "解锁新皮肤！",
        ["_NEW_ZONE_UNLOCKED"] = "解锁新形状！",
        ["_HOME_TITLE"] = "星球争霸",
        ["_HOME_HINT"] = "占领星球：离开领地，画一个圈，再回来。",
        ["_NEXT_MATCH"] = "下一局",
        ["_LANGUAGE"] = "English",
    };

    /// <summary>
    /// Any value but Chinese gets English, so a language added to the enum shows English until it
    /// has a case here.
    /// </summary>
    public static IReadOnlyDictionary<string, string> For(GameLanguage language) => language == GameLanguage.Chinese ? Chinese : English;
}
