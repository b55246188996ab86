/*
 * Pins down what a territory point derives from its uv and map position: its half of the map, its
 * Clipper integer position, its copies and its JSON form. Points come from the constructor or from
 * the fixture's Pt, which divides map units from 0 to 100 by 100 to get the uv. The last test
 * covers polygon area, which works on plain map positions.
 */
using System.Numerics;
using System.Text.Json;
using Clipper2Lib;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;
using Point = TesslyClass.Point;

namespace PlanetTurf.Tests.Territory;

public class PointTests
{
    /// <summary>
    /// The map splits at u = 0.5 and that exact value still gives -1; 0.5000001f lies just above it
    /// and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1)]
    [InlineData(0.5000001f, 1)]
    [InlineData(0f, -1)]
    [InlineData(1f, 1)]
    public void Side_counts_the_middle_as_left(float u, int side) =>
        Assert.Equal(side, new Point(Vector3.Zero, Vector3.Zero, new Vector2(u, 0.3f), 0).Side);

    [Fact]
    public void Top_right_texture_corner_maps_to_the_map_corner_and_integer_scale()
    {
        var p = new Point(Vector3.Zero, Vector3.UnitY, Vector2.One, 3);
        Assert.Equal(new Vector2(100f, 100f), p.worldPosition2D);
        // One map unit is 1e13 integer units, so 100 becomes 1e15.
        Assert.Equal(new Point64(1_000_000_000_000_000L, 1_000_000_000_000_000L), p.IntPoint);
    }

    [Fact]
    public void A_point_stuck_to_the_seam_takes_the_integer_position_of_where_it_now_lies()
    {
        // near a pole a trail point half the map from the seam is stuck to it
        var p = Pt(66.45f, 0.18f);
        // Changes p itself: 66.45 lies in the right half, so x goes to 100 and the integer x has
        // to follow.
        MirrorCharacter.StickPointToEdge(p);
        Assert.Equal(100f, p.worldPosition2D.X);
        Assert.Equal(new Point64(1_000_000_000_000_000L, Point.ToIntPoint(p.worldPosition2D).Y), p.IntPoint);
    }

    [Fact]
    public void A_loaded_point_computes_its_integer_position_on_first_read()
    {
        // The JSON carries no IntPoint, so the loaded point works it out from its map position: 25
        // * 1e13 = 2.5e14.
        var json = Json.Serialize(Pt(25f, 75f));
        var loaded = Json.Deserialize<Point>(json)!;
        Assert.Equal(new Point64(250_000_000_000_000L, 750_000_000_000_000L), loaded.IntPoint);
    }

    [Fact]
    public void Copy_shares_the_junction_and_takes_every_flag()
    {
        // At x = 0 Pt sets isEdgeOfTheWorld, the third flag checked on the copy.
        var p = Pt(0f, 40f);
        p.junction = Pt(100f, 40f);
        p.excludeFromCutResults = true;
        p.holeyZonePoint = true;
        var copy = new Point(p);
        Assert.Same(p.junction, copy.junction);
        Assert.True(copy.excludeFromCutResults && copy.holeyZonePoint && copy.isEdgeOfTheWorld);
        Assert.Equal(p.IntPoint, copy.IntPoint);
    }

    [Fact]
    public void Json_writes_public_fields_in_order_and_reads_points_without_junction()
    {
        var p = Pt(0f, 40f);
        p.junction = Pt(100f, 40f);
        var json = Json.Serialize(p);
        using var doc = JsonDocument.Parse(json);
        var names = doc.RootElement.EnumerateObject().Select(e => e.Name).ToArray();
        Assert.Equal(
            ["worldPosition3D", "worldNormal", "uvcoordinate", "worldPosition2D", "triangleIndex", "outlineID", "index", "isEdgeOfTheWorld", "isCorner", "junction", "FlatZone", "excludeFromCutResults", "holeyZonePoint", "initialStartZonePoint"],
            names);
        // p was given no zone, yet an object is written; reading one back, as below, leaves
        // FlatZone null.
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("FlatZone").ValueKind);

        var bare = Json.Deserialize<Point>("{\"uvcoordinate\":{\"x\":0.5,\"y\":0.5},\"worldPosition2D\":{\"x\":50,\"y\":50},\"junction\":{\"index\":3},\"FlatZone\":{\"instanceID\":12}}")!;
        // An index missing from the JSON keeps the default of -1, not 0.
        Assert.Equal(-1, bare.index);
        Assert.Equal(3, bare.junction!.index);
        Assert.Null(bare.junction.junction);
        Assert.Null(bare.FlatZone);
    }

    [Fact]
    public void Polygon_surface_ignores_orientation()
    {
        // 10 x 5 = 50 whichever way the ring runs.
        var square = new List<Vector2> { new(0, 0), new(10, 0), new(10, 5), new(0, 5) };
        var reversed = Enumerable.Reverse(square).ToList();
        Assert.Equal(50f, MathUtils.GetPolygonSurface(square));
        Assert.Equal(50f, MathUtils.GetPolygonSurface(reversed));
        Assert.Equal(0f, MathUtils.GetPolygonSurface(new List<Vector2>()));
    }
}
