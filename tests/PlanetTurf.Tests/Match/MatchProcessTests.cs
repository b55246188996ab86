using System.Text.Json;
using PlanetTurf.Tests.Window;

namespace PlanetTurf.Tests.Match;

/// <summary>The executable's two ways into a match: the headless summary and the window.</summary>
[Collection(LongWindowCollection.Name)]
public sealed class MatchProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("match").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_headless_match_prints_one_json_summary()
    {
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--seed", "3", "--planet", "Map_Cube", "--seconds", "20", "--data-dir", _dir);
        Assert.True(code == 0, output);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("Map_Cube", root.GetProperty("planet").GetString());
        Assert.Equal(3, root.GetProperty("seed").GetInt32());
        Assert.Equal(20.0, root.GetProperty("simulatedSeconds").GetDouble(), 1);
        foreach (var name in new[] { "wallSeconds", "realTimeFactor", "humanCoverage", "humanKills", "captures", "cuts", "deathsByCause", "botsSpawned", "errors", "designedCancellations", "validatorViolations", "stepMedianMs", "stepP99Ms", "stepMaxMs" })
        {
            Assert.True(root.TryGetProperty(name, out _), $"no {name} in {line}");
        }

        Assert.Equal(0, root.GetProperty("validatorViolations").GetInt32());
    }

    [SkippableFact]
    public void A_match_in_the_window_draws_the_planet_and_the_players()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        var shot = Path.Combine(WindowTests.ArtifactsDir, "match.png");
        File.Delete(shot);

        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(120), "--scene", "Game", "--planet", "Map_Cube", "--seed", "4", "--autopilot", "--data-dir", _dir, "--screenshot", shot, "--frames", "240");

        Assert.True(code == 0, output);
        var (w, h, rgba) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));

        // the planet fills the middle of the view (the camera looks down on the player): its pastel ground,
        // or the player's own land that the first loops capture (unlike the sky at the view's left edge);
        // the player's body and labels sit right there, so the middle block is judged as a whole
        var skyAt = (((h / 2) * w) + 4) * 4;
        int ground = 0, sampled = 0;
        for (var y = (h / 2) - 100; y < (h / 2) + 100; y += 4)
        {
            for (var x = (w / 2) - 100; x < (w / 2) + 100; x += 4)
            {
                var i = ((y * w) + x) * 4;
                sampled++;
                var pastel = rgba[i + 1] > 150 && rgba[i + 2] > 150;
                var sky = Math.Abs(rgba[i] - rgba[skyAt]) + Math.Abs(rgba[i + 1] - rgba[skyAt + 1]) + Math.Abs(rgba[i + 2] - rgba[skyAt + 2]) < 40;
                ground += pastel || !sky ? 1 : 0;
            }
        }

        Assert.True(ground > sampled / 2, $"the middle of the view is not the planet ({ground} of {sampled} samples)");
        var colours = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4 * 7)
        {
            colours.Add((rgba[i] << 16) | (rgba[i + 1] << 8) | rgba[i + 2]);
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
    }
}
