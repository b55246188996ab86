using System.Numerics;
using Clipper2Lib;
using PlanetTurf.Match;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class MirrorCharacter
{
    /// <summary>Map units² of own land a capture may give up to rounding before its rings are united with the old ones.</summary>
    public const float MaxCaptureLoss = 0.05f;

    private const double ConserveScale = 1e9;

    [ThreadStatic]
    private static Clipper64? t_conserveEngine;
    private static Clipper64 s_conserveEngine => t_conserveEngine ??= new Clipper64();

    /// <summary>
    /// The splices and joins of a capture reconnect the trail to ring points by nearest vertex and by
    /// border side, and can leave out land the player held (across a concave gap, the map's middle or a
    /// pole). A capture must only add land: when the new rings miss any of the old land, the player's
    /// territories become the union of the old and the new rings. A union with a hole is left as built
    /// (no ring can hold it).
    /// </summary>
    private void KeepOldLand(List<List<Point>> before)
    {
        if (before.Count == 0 || _zones.Count == 0)
        {
            return;
        }

        var holey = false;
        foreach (var zone in _zones)
        {
            holey |= zone.IsHoley;
        }

        // Each ring covers what the game's even-odd tests say it covers; the rings are then united.
        var oldPaths = new Paths64();
        foreach (var ring in before)
        {
            oldPaths.AddRange(Clipper.Union([ToPath(ring)], FillRule.EvenOdd));
        }

        var newPaths = new Paths64();
        foreach (var zone in _zones)
        {
            newPaths.AddRange(Clipper.Union([ToPath(zone.ZonePoints)], FillRule.EvenOdd));
        }

        var engine = s_conserveEngine;
        engine.Clear();
        engine.AddSubject(oldPaths);
        engine.AddClip(newPaths);
        var lost = new Paths64();
        engine.Execute(ClipType.Difference, FillRule.NonZero, lost);
        var scale2 = ConserveScale * ConserveScale;
        if (Math.Abs(Clipper.Area(lost)) / scale2 <= MaxCaptureLoss)
        {
            return;
        }

        // the input point at each vertex, for the rings rebuilt below (the new rings' points win)
        var points = new Dictionary<Point64, Point>();
        foreach (var ring in before)
        {
            AddKeys(ring, points);
        }

        foreach (var zone in _zones)
        {
            AddKeys(zone.ZonePoints, points);
        }

        engine.Clear();
        engine.AddSubject(oldPaths);
        engine.AddSubject(newPaths);
        var united = new Paths64();
        engine.Execute(ClipType.Union, FillRule.NonZero, united);
        var outer = new List<Path64>();
        var holes = new List<Path64>();
        foreach (var path in united)
        {
            if (Math.Abs(Clipper.Area(path)) / scale2 < FlatZone.MinCutPartArea)
            {
                continue;
            }

            (Clipper.Area(path) < 0 ? holes : outer).Add(path);
        }

        var bridged = -1;
        if (holes.Count > 0)
        {
            // Land round a hole is one ring only as a holey ring: the whole map border, and a slit from the
            // left border to the hole.
            if (holes.Count > 1 || outer.Count != 1 || !AllOnBorder(outer[0]))
            {
                TerritoryHost.LogCaptureError(Owner, "Capture left out own land that no ring can keep, kept as built");
                return;
            }

            bridged = Bridge(outer[0], holes[0]);
            holey = true;
        }

        if (outer.Count == 0)
        {
            return;
        }

        // Keep the winding of the rings the capture built.
        var wind = 0f;
        foreach (var zone in _zones)
        {
            var a = FlatZone.SignedArea(zone.ZonePoints);
            if (MathF.Abs(a) > MathF.Abs(wind))
            {
                wind = a;
            }
        }

        var sources = new List<List<Point>>(before);
        foreach (var zone in _zones)
        {
            sources.Add(zone.ZonePoints);
        }

        var rings = new List<List<Point>>(outer.Count);
        var used = new HashSet<Point>(ReferenceEqualityComparer.Instance);
        foreach (var path in outer)
        {
            var ring = ToRing(path, points, sources, used);
            if (ring.Count < 3)
            {
                continue;
            }

            if (bridged >= 0 && bridged + 2 < ring.Count)
            {
                // The slit's way back (copies of the hole's and the border's points) and the map's outline
                // are left out of the hole the mesh is built round.
                ring[bridged + 1].holeyZonePoint = true;
                ring[bridged + 2].holeyZonePoint = true;
                var size = GameManager.CurrentWorldSize;
                foreach (var p in ring)
                {
                    var m = p.worldPosition2D;
                    if (!p.isEdgeOfTheWorld && (m.X <= 1e-3f || m.X >= size - 1e-3f || m.Y <= 1e-3f || m.Y >= size - 1e-3f))
                    {
                        p.holeyZonePoint = true;
                    }
                }
            }

            if (MathF.Sign(FlatZone.SignedArea(ring)) != MathF.Sign(wind))
            {
                ring.Reverse();
            }

            rings.Add(ring);
        }

        if (rings.Count == 0)
        {
            return;
        }

        foreach (var zone in _zones.ToList())
        {
            RemoveZone(zone);
        }

        foreach (var ring in rings)
        {
            var zone = AddZone(ring);

            // a ring round the map that still reaches its hole through the slit stays holey
            zone.IsHoley = holey && ring.Exists(static p => p.holeyZonePoint);
            Owner?.AddZone(zone);
        }
    }

    /// <summary>Whether every vertex lies on the map's outline (the seam or a pole line).</summary>
    private static bool AllOnBorder(Path64 path)
    {
        var max = (long)Math.Round(GameManager.CurrentWorldSize * ConserveScale);
        const long eps = (long)(1e-3 * ConserveScale);
        foreach (var q in path)
        {
            if (q.X > eps && q.X < max - eps && q.Y > eps && q.Y < max - eps)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Splices <paramref name="hole"/> into <paramref name="outer"/> through a slit of no width from the
    /// outer vertex on the left border nearest its leftmost vertex (nothing of the hole lies further left,
    /// so the slit crosses no edge); returns the index in the result of the slit's return at the hole.
    /// </summary>
    private static int Bridge(Path64 outer, Path64 hole)
    {
        var h = 0;
        for (var i = 1; i < hole.Count; i++)
        {
            if (hole[i].X < hole[h].X)
            {
                h = i;
            }
        }

        var o = -1;
        for (var i = 0; i < outer.Count; i++)
        {
            if (outer[i].X <= 0 && (o < 0 || Math.Abs(outer[i].Y - hole[h].Y) < Math.Abs(outer[o].Y - hole[h].Y)))
            {
                o = i;
            }
        }

        if (o < 0)
        {
            o = 0;
        }

        var result = new Path64(outer.Count + hole.Count + 2);
        for (var i = 0; i <= o; i++)
        {
            result.Add(outer[i]);
        }

        for (var k = 0; k < hole.Count; k++)
        {
            result.Add(hole[(h + k) % hole.Count]);
        }

        var back = result.Count - 1;
        result.Add(hole[h]);
        result.Add(outer[o]);
        for (var i = o + 1; i < outer.Count; i++)
        {
            result.Add(outer[i]);
        }

        outer.Clear();
        outer.AddRange(result);
        return back;
    }

    private static Path64 ToPath(List<Point> ring)
    {
        var path = new Path64(ring.Count);
        foreach (var p in ring)
        {
            path.Add(Key(p));
        }

        return path;
    }

    private static void AddKeys(List<Point> ring, Dictionary<Point64, Point> points)
    {
        foreach (var p in ring)
        {
            points[Key(p)] = p;
        }
    }

    private static Point64 Key(Point p) =>
        new((long)Math.Round(p.worldPosition2D.X * ConserveScale), (long)Math.Round(p.worldPosition2D.Y * ConserveScale));

    /// <summary>The points of a clipped ring: the input point at each vertex, a new one where edges crossed.</summary>
    private static List<Point> ToRing(Path64 path, Dictionary<Point64, Point> points, List<List<Point>> sources, HashSet<Point> used)
    {
        var ring = new List<Point>(path.Count);
        foreach (var q in path)
        {
            var p = points.TryGetValue(q, out var known) ? known : Between(q, sources);
            if (p is null)
            {
                continue;
            }

            if (!used.Add(p))
            {
                // rings touching at one place each keep their own point
                p = new Point(p);
            }

            ring.Add(p);
        }

        return ring;
    }

    /// <summary>A point made where two input edges cross, on the input edge nearest to it.</summary>
    private static Point? Between(Point64 q, List<List<Point>> rings)
    {
        var at = new Vector2((float)(q.X / ConserveScale), (float)(q.Y / ConserveScale));
        Point? from = null, to = null;
        var bestT = 0f;
        var bestD = float.PositiveInfinity;
        foreach (var ring in rings)
        {
            for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            {
                var a = ring[j].worldPosition2D;
                var ab = ring[i].worldPosition2D - a;
                var len2 = ab.LengthSquared();
                var t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(at - a, ab) / len2, 0f, 1f);
                var d = Vector2.DistanceSquared(at, a + (ab * t));
                if (d < bestD)
                {
                    (bestD, bestT, from, to) = (d, t, ring[j], ring[i]);
                }
            }
        }

        if (from is null || to is null)
        {
            return null;
        }

        var normal = Vector3.Lerp(from.worldNormal, to.worldNormal, bestT);
        var made = new Point(
            Vector3.Lerp(from.worldPosition3D, to.worldPosition3D, bestT),
            normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : from.worldNormal,
            at / GameManager.CurrentWorldSize,
            bestT < 0.5f ? from.triangleIndex : to.triangleIndex);
        if (from.isEdgeOfTheWorld && to.isEdgeOfTheWorld && from.Side == to.Side)
        {
            made.isEdgeOfTheWorld = true;
            StickPointToEdge(made);
        }

        return made;
    }
}
