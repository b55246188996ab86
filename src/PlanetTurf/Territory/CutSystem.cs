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

        foreach (var p in zoneBase.ZonePoints)
        {
            var ip = p.IntPoint;
            BaseMesh.Add(ip);
            dictionaryPoints[ip] = new CutEntry(p, true);
        }

        clippingEngine.AddSubject(BaseMesh);
        foreach (var zone in zoneToSubstract)
        {
            // The engine copies a path when it is added, so one buffer serves every cutting ring.
            SubstractMesh.Clear();
            foreach (var p in zone.ZonePoints)
            {
                var ip = p.IntPoint;
                SubstractMesh.Add(ip);
                dictionaryPoints[ip] = new CutEntry(p, false);
            }

            clippingEngine.AddClip(SubstractMesh);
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

    private readonly record struct CutEntry(Point Point, bool FromBase);
}
