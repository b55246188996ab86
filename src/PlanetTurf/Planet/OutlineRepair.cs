/*
 * Rounds the corners to an integer grid, has Clipper union the path, and walks the resulting tree
 * to pair each outer ring with its holes. The rounded coordinates double as dictionary keys, so a
 * returned vertex finds its input point by exact match, and one without a match is rebuilt by
 * Interpolate. Conversion to the grid, the keys and conversion back must therefore share one
 * Scale.
 */
using System.Numerics;
using Clipper2Lib;
using PlanetTurf.Platform.Mathx;
using Point = TesslyClass.Point;

namespace PlanetTurf.Planet;

/// <summary>
/// Turns an outline that crosses itself into simple rings (non-zero fill) for meshing. Surviving
/// corners keep their own points; a crossing gets a point interpolated along the edge it lies on.
/// </summary>
internal static class OutlineRepair
{
    /// <summary>
    /// Grid steps per map unit: 0.25 becomes 250000, and corners that round to the same step count
    /// as one position.
    /// </summary>
    private const double Scale = 1e6;

    /// <summary>The simple outer rings with their holes, in map coordinates; empty when nothing is left.</summary>
    public static List<(List<Point> Outer, List<List<Point>> Holes)> Simplify(List<Point> outline)
    {
        var result = new List<(List<Point>, List<List<Point>>)>();
        if (outline.Count < 3)
        {
            return result;
        }

        var byPosition = new Dictionary<(long, long), Point>(outline.Count);
        var path = new Path64(outline.Count);
        foreach (var p in outline)
        {
            var key = Key(p.worldPosition2D);
            // Where the outline visits a position twice, the first corner's point stands for both.
            byPosition.TryAdd(key, p);
            path.Add(new Point64(key.Item1, key.Item2));
        }

        var clipper = new Clipper64();
        clipper.AddSubject(path);
        var tree = new PolyTree64();
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
        Collect(tree, outline, byPosition, result);
        return result;
    }

    private static void Collect(PolyPath64 node, List<Point> outline, Dictionary<(long, long), Point> byPosition, List<(List<Point>, List<List<Point>>)> result)
    {
        // Tree levels alternate between outer rings and holes, so the children of the node passed
        // in are outer rings, whether it is the root or a hole. Islands are added before the ring
        // that encloses them.
        for (var i = 0; i < node.Count; i++)
        {
            var outer = node[i];
            if (outer.Polygon is null)
            {
                continue;
            }

            var holes = new List<List<Point>>();
            for (var h = 0; h < outer.Count; h++)
            {
                var hole = outer[h];
                if (hole.Polygon is not null)
                {
                    holes.Add(ToPoints(hole.Polygon, outline, byPosition));
                }

                // islands inside holes are outer rings of their own
                Collect(hole, outline, byPosition, result);
            }

            result.Add((ToPoints(outer.Polygon, outline, byPosition), holes));
        }
    }

    private static List<Point> ToPoints(Path64 path, List<Point> outline, Dictionary<(long, long), Point> byPosition)
    {
        var points = new List<Point>(path.Count);
        foreach (var v in path)
        {
            points.Add(byPosition.TryGetValue((v.X, v.Y), out var p) ? p : Interpolate(new Vector2((float)(v.X / Scale), (float)(v.Y / Scale)), outline));
        }

        return points;
    }

    /// <summary>A point at a crossing: placed on the nearest outline edge, its 3D data interpolated.</summary>
    private static Point Interpolate(Vector2 at, List<Point> outline)
    {
        var best = 0;
        var bestT = 0f;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i].worldPosition2D;
            var b = outline[(i + 1) % outline.Count].worldPosition2D;
            var ab = b - a;
            var len = ab.LengthSquared();
            // Share of the way along the edge, clamped to its ends: for (0,0) to (4,0) and a
            // crossing at (1,0) it is 4 / 16 = 0.25. An edge of no length uses its start, avoiding
            // a division by zero.
            var t = len > 0f ? Math.Clamp(Vector2.Dot(at - a, ab) / len, 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(a + (ab * t), at);
            if (d < bestD)
            {
                bestD = d;
                best = i;
                bestT = t;
            }
        }

        var pa = outline[best];
        var pb = outline[(best + 1) % outline.Count];
        // The triangle index cannot be blended, so it comes from the nearer end: at 0.25 the
        // edge's start.
        var point = new Point(
            Vector3.Lerp(pa.worldPosition3D, pb.worldPosition3D, bestT),
            MathUtil.NormalizeSafe(Vector3.Lerp(pa.worldNormal, pb.worldNormal, bestT)),
            Vector2.Lerp(pa.uvcoordinate, pb.uvcoordinate, bestT),
            bestT < 0.5f ? pa.triangleIndex : pb.triangleIndex);
        // Keeps the crossing's own position rather than the projection onto the edge, so the point
        // stays where the ring has its vertex.
        point.worldPosition2D = at;
        return point;
    }

    private static (long, long) Key(Vector2 p) => ((long)Math.Round(p.X * Scale), (long)Math.Round(p.Y * Scale));
}
