using PlanetTurf.Hud;

namespace PlanetTurf.Tests.Window;

[Collection(LongWindowCollection.Name)]
public sealed class HudWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hud-window").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A real match scripted to its end (two kills, the human player's death, the revive refused) until the
    /// end panel has counted; the frame must show the white card and the gold triple-stars button.
    /// </summary>
    [SkippableFact]
    public void A_scripted_match_reaches_the_end_panel()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        var shot = Path.Combine(WindowTests.ArtifactsDir, "end-panel.png");
        File.Delete(shot);
        // in Chinese, so the screenshot shows the Chinese texts (English when the machine has no font for them)
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), "{ \"Language\": { \"string\": \"zh\" } }");

        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(150), "--data-dir", _dir, "--scene", HudPreview.EndScene, "--screenshot", shot, "--frames", "1500");

        Assert.True(code == 0, output);
        Assert.DoesNotContain("ERROR", output);
        var (w, h, rgba) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        var (card, cardTotal) = Count(rgba, w, h / 4, h * 3 / 4, static (r, g, b) => r > 235 && g > 235 && b > 235);
        var (gold, goldTotal) = Count(rgba, w, h * 7 / 10, h * 9 / 10, static (r, g, b) => r > 220 && g is > 160 and < 215 && b < 90);

        Assert.True(card > cardTotal / 3, $"only {card} of {cardTotal} card pixels: the end panel is not on screen");
        Assert.True(gold > goldTotal / 10, $"only {gold} of {goldTotal} gold pixels: the triple-stars button is missing");
    }

    private static (int Hits, int Total) Count(byte[] rgba, int w, int fromY, int toY, Func<int, int, int, bool> match)
    {
        int hits = 0, total = 0;
        for (var y = fromY; y < toY; y += 3)
        {
            for (var x = w / 3; x < w * 2 / 3; x += 3)
            {
                var i = ((y * w) + x) * 4;
                total++;
                hits += match(rgba[i], rgba[i + 1], rgba[i + 2]) ? 1 : 0;
            }
        }

        return (hits, total);
    }
}
