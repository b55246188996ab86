/*
 * Checks the two text tables and the rules that pick between them. The chosen language is kept in
 * the preferences, while the language in use also depends on a process-wide flag that tells
 * whether a font for Chinese is available. Each test therefore starts with an empty store, sets
 * the flag where its result depends on it, and has both restored afterwards.
 */
using PlanetTurf.Content.Texts;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class LocalizationTests : IDisposable
{
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;
    private readonly bool? _previousCjk = TextGlyphs.CjkFontAvailable;

    public LocalizationTests() => PreferenceStore.Shared = new PreferenceStore();

    public void Dispose()
    {
        PreferenceStore.Shared = _previousStore;
        TextGlyphs.CjkFontAvailable = _previousCjk;
    }

    [Fact]
    public void Both_tables_hold_the_same_keys_and_the_keys_the_game_names()
    {
        // Sorted first, because the order of the keys does not matter; a key missing from either
        // table fails the comparison.
        Assert.Equal(LocalizationTables.English.Keys.Order(), LocalizationTables.Chinese.Keys.Order());
        foreach (var key in new[] { "_KILLS", "_NEW_SKIN_UNLOCKED", "_NEW_ZONE_UNLOCKED" })
        {
            Assert.Contains(key, LocalizationTables.English.Keys);
        }

        // A key with a blank translation would pass the key check but show nothing on screen.
        Assert.All(LocalizationTables.Chinese.Values, static v => Assert.False(string.IsNullOrWhiteSpace(v)));
    }

    [Fact]
    public void The_chosen_language_is_stored_and_read_back()
    {
        // Without this the lookup may fall back to English, and the Chinese text expected below
        // would not come.
        TextGlyphs.CjkFontAvailable = true;
        Localization.SetLanguage(GameLanguage.Chinese);

        Assert.Equal(Localization.ChineseCode, PreferenceStore.Shared.GetString(Localization.LanguageKey));
        Assert.Equal("击杀", Localization.Get("_KILLS"));

        // Chinese was selected, so toggling leads to English.
        Localization.ToggleLanguage();
        Assert.Equal("KILLS", Localization.Get("_KILLS"));
    }

    [Fact]
    public void Without_a_font_for_Chinese_the_texts_fall_back_to_English()
    {
        Localization.SetLanguage(GameLanguage.Chinese);
        // The font goes missing after the choice: Selected keeps what the player chose, and only
        // Language, the one in use, changes.
        TextGlyphs.CjkFontAvailable = false;

        Assert.Equal(GameLanguage.Chinese, Localization.Selected);
        Assert.Equal(GameLanguage.English, Localization.Language);
        Assert.Equal("NEW SKIN UNLOCKED!", Localization.Get("_NEW_SKIN_UNLOCKED"));
    }

    [Fact]
    public void An_unknown_key_shows_itself()
    {
        // A missing text shows up as its key on screen and raises no exception.
        Assert.Equal("_NOT_A_KEY", Localization.Get("_NOT_A_KEY"));
    }
}
