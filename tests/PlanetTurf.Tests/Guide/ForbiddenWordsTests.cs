/*
 * Checks the word filter for player names: matching against the shipped list, parsing of the list
 * format, and refusal in the home screen's name field. The word list is static, so it is cleared
 * before and after each test, and the shared collection keeps these tests from running in parallel
 * with others that use such state. After a clear, the first query loads the shipped list, unless a
 * test has added lines of its own.
 */
using PlanetTurf.Guide;
using PlanetTurf.Home;
using PlanetTurf.Platform.Input;
using PlanetTurf.Tests.Home;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Guide;

[Collection(SharedStateCollection.Name)]
public sealed class ForbiddenWordsTests : IDisposable
{
    public ForbiddenWordsTests() => ForbiddenWords.Clear();

    public void Dispose() => ForbiddenWords.Clear();

    /// <summary>
    /// Full-width, mathematical bold and circled letters and the ﬀ ligature are folded to plain
    /// letters before matching, and a listed word is also found inside a longer name such as
    /// BigIdIoT99. A null name is allowed, not an error.
    /// </summary>
    [Theory]
    [InlineData("idiot", true)]
    [InlineData("BigIdIoT99", true)]
    [InlineData("ＩＤＩＯＴ", true)]
    [InlineData("ｉｄｉｏｔ", true)]
    [InlineData("Ｆｕｃｋer", true)]
    [InlineData("𝐢𝐝𝐢𝐨𝐭", true)]
    [InlineData("ⓘⓓⓘⓞⓣ", true)]
    [InlineData("Motherﬀ", true)]
    [InlineData("我是傻逼", true)]
    [InlineData("管理员小王", true)]
    [InlineData("Zoe", false)]
    [InlineData("Cassandra", false)]
    [InlineData("玩家", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_shipped_list_refuses_listed_words_in_any_case_and_width_and_allows_the_rest(string? name, bool forbidden) =>
        Assert.Equal(forbidden, ForbiddenWords.isForbidden(name));

    [Fact]
    public void The_list_format_skips_notes_and_blanks_splits_at_the_ideographic_comma_and_normalises_entries()
    {
        // The note line is dropped. The next line splits into "bad" and "worse", with the spaces,
        // the empty pieces and the carriage return removed, and "ugly" follows.
        ForbiddenWords.AddLines("-- a note: notaword\n\n  ｂａｄ 、 worse、、\r\nugly\n");
        Assert.Equal(["bad", "ugly", "worse"], ForbiddenWords.words.Order(StringComparer.Ordinal));
        Assert.True(ForbiddenWords.isForbidden("BAD"));
        Assert.False(ForbiddenWords.isForbidden("notaword"));
    }

    [Fact]
    public void A_list_loaded_once_is_not_read_again()
    {
        // One added line is enough for the list to count as loaded, so the shipped words are not
        // brought in and "idiot" passes.
        ForbiddenWords.AddLines("onlyme");
        Assert.False(ForbiddenWords.isForbidden("idiot"));
        Assert.True(ForbiddenWords.isForbidden("OnlyMe"));
    }

    [Theory]
    [InlineData("MoRoN")]
    [InlineData("ｍｏｒｏｎ")]
    public void The_home_name_field_refuses_a_forbidden_name_and_keeps_the_stored_one(string typed)
    {
        using var run = new HomeWorld();
        HomeManager.NameFilter = WordListNames.Instance;
        run.Prefs.SetString(HomeManager.PlayerNamePref, "Zoe");
        run.Open();
        run.Click("PlayerNameField");
        run.World.Tick();
        // Removes the three letters of "Zoe" one step at a time, so that the field holds nothing
        // but the typed name when Enter commits it.
        for (var i = 0; i < 3; i++)
        {
            run.World.Input.TapKey(Key.Backspace);
            run.World.Tick();
        }

        foreach (var c in typed)
        {
            run.World.Input.AddTyped(c);
        }

        run.World.Tick();

        run.World.Input.TapKey(Key.Enter);
        run.World.Tick();
        Assert.Equal("Zoe", run.Prefs.GetString(HomeManager.PlayerNamePref, ""));
        // The field must go back to the stored name as well, or the screen would show a name that
        // was not saved.
        Assert.Equal("Zoe", run.Find("PlayerNameField").GetComponent<NameField>()!.Text);
    }
}
