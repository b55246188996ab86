/*
 * Checks the text that announces gained land: where it travels on the canvas, and when it appears.
 * The path tests call the pure path function with a canvas size, a label size and the shipped or
 * given distances. The last test steps a real match, because whether the text shows depends on the
 * course of play.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class GainTextTests
{
    private static readonly Vector2 s_label = new(400f, 80f);

    [Theory]
    [InlineData(640f, 360f, 1280f, 720f)]
    [InlineData(640f, 700f, 1280f, 720f)]
    [InlineData(10f, 10f, 1280f, 720f)]
    [InlineData(1275f, 650f, 1280f, 720f)]
    [InlineData(-300f, 2000f, 1280f, 720f)]
    [InlineData(320f, 1400f, 643f, 1428f)]
    public void The_gain_text_stays_whole_in_the_window_from_start_to_end(float x, float y, float width, float height)
    {
        var c = Constants.CreateShipped();
        var canvas = new Vector2(width, height);
        var (start, end) = FXManager.GainTextPath(new Vector2(x, y), canvas, s_label, c.FX_TextAnimationStartY, c.FX_TextAnimationDistanceY);

        // A box that lies in the window at both ends of a straight path also lies in it between
        // them, so two points are enough.
        foreach (var p in new[] { start, end })
        {
            // The path gives the label's centre, so half its size is taken off on each side: in a
            // window 643 wide the centre must stay between 200 and 443.
            Assert.InRange(p.X - (s_label.X / 2f), 0f, width);
            Assert.InRange(p.X + (s_label.X / 2f), 0f, width);
            Assert.InRange(p.Y - (s_label.Y / 2f), 0f, height);
            Assert.InRange(p.Y + (s_label.Y / 2f), 0f, height);
        }

        // Keeping the text inside must move both ends together; moving one alone would shorten the
        // rise.
        Assert.Equal(c.FX_TextAnimationDistanceY, end.Y - start.Y, 3);
    }

    [Fact]
    public void Above_a_player_in_the_middle_the_text_rises_from_its_usual_place()
    {
        // The start is 300 + 80 = 380 and the end 120 further, at 500. With a half height of 40
        // both fit in 720, so nothing is shifted.
        var (start, _) = FXManager.GainTextPath(new Vector2(640f, 300f), new Vector2(1280f, 720f), s_label, 80f, 120f);
        Assert.Equal(new Vector2(640f, 380f), start);
    }

    [Fact]
    public void The_free_start_land_shows_no_gain_text_and_a_later_gain_does()
    {
        using var match = MatchWorld.Drawn();
        var human = match.Human;
        var fx = FXManager.Instance!;
        var shown = false;
        match.TickUntil(() =>
        {
            // Collected over the steps, so a text that shows only briefly during the start is
            // caught too.
            shown |= fx.AddZoneTextShown;
            return human.init && human.Score > 0f;
        });
        match.Tick(3);
        Assert.False(shown || fx.AddZoneTextShown);

        // Score is a fraction of the whole: 0.01 more must read as +1.00%.
        match.Manager.OnScoreChange(human, human.Score + 0.01f, human.SizeZone + 5f);
        match.Tick();
        Assert.True(fx.AddZoneTextShown);
        Assert.Equal("+1.00%", fx.AddZoneText);
    }
}
