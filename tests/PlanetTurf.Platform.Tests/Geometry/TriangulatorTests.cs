using System.Numerics;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

public class TriangulatorTests
{
    private static TriangleMesh Run(Vector2[] outer, Vector2[][] holes, Vector2[] points, int shuffleSeed = 0)
    {
        var triangulator = new Triangulator { ShuffleSeed = shuffleSeed };
        var mesh = new TriangleMesh();
        Vector2[] holeVertices = [.. holes.SelectMany(h => h)];
        int[] lengths = [.. holes.Select(h => h.Length)];
        triangulator.Triangulate(outer, holeVertices, lengths, points, mesh);
        return mesh;
    }

    public static TheoryData<string> Shapes => new() { "blob", "star", "comb", "blob-hole", "square-hole", "star-cw", "grid" };

    private static (Vector2[] Outer, Vector2[][] Holes, Vector2[] Points) Case(string name)
    {
        switch (name)
        {
            case "blob":
                {
                    Vector2[] outer = TestShapes.Blob(512, 50, 50, 30, 1);
                    return (outer, [], TestShapes.PointsInside(outer, [], 1000, 2));
                }

            case "star":
                return (TestShapes.Star(2048, 50, 50, 5, 45), [], TestShapes.RandomPoints(2500, 0, 100, 3));
            case "star-cw":
                return (TestShapes.Reversed(TestShapes.Star(300, 50, 50, 20, 45)), [], TestShapes.RandomPoints(800, 0, 100, 4));
            case "comb":
                return (TestShapes.Comb(512, 5, 95), [], TestShapes.RandomPoints(2500, 0, 100, 5));
            case "blob-hole":
                {
                    Vector2[] outer = TestShapes.Blob(400, 50, 50, 35, 6);
                    Vector2[] hole = TestShapes.Reversed(TestShapes.Blob(100, 50, 50, 10, 7));
                    return (outer, [hole], TestShapes.RandomPoints(2000, 0, 100, 8));
                }

            case "square-hole":
                return (TestShapes.Square(0, 100), [TestShapes.Blob(512, 40, 60, 20, 9)], TestShapes.RandomPoints(8000, 0, 100, 10));
            case "grid":
                return (TestShapes.Square(0, 100), [TestShapes.Star(64, 50, 50, 10, 30)], TestShapes.UvGrid(64, 32));
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_gives_a_valid_constrained_Delaunay_mesh(string name)
    {
        (Vector2[] outer, Vector2[][] holes, Vector2[] points) = Case(name);
        MeshChecks.AssertValid(Run(outer, holes, points), outer, holes, points);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Random_insertion_order_gives_a_valid_mesh_too(string name)
    {
        (Vector2[] outer, Vector2[][] holes, Vector2[] points) = Case(name);
        MeshChecks.AssertValid(Run(outer, holes, points, shuffleSeed: 17), outer, holes, points);
    }
}
