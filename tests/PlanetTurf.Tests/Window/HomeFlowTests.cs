using System.Diagnostics;
using System.Text.Json;

namespace PlanetTurf.Tests.Window;

/// <summary>
/// The home screen a player comes back to with stars to spend, driven by real mouse and key events: the
/// stars fly into the counter and open the second planet, the player scrolls to it and plays it.
/// </summary>
[Collection(LongWindowCollection.Name)]
public sealed class HomeFlowTests : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);
    private readonly string _dir = Directory.CreateTempSubdirectory("home-flow").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableFact]
    public void Stars_of_the_last_match_open_the_second_planet_and_the_player_scrolls_to_it_and_plays_it()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        Skip.IfNot(GameSession.HasXdotool, "xdotool is missing: .ci/run installs it (apt install xdotool)");

        // a match just paid 70 stars on top of 5 banked: the second planet costs 60 (the tutorial is behind the player)
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), """{"StarsPref":{"int":5},"starsLastSessionPref":{"int":70},"GuidanceUI":{"int":1}}""");
        using var game = new GameSession(_dir);
        game.FindWindow();
        game.WaitFor("Home", "NextMatch", TimeSpan.FromSeconds(90));
        Thread.Sleep(900);
        game.Screenshot("home-0-star-flight.png");
        game.WaitUntil(() => GameSession.PreferenceInts(_dir).GetValueOrDefault("PlanetUnlockedCounter") is int n && n == 2, "the second planet to unlock", s_wait);
        Thread.Sleep(1500);
        game.Screenshot("home-1-after-unlock.png");
        var prefs = GameSession.PreferenceInts(_dir);
        Assert.Equal(15, prefs["StarsPref"]);
        Assert.Equal(0, prefs.GetValueOrDefault("starsLastSessionPref"));

        // the unlock brought the carousel to the new planet: back to the first with a drag, then the wheel
        game.Drag((640, 500), (640, 380, 0.1), (640, 260, 0.1), (640, 140, 0.1), (640, 40, 0.2));
        game.WaitUntil(() => game.Log.LastIndexOf("Home: Map_Cube selected", StringComparison.Ordinal) > game.Log.LastIndexOf("Home: Map_Croissant selected", StringComparison.Ordinal), "the drag to reach the first planet", s_wait);
        Thread.Sleep(1200);
        game.Wheel((640, 360), 1);
        game.WaitUntil(() => game.Log.LastIndexOf("Home: Map_Croissant selected", StringComparison.Ordinal) > game.Log.LastIndexOf("Home: Map_Cube selected", StringComparison.Ordinal), "the wheel to reach the second planet", s_wait);
        Thread.Sleep(1200);
        game.Screenshot("home-2-second-planet.png");

        game.ClickButton("Home", "NextMatch", s_wait);
        game.WaitFor("Game", null, s_wait);
        Assert.Contains("Home: playing Map_Croissant", game.Log, StringComparison.Ordinal);
        Assert.Contains("Match on Map_Croissant", game.Log, StringComparison.Ordinal);
        Thread.Sleep(1500);
        game.Key("Escape");
        game.ClickButton("Game", "QUIT", s_wait);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "Quit in the pause menu did not end the game");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal("Map_Croissant", GameSession.PreferenceString(_dir, "LastPlanetSelected"));
        Assert.Equal(2, GameSession.PreferenceInts(_dir)["PlanetUnlockedCounter"]);
        Assert.DoesNotContain(" ERROR ", game.Log);
    }

}
