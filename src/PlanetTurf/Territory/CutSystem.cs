using Clipper2Lib;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>
/// One clipping run of a cut: the territory's ring minus the cutting rings, mapped back onto the
/// existing points. Buffers shared by every cut on a thread; not reentrant.
/// </summary>
public static class CutSystem
{
    [ThreadStatic]
    private static Clipper64? t_clippingEngine;
    private static Clipper64 clippingEngine => t_clippingEngine ??= new Clipper64();

    [ThreadStatic]
    private static Paths64? t_solution;
    private static Paths64 solution => t_solution ??= new Paths64();

    // Handed to the engine so it does not make a new list for open paths on every run; cuts have none.
    [ThreadStatic]
    private static Paths64? t_openSolution;
    private static Paths64 s_openSolution => t_openSolution ??= new Paths64();

    [ThreadStatic]
    private static Path64? t_baseMesh;
    private static Path64 BaseMesh => t_baseMesh ??= new Path64();

    [ThreadStatic]
    private static Path64? t_substractMesh;
    private static Path64 SubstractMesh => t_substractMesh ??= new Path64();

    [ThreadStatic]
    private static List<List<Point>>? t_result;
    private static List<List<Point>> result => t_result ??= new List<List<Point>>();

    [ThreadStatic]
    private static Dictionary<Point64, CutEntry>? t_dictionaryPoints;
    private static Dictionary<Point64, CutEntry> dictionaryPoints => t_dictionaryPoints ??= new Dictionary<Point64, CutEntry>(Point64Comparer.Instance);

    [ThreadStatic]
    private static HashSet<Point>? t_inPart;
    private static HashSet<Point> s_inPart => t_inPart ??= new HashSet<Point>(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The parts that remain of <paramref name="zoneBase"/>'s ring after subtracting every ring of
    /// <paramref name="zoneToSubstract"/>, each renumbered. The list is shared and valid until the next cut.
    /// </summary>
    public static List<List<Point>> Cut(FlatZone zoneBase, List<FlatZone> zoneToSubstract)
    {
        clippingEngine.Clear();
        solution.Clear();
        BaseMesh.Clear();
        SubstractMesh.Clear();
        result.Clear();
        dictionaryPoints.Clear();
        if (zoneToSubstract.Count == 0)
        {
            result.Add(zoneBase.ZonePoints);
            return result;
        }

        var ring = zoneBase.ZonePoints;
        var minX = long.MaxValue;
        var minY = long.MaxValue;
        var maxX = long.MinValue;
        var maxY = long.MinValue;
        var holdsExcluded = false;
        foreach (var p in ring)
        {
            var ip = p.IntPoint;
            minX = Math.Min(minX, ip.X);
            minY = Math.Min(minY, ip.Y);
            maxX = Math.Max(maxX, ip.X);
            maxY = Math.Max(maxY, ip.Y);
            holdsExcluded |= p.excludeFromCutResults;
        }

        // A ring no cutting ring can reach stays exactly as it is (same points, order and start) and
        // costs no clipping run. A ring holding excluded points still goes through the engine, which drops them.
        var own = new Rect64(minX, minY, maxX, maxY);
        if (!holdsExcluded && !AnyReaches(zoneToSubstract, own))
        {
            result.Add(ring);
            return result;
        }

        foreach (var p in ring)
        {
            var ip = p.IntPoint;
            BaseMesh.Add(ip);
            dictionaryPoints[ip] = new CutEntry(p, true);
        }

        // Only what a cutting ring has inside a box a little larger than the cut ring can change the
        // result, so each cutting ring is reduced to its vertices that matter there before the run.
        var box = new Rect64(minX - BoxMargin, minY - BoxMargin, maxX + BoxMargin, maxY + BoxMargin);
        clippingEngine.AddSubject(BaseMesh);
        foreach (var zone in zoneToSubstract)
        {
            // The engine copies a path when it is added, so one buffer serves every cutting ring.
            if (ReduceToBox(zone.ZonePoints, box, SubstractMesh) >= 3)
            {
                clippingEngine.AddClip(SubstractMesh);
            }
        }

        clippingEngine.Execute(ClipType.Difference, FillRule.EvenOdd, solution, s_openSolution);
        foreach (var output in solution)
        {
            var part = new List<Point>(output.Count);
            s_inPart.Clear();
            foreach (var q in output)
            {
                if (!dictionaryPoints.TryGetValue(q, out var entry))
                {
                    // Where a cutting edge crosses the ring the part turns: a point there keeps the part
                    // on the outline it has, where running straight on would give up or take land.
                    if (Crossing(q, ring, zoneToSubstract) is { } made)
                    {
                        part.Add(made);
                    }

                    continue;
                }

                if (entry.Point.excludeFromCutResults)
                {
                    continue;
                }

                // A point of a cutting ring, or one met twice, is copied: a point object belongs to one
                // ring at one position, or renumbering one ring would corrupt another.
                var p = entry.FromBase && s_inPart.Add(entry.Point) ? entry.Point : new Point(entry.Point);
                part.Add(p);
            }

            SetIds(part);
            result.Add(part);
        }

        return result;
    }

    public static void SetIds(List<Point> points) => FlatZone.SetIds(points);

    /// <summary>
    /// A new point at the engine's crossing vertex <paramref name="q"/>, made on the edge of the cut ring
    /// it lies on (or failing that of a cutting ring) with the surface data interpolated along it.
    /// </summary>
    private static Point? Crossing(Point64 q, List<Point> ring, List<FlatZone> cutters)
    {
        var at = new System.Numerics.Vector2((float)(q.X / 1e13), (float)(q.Y / 1e13));
        Point? from = null, to = null;
        var bestT = 0f;
        var bestD = float.PositiveInfinity;
        void Search(List<Point> points)
        {
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                var a = points[j].worldPosition2D;
                var ab = points[i].worldPosition2D - a;
                var len2 = ab.LengthSquared();
                var t = len2 <= 0f ? 0f : Math.Clamp(System.Numerics.Vector2.Dot(at - a, ab) / len2, 0f, 1f);
                var d = System.Numerics.Vector2.DistanceSquared(at, a + (ab * t));
                if (d < bestD)
                {
                    (bestD, bestT, from, to) = (d, t, points[j], points[i]);
                }
            }
        }

        Search(ring);
        if (bestD > 1e-4f)
        {
            foreach (var zone in cutters)
            {
                Search(zone.ZonePoints);
            }
        }

        if (from is null || to is null)
        {
            return null;
        }

        var normal = System.Numerics.Vector3.Lerp(from.worldNormal, to.worldNormal, bestT);
        var made = new Point(
            System.Numerics.Vector3.Lerp(from.worldPosition3D, to.worldPosition3D, bestT),
            normal.LengthSquared() > 0f ? System.Numerics.Vector3.Normalize(normal) : from.worldNormal,
            at / Match.GameManager.CurrentWorldSize,
            bestT < 0.5f ? from.triangleIndex : to.triangleIndex)
        {
            IntPoint = q,
        };
        if (from.isEdgeOfTheWorld && to.isEdgeOfTheWorld && from.Side == to.Side)
        {
            made.isEdgeOfTheWorld = true;
            MirrorCharacter.StickPointToEdge(made);
        }

        return made;
    }

    /// <summary>One map unit at the integer scale.</summary>
    private const long BoxMargin = 10_000_000_000_000L;

    /// <summary>Whether any ring's box meets <paramref name="box"/> (touching counts).</summary>
    private static bool AnyReaches(List<FlatZone> zones, Rect64 box)
    {
        foreach (var zone in zones)
        {
            var minX = long.MaxValue;
            var minY = long.MaxValue;
            var maxX = long.MinValue;
            var maxY = long.MinValue;
            foreach (var p in zone.ZonePoints)
            {
                var q = p.IntPoint;
                minX = Math.Min(minX, q.X);
                minY = Math.Min(minY, q.Y);
                maxX = Math.Max(maxX, q.X);
                maxY = Math.Max(maxY, q.Y);
            }

            if (minX <= box.right && maxX >= box.left && minY <= box.bottom && maxY >= box.top)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Writes <paramref name="points"/>' ring into <paramref name="into"/> without the inner vertices of
    /// every run that lies wholly on the far side of one edge of <paramref name="box"/>, and records the
    /// vertices inside the box for the mapping back; returns the vertex count. A run and the chord that
    /// replaces it enclose only ground beyond that edge (a half-plane is convex), so inside the box the
    /// ring covers exactly what it covered; no vertex is moved or made up.
    /// </summary>
    private static int ReduceToBox(List<Point> points, Rect64 box, Path64 into)
    {
        into.Clear();
        var n = points.Count;
        var i = 0;
        while (i < n)
        {
            var p = points[i];
            var q = p.IntPoint;
            var code = OutCode(q, box);
            into.Add(q);
            if (code == 0)
            {
                dictionaryPoints[q] = new CutEntry(p, false);
                i++;
                continue;
            }

            // Extend the run while every vertex shares a side beyond the box with its first one.
            var j = i + 1;
            while (j < n)
            {
                var shared = code & OutCode(points[j].IntPoint, box);
                if (shared == 0)
                {
                    break;
                }

                code = shared;
                j++;
            }

            if (j - 1 > i)
            {
                into.Add(points[j - 1].IntPoint);
            }

            i = j;
        }

        return into.Count;
    }

    /// <summary>The sides of the box a position lies strictly beyond: 1 left, 2 right, 4 below, 8 above.</summary>
    private static int OutCode(Point64 q, Rect64 box)
    {
        var code = 0;
        if (q.X < box.left)
        {
            code |= 1;
        }
        else if (q.X > box.right)
        {
            code |= 2;
        }

        if (q.Y < box.top)
        {
            code |= 4;
        }
        else if (q.Y > box.bottom)
        {
            code |= 8;
        }

        return code;
    }

    private readonly record struct CutEntry(Point Point, bool FromBase);
}
