using System.Diagnostics;
using System.Text.Json;

namespace PlanetTurf.Tests.Window;

/// <summary>
/// A newcomer's first launch with real mouse and key events: the settings panel, the quit dialog on
/// Escape, then the first match's three tutorial steps, each freed by a real drag. The second launch
/// plays without the tutorial and leaves through the quit dialog.
/// </summary>
[Collection(LongWindowCollection.Name)]
public sealed class GuideFlowTests : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);
    private readonly string _dir = Directory.CreateTempSubdirectory("guide-flow").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableFact]
    public void A_first_launch_plays_the_three_tutorial_steps_and_the_second_skips_them()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        Skip.IfNot(GameSession.HasXdotool, "xdotool is missing: .ci/run installs it (apt install xdotool)");
        float? master;
        using (var game = new GameSession(_dir))
        {
            game.FindWindow();
            game.WaitFor("Home", "NextMatch", TimeSpan.FromSeconds(120));

            // the settings panel: sound off and on again leaves the switch where it was
            game.ClickButton("Home", "Settings", s_wait);
            var voice = game.WaitFor("Home", "Voice", s_wait);
            game.Click(voice);
            game.WaitUntil(() => GameSession.PreferenceInts(_dir).GetValueOrDefault("IsVoice") == 1, "sound to be switched off", s_wait);
            game.Click(voice);
            game.WaitUntil(() => GameSession.PreferenceInts(_dir).GetValueOrDefault("IsVoice") == 0, "sound to be switched on again", s_wait);

            // the volumes: "-" on the music, the arrow keys on the effects, a drag along the master bar
            game.ClickButton("Home", "MusicVolumeDown", s_wait);
            game.WaitUntil(() => Near(GameSession.PreferenceFloat(_dir, "MusicVolume"), 0.5f), "the music volume to go down a step", s_wait);
            game.Key("Down");
            game.Key("Left");
            game.WaitUntil(() => Near(GameSession.PreferenceFloat(_dir, "EffectsVolume"), 0.9f), "the effects volume to go down a step by key", s_wait);
            var bar = game.WaitFor("Home", "MasterVolumeBar", s_wait);
            game.Drag((bar.X - 60, bar.Y), (bar.X, bar.Y, 0.15), (bar.X + 70, bar.Y, 0.2));
            game.WaitUntil(() => GameSession.PreferenceFloat(_dir, "MasterVolume") is > 0.85f and <= 1f, "the master volume to follow the drag", s_wait);
            master = GameSession.PreferenceFloat(_dir, "MasterVolume");
            game.Screenshot("guide-0-settings.png");
            game.ClickButton("Home", "SettingsClose", s_wait);
            game.WaitUntil(() => !game.Report().Buttons.ContainsKey("Voice"), "the settings panel to close", s_wait);

            // Escape asks before leaving; Cancel closes the dialog and game time runs again
            game.Key("Escape");
            var cancel = game.WaitFor("Home", "Cancel", s_wait);
            Assert.Equal(0f, game.Report().TimeScale);
            Assert.True(game.Report().Buttons.ContainsKey("Affirm"));
            game.Screenshot("guide-1-quit-dialog.png");
            game.Click(cancel);
            game.WaitUntil(() => game.Report() is { TimeScale: 1f } r && !r.Buttons.ContainsKey("Cancel"), "the quit dialog to close", s_wait);

            game.ClickButton("Home", "NextMatch", s_wait);
            game.WaitFor("Game", null, s_wait);

            // the tunes follow the scene, with a sound device or without one
            WaitForLog("Music: the Match tune", game);
            Assert.Contains("Music: the Home tune", game.Log, StringComparison.Ordinal);
            for (var step = 1; step <= 3; step++)
            {
                WaitForLog($"Guidance: step {step} shown", game);
                game.WaitUntil(() => game.Report().TimeScale == 0f, $"step {step} to freeze the match", s_wait);

                // swipes count once the clip has played through
                Thread.Sleep(3800);
                game.Screenshot($"guide-{step + 1}-tutorial-step-{step}.png");
                var before = Count(game.Log, $"Guidance: step {step} swiped");
                game.Drag((640, 430), (600, 430, 0.1), (540, 430, 0.15));
                Thread.Sleep(300);
                Assert.Equal(before, Count(game.Log, $"Guidance: step {step} swiped"));
                Assert.Equal(0f, game.Report().TimeScale);
                game.Drag((640, 430), (700, 430, 0.1), (780, 430, 0.15), (820, 430, 0.2));
                WaitForLog($"Guidance: step {step} swiped", game);
                Assert.Equal(1f, game.Report().TimeScale);
            }

            WaitForLog("Guidance: finished", game);
            game.WaitUntil(() => GameSession.PreferenceInts(_dir).GetValueOrDefault("GuidanceUI") == 1, "the tutorial's end to be stored", s_wait);
            Assert.DoesNotContain(" ERROR ", game.Log);

            // the match goes on by the normal rules (the player may be out already): leave through the pause menu if it is still on
            game.Key("Escape");
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < s_wait && !game.HasExited)
            {
                var buttons = game.Report().Buttons;
                if (buttons.TryGetValue("QUIT", out var quit))
                {
                    game.Click((quit.X, quit.Y));
                    Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "Quit in the pause menu did not end the game");
                    break;
                }

                if (buttons.ContainsKey("continueButton") || buttons.ContainsKey("AcceptRVButton"))
                {
                    break;
                }

                Thread.Sleep(100);
            }
        }

        using (var again = new GameSession(_dir))
        {
            again.FindWindow();
            again.WaitFor("Home", "NextMatch", TimeSpan.FromSeconds(120));
            Assert.Equal(master, GameSession.PreferenceFloat(_dir, "MasterVolume"));
            Assert.True(Near(GameSession.PreferenceFloat(_dir, "MusicVolume"), 0.5f));
            again.ClickButton("Home", "NextMatch", s_wait);
            again.WaitFor("Game", null, s_wait);
            Thread.Sleep(2500);
            Assert.Equal(1f, again.Report().TimeScale);
            Assert.Equal(1, Count(again.Log, "Guidance: step 1 shown"));
            again.Screenshot("guide-5-second-launch.png");

            // back home (through the pause menu, or through the end panel when a bot was quicker), then
            // out through the quit dialog
            GoHome(again);
            again.WaitFor("Home", "NextMatch", s_wait);
            Thread.Sleep(800);
            again.Key("Escape");
            again.ClickButton("Home", "Affirm", s_wait);
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(20)), "Quit in the quit dialog did not end the game");
            Assert.Equal(0, again.ExitCode);
        }
    }

    private static bool Near(float? value, float expected) => value is { } v && Math.Abs(v - expected) < 0.005f;

    private static int Count(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    private static void WaitForLog(string line, GameSession game) =>
        game.WaitUntil(() => game.Log.Contains(line, StringComparison.Ordinal), $"the log line \"{line}\"", s_wait);

    private static void GoHome(GameSession game)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            var (scene, _, buttons) = game.Report();
            if (scene == "Home" && buttons.ContainsKey("NextMatch"))
            {
                return;
            }

            string[] ways = ["HOME", "continueButton", "RefuseText", "Close"];
            var way = ways.FirstOrDefault(buttons.ContainsKey);
            if (way is not null)
            {
                game.Click((buttons[way].X, buttons[way].Y));
            }
            else if (scene == "Game")
            {
                // play: opens the pause menu; on the revive offer: refuses it
                game.Key("Escape");
            }

            Thread.Sleep(700);
        }

        Assert.Fail($"Never got back home\n{game.Log}");
    }
}
