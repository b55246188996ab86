using System.Text.Json;
using PlanetTurf.Replays;

namespace PlanetTurf.Tests.Window;

/// <summary>
/// A match played with real input, kept from the end panel with "Save replay", then watched in the window
/// with the playback controls driven by keys, and checked headless: both end in the recorded state.
/// </summary>
[Collection(LongWindowCollection.Name)]
public sealed class ReplayFlowTests : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);
    private readonly string _dir = Directory.CreateTempSubdirectory("replay-flow").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableFact]
    public void Play_save_the_replay_from_the_end_panel_and_watch_it()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        Skip.IfNot(GameSession.HasXdotool, "xdotool is missing: .ci/run installs it (apt install xdotool)");
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), """{"GuidanceUI":{"int":1}}""");
        string kept;
        using (var game = new GameSession(_dir, "--scene", "Game", "--planet", "Map_Cube"))
        {
            game.FindWindow();
            game.WaitFor("Game", null, TimeSpan.FromSeconds(90));
            game.PlayUntilOut();
            if (game.Report().Buttons.ContainsKey("AcceptRVButton"))
            {
                game.Click(game.WaitFor("Game", "RefuseText", s_wait));
            }

            game.ClickButton("Game", ReplayKeepButton, s_wait);
            var folder = Path.Combine(_dir, ReplayLibrary.FolderName, "Kept");
            game.WaitUntil(() => Directory.Exists(folder) && Directory.GetFiles(folder, "*" + ReplayLibrary.Extension).Length == 1, "the kept replay", s_wait);
            game.Screenshot("replay-0-kept.png");
            kept = Directory.GetFiles(folder)[0];
            // the match is among the recent ones too, and the kept name is the player's, made safe
            Assert.Single(Directory.GetFiles(Path.Combine(_dir, ReplayLibrary.FolderName), "recent-*" + ReplayLibrary.Extension));
            Assert.Matches(@"^[A-Za-z0-9_-]+\.ptreplay$", Path.GetFileName(kept));

            // home: the records panel of the planet holds this match, and watches it
            game.ClickButton("Game", "continueButton", s_wait);
            GoHome(game);
            game.ClickButton("Home", "Records", s_wait);
            var watchLife = game.WaitFor("Home", PlanetTurf.Home.RecordsPanel.WatchButtonPrefix + nameof(RecordKind.LongestLife), s_wait);
            game.Screenshot("replay-3-records-panel.png");
            game.Click(watchLife);
            game.WaitFor("Game", null, s_wait);
            game.WaitUntil(() => game.Log.Contains("Replay ended as recorded", StringComparison.Ordinal) || game.Log.Contains("Replay mismatch", StringComparison.Ordinal), "the end of the record's replay", TimeSpan.FromMinutes(2));
            Assert.DoesNotContain("Replay mismatch", game.Log);
            game.QuitFromAnywhere();
        }

        var replay = ReplayCodec.Read(File.ReadAllBytes(kept));
        Assert.False(replay.Rules.Autopilot);
        Assert.NotEmpty(replay.Steering);

        // headless: the same end, hash and all
        var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--replay", kept);
        Assert.True(code == 0, output);
        using (var summary = JsonDocument.Parse(output.Split('\n')[0]))
        {
            Assert.Equal("match", summary.RootElement.GetProperty("replayCheck").GetString());
            Assert.Equal(MatchStateHash.Text(replay.FinalHash), summary.RootElement.GetProperty("finalHash").GetString());
        }

        // the window: held with Space, one step with Right, then as fast as it goes with Up to its end
        var watchDir = Directory.CreateDirectory(Path.Combine(_dir, "watch")).FullName;
        using var watch = new GameSession(watchDir, "--replay", kept);
        watch.FindWindow();
        watch.WaitFor("Game", null, TimeSpan.FromSeconds(90));
        Thread.Sleep(1500);
        watch.Key("space");
        watch.Key("Right");
        Thread.Sleep(500);
        watch.Screenshot("replay-1-paused.png");
        watch.Key("space");
        for (var i = 0; i < 3; i++)
        {
            watch.Key("Up");
        }

        watch.Key("Tab");
        watch.WaitUntil(() => watch.Log.Contains("Replay ended as recorded", StringComparison.Ordinal) || watch.Log.Contains("Replay mismatch", StringComparison.Ordinal), "the end of the replay", TimeSpan.FromMinutes(2));
        watch.Screenshot("replay-2-ended.png");
        Assert.Contains($"Replay ended as recorded: {replay.Steps} steps, state {MatchStateHash.Text(replay.FinalHash)}", watch.Log);
        // watching saved nothing of its own and touched no progress
        Assert.False(Directory.Exists(Path.Combine(watchDir, ReplayLibrary.FolderName, "Kept")));
        Assert.False(File.Exists(Path.Combine(watchDir, "Map_Cube")));
        watch.QuitFromAnywhere();
    }

    // the interstitial advert may come first: closed as a player would
    private static void GoHome(GameSession game)
    {
        game.WaitUntil(() =>
        {
            var (scene, _, buttons) = game.Report();
            if (buttons.TryGetValue("Close", out var close))
            {
                game.Click((close.X, close.Y));
                Thread.Sleep(300);
            }

            return scene == "Home" && buttons.ContainsKey("Records");
        }, "the home screen", s_wait);
    }

    private const string ReplayKeepButton = PlanetTurf.Hud.ReplayKeepButton.ButtonName;
}
