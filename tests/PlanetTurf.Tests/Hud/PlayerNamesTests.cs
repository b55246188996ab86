/*
 * Checks that names and the advert card follow the interface language. Most tests work on the name
 * functions alone, with an empty store and the Chinese font flag switched on; one starts a full
 * match and one builds a world just for the card. The store and the flag are process-wide, so both
 * are remembered first and restored after each test.
 */
using PlanetTurf.Content.Texts;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class PlayerNamesTests : IDisposable
{
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;
    private readonly bool? _previousCjk = TextGlyphs.CjkFontAvailable;

    public PlayerNamesTests()
    {
        PreferenceStore.Shared = new PreferenceStore();
        // Chinese would fall back to English without it, and the Chinese cases would fail.
        TextGlyphs.CjkFontAvailable = true;
    }

    public void Dispose()
    {
        PreferenceStore.Shared = _previousStore;
        TextGlyphs.CjkFontAvailable = _previousCjk;
    }

    /// <summary>
    /// A missing, blank or default stored name gives the default in the current language; a name
    /// the player chose, such as "Zed", is left as it is in either language.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.English, null, "You")]
    [InlineData(GameLanguage.Chinese, null, "玩家")]
    [InlineData(GameLanguage.English, PreferenceKeys.DefaultPlayerName, "You")]
    [InlineData(GameLanguage.English, "  ", "You")]
    [InlineData(GameLanguage.Chinese, "Zed", "Zed")]
    public void The_default_name_is_the_stored_default_shown_in_the_interface_language(GameLanguage language, string? stored, string shown)
    {
        Localization.SetLanguage(language);
        // Null leaves the key unset, which is a different case from storing a blank name.
        if (stored is not null)
        {
            PreferenceStore.Shared.SetString(PreferenceKeys.PlayerName, stored);
        }

        Assert.Equal(shown, PreferenceNames.PlayerName());
    }

    [Theory]
    [InlineData(GameLanguage.English)]
    [InlineData(GameLanguage.Chinese)]
    public void Bot_names_follow_the_interface_language(GameLanguage language)
    {
        Localization.SetLanguage(language);
        var list = language == GameLanguage.Chinese ? BotNames.NamesChinese : BotNames.Names;
        // A fixed seed makes the 20 draws the same in each run, so a failure can be repeated.
        var random = new GameRandom(3);
        for (var i = 0; i < 20; i++)
        {
            Assert.Contains(BotNames.GetRandomName(random), list);
        }
    }

    [Fact]
    public void A_match_in_Chinese_names_the_human_and_the_bots_in_Chinese()
    {
        using var match = MatchWorld.Drawn();

        // chosen in the match's own fresh preferences, before the players finish their start
        Localization.SetLanguage(GameLanguage.Chinese);
        match.WaitForPlayers();

        Assert.Equal("玩家", match.Human.Pseudo);
        // Only bots that have finished their start are checked, as others may not have a name yet.
        Assert.All(match.Spawner.Players.Where(static p => p && p.IA && p.init), static p => Assert.Contains(p.Pseudo, BotNames.NamesChinese));
    }

    [Fact]
    public void The_advert_card_speaks_the_interface_language()
    {
        Localization.SetLanguage(GameLanguage.Chinese);
        var world = new World();
        try
        {
            world.MakeCurrent();
            var overlay = AdvertOverlay.Create();
            // The callback is ignored; only the title matters here.
            overlay.Show("test", 1f, true, static _ => { });
            Assert.Equal("广告", overlay.TitleText);
            // Closed before the world is destroyed, and skipped if the assertion above fails.
            overlay.Close();
        }
        finally
        {
            WorldCleanup.DestroyAll(world);
        }
    }
}
