using System.Globalization;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Content.Texts;

/// <summary>
/// Texts by key in the selected language. The choice is a preference; without one the system's language
/// decides. Chinese falls back to English (with one log line) when the drawing font has no Chinese glyphs.
/// </summary>
public static class Localization
{
    public const string LanguageKey = "Language";
    public const string EnglishCode = "en";
    public const string ChineseCode = "zh";

    private static readonly HashSet<string> s_missing = new(StringComparer.Ordinal);
    private static bool s_fallbackLogged;
    private static GameLanguage? s_registered;

    /// <summary>Raised after <see cref="SetLanguage"/> changed the choice, so shown texts can refresh.</summary>
    public static event Action? LanguageChanged;

    /// <summary>The player's choice (or the system's language when none is stored).</summary>
    public static GameLanguage Selected
    {
        get
        {
            var code = PreferenceStore.Shared.GetString(LanguageKey, "");
            return code switch
            {
                ChineseCode => GameLanguage.Chinese,
                EnglishCode => GameLanguage.English,
                _ => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == ChineseCode ? GameLanguage.Chinese : GameLanguage.English,
            };
        }
    }

    /// <summary>The language texts are shown in: the choice, unless the font cannot draw it.</summary>
    public static GameLanguage Language
    {
        get
        {
            var selected = Selected;
            if (selected == GameLanguage.Chinese && TextGlyphs.CjkFontAvailable == false)
            {
                if (!s_fallbackLogged)
                {
                    s_fallbackLogged = true;
                    Log.Warning("No font with Chinese glyphs on this machine: texts are shown in English (install fonts-noto-cjk or fonts-wqy-microhei)");
                }

                return GameLanguage.English;
            }

            if (selected == GameLanguage.Chinese && s_registered != selected)
            {
                foreach (var text in LocalizationTables.Chinese.Values)
                {
                    TextGlyphs.Require(text);
                }
            }

            s_registered = selected;
            return selected;
        }
    }

    /// <summary>The text of <paramref name="key"/>; the English text when the table lacks it, the key itself (logged once) when both do.</summary>
    public static string Get(string key)
    {
        if (LocalizationTables.For(Language).TryGetValue(key, out var text) || LocalizationTables.English.TryGetValue(key, out text))
        {
            return text;
        }

        if (s_missing.Add(key))
        {
            Log.Warning($"No text for the key \"{key}\"");
        }

        return key;
    }

    public static void SetLanguage(GameLanguage language)
    {
        var store = PreferenceStore.Shared;
        store.SetString(LanguageKey, language == GameLanguage.Chinese ? ChineseCode : EnglishCode);
        store.Flush();
        LanguageChanged?.Invoke();
    }

    /// <summary>Switches between the two languages (the settings' language button).</summary>
    public static void ToggleLanguage() => SetLanguage(Selected == GameLanguage.Chinese ? GameLanguage.English : GameLanguage.Chinese);
}
