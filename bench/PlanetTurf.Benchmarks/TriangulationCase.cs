/*
 * Holds one triangulation input and converts it to and from JSON. The constructor also flattens
 * the holes into the vertex and length arrays that the triangulator takes, while the nested form
 * stays for saving. Reading and writing share one ring format, an array of [x, y] pairs, for
 * contours and free points alike.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace PlanetTurf.Benchmarks;

/// <summary>One triangulation input: outer contour, hole contours and free points in map units.</summary>
internal sealed class TriangulationCase
{
    public TriangulationCase(string name, Vector2[] outer, Vector2[][] holes, Vector2[] points)
    {
        Name = name;
        Outer = outer;
        Holes = holes;
        Points = points;
        // Holes of 4 and 3 vertices give 7 flat vertices and the lengths [4, 3], so the second
        // hole starts at index 4.
        HoleVertices = [.. holes.SelectMany(h => h)];
        HoleLengths = [.. holes.Select(h => h.Length)];
    }

    public string Name { get; }

    public Vector2[] Outer { get; }

    public Vector2[][] Holes { get; }

    public Vector2[] Points { get; }

    public Vector2[] HoleVertices { get; }

    public int[] HoleLengths { get; }

    public override string ToString()
    {
        return Name;
    }

    public static TriangulationCase Load(string path)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = document.RootElement;
        Vector2[] outer = ReadRing(root.GetProperty("outer"));
        // Holes and points may be absent from the file and then become empty arrays; a missing
        // outer contour throws.
        Vector2[][] holes = root.TryGetProperty("holes", out JsonElement h) ? [.. h.EnumerateArray().Select(ReadRing)] : [];
        Vector2[] points = root.TryGetProperty("points", out JsonElement p) ? ReadRing(p) : [];
        // The name is taken from the file name, since Save does not write it into the JSON.
        return new TriangulationCase(Path.GetFileNameWithoutExtension(path), outer, holes, points);
    }

    public void Save(string path)
    {
        var text = new StringBuilder();
        text.Append("{\"outer\":");
        WriteRing(text, Outer);
        text.Append(",\"holes\":[");
        for (int i = 0; i < Holes.Length; i++)
        {
            text.Append(i > 0 ? "," : string.Empty);
            WriteRing(text, Holes[i]);
        }

        text.Append("],\"points\":");
        WriteRing(text, Points);
        text.Append("}\n");
        File.WriteAllText(path, text.ToString());
    }

    private static Vector2[] ReadRing(JsonElement array)
    {
        return [.. array.EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle()))];
    }

    private static void WriteRing(StringBuilder text, Vector2[] ring)
    {
        text.Append('[');
        for (int i = 0; i < ring.Length; i++)
        {
            text.Append(i > 0 ? "," : string.Empty);
            // The invariant culture keeps the decimal separator a point, as JSON requires, and R
            // lets each float read back unchanged.
            text.Append('[').Append(ring[i].X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                .Append(ring[i].Y.ToString("R", CultureInfo.InvariantCulture)).Append(']');
        }

        text.Append(']');
    }
}
