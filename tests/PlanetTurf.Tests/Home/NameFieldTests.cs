/*
 * Tests the player name field: a click starts the edit, typed characters enter at the caret, Enter
 * stores the name if it is accepted, and Escape drops the change. Keys sent with TapKey take
 * effect when the world ticks, so a tick follows them, while Type ticks by itself. The tests
 * compare the text in the field with the value stored under PlayerNamePref, since an edit may
 * change one and not the other.
 */
using PlanetTurf.Home;
using PlanetTurf.Platform.Input;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Home;

[Collection(SharedStateCollection.Name)]
public sealed class NameFieldTests : IDisposable
{
    private readonly HomeWorld _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_new_player_is_called_by_the_default_name_in_the_interface_language_and_keeping_it_stores_nothing()
    {
        // The expected text is the English one, so the language is fixed before home is opened.
        PlanetTurf.Content.Texts.Localization.SetLanguage(PlanetTurf.Content.Texts.GameLanguage.English);
        _run.Open();
        Assert.Equal("You", Field().Text);
        _run.Click("PlayerNameField");
        _run.World.Tick();
        _run.World.Input.TapKey(Key.Enter);
        _run.World.Tick();
        Assert.False(_run.Prefs.HasKey(HomeManager.PlayerNamePref));
    }

    [Fact]
    public void Typed_and_pasted_text_goes_in_at_the_caret_up_to_the_limit_and_Enter_stores_it_without_playing()
    {
        _run.Prefs.SetString(HomeManager.PlayerNamePref, "Zo");
        _run.Open();
        _run.Click("PlayerNameField");
        _run.World.Tick();
        for (var i = 0; i < 2; i++)
        {
            _run.World.Input.TapKey(Key.Backspace);
            _run.World.Tick();
        }

        Type("Anna");
        // Left puts the caret before the last a, so the next character lands between n and a.
        _run.World.Input.TapKey(Key.Left);
        _run.World.Tick();
        Type("星");
        Assert.Equal("Ann星a", Field().Text);

        // a paste arrives as typed text; what passes the limit is dropped
        Type("\u0001abcdefghijk\n");
        Assert.Equal(12, Field().Text.Length);
        _run.World.Input.TapKey(Key.Enter);
        _run.World.Tick();

        // Five characters were there and 12 is the limit, so a to g fit before the final a; the
        // control characters at both ends of the paste are dropped.
        Assert.Equal("Ann星abcdefga", _run.Prefs.GetString(HomeManager.PlayerNamePref, ""));
        Assert.Equal(HomeScene.SceneName, _run.World.Scenes.ActiveScene);
        Assert.False(Field().Editing);
    }

    [Fact]
    public void A_character_outside_the_first_plane_is_kept_whole_by_typing_the_caret_and_backspace()
    {
        _run.Prefs.SetString(HomeManager.PlayerNamePref, "Zo");
        _run.Open();
        _run.Click("PlayerNameField");
        _run.World.Tick();
        Type("a😀b");
        _run.World.Input.TapKey(Key.Left);
        _run.World.Tick();
        // The emoji is two UTF-16 units, and one Backspace removes both.
        _run.World.Input.TapKey(Key.Backspace);
        _run.World.Tick();
        Assert.Equal("Zoab", Field().Text);

        // A lone high surrogate is dropped and must not disturb the character typed next.
        Type("\uD83D");
        Type("𝄞");
        _run.World.Input.TapKey(Key.Enter);
        _run.World.Tick();
        Assert.Equal("Zoa𝄞b", _run.Prefs.GetString(HomeManager.PlayerNamePref, ""));
    }

    /// <summary>
    /// Refused are a name with a space, a forbidden word whatever its case, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("two words")]
    [InlineData("BadWord")]
    [InlineData("")]
    public void A_refused_name_keeps_the_stored_one(string name)
    {
        _run.Prefs.SetString(HomeManager.PlayerNamePref, "Zoe");
        HomeManager.NameFilter = new Forbid("badword");
        _run.Open();
        _run.Click("PlayerNameField");
        _run.World.Tick();
        for (var i = 0; i < 3; i++)
        {
            _run.World.Input.TapKey(Key.Backspace);
            _run.World.Tick();
        }

        Type(name);
        _run.World.Input.TapKey(Key.Enter);
        _run.World.Tick();

        Assert.Equal("Zoe", _run.Prefs.GetString(HomeManager.PlayerNamePref, ""));
        Assert.Equal("Zoe", Field().Text);
    }

    [Fact]
    public void Escape_cancels_the_edit_without_asking_to_quit()
    {
        _run.Open();
        _run.World.Tick(40);
        _run.Click("PlayerNameField");
        _run.World.Tick();
        Type("xyz");
        // The first Escape is used up by the edit; only the second brings up the quit prompt.
        _run.World.Input.TapKey(Key.Escape);
        _run.World.Tick(3);

        Assert.Equal(PlanetTurf.Match.PreferenceNames.PlayerName(), Field().Text);
        Assert.False(PlanetTurf.Shell.QuitUI.Instance!.IsQuit);
        _run.World.Input.TapKey(Key.Escape);
        _run.World.Tick(3);
        Assert.True(PlanetTurf.Shell.QuitUI.Instance!.IsQuit);
    }

    private NameField Field() => _run.Find("PlayerNameField").GetComponent<NameField>()!;

    [Fact]
    public void Typing_an_m_in_the_name_does_not_mute_the_game()
    {
        _run.Open();
        _run.Click("PlayerNameField");
        _run.World.Tick();
        // A real key press delivers both a key and a character, so both are queued for the same
        // step, which Type runs.
        _run.World.Input.TapKey(Key.M);
        Type("m");
        Assert.EndsWith("m", Field().Text, StringComparison.Ordinal);
        Assert.Equal(0, PlanetTurf.Shell.TesslyManager.IsVoice);

        _run.World.Input.TapKey(Key.Enter);
        _run.World.Tick();
        // Once the edit is over, the same key mutes, which sets IsVoice to 1.
        _run.World.Input.TapKey(Key.M);
        _run.World.Tick();
        Assert.Equal(1, PlanetTurf.Shell.TesslyManager.IsVoice);
    }

    private void Type(string text)
    {
        // Queues UTF-16 units, so an emoji goes in as two, and the whole text arrives in a single
        // step.
        foreach (var c in text)
        {
            _run.World.Input.AddTyped(c);
        }

        _run.World.Tick();
    }

    /// <summary>
    /// Matches the word anywhere in the name and ignores case, so badword also catches BadWord.
    /// </summary>
    private sealed class Forbid(string word) : INameFilter
    {
        public bool IsForbidden(string name) => name.Contains(word, StringComparison.OrdinalIgnoreCase);
    }
}
