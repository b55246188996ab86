using System.Numerics;

namespace PlanetTurf.Benchmarks;

/// <summary>Deterministic benchmark inputs: smooth blobs, spiky stars and combs, with and without holes.</summary>
internal static class TriangulationCases
{
    /// <summary>The four timing targets, in order.</summary>
    public static readonly string[] Targets = ["blob-512-1000", "blob-2048-2500", "blob-8192-2500", "square-hole512-8000"];

    public static readonly string[] All =
    [
        .. Targets,
        "star-512-1000", "star-2048-2500", "star-8192-2500",
        "comb-512-1000", "comb-2048-2500", "comb-8192-2500",
        "blobhole-2048-2500",
    ];

    public static TriangulationCase Create(string name)
    {
        string[] parts = name.Split('-');
        string shape = parts[0];
        int points = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        if (shape == "square")
        {
            Vector2[] outer = [new(0, 0), new(100, 0), new(100, 100), new(0, 100)];
            Vector2[] hole = Blob(512, 40, 55, 22, 11);
            return new TriangulationCase(name, outer, [hole], RandomPoints(points, 0, 100, 12));
        }

        int vertices = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        Vector2[] ring = shape switch
        {
            "blob" or "blobhole" => Blob(vertices, 50, 50, 32, vertices),
            "star" => Star(vertices, 50, 50, 8, 46),
            "comb" => Comb(vertices / 4, 3, 97),
            _ => throw new ArgumentException("unknown case " + name, nameof(name)),
        };
        Vector2[][] holes = shape == "blobhole" ? [Blob(256, 50, 50, 10, 3)] : [];
        return new TriangulationCase(name, ring, holes, PointsInside(ring, holes, points, vertices + points));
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

    private static Vector2[] PointsInside(Vector2[] ring, Vector2[][] holes, int count, int seed)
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
            if (Inside(p, ring) && !holes.Any(h => Inside(p, h)))
            {
                points.Add(p);
            }
        }

        return [.. points];
    }

    private static bool Inside(Vector2 p, Vector2[] ring)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            Vector2 a = ring[i];
            Vector2 b = ring[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
