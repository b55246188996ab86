/*
 * Checks how a mirror records a trail, from single points up to whole walks. Some tests use
 * StartedOutside, which reports the zone exit directly so that points can be fed by hand through
 * AddPoint. The others walk the player across the border and let physics contacts start and end
 * the trail. The fixture owns the world and the collected errors, and is disposed after each case.
 */
using System.Numerics;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;

namespace PlanetTurf.Tests.Territory;

[Collection(TerritoryCollection.Name)]
public sealed class TrailTests : IDisposable
{
    private readonly TerritoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(95f, 5f, true)]
    [InlineData(5f, 95f, true)]
    [InlineData(90f, 10f, true)]
    [InlineData(10f, 90f, true)]
    [InlineData(80f, 20f, true)]
    [InlineData(75f, 25f, false)]
    [InlineData(70f, 25f, false)]
    public void Seam_crossing_is_a_step_of_more_than_half_the_map(float fromX, float toX, bool splits)
    {
        // The limit is strict on a map 100 wide: 80 to 20 is a step of 60 and splits the trail,
        // while 75 to 25 is exactly 50 and does not.
        var (_, mirror) = StartedOutside();
        var prev = Pt(fromX, 30f);
        var next = Pt(toX, 31f);
        mirror.AddPoint(prev);
        // Counted after the first point, so only a collider added by the second one makes a
        // difference.
        var colliders = mirror.TrailColliders.Count;
        mirror.AddPoint(next);

        Assert.Equal(splits ? 2 : 1, mirror.PointsLists.Count);
        Assert.Equal(splits ? colliders + 1 : colliders, mirror.TrailColliders.Count);
        if (splits)
        {
            // Both points are moved onto the map edge they are nearest: for 95 to 5, prev goes to
            // x 100 and next to x 0, at one shared height. Their integer copies must follow, and
            // each junction carries the other side's uv.
            Assert.Equal(fromX > 50 ? 100f : 0f, prev.worldPosition2D.X);
            Assert.Equal(toX > 50 ? 100f : 0f, next.worldPosition2D.X);
            Assert.Equal(prev.worldPosition2D.Y, next.worldPosition2D.Y);
            Assert.Equal(TesslyClass.Point.ToIntPoint(prev.worldPosition2D), prev.IntPoint);
            Assert.Equal(TesslyClass.Point.ToIntPoint(next.worldPosition2D), next.IntPoint);
            Assert.True(prev.isEdgeOfTheWorld && next.isEdgeOfTheWorld);
            Assert.Equal(next.uvcoordinate, prev.junction!.uvcoordinate);
            Assert.Equal(prev.uvcoordinate, next.junction!.uvcoordinate);
            Assert.Same(next, mirror.PointsLists[1][0]);
        }
    }

    [Fact]
    public void PointAdded_is_raised_on_every_second_point_and_the_counter_restarts_after_a_capture()
    {
        var (_, mirror) = StartedOutside();
        var raised = 0;
        mirror.PointAddedEv.AddListener(() => raised++);
        for (var i = 0; i < 5; i++)
        {
            mirror.AddPoint(Pt(30f + i, 80f));
        }

        Assert.Equal(2, raised);
        // Five points raised the event at the second and fourth, leaving one counted. Ending the
        // shape clears it; otherwise the very next point would raise the event.
        mirror.DrawShapeEnded();
        mirror.AddPoint(Pt(40f, 80f));
        Assert.Equal(2, raised);
        mirror.AddPoint(Pt(41f, 80f));
        Assert.Equal(3, raised);
    }

    [Fact]
    public void A_point_inside_the_start_territory_is_refused_with_its_log()
    {
        var (_, mirror) = StartedOutside();
        mirror.AddPoint(Pt(50f, 50f));
        // Flattened because an empty list may already exist; what matters is that no list holds a
        // point.
        Assert.Empty(mirror.PointsLists.SelectMany(s => s));
        Assert.Contains("Trail point is in zone", _f.Errors);
    }

    [Fact]
    public void Leaving_and_coming_back_through_physics_contacts_records_and_ends_a_trail()
    {
        var (_, mirror) = _f.StartPlayer(1, Rect(40, 40, 60, 60), new Vector2(50, 50));
        Assert.True(mirror.InZone);
        _f.Walk(mirror, 0.5f, (50, 50), (50, 70));
        Assert.False(mirror.InZone);
        Assert.NotNull(mirror.PointStart);
        Assert.NotEmpty(mirror.PointsLists[0]);
        Assert.NotNull(mirror.edgeCollider);
        _f.Walk(mirror, 0.5f, (50, 70), (50, 50));
        Assert.True(mirror.InZone);
        Assert.Empty(mirror.PointsLists);
        Assert.Empty(mirror.TrailColliders);
    }

    [Fact]
    public void Coming_back_with_a_cut_trail_captures_nothing()
    {
        var (_, mirror) = _f.StartPlayer(1, Rect(40, 40, 60, 60), new Vector2(50, 50));
        _f.Walk(mirror, 0.5f, (50, 50), (50, 70), (55, 70));
        // Cutting the trail drops its edge collider, yet the walk home still crosses the border.
        // Uncut, this loop would add 5 x 10 = 50 to the 400; here the area stays put and re-entry
        // clears the cut flag.
        mirror.KillAnimation();
        Assert.Null(mirror.edgeCollider);
        _f.Walk(mirror, 0.5f, (55, 70), (55, 50));
        Assert.False(mirror.trailCutted);
        Assert.Equal(400f, Area(mirror.Zones[0]), 3);
    }

    private (PlanetTurf.Match.Character, MirrorCharacter) StartedOutside()
    {
        var (player, mirror) = _f.StartPlayer(1, Rect(40, 40, 60, 60, 5), new Vector2(50, 50));
        // Called by hand while the player still stands at the centre, so no walk adds points of
        // its own.
        mirror.OnZoneExit(mirror.Zones[0]);
        return (player, mirror);
    }
}
