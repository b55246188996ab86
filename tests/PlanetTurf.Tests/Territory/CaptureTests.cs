using System.Numerics;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;
using Point = TesslyClass.Point;

namespace PlanetTurf.Tests.Territory;

[Collection(TerritoryCollection.Name)]
public sealed class CaptureTests : IDisposable
{
    private readonly TerritoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(50f, true)]
    [InlineData(50.01f, false)]
    public void Consecutive_trail_points_may_be_50_apart(float gap, bool accepted)
    {
        var (_, mirror) = Outside(Rect(10, 10, 30, 30));
        Trail(mirror, (20, 30.5f), (20, 40), (20 + gap, 40));
        mirror.DrawShape();
        Assert.Equal(!accepted, _f.Errors.Contains("Distance between 2 points of segment > 10f,  cancel for secutiry reason"));
        Assert.Empty(mirror.PointsLists);
    }

    [Theory]
    [InlineData(99.5f, false)]
    [InlineData(99.4f, true)]
    public void An_edgeless_trail_starting_at_the_seam_is_refused(float x, bool accepted)
    {
        var (_, mirror) = Outside(Rect(90, 10, 99.8f, 30));
        Trail(mirror, (x, 30.5f), (95, 40), (95, 30.5f));
        mirror.DrawShape();
        Assert.Equal(!accepted, _f.Errors.Any(e => e.StartsWith("Trail without edge start to close to edge (x:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_cancelled_capture_leaves_every_territory_as_it_was()
    {
        var (_, mirror) = Outside(Rect(10, 10, 30, 30));
        var ring = mirror.Zones[0].ZonePoints;
        var copy = ring.ToList();
        Trail(mirror, (20, 30.5f), (20, 60), (20, 90), (28, 90), (28, 60), (28, 30.5f));

        // Trail ends far from the ring: too far for a splice.
        mirror.PointsLists[0][^1] = Pt(60, 60);
        mirror.DrawShape();
        Assert.Contains("Start or end point of zone is too far from trail borders, construction canceled", _f.Errors);
        Assert.Same(ring, mirror.Zones[0].ZonePoints);
        Assert.Equal(copy, ring);
        Assert.Null(TerritoryValidator.Validate(mirror));
    }

    [Fact]
    public void An_empty_section_keeps_the_trail()
    {
        var (_, mirror) = Outside(Rect(10, 10, 30, 30));
        Assert.Empty(mirror.PointsLists[0]);
        mirror.DrawShape();
        Assert.Single(mirror.PointsLists);
    }

    [Fact]
    public void World_loop_with_average_height_one_half_closes_over_the_bottom()
    {
        var (_, mirror) = Outside(Rect(40, 40, 60, 60));
        // Out of the bottom at x 45, round the planet at heights averaging exactly 0.5, back in at x 55.
        var right = Ring((45, 39.5f), (45, 75), (5, 75), (0, 75));
        right[^1].isEdgeOfTheWorld = true;
        right[0].uvcoordinate.Y = 0.25f;
        var left = Ring((100, 25), (95, 25), (55, 25), (55, 75));
        left[0].isEdgeOfTheWorld = true;
        var avg = right.Concat(left).Average(p => p.uvcoordinate.Y);
        Assert.Equal(0.5f, avg, 5);

        // right ends on the left border (x 0): it is the left-edge section here.
        var ring = mirror.CloseZoneWithWorldLoop(left, right);
        Assert.Contains(ring, p => p.isCorner && p.uvcoordinate.Y == 0f);
        Assert.DoesNotContain(ring, p => p.isCorner && p.uvcoordinate.Y == 1f);
    }

    [Fact]
    public void AddWordlCornerToPointLists_puts_the_left_corner_first_when_the_list_runs_rightwards()
    {
        var list = Ring((20, 80), (50, 90), (80, 80));
        MirrorCharacter.AddWordlCornerToPointLists(list, true);
        Assert.Equal(new Vector2(0, 100), list[0].worldPosition2D);
        Assert.Equal(new Vector2(100, 100), list[^1].worldPosition2D);
        Assert.True(list[0].isCorner && list[0].isEdgeOfTheWorld);
        Assert.Equal(new Vector2(1, 1), list[0].junction!.uvcoordinate);

        var again = MirrorCharacter.AddWordlCornerToPointLists(list, true);
        Assert.Same(list, again);
        Assert.Equal(5, list.Count);
        MirrorCharacter.AddWordlCornerToPointLists(list, false);
        Assert.Equal(7, list.Count);
    }

    [Fact]
    public void SegmentTouchBothEdge_needs_two_border_points_of_different_sides()
    {
        Assert.False(MirrorCharacter.SegmentTouchBothEdge(Ring((0, 10), (50, 10))));
        Assert.False(MirrorCharacter.SegmentTouchBothEdge(Ring((0, 10), (0, 20), (50, 10))));
        Assert.True(MirrorCharacter.SegmentTouchBothEdge(Ring((0, 10), (50, 10), (100, 20))));
    }

    [Fact]
    public void RemoveEdges_removes_the_stretch_that_wraps_through_zero()
    {
        var ring = Ring((0, 50), (10, 50), (10, 30), (10, 10), (0, 10), (0, 30));
        CutSystem.SetIds(ring);
        var result = MirrorCharacter.RemoveEdges(ring, [ring[4], ring[0]]);
        Assert.Equal([ring[1], ring[2], ring[3]], result);
        Assert.False(ring[4].isEdgeOfTheWorld || ring[5].isEdgeOfTheWorld || ring[0].isEdgeOfTheWorld);
    }

    [Fact]
    public void RemoveEdges_found_in_ring_order_through_zero_removes_only_that_run()
    {
        // Border points in ring order: 0, 4 and 5; the run 4, 5, 0 wraps through index 0.
        var ring = Ring((0, 50), (10, 50), (10, 30), (10, 10), (0, 10), (0, 30));
        CutSystem.SetIds(ring);
        var result = MirrorCharacter.RemoveEdges(ring, [ring[0], ring[4], ring[5]]);
        Assert.Equal([ring[1], ring[2], ring[3]], result);
    }

    [Fact]
    public void The_border_clean_up_never_empties_a_territory_facing_the_new_one_across_the_seam()
    {
        // A strip on the left border whose ring starts on it, and a new territory facing it from the right.
        var (_, mirror) = _f.CreatePlayer(1);
        var strip = mirror.AddZone(Ring((0, 40), (0, 20), (10, 20), (10, 60), (0, 60)));
        var land = new Dictionary<MirrorCharacter, LandSample> { [mirror] = LandSample.Of(mirror) };
        var facing = mirror.AddZone(Ring((100, 10), (100, 70), (90, 70), (90, 10)));
        mirror.RemoveEdgesFromZones(facing, 1);

        _ = strip;
        Assert.Null(TerritoryValidator.Validate(mirror));
        Assert.Null(TerritoryValidator.CheckConservation(land, [mirror], []));
    }

    [Fact]
    public void RemoveAllZones_removes_three_territories_and_tells_the_owner_three_times()
    {
        var (player, mirror) = _f.CreatePlayer(1);
        mirror.AddZone(Rect(10, 10, 20, 20, 5));
        mirror.AddZone(Rect(30, 10, 40, 20, 5));
        mirror.AddZone(Rect(50, 10, 60, 20, 5));
        mirror.Check100percent();
        Assert.Empty(mirror.Zones);
        Assert.Equal(3, player.removeFlatZones.Count);
    }

    [Theory]
    [InlineData(false, 0)]  // both tops on the right border: case B, joined along the seam, no corners
    [InlineData(true, 2)]   // tops on different borders: case C, closed over a pole through two corners
    public void Union_case_depends_on_the_sides_of_the_two_tops(bool endOnLeft, int corners)
    {
        var (_, mirror) = _f.CreatePlayer(1);
        var zS = mirror.AddZone(Ring((100, 20), (100, 40), (90, 40), (90, 20)));
        var zE = mirror.AddZone(endOnLeft
            ? Ring((0, 60), (10, 60), (10, 80), (0, 80))
            : Ring((100, 60), (100, 80), (90, 80), (90, 60)));
        Begin(mirror, zS, new Vector2(91, 40));
        Trail(mirror, endOnLeft
            ? [(91, 40.5f), (91, 41), (70, 50), (50, 50), (30, 50), (9, 59), (9, 59.5f)]
            : [(91, 40.5f), (91, 41), (91, 50), (91, 59), (91, 59.5f)]);
        mirror.OnZoneEnter(zE);

        Assert.Empty(_f.Errors);
        var joined = Assert.Single(mirror.Zones);
        Assert.Equal(corners, joined.ZonePoints.Count(p => p.isCorner));
        Assert.Null(TerritoryValidator.Validate(mirror));
    }

    [Fact]
    public void Union_with_a_territory_without_border_points_is_abandoned_safely()
    {
        var (player, mirror) = _f.CreatePlayer(1);
        var zS = mirror.AddZone(Rect(10, 10, 20, 20));
        var zE = mirror.AddZone(Rect(30, 10, 40, 20));
        var ringS = zS.ZonePoints;
        Begin(mirror, zS, new Vector2(20, 15));
        Trail(mirror, (20.5f, 15), (21, 15), (29, 15), (29.5f, 15));
        player.addFlatZones.Clear();
        mirror.OnZoneEnter(zE);
        Assert.Contains("UnifyZones : zone without border point, construction canceled", _f.Errors);
        Assert.Equal(2, mirror.Zones.Count);
        Assert.Same(ringS, zS.ZonePoints);
        Assert.Empty(player.addFlatZones);
        Assert.Empty(mirror.PointsLists);
    }

    [Fact]
    public void A_hole_closed_inside_a_wrapping_territory_becomes_a_holey_ring_that_keeps_the_old_land()
    {
        // The whole map except a diamond lake that reaches the top through a channel 10 wide.
        var ring = Ring(
            (0, 0), (100, 0), (100, 100), (55, 100), (55, 80), (55, 70), (70, 50), (50, 30), (30, 50), (45, 70), (45, 80), (45, 100), (0, 100));
        foreach (var p in ring)
        {
            p.isCorner = p.isEdgeOfTheWorld;
        }

        var (player, mirror) = _f.CreatePlayer(1);
        var zone = mirror.AddZone(ring);
        var before = Area(zone);
        var landBefore = LandSample.Of(mirror);
        Begin(mirror, zone, new Vector2(45, 80));

        // Across the channel at height 80: the lake is now enclosed.
        Trail(mirror, (45.2f, 80), (46, 80), (50, 80), (54, 80), (54.8f, 80));
        Place(mirror, new Vector2(55.2f, 80));
        mirror.OnZoneEnter(zone);

        Assert.Empty(_f.Errors);
        var holey = Assert.Single(mirror.Zones);
        Assert.True(holey.IsHoley);
        Assert.Equal(8800f, before, 2);

        // The old land stays (the slit's strip from the lake to the border is no longer given up) and the
        // channel below the trail is taken, less the wedge where the trail's first step is replaced by the
        // ring's corner at (45,80): the map but the lake and that wedge. The mesh is built round the
        // points off the map's outline and off the slit: the lake and the wedge.
        Assert.InRange(Area(holey), 10000f - 900f - 100f, 10000f - 900f - 90f);
        var hole = holey.ZonePoints.Where(p => !p.isEdgeOfTheWorld && !p.holeyZonePoint).ToList();
        Assert.InRange(MathUtils.GetPolygonSurface(hole), 990f, 1000f);
        Assert.Null(TerritoryValidator.Validate(mirror));
        Assert.Null(TerritoryValidator.CheckConservation(new Dictionary<MirrorCharacter, LandSample> { [mirror] = landBefore }, [mirror], []));
        Assert.Contains(holey, player.addFlatZones);
    }

    [Fact]
    public void Joining_a_square_in_the_mouth_of_a_u_open_to_the_border_keeps_both_and_the_land_between()
    {
        // A U whose arms reach the right border in two stretches, a square on the border in its mouth.
        var u = Ring((70, 20), (100, 20), (100, 35), (80, 35), (80, 65), (100, 65), (100, 80), (70, 80));
        var square = Ring((88, 45), (100, 45), (100, 55), (88, 55));
        var (_, mirror) = _f.CreatePlayer(1);
        var zu = mirror.AddZone(u);
        mirror.AddZone(square);
        var land = new Dictionary<MirrorCharacter, LandSample> { [mirror] = LandSample.Of(mirror) };
        var before = mirror.Zones.Sum(Area);
        Begin(mirror, zu, new Vector2(80, 40));

        // From the U's inner side along y 40 and up to the square's lower side.
        Trail(mirror, (80.5f, 40), (84, 40), (94, 40), (94, 44.5f));
        Place(mirror, new Vector2(94, 45.5f));
        mirror.OnZoneEnter(mirror.Zones[1]);

        Assert.Null(TerritoryValidator.Validate(mirror));
        Assert.Null(TerritoryValidator.CheckConservation(land, [mirror], []));

        // The pocket between the U's lower arm, the trail and the square (14 x 5 by the border) is taken.
        Assert.True(mirror.Zones.Sum(Area) >= before + 60f, $"land {before} -> {mirror.Zones.Sum(Area)}: " + string.Join(" | ", _f.Errors));
    }

    private (PlanetTurf.Match.Character, MirrorCharacter) Outside(List<Point> ring)
    {
        var (player, mirror) = _f.CreatePlayer(1);
        var zone = mirror.AddZone(ring);
        var first = ring[0].worldPosition2D;
        Begin(mirror, zone, first);
        return (player, mirror);
    }

    /// <summary>The player stands at <paramref name="exit"/> in its territory and leaves it there.</summary>
    private static void Begin(MirrorCharacter mirror, FlatZone zone, Vector2 exit)
    {
        Place(mirror, exit);
        mirror.OnZoneEnter(zone);
        mirror.OnZoneExit(zone);
    }

    private static void Trail(MirrorCharacter mirror, params (float X, float Y)[] points) => mirror.PointsLists[^1].AddRange(Ring(points));
}
