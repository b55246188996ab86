/*
 * Feeds the triangulator awkward input: touching rings, repeated vertices, slivers, holes on the
 * border, and input that has to be refused. Valid rows go through Run and then
 * MeshChecks.AssertValid, which compares the mesh with the shapes it came from. Refused rows must
 * yield a particular status, a message and an empty mesh. The remaining tests pin which input
 * index a vertex reports when points coincide, and that one Triangulator and mesh survive a
 * failure.
 */
using System.Numerics;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

public class DegenerateInputTests
{
    private static readonly Vector2[] NoPoints = [];

    /// <summary>
    /// Holes are passed as one flat vertex array plus a length per hole, so their order here fixes
    /// the source indices: outer vertices first, then hole vertices, then free points. A fresh mesh
    /// and triangulator keep the rows independent.
    /// </summary>
    private static TriangleMesh Run(Vector2[] outer, Vector2[][] holes, Vector2[] points)
    {
        var mesh = new TriangleMesh();
        new Triangulator().Triangulate(outer, [.. holes.SelectMany(h => h)], [.. holes.Select(h => h.Length)], points, mesh);
        return mesh;
    }

    private static Vector2 P(float x, float y)
    {
        return new Vector2(x, y);
    }

    /// <summary>
    /// Each row holds a name, the outer ring, the holes and the free points. Overlap must not
    /// disturb the area: the hole lying along the left edge takes 30 by 40 from a 100 by 100
    /// square, so 8800 has to remain.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[][], Vector2[]> ValidCases => new()
    {
        // Two squares meeting at one corner, walked as one ring.
        { "ring touching itself at a vertex", [P(0, 0), P(1, 0), P(1, 1), P(2, 1), P(2, 2), P(1, 2), P(1, 1), P(0, 1)], [], NoPoints },

        // The notch's tip lies on the bottom edge.
        { "ring touching itself on an edge", [P(0, 0), P(4, 0), P(4, 4), P(3, 4), P(2, 0), P(1, 4), P(0, 4)], [], NoPoints },
        { "free points on edges and corners", TestShapes.Square(0, 10), [], [P(5, 0), P(10, 5), P(0, 0), P(10, 10), P(3.25f, 10), P(0, 7), P(5, 5)] },
        { "repeated vertices and points", [P(0, 0), P(0, 0), P(10, 0), P(10, 0), P(10, 10), P(0, 10), P(0, 0)], [], [P(5, 5), P(5, 5), P(2, 3), P(2, 3)] },
        { "collinear runs", [P(0, 0), P(1, 0), P(2, 0), P(3, 0), P(3, 1), P(3, 2), P(3, 3), P(2, 3), P(1, 3), P(0, 3), P(0, 2), P(0, 1)], [], [P(1, 1), P(2, 2), P(1.5f, 1.5f)] },
        { "clockwise outer, clockwise hole", TestShapes.Reversed(TestShapes.Square(0, 10)), [TestShapes.Reversed(TestShapes.Square(3, 6))], [P(1, 1), P(4, 4), P(8, 8)] },
        { "counter-clockwise hole", TestShapes.Square(0, 10), [TestShapes.Square(3, 6)], [P(1, 1), P(4, 4)] },
        { "hole touching the outer contour along an edge", TestShapes.Square(0, 100), [[P(0, 20), P(30, 20), P(30, 60), P(0, 60)]], TestShapes.UvGrid(16, 8) },
        { "hole sharing a corner with the outer contour", TestShapes.Square(0, 100), [[P(0, 0), P(40, 0), P(40, 40)]], TestShapes.UvGrid(10, 10) },
        { "free points all outside", TestShapes.Square(10, 20), [], [P(0, 0), P(50, 50), P(15, 25)] },
        { "many free points on one edge", TestShapes.Square(0, 1), [], [.. Enumerable.Range(1, 99).Select(i => P(i / 100f, 0))] },
        { "cocircular grid", TestShapes.Square(0, 100), [], TestShapes.UvGrid(50, 50) },
        { "sliver triangle", [P(0, 0), P(100, 0), P(50, 0.0001f)], [], NoPoints },
        { "tiny coordinates", [P(0, 0), P(1e-6f, 0), P(1e-6f, 1e-6f), P(0, 1e-6f)], [], [P(5e-7f, 5e-7f)] },
        { "coordinates beyond the map", TestShapes.Square(-50, 150), [], TestShapes.RandomPoints(200, -60, 160, 3) },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void Degenerate_but_valid_input_triangulates(string name, Vector2[] outer, Vector2[][] holes, Vector2[] points)
    {
        TriangleMesh mesh = Run(outer, holes, points);
        // Checked before the full validation so that a refusal reports the row's name along with
        // the triangulator's message.
        Assert.True(mesh.Succeeded, $"{name}: {mesh.Message}");
        MeshChecks.AssertValid(mesh, outer, holes, points);
    }

    /// <summary>
    /// Rows differ in the stage of degeneracy: the second has three vertices but only two distinct
    /// ones, so it is too few points, whereas four distinct points on one line are reported as
    /// collinear.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[][], TriangulationStatus> InvalidCases => new()
    {
        { "no vertices", [], [], TriangulationStatus.TooFewPoints },
        { "two distinct vertices", [P(0, 0), P(1, 1), P(0, 0)], [], TriangulationStatus.TooFewPoints },
        { "all collinear", [P(0, 0), P(1, 1), P(2, 2), P(3, 3)], [], TriangulationStatus.Collinear },
        { "bow tie", [P(0, 0), P(2, 2), P(2, 0), P(0, 2)], [], TriangulationStatus.SelfIntersection },
        { "hole crossing the outer contour", TestShapes.Square(0, 10), [TestShapes.Square(5, 15)], TriangulationStatus.SelfIntersection },
        { "NaN vertex", [P(0, 0), P(float.NaN, 0), P(1, 1)], [], TriangulationStatus.InvalidCoordinate },
        { "infinite hole vertex", TestShapes.Square(0, 10), [[P(1, 1), P(float.PositiveInfinity, 2), P(2, 2)]], TriangulationStatus.InvalidCoordinate },
    };

    [Theory]
    [MemberData(nameof(InvalidCases))]
    public void Invalid_input_fails_with_a_status_and_message(string name, Vector2[] outer, Vector2[][] holes, TriangulationStatus expected)
    {
        // A valid free point goes along with every bad contour, so the empty mesh asserted below
        // shows that nothing of the input leaks out after a refusal.
        TriangleMesh mesh = Run(outer, holes, [P(0.5f, 0.5f)]);
        Assert.Equal(expected, mesh.Status);
        Assert.False(string.IsNullOrEmpty(mesh.Message), name);
        Assert.Equal(0, mesh.TriangleCount);
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void Free_point_on_an_edge_splits_it_and_keeps_its_source()
    {
        Vector2[] outer = TestShapes.Square(0, 10);
        TriangleMesh mesh = Run(outer, [], [P(5, 0)]);
        // The square takes source indices 0 to 3, so the only free point is index 4, which is
        // outer.Length.
        int vertex = mesh.Sources.IndexOf(outer.Length);
        Assert.True(vertex >= 0);
        Assert.Equal(P(5, 0), mesh.Positions[vertex]);
        // The point turns the square into a ring of five vertices, and a ring of n vertices
        // without interior points splits into n - 2 triangles, here 3.
        Assert.Equal(3, mesh.TriangleCount);
    }

    [Fact]
    public void Duplicate_free_point_of_a_contour_vertex_keeps_the_contour_source()
    {
        Vector2[] outer = TestShapes.Square(0, 10);
        // Free point (0, 0) would be source 4 but coincides with contour vertex 0, so 0 must
        // appear and 4 must not. Its neighbour (5, 5) keeps index 5: dropping a duplicate does not
        // renumber the points after it.
        TriangleMesh mesh = Run(outer, [], [P(0, 0), P(5, 5)]);
        Assert.Contains(0, mesh.Sources.ToArray());
        Assert.DoesNotContain(outer.Length, mesh.Sources.ToArray());
        Assert.Contains(outer.Length + 1, mesh.Sources.ToArray());
    }

    [Fact]
    public void A_failure_after_a_success_leaves_an_empty_mesh_and_the_instance_reusable()
    {
        var triangulator = new Triangulator();
        var mesh = new TriangleMesh();
        Vector2[] square = TestShapes.Square(0, 10);
        // The same mesh object is passed three times, so the failing bow tie in the middle has to
        // clear the triangles of the first run.
        Assert.Equal(TriangulationStatus.Success, triangulator.Triangulate(square, [P(5, 5)], mesh));
        Assert.Equal(TriangulationStatus.SelfIntersection, triangulator.Triangulate([P(0, 0), P(2, 2), P(2, 0), P(0, 2)], [], mesh));
        Assert.Equal(0, mesh.TriangleCount);
        Assert.Equal(TriangulationStatus.Success, triangulator.Triangulate(square, [P(5, 5)], mesh));
        // One point in the middle joins the four sides of the square, giving four triangles, as a
        // clean run would.
        Assert.Equal(4, mesh.TriangleCount);
    }
}
