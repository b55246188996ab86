/*
 * Checks that the parts of the match interface fit the window at several sizes, from tall and
 * narrow to very wide. A match is started at the given size, or at its default size and then
 * resized, and after a second of play the screen rectangles of the minimap, ranking, score and
 * kill counter are compared.
 */
using System.Numerics;
using PlanetTurf.Platform.UI;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: one that ends at x = 100
    /// and one that starts there are clear of each other.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The edges count as inside, so a panel may sit flush with the window border.
    /// </summary>
    private static bool Inside(ScreenRect r, Vector2 screen) => r.X >= 0f && r.Y >= 0f && r.X + r.Width <= screen.X && r.Y + r.Height <= screen.Y;

    [Theory]
    [InlineData(540, 1200, true)]
    [InlineData(540, 1200, false)]
    [InlineData(720, 1280, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1600, 900, true)]
    [InlineData(2560, 1080, true)]
    public void The_minimap_stays_on_screen_and_the_ranking_clear_of_the_score(int width, int height, bool fromStart)
    {
        var screen = new Vector2(width, height);
        using var match = MatchWorld.Drawn(screen: fromStart ? screen : null);

        // a window resized during the match gets the same layout
        match.World.Input.SetScreenSize(screen);
        match.Seconds(1f);
        var r = match.Ui.references;
        var score = UiLayout.GetScreenRect(r.BestContainer!, screen);
        // The counter's parent is measured, so the check covers the whole group around the number
        // and needs a UiRect on that parent.
        var kills = UiLayout.GetScreenRect(r.KillCounterIG!.Transform.Parent!.SceneObject.GetComponent<UiRect>()!, screen);
        var ranking = UiLayout.GetScreenRect(r.RankingContainer!, screen);
        var minimap = UiLayout.GetScreenRect(r.MiniMapContainer!, screen);

        Assert.True(Inside(minimap, screen), $"minimap at {minimap}");
        Assert.False(Overlap(ranking, score), $"ranking {ranking} over the score {score}");
        Assert.False(Overlap(ranking, kills), $"ranking {ranking} over the kill counter {kills}");
        Assert.False(Overlap(ranking, minimap), $"ranking {ranking} over the minimap {minimap}");
        Assert.True(ranking.Y + ranking.Height <= screen.Y);
    }
}
