/*
 * Exercises the point and circle overlap queries on polygon, box and edge colliders. Each test
 * builds its shapes in a fresh world, then asks either the collider itself or the static queries,
 * which search the current world. The U outline spans 0 to 6 both ways, with a notch from x = 2 to
 * 4 that is open above y = 2, and many expected results follow from those numbers.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using static PlanetTurf.Platform.Physics2D.Physics2D;

namespace PlanetTurf.Platform.Tests.Physics2D;

public sealed class OverlapQueries2DTests : IDisposable
{
    private readonly World _world = new();

    /// <summary>
    /// The static queries take no world argument, so this world has to be current before a test
    /// runs one. xUnit constructs the class anew for each case, so no colliders carry over.
    /// </summary>
    public OverlapQueries2DTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(5, 5, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 4, false)] // in the notch of the U
    [InlineData(3, 7, false)]
    [InlineData(-0.5f, 3, false)]
    [InlineData(6.5f, 3, false)]
    public void Point_overlap_follows_a_concave_outline(float x, float y, bool inside)
    {
        var poly = Shapes2D.Polygon(_world, "U", Shapes2D.U);

        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside ? poly : null, OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(0, 0, false)] // the centre of a pentagram is covered twice: outside under even-odd
    [InlineData(0, 0.8f, true)]
    [InlineData(0, 1.2f, false)]
    public void A_self_crossing_path_is_filled_even_odd(float x, float y, bool inside)
    {
        var star = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            // Steps of 144 degrees join every second point of a regular pentagon, which makes the
            // outline cross itself.
            var a = (MathF.PI / 2) + (i * 4 * MathF.PI / 5);
            star[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        var poly = Shapes2D.Polygon(_world, "Star", star);

        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Indexed_point_test_agrees_with_a_walk_over_every_edge()
    {
        var ring = Shapes2D.Ring(new Vector2(50, 50), 40, 2000, 3);
        var poly = Shapes2D.Polygon(_world, "Ring", ring);
        // The fixed seed makes a mismatch repeatable.
        var rng = new Random(11);
        for (var i = 0; i < 20000; i++)
        {
            var p = new Vector2((float)rng.NextDouble() * 100, (float)rng.NextDouble() * 100);

            Assert.Equal(Shapes2D.NaiveContains(ring, p), poly.OverlapPoint(p));
        }

        // Exactly on vertices, where a row boundary or a crossing rule could slip.
        foreach (var v in ring)
        {
            Assert.Equal(Shapes2D.NaiveContains(ring, v), poly.OverlapPoint(v));
        }
    }

    [Fact]
    public void Point_overlap_honours_layers_disabling_and_the_transform()
    {
        var zone = Layers.NameToLayer("Zone2D");
        var poly = Shapes2D.Polygon(_world, "Zone", Shapes2D.Square(0, 0, 2));
        poly.SceneObject.Layer = zone;
        var p = new Vector2(1, 1);

        Assert.Same(poly, OverlapPoint(p, Layers.GetMask("Zone2D")));
        Assert.Null(OverlapPoint(p, Layers.GetMask("Default")));

        // The path is local to the object: after the move the square covers x from 10 to 12, so
        // the old point misses and (11, 1) hits.
        poly.Transform.Position = new Vector3(10, 0, 0);
        Assert.Null(OverlapPoint(p));
        Assert.Same(poly, OverlapPoint(new Vector2(11, 1)));

        poly.Enabled = false;
        Assert.Null(OverlapPoint(new Vector2(11, 1)));
    }

    [Theory]
    [InlineData(0, 2, true)] // centre of a box 2 x 0.5, turned 45 degrees and scaled by 2
    [InlineData(1.27f, 3.27f, true)] // 1.8 along its long axis (half length 2)
    [InlineData(1.5f, 4.5f, false)] // 2.5 along it
    [InlineData(1.5f, 2, false)] // inside its bounds, outside the turned box
    public void A_box_lives_in_its_object_transform(float x, float y, bool inside)
    {
        // Scaled, the box is 4 x 1, with half sizes 2 and 0.5. The point (1.5, 2) lies 1.5 to the
        // right of the centre, which is 1.06 along the turned long axis and 1.06 across it; the
        // latter exceeds 0.5, so it is outside.
        var obj = new SceneObject(_world, "Box");
        obj.Transform.Position = new Vector3(0, 2, 0);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        obj.Transform.LocalScale = new Vector3(2);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 0.5f);

        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(3, 4, 0.9f, false)]
    [InlineData(3, 4, 1.0f, true)] // touches both inner walls of the notch
    [InlineData(3, 7.5f, 2.0f, true)] // reaches the corner of an arm
    [InlineData(3, 8, 2.0f, false)]
    [InlineData(1, 1, 0.1f, true)] // centre inside
    public void Circle_overlap_meets_area_or_outline(float x, float y, float r, bool hit)
    {
        // From (3, 7.5) the nearest arm corner, (2, 6), is 1.80 away and within radius 2; from (3,
        // 8) it is 2.24 away and out of reach.
        var poly = Shapes2D.Polygon(_world, "U", Shapes2D.U);

        Assert.Equal(hit, OverlapCircle(new Vector2(x, y), r) == poly);
    }

    [Fact]
    public void Circle_overlap_meets_an_edge_line_which_has_no_inside()
    {
        var obj = new SceneObject(_world, "Trail");
        var edge = obj.AddComponent<EdgeCollider2D>();
        // The points form an open line. A closing segment from the last point to the first would
        // pass through (5, 5), so the second query below would find it.
        edge.SetPoints([new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10)]);
        var results = new List<Collider2D>();

        Assert.Equal(1, OverlapCircleAll(new Vector2(5, 0.5f), 0.6f, Layers.Everything, results));
        Assert.Equal(0, OverlapCircleAll(new Vector2(5, 5), 0.6f, Layers.Everything, results));
        // The point lies exactly on the line and still does not count as inside.
        Assert.False(edge.OverlapPoint(new Vector2(5, 0)));

        // An empty path leaves the collider in the world with nothing to hit.
        edge.SetPoints([]);
        Assert.Null(OverlapCircle(new Vector2(5, 0.5f), 0.6f));
    }

    [Fact]
    public void Overlap_all_returns_every_holder_in_creation_order()
    {
        // A covers 0 to 4 and B covers 1 to 5 on both axes, so (2, 2) lies in both, while C is far
        // away.
        var a = Shapes2D.Polygon(_world, "A", Shapes2D.Square(0, 0, 4));
        var b = Shapes2D.Polygon(_world, "B", Shapes2D.Square(1, 1, 4));
        _ = Shapes2D.Polygon(_world, "C", Shapes2D.Square(10, 10, 1));
        var results = new List<Collider2D>();

        Assert.Equal(2, OverlapPointAll(new Vector2(2, 2), Layers.Everything, results));
        Assert.Equal([a, b], results);
    }
}
