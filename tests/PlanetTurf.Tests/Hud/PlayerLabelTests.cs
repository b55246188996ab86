/*
 * Checks what floats above the players: name and percentage over the body, and the crown over the
 * leader's label. Matches are stepped until the players are ready, a score is forced to make the
 * human lead, and the world body and the interface rectangles are brought to the same screen
 * pixels for comparison. Y grows downwards there, so "above" means a smaller value.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.UI;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class PlayerLabelTests
{
    private static readonly Vector2 s_screen = new(1280f, 720f);

    /// <summary>The highest screen row (pixels, y down) the body reaches.</summary>
    private static float BodyTop(Character c, Camera camera)
    {
        // Takes the higher of two estimates, since the body may be seen from the side or from
        // above. Seen from above, its top end projects close to its centre and its half width
        // decides: a centre at y = 300, a top at 290 and a half width of 40 pixels give 260.
        var body = c.references.playerContainer!;
        var b = c.PlayerBounds;
        var centre = body.Position + (body.Up * (b.Size.Y * 0.5f));
        var p = camera.WorldToScreenPoint(centre, s_screen);
        var top = camera.WorldToScreenPoint(body.Position + (body.Up * b.Size.Y), s_screen);
        // A point half the larger of width and depth away along the camera's right, so its
        // distance from the centre on screen is the body's half width in pixels.
        var side = camera.WorldToScreenPoint(centre + (camera.Transform.Right * (MathF.Max(b.Size.X, b.Size.Z) * 0.5f)), s_screen);
        return MathF.Min(top.Y, p.Y - MathF.Abs(side.X - p.X));
    }

    [Fact]
    public void The_own_body_is_larger_than_a_bots()
    {
        using var match = MatchWorld.Drawn();
        match.WaitForPlayers();
        // The overall scale of the body's first child, with the scales of its parents included.
        var human = match.Human.references.playerContainer!.Children[0].LossyScale;
        var bot = match.ReadyBot().references.playerContainer!.Children[0].LossyScale;
        Assert.True(human.X >= bot.X * 1.4f, $"human {human}, bot {bot}");
    }

    [Fact]
    public void Name_and_percent_stand_above_the_body_and_the_crown_above_them()
    {
        using var match = MatchWorld.Drawn(screen: s_screen);
        match.WaitForPlayers();
        var ui = match.Ui;
        var crown = ui.references.crown!.GetComponent<UiRect>()!;
        var human = match.Human;
        // Waits until the human may move, so the body is measured in play and not during its
        // start.
        match.TickUntil(() => !human.MoveComp.blockMovement);
        match.Seconds(1f);

        // the human player leads: the crown is on its label
        match.Manager.OnScoreChange(human, 0.5f, 100f);
        // Jumps to the end of the crown's animation; otherwise the crown could be measured on its
        // way.
        ui.changeCrownTargetAnimation!.Complete();
        match.Tick(2);

        var camera = Camera.Main!;
        var label = UiLayout.GetScreenRect(human.references.label!.Rect!, s_screen);
        // Half a pixel of tolerance absorbs rounding in the projection.
        Assert.True(label.Y + label.Height <= BodyTop(human, camera) + 0.5f, $"label {label} reaches below the body top {BodyTop(human, camera)}");
        var crownRect = UiLayout.GetScreenRect(crown, s_screen);
        Assert.True(crownRect.Y + crownRect.Height <= label.Y + 0.5f, $"crown {crownRect} over the label {label}");
        // The crown need not be centred on the label, but its middle must lie within the label's
        // width.
        Assert.InRange(crownRect.Center.X, label.X, label.X + label.Width);
    }

    [Fact]
    public void The_crown_keeps_its_size_while_the_leader_drops_in()
    {
        using var match = MatchWorld.Drawn(screen: s_screen);
        var ui = match.Ui;
        var crown = ui.references.crown!.GetComponent<UiRect>()!;
        var widest = 0f;
        // Looks at each of the first 180 steps, because a wrong size may last only a few frames.
        for (var i = 0; i < 60 * 3; i++)
        {
            match.Tick();
            if (crown.SceneObject.ActiveInHierarchy)
            {
                // Hidden frames are skipped; if the crown never showed, widest stays 0 and the
                // next check fails instead of passing on no data.
                widest = MathF.Max(widest, UiLayout.GetScreenRect(crown, s_screen).Width);
            }
        }

        Assert.True(widest > 0f, "no crown shown");

        // the elastic pop may overshoot a little; a crown seen close up during the drop was many times larger
        Assert.InRange(widest, 1f, crown.SizeDelta.X * 1.5f);
    }

    [Fact]
    public void The_end_of_the_match_takes_the_crown_away()
    {
        using var match = MatchWorld.Drawn(screen: s_screen);
        match.WaitForPlayers();
        var ui = match.Ui;
        match.Manager.OnScoreChange(match.Human, 0.5f, 100f);
        ui.changeCrownTargetAnimation!.Complete();
        match.Tick();
        // Makes sure the crown was there, so its absence afterwards is due to the end of the
        // match.
        Assert.True(ui.references.crown!.ActiveSelf);

        match.Manager.GameOver();
        match.Tick();

        Assert.False(ui.references.crown.ActiveSelf);
    }
}
