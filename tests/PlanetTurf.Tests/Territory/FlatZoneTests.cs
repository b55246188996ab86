/*
 * Checks FlatZone's geometry on small rings whose results can be worked out by hand. MakeZone
 * numbers a ring's points and starts a zone on it without a player or mirror, and the tests then
 * query indices or redraw the outline. The map is 100 wide, with borders at x 0 and x 100, so the
 * side a point lies on and whether it touches a border decide which indices qualify. Ring order
 * matters throughout, because segments and splices are runs of indices that may pass through 0.
 */
using System.Numerics;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;
using Point = TesslyClass.Point;

namespace PlanetTurf.Tests.Territory;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests do not overlap with the
/// capture and cut tests.
/// </summary>
[Collection(TerritoryCollection.Name)]
public sealed class FlatZoneTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a fixture lasts for one case only.
    /// </summary>
    private readonly TerritoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With five points, 3 to 1 ascending passes the end and gives 3, 4, 0, 1. An end of 9 is never
    /// met, so that run stops at the last point instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true, new[] { 3, 4, 0, 1 })]
    [InlineData(1, 3, false, new[] { 1, 0, 4, 3 })]
    [InlineData(3, 1, false, new[] { 3, 2, 1 })]
    [InlineData(2, 9, true, new[] { 2, 3, 4 })]
    [InlineData(2, 2, true, new[] { 2 })]
    [InlineData(2, 2, false, new[] { 2 })]
    public void GetSegmentFromList_wraps_through_zero(int start, int end, bool ascend, int[] expected)
    {
        var points = Enumerable.Range(0, 5).Select(i => Pt(i, i)).ToList();
        var segment = FlatZone.GetSegmentFromList(points, start, end, ascend);
        Assert.Equal(expected, segment.Select(p => points.IndexOf(p)).ToArray());
    }

    [Theory]
    [InlineData(20f, 50f, 0)]   // the border point at index 1 is nearer but never chosen
    [InlineData(80f, 50f, 3)]   // right side: only right points qualify
    [InlineData(1f, 70f, 2)]
    public void GetNearestIndex_skips_border_points_and_the_other_side(float x, float y, int expected)
    {
        var zone = MakeZone(Ring((10, 50), (0, 50), (10, 70), (90, 50)));
        Assert.Equal(expected, zone.GetNearestIndex(Pt(x, y)));
    }

    [Fact]
    public void GetNearestIndex_gives_zero_when_every_point_is_on_the_other_side()
    {
        // No point qualifies, so 0 is a fallback here; a caller can't tell it from a real match at
        // index 0.
        var zone = MakeZone(Ring((70, 10), (80, 10), (80, 20)));
        Assert.Equal(0, zone.GetNearestIndex(Pt(30, 15)));
    }

    [Fact]
    public void GetNearestEdgeIndex_with_skipFirst_and_one_candidate_returns_it()
    {
        // Seen from height 20 on the left border, true finds the point above (y 40, index 3) and
        // false the one below (y 10, index 0). Side 1 has no border point, which gives -1.
        var zone = MakeZone(Ring((0, 10), (10, 10), (10, 40), (0, 40)));
        Assert.Equal(3, zone.GetNearestEdgeIndex(true, -1, Pt(0, 20)));
        Assert.Equal(0, zone.GetNearestEdgeIndex(false, -1, Pt(0, 20)));
        Assert.Equal(-1, zone.GetNearestEdgeIndex(true, 1, Pt(0, 20)));
    }

    [Fact]
    public void GetNearestEdgeIndex_skips_to_the_second_nearest()
    {
        // Left border points above height 20 are index 6 (y 40), 4 (y 50) and 3 (y 60), so
        // skipping the nearest moves from 6 to 4.
        var zone = MakeZone(Ring((0, 10), (10, 10), (10, 60), (0, 60), (0, 50), (5, 45), (0, 40)));
        Assert.Equal(6, zone.GetNearestEdgeIndex(true, -1, Pt(0, 20), skipFirst: false));
        Assert.Equal(4, zone.GetNearestEdgeIndex(true, -1, Pt(0, 20), skipFirst: true));
    }

    [Fact]
    public void GetEdgeIndex_by_side_takes_the_first_of_the_highest()
    {
        var zone = MakeZone(Ring((0, 10), (100, 10), (100, 60), (0, 60)));
        Assert.Equal(2, zone.GetEdgeIndex(true, 1));
        Assert.Equal(0, zone.GetEdgeIndex(false, -1));
        Assert.Equal(0, zone.GetSide());
        Assert.True(zone.IsOnBothSide());
    }

    [Fact]
    public void GenerateZoneCollider_with_an_empty_list_keeps_the_ring()
    {
        var ring = Rect(10, 10, 20, 20, 5);
        var zone = MakeZone(ring);
        zone.GenerateZoneCollider([]);
        Assert.Same(ring, zone.ZonePoints);
        Assert.Null(TerritoryValidator.ValidateZone(zone));
    }

    [Fact]
    public void DrawZone_keeps_the_larger_of_the_two_splices()
    {
        var zone = MakeZone(Rect(40, 40, 60, 60, 1));

        // Out at (50,60), up and over, back in at (55,60): the ring points (50,60) and (55,60) are replaced,
        // so the bump is the 5 x 9 box plus a trapezoid from x 49..56 at y 60 to x 50..55 at y 61.
        zone.SetPlayerExitPosition(new Vector2(50, 60));
        zone.DrawZone(Ring((50, 61), (50, 70), (55, 70), (55, 61)));
        Assert.Equal(400f + 45f + 6f, Area(zone), 3);
        Assert.Null(TerritoryValidator.ValidateZone(zone));
    }

    [Fact]
    public void DrawZone_on_equal_areas_keeps_the_short_candidate()
    {
        // A trail splitting a square into two equal halves.
        var ring = Ring((0.5f, 0), (10, 0), (10, 10), (0.5f, 10));
        var zone = MakeZone(ring);
        var a = ring[0];
        zone.DrawZone(Ring((5, 0.5f), (5, 9.5f)), 0);
        Assert.Contains(a, zone.ZonePoints);
    }

    [Fact]
    public void DrawZone_without_exit_index_changes_nothing()
    {
        var ring = Rect(40, 40, 60, 60, 5);
        var zone = MakeZone(ring);
        // No exit was set and no index is passed, so the zone must keep the very same list.
        zone.DrawZone(Ring((50, 61), (50, 70)));
        Assert.Same(ring, zone.ZonePoints);
    }

    [Theory]
    [InlineData(new[] { "TR", "TL", "x" }, false)]
    [InlineData(new[] { "TL", "x", "TR" }, false)]
    [InlineData(new[] { "x", "TL", "TR" }, true)]
    [InlineData(new[] { "TR", "x", "TL" }, true)]
    public void Reorder_keeps_rings_running_from_TR_to_TL(string[] layout, bool reversed)
    {
        var ring = layout.Select(k => k switch
        {
            "TR" => CornerPoint(1, 1),
            "TL" => CornerPoint(0, 1),
            _ => Pt(50, 80),
        }).ToList();
        // Read before MakeZone, since a reversal in place would change ring[0].
        var first = ring[0];
        var zone = MakeZone(ring);
        // Reversing three points moves the first one away, which is how a flip shows. Order is
        // cyclic: TL, x, TR already runs from TR to TL through the end of the list.
        Assert.Equal(reversed, !ReferenceEquals(zone.ZonePoints[0], first));
    }

    [Fact]
    public void ContainsPoint_is_even_odd()
    {
        var ring = Rect(0.5f, 0.5f, 10, 10, 2);
        Assert.True(FlatZone.ContainsPoint(ring, new Vector2(5, 5)));
        Assert.False(FlatZone.ContainsPoint(ring, new Vector2(11, 5)));
        var zone = MakeZone(Rect(0.5f, 0.5f, 10, 10, 2));
        Assert.True(zone.IsPointInside(new Vector2(5, 5)));
    }

    private static Point CornerPoint(float u, float v)
    {
        var p = Pt(u * 100f, v * 100f);
        p.isCorner = true;
        return p;
    }

    /// <summary>
    /// The zone holds the list it is given, not a copy, which the Assert.Same checks rely on.
    /// </summary>
    private FlatZone MakeZone(List<Point> ring)
    {
        var zone = FlatZone.DefaultTemplate.Instantiate<FlatZone>();
        CutSystem.SetIds(ring);
        zone.StartZone(ring);
        return zone;
    }
}
