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
        var before = ring.ToList();
        Place(mirror, ring[0].worldPosition2D);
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
        Assert.Empty(mirror.PointsLists.SelectMany(static s => s));
        var failure = _f.Errors.Where(static e => e.StartsWith("DrawShape : construction failed", StringComparison.Ordinal)).ToList();
        if (fault)
        {
            // logged for bots too (the designed messages are only for the human player, in debug)
            Assert.Single(failure);
            Assert.Contains(nameof(NullReferenceException), failure[0]);
            Assert.Empty(diagnostics);
        }
        else
        {
            Assert.Empty(failure);
            Assert.Equal(["Start or end point of zone is too far from trail borders, construction canceled"], diagnostics);
        }
    }
}
