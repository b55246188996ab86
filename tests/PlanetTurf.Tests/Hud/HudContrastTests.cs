/*
 * Measures whether interface text stands out enough from what lies behind it, as a contrast ratio.
 * One test builds a ranking row for each colour skin in a bare world; the other runs a drawn match
 * and blends the backing of the best readout over pale planet colours before it compares.
 */
using PlanetTurf.Content.Skins;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class HudContrastTests
{
    /// <summary>Large, bold text: the usual 3:1 threshold.</summary>
    private const float LargeText = 3f;

    /// <summary>
    /// Hands out ids instead of skins, so each skin becomes a test case of its own that names it;
    /// the test then looks the skin up again, and Single throws if an id occurs twice.
    /// </summary>
    public static TheoryData<string> Skins()
    {
        var data = new TheoryData<string>();
        foreach (var skin in SkinContent.ColorSkins())
        {
            data.Add(skin.id);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_ranking_row_reads_on_every_skin_colour(string skinName)
    {
        var skin = SkinContent.ColorSkins().Single(s => s.id == skinName);
        var world = new World();
        try
        {
            world.MakeCurrent();
            var row = UIRealTimeRankingElement.Build(new SceneObject("Ranking").Transform, "Row", default, new(340f, 40f));
            row.SetColor(skin.UIColor, skin.ShadowColor, skin.MainColor);

            // Both colours are made opaque, so the ratio compares the pure colours and ignores any
            // transparency.
            var contrast = HudStyle.Contrast(row.scoreText!.Color with { A = 1f }, skin.MainColor with { A = 1f });
            Assert.True(contrast >= LargeText, $"{skinName}: {contrast:F2}:1");
        }
        finally
        {
            // Runs even when the assertion fails, so no objects of this world are left for later
            // tests.
            WorldCleanup.DestroyAll(world);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.85f, 0.97f, 0.92f)]
    [InlineData(0.55f, 0.78f, 0.98f)]
    public void The_best_readout_reads_over_a_pale_planet(float r, float g, float b)
    {
        using var match = MatchWorld.Drawn();
        var refs = match.Ui.references;
        var backing = refs.bestBacking!;
        var text = refs.bestScoreText!;
        // The colour the eye gets behind the number: the backing mixed with the planet that shines
        // through it.
        var seen = HudStyle.Over(backing.Color, new Color(r, g, b));

        // The limit is 4.5:1 here, stricter than the 3:1 for the ranking rows.
        Assert.True(HudStyle.Contrast(text.Color with { A = 1f }, seen) >= 4.5f, $"{HudStyle.Contrast(text.Color with { A = 1f }, seen):F2}:1");

        // the backing really lies behind the number
        var screen = match.World.Input.ScreenSize;
        var under = UiLayout.GetScreenRect(HudStyle.RectOf(backing), screen);
        var number = UiLayout.GetScreenRect(HudStyle.RectOf(text), screen);
        // Only the number's centre has to lie on the backing; its ends may stick out.
        Assert.True(under.Contains(number.Center), $"backing {under}, number {number}");
    }
}
