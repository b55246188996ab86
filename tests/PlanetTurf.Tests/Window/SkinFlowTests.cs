using System.Diagnostics;

namespace PlanetTurf.Tests.Window;

/// <summary>
/// A skin earned by playing, driven by real mouse and key events: the preferences hold one hundredth of a
/// percent less than the land mission needs, so the end of one match completes it. The notice shows in the
/// match, the popup at home; the player opens the panel, picks the new skin and plays wearing it.
/// </summary>
[Collection(LongWindowCollection.Name)]
public sealed class SkinFlowTests : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);
    private readonly string _dir = Directory.CreateTempSubdirectory("skin-flow").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableFact]
    public void A_mission_earns_a_skin_that_the_player_picks_in_the_panel_and_wears_in_the_next_match()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        Skip.IfNot(GameSession.HasXdotool, "xdotool is missing: .ci/run installs it (apt install xdotool)");

        // the "royal" skin's mission asks for 300 % of land over all matches: 29999 hundredths are banked
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), """{"AllTimeScore":{"int":29999},"GuidanceUI":{"int":1}}""");
        using var game = new GameSession(_dir);
        game.FindWindow();

        // the locked skin shows its mission and progress in the panel
        game.ClickButton("Home", "SkinButton", TimeSpan.FromSeconds(90));
        OpenedPanel(game);
        game.ClickButton("Home", "Skin_royal", s_wait);
        Thread.Sleep(700);
        game.Screenshot("skins-0-locked-mission.png");
        game.Key("Down");
        Thread.Sleep(700);
        game.Key("Right");
        game.Key("Right");
        Thread.Sleep(500);
        // the arrows reach the locked square: its header names the planet whose satellites open it
        game.Screenshot("skins-1-zone-tab-locked-shape.png");
        game.Key("Escape");
        game.WaitUntil(() => !game.Report().Buttons.ContainsKey("CloseButton") && game.Report().Buttons.ContainsKey("NextMatch"), "the panel to close", s_wait);
        Thread.Sleep(1000);

        game.ClickButton("Home", "NextMatch", s_wait);
        game.WaitFor("Game", null, s_wait);
        Thread.Sleep(1500);
        game.PlayUntilOut();
        game.WaitUntil(() => game.Log.Contains("Skin unlocked: Color royal", StringComparison.Ordinal), "the mission to unlock the skin", s_wait);
        Thread.Sleep(400);
        game.Screenshot("skins-2-match-notice.png");
        if (game.Report().Buttons.ContainsKey("AcceptRVButton"))
        {
            game.Click(game.WaitFor("Game", "RefuseText", s_wait));
        }

        game.Click(game.WaitFor("Game", "continueButton", s_wait));
        var collect = WaitForHome(game, "CollectButtonShadow");
        Thread.Sleep(700);
        game.Screenshot("skins-3-new-skin-popup.png");
        game.Click(collect);

        game.WaitUntil(() => !game.Report().Buttons.ContainsKey("CollectButtonShadow"), "the popup to go", s_wait);
        game.ClickButton("Home", "SkinButton", s_wait);
        OpenedPanel(game);
        game.ClickButton("Home", "Skin_royal", s_wait);
        Thread.Sleep(500);
        game.Screenshot("skins-4-panel-new-skin.png");
        game.Key("Return");
        game.WaitUntil(() => GameSession.PreferenceString(_dir, "SkinPref") == "royal", "the pick to be stored", s_wait);
        game.WaitUntil(() => game.Report().Buttons.ContainsKey("NextMatch"), "the panel to close after the pick", s_wait);
        // the home's buttons grow back after the panel slid away
        Thread.Sleep(1000);

        game.ClickButton("Home", "NextMatch", s_wait);
        game.WaitFor("Game", null, s_wait);
        Thread.Sleep(1500);
        var shot = game.Screenshot("skins-5-match-wearing.png");
        // the start land around the character, in the lower half, is royal's deep gold (no free skin is that hue)
        var (w, h, rgba) = Png.Read(shot);
        var gold = 0;
        for (var y = h / 2; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                if (r > 140 && g is > 100 and < 190 && b < 60 && r - g is > 15 and < 80)
                {
                    gold++;
                }
            }
        }

        Assert.True(gold > 3000, $"only {gold} royal gold pixels around the character: the match does not wear the new skin");
        // out by the pause menu, or home and the quit dialog when a bot was quicker
        game.QuitFromAnywhere();
        Assert.Contains("\"SkinId\":\"royal\"", File.ReadAllText(Path.Combine(_dir, "analytics.jsonl")), StringComparison.Ordinal);
        Assert.DoesNotContain(" ERROR ", game.Log);
    }

    /// <summary>Waits for the panel's entries and for its slide in to end, so clicks land where they are reported.</summary>
    private static void OpenedPanel(GameSession game)
    {
        game.WaitFor("Home", "Skin_royal", s_wait);
        Thread.Sleep(800);
    }

    private static (int X, int Y) WaitForHome(GameSession game, string button)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < s_wait)
        {
            var (scene, _, buttons) = game.Report();
            if (buttons.TryGetValue("Close", out var close))
            {
                // the interstitial advert may come first: close it as a player would
                game.Click((close.X, close.Y));
                Thread.Sleep(300);
            }
            else if (scene == "Home" && buttons.TryGetValue(button, out var b))
            {
                return (b.X, b.Y);
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"The home screen never showed {button}\n{game.Log}");
        return default;
    }

}
