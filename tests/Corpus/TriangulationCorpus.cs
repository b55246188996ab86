/*
 * Turns text cases into geometry for a triangulator and draws what the triangulator made of it.
 * Load reads a file found by its case name and passes the lines to Parse, which collects the rings
 * first and calls MakePoints last, since points inside a region depend on the outer ring and the
 * holes. Random points come from a seed written in the case, so reloading a case gives the same
 * input. ToSvg is separate from loading: it takes a result's positions and indices and draws the
 * case's rings over them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace PlanetTurf.Corpus;

/// <summary>
/// The triangulation cases shared by the tests and the benchmarks: one small text file per case under
/// Corpus/Triangulation, with its expected area and triangle count, the outer ring and holes as
/// vertex lists, and the free points as one line that makes them (random in a square, random inside the
/// region, or a texture-space grid).
/// </summary>
internal sealed class TriangulationCorpus
{
    public const string Folder = "Corpus/Triangulation";

    private TriangulationCorpus(string name, double area, int triangles, Vector2[] outer, Vector2[][] holes, Vector2[] points)
    {
        Name = name;
        Area = area;
        Triangles = triangles;
        Outer = outer;
        Holes = holes;
        Points = points;
        // The holes end to end; HoleLengths tells where each one stops. Holes of 4 and 3 vertices
        // give 7 vertices and lengths 4 and 3, so the second hole starts at index 4.
        HoleVertices = [.. holes.SelectMany(static h => h)];
        HoleLengths = [.. holes.Select(static h => h.Length)];
    }

    public string Name { get; }

    public double Area { get; }

    public int Triangles { get; }

    public Vector2[] Outer { get; }

    public Vector2[][] Holes { get; }

    public Vector2[] Points { get; }

    public Vector2[] HoleVertices { get; }

    public int[] HoleLengths { get; }

    public override string ToString() => Name;

    /// <summary>Names of the cases beside the running assembly, sorted.</summary>
    public static string[] Names()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, Folder);
        // GetFiles promises no order, and the ordinal sort does not depend on the machine's
        // culture.
        return [.. Directory.GetFiles(folder, "*.case").Select(static f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)];
    }

    public static TriangulationCorpus Load(string name) => Parse(name, File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, Folder, name + ".case")));

    public static TriangulationCorpus Parse(string name, IReadOnlyList<string> lines)
    {
        // NaN and -1 mean "not given yet"; the check after the loop rejects a case that still has
        // them.
        double area = double.NaN;
        int triangles = -1;
        var outer = new List<Vector2>();
        var holes = new List<List<Vector2>>();
        string[]? points = null;
        // The list that takes the next vertex. It is null before the first ring and after a points
        // line, so a vertex there is an error.
        List<Vector2>? ring = null;
        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n].Trim();
            // Skipped lines still advance n, so the line number in an error matches the file.
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "area":
                    area = double.Parse(words[1], CultureInfo.InvariantCulture);
                    break;
                case "triangles":
                    triangles = int.Parse(words[1], CultureInfo.InvariantCulture);
                    break;
                case "outer":
                    ring = outer;
                    break;
                case "hole":
                    ring = [];
                    // Added while still empty; the vertices that follow reach it through ring.
                    holes.Add(ring);
                    break;
                case "points":
                    // Only the words are kept here, because ring lines may still follow.
                    points = words;
                    ring = null;
                    break;
                default:
                    // A misspelt keyword also ends up here: it fails this test, or float.Parse
                    // throws when it has two words and a ring is open.
                    if (ring is null || words.Length != 2)
                    {
                        throw new FormatException($"{name} line {n + 1}: \"{line}\" is not a vertex of a ring");
                    }

                    ring.Add(new Vector2(float.Parse(words[0], CultureInfo.InvariantCulture), float.Parse(words[1], CultureInfo.InvariantCulture)));
                    break;
            }
        }

        if (outer.Count < 3 || double.IsNaN(area) || triangles < 0)
        {
            throw new FormatException($"{name}: a case needs an area, a triangle count and an outer ring");
        }

        Vector2[] o = [.. outer];
        Vector2[][] h = [.. holes.Select(static r => r.ToArray())];
        return new TriangulationCorpus(name, area, triangles, o, h, points is null ? [] : MakePoints(points, o, h));
    }

    /// <summary>"points random COUNT MIN MAX SEED", "points inside COUNT SEED" or "points grid COLUMNS ROWS".</summary>
    private static Vector2[] MakePoints(string[] words, Vector2[] outer, Vector2[][] holes)
    {
        // Indices count from the start of the whole line: "points random 200 0 100 7" has its
        // count at 2, min at 3, max at 4 and seed at 5.
        int Int(int i) => int.Parse(words[i], CultureInfo.InvariantCulture);
        float Float(int i) => float.Parse(words[i], CultureInfo.InvariantCulture);
        return words[1] switch
        {
            "random" => RandomPoints(Int(2), Float(3), Float(4), Int(5)),
            "inside" => PointsInside(outer, holes, Int(2), Int(3)),
            "grid" => UvGrid(Int(2), Int(3)),
            _ => throw new FormatException("unknown points line: " + string.Join(' ', words)),
        };
    }

    public static Vector2[] RandomPoints(int count, float min, float max, int seed)
    {
        var random = new Random(seed);
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            // X is drawn before y; swapping the draws would change the points of every random
            // case, while its expected triangle count stays as written.
            points[i] = new Vector2(min + ((max - min) * (float)random.NextDouble()), min + ((max - min) * (float)random.NextDouble()));
        }

        return points;
    }

    /// <summary>A texture-space grid like the planet's point cloud: rows of equal y, columns of equal x, borders included.</summary>
    public static Vector2[] UvGrid(int columns, int rows)
    {
        var points = new List<Vector2>();
        // Both loops include their upper bound: 4 columns and 2 rows give 5 x 3 = 15 points, with
        // x at 0, 25, 50, 75, 100 and y at 0, 50, 100. Both counts must be at least 1.
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++)
            {
                points.Add(new Vector2(100f * i / columns, 100f * j / rows));
            }
        }

        return [.. points];
    }

    /// <summary>Random points inside the ring and outside its holes.</summary>
    private static Vector2[] PointsInside(Vector2[] ring, Vector2[][] holes, int count, int seed)
    {
        var random = new Random(seed);
        float minX = ring.Min(static p => p.X);
        float maxX = ring.Max(static p => p.X);
        float minY = ring.Min(static p => p.Y);
        float maxY = ring.Max(static p => p.Y);
        var points = new List<Vector2>(count);
        // Draws from the ring's bounding box and keeps what falls in the region, so the holes must
        // leave some area free or the loop never ends. Rejected candidates use up draws too, so
        // changing a ring can change the points that follow.
        while (points.Count < count)
        {
            var p = new Vector2(minX + ((maxX - minX) * (float)random.NextDouble()), minY + ((maxY - minY) * (float)random.NextDouble()));
            if (Inside(p, ring) && !holes.Any(hole => Inside(p, hole)))
            {
                points.Add(p);
            }
        }

        return [.. points];
    }

    /// <summary>
    /// Even-odd rule: counts the edges crossed by a ray from p towards larger x; an odd number
    /// means inside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2[] ring)
    {
        bool inside = false;
        // j trails i by one and starts at the last vertex, which covers the closing edge.
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            Vector2 a = ring[i];
            Vector2 b = ring[j];
            // The first test skips horizontal edges, so the division never sees equal heights, and
            // it counts a vertex level with p for one side only. For p (5, 5) in a square from 0
            // to 10, the edge at x = 10 flips the result and the edge at x = 0 does not.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>The case and the triangles a triangulation made of it, as an SVG to look at (y up).</summary>
    public string ToSvg(ReadOnlySpan<Vector2> positions, ReadOnlySpan<int> triangles)
    {
        float minX = Outer.Min(static p => p.X), maxX = Outer.Max(static p => p.X);
        float minY = Outer.Min(static p => p.Y), maxY = Outer.Max(static p => p.Y);
        float pad = Math.Max(maxX - minX, maxY - minY) * 0.02f;
        var svg = new StringBuilder();
        // SVG's y axis points down, so every y is negated and the box starts at -maxY. An outer
        // ring from 0 to 100 has pad 2 and gives "-2 -102 104 104".
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{minX - pad} {-maxY - pad} {maxX - minX + (2 * pad)} {maxY - minY + (2 * pad)}\">\n");
        svg.Append("<g fill=\"#cfe8ff\" stroke=\"#3a7bd5\" stroke-width=\"0.05\">\n");
        // Indices refer to positions, three to a triangle; an incomplete last group is left out.
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vector2 a = positions[triangles[i]], b = positions[triangles[i + 1]], c = positions[triangles[i + 2]];
            svg.Append(CultureInfo.InvariantCulture, $"<path d=\"M{a.X} {-a.Y}L{b.X} {-b.Y}L{c.X} {-c.Y}Z\"/>\n");
        }

        svg.Append("</g>\n");
        // Drawn after the triangles so that the outlines lie on top.
        AppendRing(svg, Outer, "#d53a3a");
        foreach (Vector2[] hole in Holes)
        {
            AppendRing(svg, hole, "#8a3ad5");
        }

        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static void AppendRing(StringBuilder svg, Vector2[] ring, string colour)
    {
        svg.Append(CultureInfo.InvariantCulture, $"<polygon fill=\"none\" stroke=\"{colour}\" stroke-width=\"0.15\" points=\"");
        foreach (Vector2 p in ring)
        {
            // A polygon closes itself, so the first vertex is not repeated. The invariant culture
            // keeps a decimal comma from being read as the separator between x and y.
            svg.Append(CultureInfo.InvariantCulture, $"{p.X},{-p.Y} ");
        }

        svg.Append("\"/>\n");
    }
}
