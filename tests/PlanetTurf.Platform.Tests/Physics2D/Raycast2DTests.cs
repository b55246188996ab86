/*
 * Exercises raycasts on polygon, box and edge colliders: whether they hit, how far away, where,
 * and with which normal. Each test builds its colliders in a fresh current world and casts through
 * the static queries, which return the nearest hit or fill a list. Expected values come from a
 * table for the U outline, from a brute-force walk over the edges for a large ring, and from
 * simple geometry elsewhere. Distances are in world units even when the direction is not of unit
 * length.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using static PlanetTurf.Platform.Physics2D.Physics2D;

namespace PlanetTurf.Platform.Tests.Physics2D;

public sealed class Raycast2DTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Handed to the list queries to be filled; each call replaces what the one before left in it.
    /// </summary>
    private readonly List<RaycastHit2D> _hits = [];

    public Raycast2DTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The U spans 0 to 6 both ways, with its notch between x = 2 and 4 above y = 2. From (-1, 7)
    /// along (1, -1) the ray meets the corner (0, 6) after the square root of 2, not after 1,
    /// because the direction is normalised first. A ray that starts inside hits at distance 0 with
    /// a normal pointing straight back along it.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, bool, float, Vector2> UCases => new()
    {
        // name, origin, direction, max distance, hit, distance, normal
        { "straight at the left wall", new(-2, 1), new(1, 0), 10, true, 2, new(-1, 0) },
        { "down onto the base in the notch", new(3, 10), new(0, -1), 20, true, 8, new(0, 1) },
        { "down onto the top of an arm", new(1, 10), new(0, -1), 20, true, 4, new(0, 1) },
        { "entering through the top-left vertex", new(-1, 7), new(1, -1), 10, true, MathF.Sqrt(2), new(0, 1) },
        { "grazing the top-right vertex", new(5, 7), new(1, -1), 10, true, MathF.Sqrt(2), new(0, 1) },
        { "grazing the inner corner of the notch", new(3, 3), new(-1, -1), 10, true, MathF.Sqrt(2), new(0, 1) },
        { "along the top edge of an arm", new(-3, 6), new(1, 0), 10, true, 3, new(-1, 0) },
        { "through the notch between the arms", new(3, 10), new(0, -1), 5, false, 0, default },
        { "starts inside", new(1, 1), new(0, 1), 10, true, 0, new(0, -1) },
        { "too short", new(-2, 1), new(1, 0), 1.9f, false, 0, default },
        { "away from it", new(-2, 1), new(-1, 0), 10, false, 0, default },
        { "passing above", new(-2, 7), new(1, 0), 100, false, 0, default },
        { "unbounded", new(-2, 1), new(1, 0), float.PositiveInfinity, true, 2, new(-1, 0) },
    };

    [Theory]
    [MemberData(nameof(UCases))]
    public void Rays_against_a_concave_polygon(string name, Vector2 origin, Vector2 direction, float distance, bool hit, float expected, Vector2 normal)
    {
        var poly = Shapes2D.Polygon(_world, "U", Shapes2D.U);

        var n = RaycastAll(origin, direction, distance, Layers.Everything, _hits);

        // A collider answers once per ray, even where the ray meets its outline several times, as
        // along the tops of both arms.
        Assert.Equal(hit ? 1 : 0, n);
        if (hit)
        {
            var h = _hits[0];
            Assert.Same(poly, h.Collider);
            Assert.Equal(expected, h.Distance, 4);
            // At a vertex either adjacent edge may answer; its normal then faces the ray.
            var atVertex = name.Contains("vertex", StringComparison.Ordinal) || name.Contains("corner", StringComparison.Ordinal);
            // The case name selects the looser check, so a new case that hits a corner needs
            // "vertex" or "corner" in its name.
            if (atVertex)
            {
                Assert.True(Vector2.Dot(h.Normal, direction) <= 0);
                // The outline has only horizontal and vertical edges, so a normal taken from one
                // of them has a component of size 1.
                Assert.True(MathF.Abs(h.Normal.X) == 1 || MathF.Abs(h.Normal.Y) == 1);
            }
            else
            {
                Assert.Equal(normal.X, h.Normal.X, 4);
                Assert.Equal(normal.Y, h.Normal.Y, 4);
            }
            var expectedPoint = origin + (Vector2.Normalize(direction) * expected);
            Assert.Equal(expectedPoint.X, h.Point.X, 4);
            Assert.Equal(expectedPoint.Y, h.Point.Y, 4);
        }
    }

    [Fact]
    public void A_ray_along_a_big_ring_finds_the_nearest_crossing_of_all_edges()
    {
        var ring = Shapes2D.Ring(new Vector2(50, 50), 40, 2000, 5);
        var poly = Shapes2D.Polygon(_world, "Ring", ring);
        var rng = new Random(2);
        for (var i = 0; i < 300; i++)
        {
            var a = (float)(rng.NextDouble() * 2 * Math.PI);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Starting 60 from the centre and aiming through it makes the ray cross the ring at
            // any angle.
            var origin = new Vector2(50, 50) - (dir * 60);

            var hit = Raycast(origin, dir, 200);

            var best = float.PositiveInfinity;
            for (var k = 0; k < ring.Length; k++)
            {
                var p = ring[k];
                var q = ring[(k + 1) % ring.Length];
                var e = q - p;
                // Solves origin + t * dir = p + s * e with cross products. For origin (0, 0), dir
                // (1, 0) and an edge from (2, -1) to (2, 1), den is 2, t is 4 / 2 = 2 and s is 1 /
                // 2, a hit at the middle of the edge.
                var den = (dir.X * e.Y) - (dir.Y * e.X);
                // A parallel edge has no single crossing, and dividing by zero would spoil t and
                // s.
                if (den == 0)
                {
                    continue;
                }

                var w = p - origin;
                var t = ((w.X * e.Y) - (w.Y * e.X)) / den;
                var s = ((w.X * dir.Y) - (w.Y * dir.X)) / den;
                // Negative t lies behind the origin, and s outside 0 to 1 misses the edge. As dir
                // has unit length, t is the distance itself.
                if (t >= 0 && s >= 0 && s <= 1)
                {
                    best = MathF.Min(best, t);
                }
            }

            Assert.Same(poly, hit.Collider);
            Assert.Equal(best, hit.Distance, 3);
        }
    }

    [Fact]
    public void Edges_are_hit_from_either_side_with_the_normal_facing_the_ray()
    {
        var obj = new SceneObject(_world, "Trail");
        var edge = obj.AddComponent<EdgeCollider2D>();
        edge.SetPoints([new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4)]);

        var fromBelow = Raycast(new Vector2(1, -3), new Vector2(0, 1), 10);
        // The line is open: a closing segment from (4, 4) to (0, 0) would stop this ray at (1, 1),
        // after 2 and not 3.
        var fromAbove = Raycast(new Vector2(1, 3), new Vector2(0, -1), 10);
        var fromInsideTheBend = Raycast(new Vector2(2, 2), new Vector2(1, 0), 10);

        Assert.Equal((3f, new Vector2(0, -1)), (fromBelow.Distance, fromBelow.Normal));
        Assert.Equal((3f, new Vector2(0, 1)), (fromAbove.Distance, fromAbove.Normal));
        Assert.Equal((2f, new Vector2(-1, 0)), (fromInsideTheBend.Distance, fromInsideTheBend.Normal));
        // A hit converts to bool; this ray runs at x = 5, beyond the last segment, and gives
        // false.
        Assert.False(Raycast(new Vector2(5, -1), new Vector2(0, 1), 10));
    }

    [Fact]
    public void All_hits_come_nearest_first_one_per_collider_and_filtered_by_layer()
    {
        var trail = Layers.NameToLayer("TrailCollider");
        // The far square is created before the near one, so creation order cannot pass for order
        // by distance.
        var far = Shapes2D.Polygon(_world, "Far", Shapes2D.Square(20, -1, 2));
        var near = Shapes2D.Polygon(_world, "Near", Shapes2D.Square(5, -1, 2));
        var edgeObj = new SceneObject(_world, "Edge") { Layer = trail };
        var edge = edgeObj.AddComponent<EdgeCollider2D>();
        edge.SetPoints([new Vector2(10, -5), new Vector2(10, 5)]);
        var boxObj = new SceneObject(_world, "Box");
        boxObj.Transform.Position = new Vector3(15, 0, 0);
        var box = boxObj.AddComponent<BoxCollider2D>();

        RaycastAll(Vector2.Zero, new Vector2(1, 0), 100, Layers.Everything, _hits);

        Assert.Equal([near, edge, box, far], _hits.Select(h => h.Collider));
        // The box keeps its default size and is met at 14.5, half a unit before its centre at 15.
        Assert.Equal([5f, 10f, 14.5f, 20f], _hits.Select(h => h.Distance));

        RaycastAll(Vector2.Zero, new Vector2(1, 0), 100, 1 << trail, _hits);
        Assert.Equal([edge], _hits.Select(h => h.Collider));

        // This start lies inside the near square, which spans x from 5 to 7, so that square comes
        // first with distance 0.
        RaycastAll(new Vector2(6, 0), new Vector2(1, 0), 100, Layers.Everything, _hits);
        Assert.Equal(0f, _hits[0].Distance);
        Assert.Same(near, _hits[0].Collider);
    }

    [Fact]
    public void A_replaced_path_is_what_rays_see()
    {
        var poly = Shapes2D.Polygon(_world, "Zone", Shapes2D.Square(0, 0, 2));
        // Casting before the path changes matters: anything kept from this first query would show
        // up as 3 again below, where the new left side at x = 5 must give 8.
        Assert.Equal(3f, Raycast(new Vector2(-3, 1), new Vector2(1, 0)).Distance, 5);

        poly.SetPath(Shapes2D.Square(5, 0, 2));

        Assert.Equal(8f, Raycast(new Vector2(-3, 1), new Vector2(1, 0)).Distance, 5);
    }
}
