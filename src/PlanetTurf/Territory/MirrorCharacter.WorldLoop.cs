/*
 * Builds closed rings on the flat map for trails that go around the planet and so cross its
 * left/right seam. CloseZoneWithWorldLoop joins the two trail sections with a walk along the start
 * territory, then AddWordlCornerToPointLists closes the path along the top or bottom border.
 * BuildHoley takes a loop within one territory, weighs the ordinary splice against a ring around
 * the whole border, and records the choice in _plan. The lists passed in are working storage and
 * may be changed, and a missing corner or border point cancels the capture by exception.
 */
using System.Numerics;
using PlanetTurf.Planet;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class MirrorCharacter
{
    /// <summary>
    /// Closes a ring along the top (or bottom) border by adding the two corners of that height, unless
    /// the list holds both already. Returns the same list.
    /// </summary>
    public static List<Point> AddWordlCornerToPointLists(List<Point> pointsList, bool takeTop, ITerritoryHost? host = null)
    {
        host ??= CurrentHost;
        var v = takeTop ? 1f : 0f;
        var left = MakeCorner(host, new Vector2(0f, v));
        var right = MakeCorner(host, new Vector2(1f, v));
        // Each junction is a fresh copy of the opposite corner, so the two ring points never refer
        // to each other directly.
        left.junction = TwinOf(right);
        right.junction = TwinOf(left);

        bool hasLeft = false, hasRight = false;
        foreach (var p in pointsList)
        {
            // Corners of the other height don't count: with takeTop, a corner at (0, 0) is skipped
            // and the top pair is still added.
            if (!p.isCorner || (takeTop ? p.uvcoordinate.Y <= 0.5f : p.uvcoordinate.Y >= 0.5f))
            {
                continue;
            }

            if (p.uvcoordinate.X > 0.5f)
            {
                hasRight = true;
            }
            else
            {
                hasLeft = true;
            }
        }

        if (hasLeft && hasRight)
        {
            return pointsList;
        }

        Point front, back;
        // The wrap from last to first point must follow the border without crossing the path. A
        // path from x 2 to x 9 gets the left corner in front and the right one behind; an empty
        // list becomes just the two corners.
        if (pointsList.Count > 0 && pointsList[0].worldPosition2D.X < pointsList[^1].worldPosition2D.X)
        {
            (front, back) = (left, right);
        }
        else
        {
            (front, back) = (right, left);
        }

        pointsList.Insert(0, front);
        pointsList.Add(back);
        front.index = 0;
        back.index = pointsList.Count - 1;
        return pointsList;
    }

    /// <summary>True when the border points of the list lie on both sides of the seam.</summary>
    public static bool SegmentTouchBothEdge(List<Point> segment) => FlatZone.TouchesBothSides(segment, cornersOnly: false);

    /// <summary>
    /// The ring of a loop that went once around the planet: back into the territory, along its kept
    /// part, out along the trail to the seam and around the nearer pole through two corners.
    /// </summary>
    public List<Point> CloseZoneWithWorldLoop(List<Point> drawZoneWithRightEdgeSegment, List<Point> drawZoneWithLeftEdgeSegment)
    {
        var zS = _zoneStart ?? throw new CaptureCancelledException("DrawShape : zoneStart or zoneEnd is/are null");
        var r = drawZoneWithRightEdgeSegment;
        var l = drawZoneWithLeftEdgeSegment;
        var sumV = 0.0;
        foreach (var p in r)
        {
            sumV += p.uvcoordinate.Y;
        }

        foreach (var p in l)
        {
            sumV += p.uvcoordinate.Y;
        }

        // The mean height of both sections picks the pole: heights 0.6, 0.7 and 0.8 average 0.7,
        // so the top is filled.
        var fillTop = sumV / (r.Count + l.Count) > 0.5;
        List<Point> first, last;
        // The section starting off the seam is the one that left the territory; the other starts
        // at the seam and leads back in.
        if (!r[0].isEdgeOfTheWorld)
        {
            (first, last) = (r, l);
        }
        else
        {
            (first, last) = (l, r);
        }

        // Read before trimming, because a one-point section is empty after RemoveAt.
        var leftEnded = first[^1].uvcoordinate.X <= 0.5f;
        first.RemoveAt(0);
        last.RemoveAt(last.Count - 1);
        if (first.Count == 0 || last.Count == 0 || zS.ZonePoints.Count == 0)
        {
            throw new CaptureCancelledException("CloseZoneWithWorldLoop : trail without points, construction canceled");
        }

        // The kept outline runs from the re-entry to the exit, so last, kept and first join into
        // one path from seam to seam.
        var indexStart = zS.GetNearestIndex(last[^1]);
        var indexEnd = zS.GetNearestIndex(first[0]);
        if (zS.IsOnBothCorner())
        {
            var lowest = float.MaxValue;
            foreach (var p in zS.ZonePoints)
            {
                if (p.isEdgeOfTheWorld)
                {
                    lowest = MathF.Min(lowest, p.uvcoordinate.Y);
                }
            }

            // A territory with a border point at height 0 already holds the bottom, so the first
            // candidate closes there and the second at the top.
            fillTop = lowest > 0.001f;
            var kept1 = zS.GetSegment(indexStart, indexEnd, fillTop != leftEnded);
            var kept2 = zS.GetSegment(indexStart, indexEnd, fillTop == leftEnded);
            var c1 = Concat(last, kept1, first);
            if (fillTop == leftEnded)
            {
                c1.Reverse();
            }

            var c2 = Concat(last, kept2, first);
            c1 = AddWordlCornerToPointLists(c1, fillTop, TerritoryHost);
            c2 = AddWordlCornerToPointLists(c2, !fillTop, TerritoryHost);
            if (zS.IsOnFourthCorner())
            {
                c1 = AddWordlCornerToPointLists(c1, !fillTop, TerritoryHost);
                c2 = AddWordlCornerToPointLists(c2, fillTop, TerritoryHost);
            }

            var both1 = SegmentTouchBothEdge(c1);
            var both2 = SegmentTouchBothEdge(c2);
            // Surface decides, smaller first, unless the territory lies on both sides and only one
            // candidate does too; then touching both sides matters more.
            if (!zS.IsOnBothSide() || (both1 && both2))
            {
                return MathUtils.GetPolygonSurface(c1) < MathUtils.GetPolygonSurface(c2) ? c1 : c2;
            }

            return both1 ? c1 : c2;
        }

        var kept = zS.GetSegment(indexStart, indexEnd, fillTop != leftEnded);
        var ring = Concat(last, kept, first);
        // Gives both cases the same winding. A top fill must run left to right and a bottom fill
        // right to left; with fillTop and leftEnded both true the path runs right to left, so it
        // is reversed.
        if (fillTop == leftEnded)
        {
            ring.Reverse();
        }

        return AddWordlCornerToPointLists(ring, fillTop, TerritoryHost);
    }

    /// <summary>
    /// A loop inside a territory that wraps around the planet: either the ordinary splice, or a ring
    /// around the whole map border that reaches the hole through a slit.
    /// </summary>
    private void BuildHoley(List<Point> w, int indexStart, int indexEnd, FlatZone zS)
    {
        var top = zS.EdgePoint(true) ?? throw new CaptureCancelledException("DrawShape : no border point on " + zS.Name + ", construction canceled");
        // True when both tests agree: a trail going from u 0.2 to 0.6 with the border point at
        // height 1 ascends, with that point at height 0 it does not.
        var ascend = !((w[0].uvcoordinate.X < w[^1].uvcoordinate.X) ^ (top.uvcoordinate.Y > 0.999f));
        var seg = zS.GetSegment(indexStart, indexEnd, ascend);
        var anti = zS.GetSegment(indexStart, indexEnd, !ascend);
        var segBorder = HoldsBorder(seg);
        var antiBorder = HoldsBorder(anti);
        List<Point> kept;
        if (antiBorder && !segBorder)
        {
            kept = seg;
        }
        else if (segBorder && !antiBorder)
        {
            kept = anti;
        }
        else
        {
            // Border points can't decide here, as both walks have them or neither does, so the one
            // with more points wins.
            kept = seg.Count > anti.Count ? seg : anti;
        }

        var areaBefore = MathUtils.GetPolygonSurface(zS.ZonePoints);
        // Must come before w is reversed below. A null splice counts as the unchanged ring when
        // areas are compared.
        var splice = zS.BuildDrawZone(w);
        var areaSplice = MathUtils.GetPolygonSurface(splice ?? zS.ZonePoints);

        // Exactly one of the two is reversed, so that w continues from where kept stops.
        if (ascend)
        {
            w.Reverse();
        }
        else
        {
            kept.Reverse();
        }

        kept.RemoveAt(kept.Count - 1);
        for (var i = 1; i < w.Count; i++)
        {
            kept.Add(w[i]);
        }

        // Slit points and corners of an earlier holey ring go first, otherwise its flagged corners
        // would count as border in the next test.
        kept.RemoveAll(static p => p.holeyZonePoint);
        if (HoldsBorder(kept) || kept.Count == 0)
        {
            KeepSplice(zS, splice);
            return;
        }

        var tl = MakeCorner(TerritoryHost, new Vector2(0f, 1f));
        var tr = MakeCorner(TerritoryHost, new Vector2(1f, 1f));
        var bl = MakeCorner(TerritoryHost, new Vector2(0f, 0f));
        var br = MakeCorner(TerritoryHost, new Vector2(1f, 0f));
        tl.holeyZonePoint = tr.holeyZonePoint = bl.holeyZonePoint = br.holeyZonePoint = true;
        CutSystem.SetIds(kept);

        var n = kept.Count;
        var k = -1;
        var bestSide = float.MaxValue;
        var sideU = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = kept[i];
            var next = kept[(i + 1) % n];
            var prev = kept[i == 0 ? n - 1 : i - 1];
            // The slit needs room: points too close to a neighbour, or nearly level with one,
            // would give a slit with almost no width.
            if (MapDistance(p, next) < 0.3f || MapDistance(p, prev) < 0.3f
                || MathF.Abs(p.worldPosition2D.Y - next.worldPosition2D.Y) < 0.2f
                || MathF.Abs(p.worldPosition2D.Y - prev.worldPosition2D.Y) < 0.2f)
            {
                continue;
            }

            var borderU = p.uvcoordinate.X > 0.5f ? 1f : 0f;
            var poleV = p.uvcoordinate.Y > 0.5f ? 1f : 0f;
            var toSide = MathF.Abs(p.uvcoordinate.X - borderU);
            var toPole = MathF.Abs(p.uvcoordinate.Y - poleV);
            // Only points nearer to a side than to a pole qualify: (0.9, 0.7) is 0.1 from the side
            // and 0.3 from the pole. On a tie the earlier point stays.
            if (toSide > toPole || toSide >= bestSide)
            {
                continue;
            }

            bestSide = toSide;
            sideU = borderU;
            k = i;
        }

        if (k < 0)
        {
            KeepSplice(zS, splice);
            return;
        }

        var slitPoint = kept[k];
        var after = kept[(k + 1) % n];
        var b = HoleyPoint(sideU, slitPoint.uvcoordinate.Y);
        var b2 = HoleyPoint(sideU, after.uvcoordinate.Y);
        // The corners are walked away from b2, so the slit's two edges don't cross. On the right
        // side, with b at 0.7 and b2 at 0.6, the path goes up to tr, then tl, bl, br and up again
        // to 0.6.
        Point[] corners = sideU > 0.5f
            ? after.uvcoordinate.Y < b.uvcoordinate.Y ? [tr, tl, bl, br] : [br, bl, tl, tr]
            : after.uvcoordinate.Y > b.uvcoordinate.Y ? [bl, br, tr, tl] : [tl, tr, br, bl];
        kept.InsertRange(k + 1, [b, .. corners, b2]);

        var areaHoley = MathUtils.GetPolygonSurface(kept);
        // The smaller result wins, but a splice that would shrink the territory is passed over
        // whatever the holey area is: 35 after 40 loses even to 60.
        if (areaHoley < areaSplice || areaSplice < areaBefore)
        {
            _plan.Add(kept, isHoley: true);
            _plan.Remove(zS);
            return;
        }

        KeepSplice(zS, splice);
    }

    private void KeepSplice(FlatZone zS, List<Point>? splice)
    {
        _plan.Splice(zS, splice);
        _plan.Tell(zS);
    }

    private static bool HoldsBorder(List<Point> points)
    {
        foreach (var p in points)
        {
            if (p.isEdgeOfTheWorld || p.isCorner)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A map corner made from the stored planet point there, flagged as border and corner.</summary>
    private static Point MakeCorner(ITerritoryHost host, Vector2 uv)
    {
        var source = host.GetCornerPoint(uv)
            ?? throw new CaptureCancelledException("AddWordlCornerToPointLists : no planet point at the map corner, construction canceled");
        // The flags go on a new point, leaving those of the host's stored corner untouched.
        return new Point(source)
        {
            isEdgeOfTheWorld = true,
            isCorner = true,
        };
    }

    private static Point TwinOf(Point corner) =>
        new(corner.worldPosition3D, corner.worldNormal, corner.uvcoordinate, corner.triangleIndex, corner.outlineID, corner.isEdgeOfTheWorld, corner.index);

    /// <summary>
    /// Only the map coordinates carry meaning; 3D position and normal are zero.
    /// </summary>
    private static Point HoleyPoint(float u, float v) => new(Vector3.Zero, Vector3.Zero, new Vector2(u, v), 0)
    {
        holeyZonePoint = true,
    };
}
