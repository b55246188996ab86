/*
 * Feeds damaged trails into the territory capture and checks that the player's land survives and
 * that the failure is reported in the right place. Unexpected faults must appear in the fixture's
 * error list with the exception's name, while a refusal by design goes out through MatchEvents as
 * a diagnostic. The first test fills the trail by hand and calls DrawShape itself; the second
 * walks the player, spoils a point midway and lets the walk home set off the capture.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;

namespace PlanetTurf.Tests.Territory;

/// <summary>A fault inside a capture is an error, not one of the construction's designed cancellations.</summary>
[Collection(TerritoryCollection.Name)]
public sealed class CaptureFaultTests : IDisposable
{
    private readonly TerritoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_faulty_capture_is_logged_as_an_error_and_leaves_the_land_while_a_designed_one_stays_a_cancellation(bool fault, bool bot)
    {
        var (_, mirror) = _f.CreatePlayer(1, ia: bot);
        var zone = mirror.AddZone(Rect(10, 10, 30, 30));
        var ring = zone.ZonePoints;
        // The list itself is kept for an identity check and a copy for its contents, so both a
        // replaced ring and one edited in place are caught.
        var before = ring.ToList();
        Place(mirror, ring[0].worldPosition2D);
        // Entering and then leaving the zone puts the player outside with a trail open, the last
        // of PointsLists, which is filled by hand below.
        mirror.OnZoneEnter(zone);
        mirror.OnZoneExit(zone);
        var trail = Ring((20, 30.5f), (20, 60), (20, 90), (28, 90), (28, 60), (28, 30.5f));
        if (fault)
        {
            // a hole in the trail: the construction trips over it, as over any programming error
            trail[1] = null!;
        }
        else
        {
            // far from the land: the construction refuses it by design
            trail[^1] = Pt(60, 60);
        }

        mirror.PointsLists[^1].AddRange(trail);
        var diagnostics = new List<string>();
        var events = _f.World.Service<MatchEvents>();
        void Listen(Character? c, string m) => diagnostics.Add(m);
        events.DiagnosticRaised += Listen;
        try
        {
            mirror.DrawShape();
        }
        finally
        {
            events.DiagnosticRaised -= Listen;
        }

        Assert.Same(ring, mirror.Zones[0].ZonePoints);
        Assert.Equal(before, ring);
        // The lists may remain, but no trail point may, whether the capture failed or was refused.
        Assert.Empty(mirror.PointsLists.SelectMany(static s => s));
        var failure = _f.Errors.Where(static e => e.StartsWith("DrawShape : construction failed", StringComparison.Ordinal)).ToList();
        if (fault)
        {
            // logged for bots too (the designed messages are only for the human player, in debug)
            Assert.Single(failure);
            Assert.Contains(nameof(NullReferenceException), failure[0]);
            // A fault must not also be announced as a cancellation; the two reports exclude each
            // other.
            Assert.Empty(diagnostics);
        }
        else
        {
            Assert.Empty(failure);
            Assert.Equal(["Start or end point of zone is too far from trail borders, construction canceled"], diagnostics);
        }
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.NaN)]
    public void A_trail_point_that_is_not_a_number_is_an_error_and_leaves_the_land(float dx, float dy)
    {
        var (_, mirror) = _f.StartPlayer(1, Rect(40, 40, 60, 60), new Vector2(50, 50));
        var zone = mirror.Zones[0];
        var before = zone.ZonePoints.ToList();
        // The walk stops outside the land at (55, 70), so the trail is still open and can be
        // spoiled before any capture.
        _f.Walk(mirror, 0.5f, (50, 50), (50, 70), (55, 70));
        var trail = mirror.PointsLists[^1];
        // Adding NaN makes that coordinate NaN and adding 0 leaves the other as it was, so each
        // row spoils one axis of a middle point.
        trail[trail.Count / 2].worldPosition2D += new Vector2(dx, dy);

        // Coming back to (55, 50), inside the land, closes the loop and starts the capture over
        // the spoiled trail.
        _f.Walk(mirror, 0.5f, (55, 70), (55, 50));

        Assert.Same(zone, Assert.Single(mirror.Zones));
        Assert.Equal(before, zone.ZonePoints);
        var failure = Assert.Single(_f.Errors, static e => e.StartsWith("DrawShape : construction failed", StringComparison.Ordinal));
        Assert.Contains(nameof(NotFiniteNumberException), failure);
        Assert.Null(TerritoryValidator.Validate(mirror));
    }
}
