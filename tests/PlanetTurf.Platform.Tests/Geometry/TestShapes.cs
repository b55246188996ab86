using System.Numerics;

namespace PlanetTurf.Platform.Tests.Geometry;

/// <summary>Outlines and point sets used across the triangulation tests, all in map units.</summary>
internal static class TestShapes
{
    public static Vector2[] Square(float min, float max)
    {
        return [new(min, min), new(max, min), new(max, max), new(min, max)];
    }

    public static Vector2[] Reversed(Vector2[] ring)
    {
        var copy = (Vector2[])ring.Clone();
        Array.Reverse(copy);
        return copy;
    }

    public static Vector2[] RandomPoints(int count, float min, float max, int seed) => Corpus.TriangulationCorpus.RandomPoints(count, min, max, seed);

    /// <summary>A texture-space grid like the planet's point cloud: rows of equal y, columns of equal x, borders included.</summary>
    public static Vector2[] UvGrid(int columns, int rows) => Corpus.TriangulationCorpus.UvGrid(columns, rows);
}
