using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace PlanetTurf.Tests.Window;

/// <summary>
/// The game a player launches, played with real mouse and key events on the virtual screen: from the
/// loading cover and the home screen through a match, the pause menu, the revive offer and the end panel
/// back home and into the next match.
/// </summary>
[Collection(LongWindowCollection.Name)]
public sealed partial class PlayerFlowTests : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);
    private readonly string _dir = Directory.CreateTempSubdirectory("player-flow").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableFact]
    public void Launch_play_pause_die_collect_and_start_the_next_match()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        Skip.IfNot(GameSession.HasXdotool, "xdotool is missing: .ci/run installs it (apt install xdotool)");
        // the first-run tutorial has its own flow test; this player has been through it
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), """{"GuidanceUI":{"int":1}}""");
        using var game = new GameSession(_dir);
        game.FindWindow();

        // the loading cover first (the planets are baked behind it on a fresh data folder), then home
        game.WaitFor("Start", null, TimeSpan.FromSeconds(60));
        game.Screenshot("flow-0-loading.png");
        game.ClickButton("Home", "NextMatch", TimeSpan.FromSeconds(90));
        game.WaitFor("Game", null, s_wait);
        // soon, before a bot can catch a player who does not steer yet
        Thread.Sleep(800);
        game.Screenshot("flow-1-match-start.png");

        // Escape pauses: game time stops until Resume is clicked
        game.Key("Escape");
        var resume = game.WaitFor("Game", "RESUME", s_wait);
        Assert.Equal(0f, game.Report().TimeScale);
        game.Screenshot("flow-2-pause-menu.png");
        game.Click(resume);
        game.WaitUntil(() => game.Report() is { TimeScale: 1f } r && !r.Buttons.ContainsKey("RESUME"), "the pause menu to close", s_wait);

        game.PlayUntilOut();
        if (game.Report().Buttons.ContainsKey("AcceptRVButton"))
        {
            // "No, thanks" shows once the count reaches 2
            var refuse = game.WaitFor("Game", "RefuseText", s_wait);
            game.Screenshot("flow-3-revive-offer.png");
            game.Click(refuse);
        }

        var cont = game.WaitFor("Game", "continueButton", s_wait);
        game.Screenshot("flow-4-end-panel.png");
        var announced = AnnouncedStars(game.Log);
        game.Click(cont);

        // the interstitial advert may come first: close it as a player would
        var watch = Stopwatch.StartNew();
        (int X, int Y) next = default;
        while (watch.Elapsed < s_wait)
        {
            var (scene, _, buttons) = game.Report();
            if (buttons.TryGetValue("Close", out var close))
            {
                game.Click((close.X, close.Y));
                Thread.Sleep(300);
            }
            else if (scene == "Home" && buttons.TryGetValue("NextMatch", out var n))
            {
                next = (n.X, n.Y);
                break;
            }

            Thread.Sleep(100);
        }

        Assert.True(next != default, $"The home screen with its next-match button never came\n{game.Log}");
        game.Screenshot("flow-5-home.png");
        var prefs = GameSession.PreferenceInts(_dir);
        Assert.Equal(announced, prefs.GetValueOrDefault("StarsPref"));
        Assert.Equal(0, prefs.GetValueOrDefault("starsLastSessionPref"));

        // the match's coverage is the body's best now, on disk and in the next match's score display
        var covered = AnnouncedCoverage(game.Log);
        if (covered > 0f)
        {
            using var progress = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "Map_Cube")));
            Assert.Equal(covered, progress.RootElement.GetProperty("score").GetSingle(), 0.051f);
        }

        game.Click(next);
        game.WaitFor("Game", null, s_wait);
        game.WaitUntil(() => BestAnnounced(game.Log).Count >= 2, "the next match to start", s_wait);
        Assert.Equal(covered, BestAnnounced(game.Log)[^1], 0.051f);
        // by mouse alone this time: the pause button, then Quit
        game.ClickButton("Game", "PauseButton", s_wait);
        game.ClickButton("Game", "QUIT", s_wait);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "Quit in the pause menu did not end the game");
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(" ERROR ", game.Log);
    }

    private static int AnnouncedStars(string log)
    {
        var matches = MatchOver().Matches(log);
        Assert.True(matches.Count > 0, $"No end-of-match line in the log\n{log}");
        return int.Parse(matches[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static float AnnouncedCoverage(string log) =>
        float.Parse(MatchOverCoverage().Matches(log)[^1].Groups[1].Value, CultureInfo.InvariantCulture);

    private static List<float> BestAnnounced(string log) =>
        [.. MatchBest().Matches(log).Select(static m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))];

    [GeneratedRegex(@"Match over: .* (\d+) stars")]
    private static partial Regex MatchOver();

    [GeneratedRegex(@"Match over: ([\d.]+) % covered")]
    private static partial Regex MatchOverCoverage();

    [GeneratedRegex(@"Match on Map_Cube: best ([\d.]+) %")]
    private static partial Regex MatchBest();
}
