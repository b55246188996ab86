using Clipper2Lib;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>
/// One clipping run of a cut: the territory's ring minus the cutting rings, mapped back onto the
/// existing points. Shared static buffers, reused by every cut; not reentrant (main thread only).
/// </summary>
public static class CutSystem
{
    private static readonly Clipper64 clippingEngine = new();
    private static readonly Paths64 solution = [];
    private static readonly Path64 BaseMesh = [];
    private static readonly Path64 SubstractMesh = [];
    private static readonly List<List<Point>> result = [];
    private static readonly Dictionary<Point64, CutEntry> dictionaryPoints = new(Point64Comparer.Instance);
    private static readonly HashSet<Point> s_inPart = new(ReferenceEqualityComparer.Instance);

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

        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (var p in zoneBase.ZonePoints)
        {
            var ip = p.IntPoint;
            BaseMesh.Add(ip);
            dictionaryPoints[ip] = new CutEntry(p, true);
            minX = Math.Min(minX, ip.X);
            minY = Math.Min(minY, ip.Y);
            maxX = Math.Max(maxX, ip.X);
            maxY = Math.Max(maxY, ip.Y);
        }

        // Only what a cutting ring has inside a box a little larger than the cut ring can change the
        // result: clipping the cutters to that box first keeps each run small. The box's own new
        // vertices lie outside the cut ring, so they never reach a part.
        var box = new Rect64(minX - BoxMargin, minY - BoxMargin, maxX + BoxMargin, maxY + BoxMargin);
        clippingEngine.AddSubject(BaseMesh);
        foreach (var zone in zoneToSubstract)
        {
            // The engine copies a path when it is added, so one buffer serves every cutting ring.
            SubstractMesh.Clear();
            var inside = true;
            var overlaps = false;
            foreach (var p in zone.ZonePoints)
            {
                var ip = p.IntPoint;
                SubstractMesh.Add(ip);
                if (ip.X >= box.left && ip.X <= box.right && ip.Y >= box.top && ip.Y <= box.bottom)
                {
                    dictionaryPoints[ip] = new CutEntry(p, false);
                    overlaps = true;
                }
                else
                {
                    inside = false;
                }
            }

            if (inside)
            {
                clippingEngine.AddClip(SubstractMesh);
            }
            else if (overlaps || RingCrossesBox(SubstractMesh, box))
            {
                clippingEngine.AddClip(Clipper.RectClip(box, SubstractMesh));
            }
        }

        clippingEngine.Execute(ClipType.Difference, FillRule.EvenOdd, solution);
        foreach (var ring in solution)
        {
            var part = new List<Point>(ring.Count);
            s_inPart.Clear();
            foreach (var q in ring)
            {
                if (!dictionaryPoints.TryGetValue(q, out var entry) || entry.Point.excludeFromCutResults)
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

    /// <summary>One map unit at the integer scale.</summary>
    private const long BoxMargin = 10_000_000_000_000L;

    /// <summary>Whether a ring with no vertex in the box still reaches into it (an edge across, or the box inside).</summary>
    private static bool RingCrossesBox(Path64 ring, Rect64 box)
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (var q in ring)
        {
            minX = Math.Min(minX, q.X);
            minY = Math.Min(minY, q.Y);
            maxX = Math.Max(maxX, q.X);
            maxY = Math.Max(maxY, q.Y);
        }

        return minX <= box.right && maxX >= box.left && minY <= box.bottom && maxY >= box.top;
    }

    private readonly record struct CutEntry(Point Point, bool FromBase);
}
