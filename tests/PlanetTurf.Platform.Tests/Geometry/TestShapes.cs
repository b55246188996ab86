using System.Numerics;

namespace PlanetTurf.Platform.Tests.Geometry;

/// <summary>Outlines and point sets used across the triangulation tests, all in map units.</summary>
internal static class TestShapes
{
    public static Vector2[] Square(float min, float max)
    {
        return [new(min, min), new(max, min), new(max, max), new(min, max)];
    }

    public static Vector2[] Blob(int n, float cx, float cy, float radius, int seed)
    {
        var random = new Random(seed);
        double p1 = random.NextDouble() * 6.28;
        double p2 = random.NextDouble() * 6.28;
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI * i / n;
            double r = radius * (1 + (0.25 * Math.Sin((3 * a) + p1)) + (0.1 * Math.Sin((7 * a) + p2)));
            ring[i] = new Vector2((float)(cx + (r * Math.Cos(a))), (float)(cy + (r * Math.Sin(a))));
        }

        return ring;
    }

    public static Vector2[] Star(int n, float cx, float cy, float inner, float outer)
    {
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI * i / n;
            double r = i % 2 == 0 ? outer : inner;
            ring[i] = new Vector2((float)(cx + (r * Math.Cos(a))), (float)(cy + (r * Math.Sin(a))));
        }

        return ring;
    }

    /// <summary>A base bar with teeth pointing up; 4 vertices per tooth.</summary>
    public static Vector2[] Comb(int teeth, float min, float max)
    {
        var ring = new List<Vector2> { new(min, min), new(max, min) };
        float baseTop = min + ((max - min) * 0.25f);
        float width = (max - min) / ((2 * teeth) - 1);
        for (int j = teeth - 1; j >= 0; j--)
        {
            float right = min + (((2 * j) + 1) * width);
            float left = min + (2 * j * width);
            ring.Add(new Vector2(right, max));
            ring.Add(new Vector2(left, max));
            if (j > 0)
            {
                ring.Add(new Vector2(left, baseTop));
                ring.Add(new Vector2(left - width, baseTop));
            }
        }

        return [.. ring];
    }

    public static Vector2[] Reversed(Vector2[] ring)
    {
        var copy = (Vector2[])ring.Clone();
        Array.Reverse(copy);
        return copy;
    }

    public static Vector2[] RandomPoints(int count, float min, float max, int seed)
    {
        var random = new Random(seed);
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = new Vector2(min + ((max - min) * (float)random.NextDouble()), min + ((max - min) * (float)random.NextDouble()));
        }

        return points;
    }

    /// <summary>Random points strictly inside the ring (and outside the holes).</summary>
    public static Vector2[] PointsInside(Vector2[] ring, Vector2[][] holes, int count, int seed)
    {
        var random = new Random(seed);
        float minX = ring.Min(p => p.X);
        float maxX = ring.Max(p => p.X);
        float minY = ring.Min(p => p.Y);
        float maxY = ring.Max(p => p.Y);
        var points = new List<Vector2>(count);
        while (points.Count < count)
        {
            var p = new Vector2(minX + ((maxX - minX) * (float)random.NextDouble()), minY + ((maxY - minY) * (float)random.NextDouble()));
            if (Geometry.MeshChecks.InRegion(p, ring, holes) == 1)
            {
                points.Add(p);
            }
        }

        return [.. points];
    }

    /// <summary>A texture-space grid like the planet's point cloud: rows of equal y, columns of equal x, borders included.</summary>
    public static Vector2[] UvGrid(int columns, int rows)
    {
        var points = new List<Vector2>();
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++)
            {
                points.Add(new Vector2(100f * i / columns, 100f * j / rows));
            }
        }

        return [.. points];
    }
}
