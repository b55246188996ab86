/*
 * Checks the trenches a player digs while crossing another player's land. Ready supplies a match
 * with a human and a bot that owns land; most tests then call the human's DigController directly,
 * entering and leaving a zone by side, while the probe test lets the match do it. An open trench
 * sits in digs under its zone and moves to oldDigs once both sides have left. The tests then check
 * what removes trenches of both kinds.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Tests.Planet;
using PlanetTurf.Territory;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class DigTests
{
    /// <summary>
    /// The match is returned undisposed, so each caller takes it over with a using. A player counts
    /// as false once destroyed, hence the bare p before its members are read. First repeats the
    /// condition just waited for and so finds a bot.
    /// </summary>
    private static (MatchWorld Match, Character Human, Character Bot) Ready()
    {
        var match = new MatchWorld("Map_Cube", 11, autopilot: false, effects: true);
        var human = match.Human;
        match.TickUntil(() => human.init && match.Spawner.Players.Any(static p => p && p.IA && p.init && p.Mirror is { Zones.Count: > 0 }));
        var bot = match.Spawner.Players.First(static p => p && p.IA && p.init && p.Mirror is { Zones.Count: > 0 });
        return (match, human, bot);
    }

    /// <summary>
    /// Feeds points 0.2 apart along the player's forward direction without moving the player. The
    /// first point is the player's own position, so a second call starts there again.
    /// </summary>
    private static void Step(DigController dig, Character human, int steps)
    {
        var t = human.Transform;
        for (var i = 0; i < steps; i++)
        {
            dig.UpdateProcess(t.Position + (t.Forward * (0.2f * i)), t.Up, t.Right);
        }
    }

    [Fact]
    public void A_trench_opens_on_entering_another_players_land_and_closes_when_both_sides_leave()
    {
        var (match, human, bot) = Ready();
        using var _ = match;
        var dig = human.references.DigController!;
        var zone = bot.Mirror!.Zones[0];

        dig.EnterZone(DigSide.Left, zone);
        Assert.True(dig.digs.TryGetValue(zone, out var trench));
        Assert.True(trench!.LeftDig);
        Assert.False(trench.RightDig);
        dig.EnterZone(DigSide.Right, zone);
        Assert.True(trench.RightDig);
        Step(dig, human, 5);
        Assert.True(trench.leftMeshComp.vertices.Count > 12, "the left wall follows the player");
        Assert.True(trench.rightMeshComp.vertices.Count > 12, "the right wall follows the player");
        // At least six vertices of the mask for each of the five steps.
        Assert.True(trench.topMeshComp.vertices.Count >= 5 * 6, "the top mask covers the path");

        dig.ExitZone(DigSide.Left, zone);
        // The right side is still inside, so the trench stays open and only its left flag drops.
        Assert.True(dig.digs.ContainsKey(zone));
        Assert.False(trench.LeftDig);
        dig.ExitZone(DigSide.Right, zone);
        Assert.Empty(dig.digs);
        Assert.Contains(trench, dig.oldDigs);
        Assert.NotEmpty(trench.garbages);
        Assert.All(trench.garbages, g => Assert.Equal(DigController.DigLayer, g.SceneObject.Layer));
    }

    [Fact]
    public void The_own_land_is_never_dug()
    {
        var (match, human, _) = Ready();
        using var __ = match;
        var dig = human.references.DigController!;
        dig.EnterZone(DigSide.Left, human.Mirror!.Zones[0]);
        dig.EnterZone(DigSide.Right, human.Mirror.Zones[0]);
        Assert.Empty(dig.digs);
    }

    /// <summary>
    /// The events that must clear a digger's trenches; the switch in the test below carries out
    /// each of them.
    /// </summary>
    public enum Removal
    {
        EnterOwnLand,
        Capture,
        Death,
        Destroyed,
    }

    [Theory]
    [InlineData(Removal.EnterOwnLand)]
    [InlineData(Removal.Capture)]
    [InlineData(Removal.Death)]
    [InlineData(Removal.Destroyed)]
    public void Every_trench_of_the_player_goes_when(Removal removal)
    {
        var (match, human, bot) = Ready();
        using var _ = match;
        if (removal == Removal.EnterOwnLand)
        {
            // out of its land first, as a digging player is
            match.TickUntil(() => human.Drawing);
        }

        var dig = human.references.DigController!;
        var zone = bot.Mirror!.Zones[0];
        dig.EnterZone(DigSide.Left, zone);
        dig.EnterZone(DigSide.Right, zone);
        Step(dig, human, 3);
        dig.ExitZone(DigSide.Left, zone);
        dig.ExitZone(DigSide.Right, zone);
        // Entering again after both sides left gives one closed and one open trench over the same
        // zone, so the removal has to clear both collections.
        dig.EnterZone(DigSide.Left, zone);
        Step(dig, human, 3);
        // Gathered before the removal, because the two collections are empty afterwards. ToList
        // matters: a query left lazy would run at the final assert, find nothing and pass.
        var objects = dig.oldDigs.SelectMany(static d => d.Objects()).Concat(dig.digs.Values.SelectMany(static d => d.Objects())).Select(static o => o.SceneObject).ToList();
        Assert.NotEmpty(objects);

        switch (removal)
        {
            case Removal.EnterOwnLand:
                human.Mirror!.OnZoneEnter(human.Mirror.Zones[0]);
                break;
            case Removal.Capture:
                // a capture is a return to the own land: the same call
                human.OnZoneEnter();
                break;
            case Removal.Death:
                GameManager.KillPlayerInstant(bot, human, "test");
                break;
            case Removal.Destroyed:
                // Destroys the human without going through a kill, so the clean-up can't depend on
                // the death path.
                Platform.Runtime.SceneObject.Destroy(human.SceneObject);
                break;
        }

        match.Tick();
        Assert.Empty(dig.digs);
        Assert.Empty(dig.oldDigs);
        // The references stay non-null; the conversion to bool tells whether the engine object
        // still exists.
        Assert.All(objects, o => Assert.False(o, "every trench object is destroyed"));
    }

    [Fact]
    public void Killing_a_player_removes_the_trenches_others_dug_through_its_land()
    {
        var (match, human, bot) = Ready();
        using var _ = match;
        var dig = human.references.DigController!;
        var zone = bot.Mirror!.Zones[0];
        dig.EnterZone(DigSide.Left, zone);
        dig.EnterZone(DigSide.Right, zone);
        Step(dig, human, 3);
        Assert.NotEmpty(dig.digs);

        GameManager.KillPlayerInstant(human, bot, "test");
        match.Tick();
        Assert.Empty(dig.digs);
        Assert.Empty(dig.oldDigs);
        // The digger itself is alive, so its controller must stay registered although its trenches
        // are gone.
        Assert.Contains(dig, DigManager.Instance!.Controllers);
    }

    [Fact]
    public void A_probe_reports_entering_and_leaving_a_territory()
    {
        var (match, human, bot) = Ready();
        using var _ = match;
        var dig = human.references.DigController!;
        var left = dig.Probes.Single(static p => p.references.side == DigSide.Left);
        var zone = bot.Mirror!.Zones[0];
        var inside = Inside(zone);

        // the probe stays where it is put: no marker to follow
        left.target = null;
        // The probe works in flat map coordinates, with z at 0, like the zone points that Inside
        // averages.
        left.Transform.Position = new Vector3(inside, 0f);
        match.Tick(2);
        Assert.True(dig.digs.TryGetValue(zone, out var trench) && trench.LeftDig);

        left.Transform.Position = new Vector3(inside + new Vector2(40f, 40f), 0f);
        // Brings both coordinates back into 0 to 100. The second remainder is needed because %
        // keeps the sign: 115 becomes 15, and -5 becomes 95 rather than staying negative.
        left.Transform.Position = new Vector3(((left.Transform.Position.X % 100f) + 100f) % 100f, ((left.Transform.Position.Y % 100f) + 100f) % 100f, 0f);
        match.Tick(2);
        Assert.False(dig.digs.ContainsKey(zone));
    }

    // the mean of the ring's map points: a start shape is convex enough for it to lie inside
    private static Vector2 Inside(FlatZone zone)
    {
        // Needs a zone with at least one point, since an empty ring would divide by zero and give
        // NaN.
        var sum = Vector2.Zero;
        foreach (var p in zone.ZonePoints)
        {
            sum += p.worldPosition2D;
        }

        return sum / zone.ZonePoints.Count;
    }
}
