/*
 * Builds the ring of a territory that joins two others through a bridge of points, and strips
 * border points along the seam where uv X wraps round. UnifyZones checks and trims the bridge,
 * then picks a route from IsOnBothSide and from how far apart the two top border points lie in X.
 * Except on the plain same-side route, two candidate rings are built and the one with the smaller
 * surface wins. Border indices pass through RingAt, so a missing border point cancels the capture
 * with an exception. RemoveEdgesFromZones works apart from this, on a given new territory, and
 * uses RemoveEdges to cut the rings of others.
 */
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class MirrorCharacter
{
    /// <summary>
    /// The ring of the territory that joins the start and end territories through the bridge. Changes
    /// no territory; trims the bridge in place. Raises <see cref="CaptureCancelledException"/> when one
    /// of the territories has no border point to anchor its kept stretch.
    /// </summary>
    public List<Point> UnifyZones(List<Point> bridgePoints)
    {
        var zS = _zoneStart;
        var zE = _zoneEnd;
        if (zS is null || zE is null)
        {
            throw new CaptureCancelledException("DrawShape : zoneStart or zoneEnd is/are null");
        }

        var topS = zS.EdgePoint(true);
        var topE = zE.EdgePoint(true);
        if (topS is null || topE is null)
        {
            throw new CaptureCancelledException("UnifyZones : zone without border point, construction canceled");
        }

        var bothS = zS.IsOnBothSide();
        var bothE = zE.IsOnBothSide();
        // Both end points of the bridge are dropped from the caller's list, and they stay dropped
        // even if the capture is cancelled below. Five points leave three; two or fewer leave none
        // and cancel.
        if (bridgePoints.Count > 0)
        {
            bridgePoints.RemoveAt(0);
        }

        if (bridgePoints.Count > 0)
        {
            bridgePoints.RemoveAt(bridgePoints.Count - 1);
        }

        if (bridgePoints.Count == 0)
        {
            throw new CaptureCancelledException("UnifyZones : bridge without points, construction canceled");
        }

        // The bridge keeps its walking order here; reversed copies stand for the in-place reversals.
        var b = bridgePoints;
        zS.SetIds();
        zE.SetIds();
        // When both territories are both-sided, the start takes precedence and the end is handled
        // as the one-sided partner.
        if (bothS || bothE)
        {
            return bothS ? UnifyFromBothSidedStart(zS, zE, b) : UnifyIntoBothSidedEnd(zS, zE, b);
        }

        // X wraps at the seam, so a gap above 0.5 means opposite sides: 0.02 and 0.05 share a
        // side, 0.02 and 0.98 do not.
        if (MathF.Abs(topS.uvcoordinate.X - topE.uvcoordinate.X) <= 0.5f)
        {
            // The territory with the higher top keeps its top stretch and the other its bottom
            // one, so the ring encloses what lies between. With tops at Y 0.7 for the start and
            // 0.4 for the end, first keeps the top and last the bottom.
            var first = Keep(zS, b, true, topE.uvcoordinate.Y < topS.uvcoordinate.Y);
            var last = Keep(zE, b, false, topS.uvcoordinate.Y < topE.uvcoordinate.Y);
            // The walking direction flips with the height order and again with the side. A start
            // that is higher and at X 0.02 gives true, so the ring runs from end to start; at X
            // 0.98 it gives false and runs from start to end.
            return (topS.uvcoordinate.Y > topE.uvcoordinate.Y) ^ (topS.uvcoordinate.X > 0.5f)
                ? Concat(Reversed(last), Reversed(b), first)
                : Concat(Reversed(first), b, last);
        }

        return UnifyAcrossSides(zS, zE, b);
    }

    /// <summary>
    /// The start touches both sides, so the ring can close in two ways. a1 closes on the end
    /// territory's own side s; a2 leaves the start on the opposite side and needs the world corners
    /// to close. The two walk the start's ring in opposite directions and keep opposite stretches
    /// of the end: a1 keeps the top one when top is true, a2 the bottom one.
    /// </summary>
    private List<Point> UnifyFromBothSidedStart(FlatZone zS, FlatZone zE, List<Point> b)
    {
        var s = zE.GetSide();
        // Heights are compared on side s, because the start has border points on both sides and
        // those on the other side say nothing about its order here.
        var top = RingAt(zE, zE.GetEdgeIndex(true)).uvcoordinate.Y > RingAt(zS, Edge(zS, true, s)).uvcoordinate.Y;
        // The start's stretch begins where the trimmed bridge leaves it, so the bridge must not be
        // empty.
        var iS = zS.GetNearestIndex(b[0]);
        List<Point> a1, a2;
        if (s == -1)
        {
            if (top)
            {
                a1 = Concat(Reversed(Seg(zS, iS, Edge(zS, false, -1), false)), b, Keep(zE, b, false, true));
                // The far edge is chosen by its nearness to the opposite (top or bottom) edge
                // point on that same side, not simply as the extreme one.
                a2 = Concat(Reversed(Keep(zE, b, false, false)), Reversed(b), Seg(zS, iS, Near(zS, false, 1, RingAt(zS, Edge(zS, true, 1))), true));
            }
            else
            {
                a1 = Concat(Seg(zS, iS, Edge(zS, true, -1), true), Reversed(Keep(zE, b, false, false)), Reversed(b));
                a2 = Concat(Reversed(Seg(zS, iS, Near(zS, true, 1, RingAt(zS, Edge(zS, false, 1))), false)), b, Keep(zE, b, false, true));
            }
        }
        else if (top)
        {
            a1 = Concat(Seg(zS, iS, Edge(zS, false, s), true), Reversed(Keep(zE, b, false, true)), Reversed(b));
            a2 = Concat(Reversed(Keep(zE, b, false, false)), Reversed(b), Seg(zS, iS, Near(zS, false, -s, RingAt(zS, Edge(zS, true, -s))), false));
        }
        else
        {
            a1 = Concat(Reversed(Seg(zS, iS, Edge(zS, true, s), false)), b, Keep(zE, b, false, false));
            a2 = Concat(Reversed(Keep(zE, b, false, true)), Reversed(b), Seg(zS, iS, Near(zS, true, -s, RingAt(zS, Edge(zS, false, -s))), true));
        }

        return SmallerOf(a1, AddWordlCornerToPointLists(a2, top, TerritoryHost));
    }

    /// <summary>
    /// Mirror image of UnifyFromBothSidedStart: here the end is both-sided, its stretch starts at
    /// the ring point nearest the last bridge point, and h is the side of the start. A change to
    /// the edge choices or directions in one usually has to be carried over to the other.
    /// </summary>
    private List<Point> UnifyIntoBothSidedEnd(FlatZone zS, FlatZone zE, List<Point> b)
    {
        var h = zS.GetSide();
        var top = RingAt(zS, zS.GetEdgeIndex(true)).uvcoordinate.Y > RingAt(zE, Edge(zE, true, h)).uvcoordinate.Y;
        var iE = zE.GetNearestIndex(b[^1]);
        List<Point> a1, a2;
        if (h == -1)
        {
            if (top)
            {
                a1 = Concat(Reversed(Seg(zE, iE, Edge(zE, false, -1), false)), Reversed(b), Keep(zS, b, true, true));
                a2 = Concat(Reversed(Keep(zS, b, true, false)), b, Seg(zE, iE, Near(zE, false, 1, RingAt(zE, Edge(zE, true, 1))), true));
            }
            else
            {
                a1 = Concat(Reversed(Keep(zS, b, true, false)), b, Seg(zE, iE, Edge(zE, true, -1), true));
                a2 = Concat(Reversed(Keep(zS, b, true, true)), b, Seg(zE, iE, Near(zE, true, 1, RingAt(zE, Edge(zE, false, 1))), false));
            }
        }
        else if (top)
        {
            a1 = Concat(Reversed(Keep(zS, b, true, true)), b, Seg(zE, iE, Edge(zE, false, h), true));
            a2 = Concat(Reversed(Keep(zS, b, true, false)), b, Seg(zE, iE, Near(zE, false, -h, RingAt(zE, Edge(zE, true, -h))), false));
        }
        else
        {
            a1 = Concat(Reversed(Seg(zE, iE, Edge(zE, true, h), false)), Reversed(b), Keep(zS, b, true, false));
            a2 = Concat(Reversed(Keep(zS, b, true, true)), b, Seg(zE, iE, Near(zE, true, -h, RingAt(zE, Edge(zE, false, -h))), true));
        }

        return SmallerOf(a1, AddWordlCornerToPointLists(a2, top, TerritoryHost));
    }

    /// <summary>Neither territory wraps and their tops lie on different sides: close over the nearer pole.</summary>
    private List<Point> UnifyAcrossSides(FlatZone zS, FlatZone zE, List<Point> b)
    {
        var sum = 0.0;
        var count = 0;
        foreach (var list in (ReadOnlySpan<List<Point>>)[zS.ZonePoints, zE.ZonePoints, b])
        {
            foreach (var p in list)
            {
                sum += p.uvcoordinate.Y;
            }

            count += list.Count;
        }

        // The mean Y over both rings and the bridge decides which pole is nearer; exactly 0.5
        // counts as low. The bridge is not empty here, so count is above zero.
        var high = sum / count > 0.5;
        var low = !high;
        // With a mean of 0.7, high is true: the first candidate keeps the bottom stretches and
        // gets its corners with true, the second keeps the top stretches and gets them with false.
        // Stretch and corner flags must stay opposite within each candidate.
        var first1 = Keep(zS, b, true, low);
        var last1 = Keep(zE, b, false, low);
        var first2 = Keep(zS, b, true, high);
        var last2 = Keep(zE, b, false, high);
        List<Point> c1, c2;
        var firstEdge = FirstBorderPoint(zS);
        // The side of the start's first border point sets the walking direction; a start without
        // one takes the reversed route.
        if (firstEdge is not null && firstEdge.uvcoordinate.X >= 0.5f)
        {
            c1 = Concat(Reversed(first1), b, last1);
            c2 = Concat(Reversed(first2), b, last2);
        }
        else
        {
            var rb = Reversed(b);
            c1 = Concat(Reversed(last1), rb, first1);
            c2 = Concat(Reversed(last2), rb, first2);
        }

        c1 = AddWordlCornerToPointLists(c1, high, TerritoryHost);
        c2 = AddWordlCornerToPointLists(c2, low, TerritoryHost);
        // On equal surfaces the first candidate, closed over the nearer pole, wins.
        var winner = MathUtils.GetPolygonSurface(c2) < MathUtils.GetPolygonSurface(c1) ? c2 : c1;
        CutSystem.SetIds(winner);
        return winner;
    }

    /// <summary>
    /// An empty a2 is passed over, since without any points it could win as the smallest surface. A
    /// tie goes to a1.
    /// </summary>
    private static List<Point> SmallerOf(List<Point> a1, List<Point> a2) =>
        a2.Count > 0 && MathUtils.GetPolygonSurface(a2) < MathUtils.GetPolygonSurface(a1) ? a2 : a1;

    private List<Point> Keep(FlatZone zone, List<Point> bridge, bool startZone, bool keepTop) =>
        KeepOrCancel(zone, bridge, startZone, keepTop, false);

    /// <summary>
    /// The two RingAt calls serve as range checks, with their results unused: a bad index raises
    /// CaptureCancelledException before GetSegment sees it.
    /// </summary>
    private static List<Point> Seg(FlatZone zone, int from, int to, bool ascend)
    {
        RingAt(zone, from);
        RingAt(zone, to);
        return zone.GetSegment(from, to, ascend);
    }

    private static int Edge(FlatZone zone, bool top, int side)
    {
        var index = zone.GetEdgeIndex(top, side);
        RingAt(zone, index);
        return index;
    }

    private static int Near(FlatZone zone, bool top, int side, Point reference)
    {
        var index = zone.GetNearestEdgeIndex(top, side, reference, false);
        RingAt(zone, index);
        return index;
    }

    /// <summary>
    /// Turns an index outside the ring, such as -1, into a cancelled capture, which callers can
    /// treat like the other cancellations in UnifyZones.
    /// </summary>
    private static Point RingAt(FlatZone zone, int index) =>
        index >= 0 && index < zone.ZonePoints.Count
            ? zone.ZonePoints[index]
            : throw new CaptureCancelledException("UnifyZones : no qualifying border point on " + zone.Name + ", construction canceled");

    private static Point? FirstBorderPoint(FlatZone zone)
    {
        foreach (var p in zone.ZonePoints)
        {
            if (p.isEdgeOfTheWorld)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Removes, from the other territories, the seam points facing a stretch of the seam along which
    /// <paramref name="newZone"/> lies on side <paramref name="side"/> (+1 right, -1 left).
    /// </summary>
    public void RemoveEdgesFromZones(FlatZone newZone, int side)
    {
        var edges = newZone.GetEdges();
        // Sorting by height lets neighbouring points on one side be paired into stretches below.
        edges.Sort(static (a, b) => a.uvcoordinate.Y.CompareTo(b.uvcoordinate.Y));
        var groups = new List<List<Point>>();
        List<Point>? openLeft = null, openRight = null;
        foreach (var p in edges)
        {
            var isLeft = p.uvcoordinate.X < 0.5f;
            // The ref local points at the pending pair of this point's side, so setting it to null
            // closes that side alone. Left points at Y 0.2, 0.3, 0.6 and 0.7 give the pairs 0.2 to
            // 0.3 and 0.6 to 0.7, whatever right points lie between.
            ref var open = ref isLeft ? ref openLeft : ref openRight;
            if (open is null)
            {
                open = [];
                groups.Add(open);
            }

            open.Add(p);
            if (open.Count == 2)
            {
                open = null;
            }
        }

        var wantRight = side == 1;
        foreach (var group in groups)
        {
            if ((group[0].uvcoordinate.X >= 0.5f) != wantRight)
            {
                continue;
            }

            // A point left without a partner has lo equal to hi, so the range test below matches
            // nothing for it.
            var lo = float.MaxValue;
            var hi = float.MinValue;
            foreach (var p in group)
            {
                lo = MathF.Min(lo, p.uvcoordinate.Y);
                hi = MathF.Max(hi, p.uvcoordinate.Y);
            }

            // The copy allows adding and removing territories inside the loop, and taking it anew
            // for each group lets later groups see earlier replacements.
            foreach (var zone in _zones.ToArray())
            {
                if (zone.GetSide() == side)
                {
                    continue;
                }

                List<Point>? found = null;
                foreach (var p in zone.ZonePoints)
                {
                    var v = p.uvcoordinate.Y;
                    // The margin of 0.01 spares points level with the ends of the stretch: for 0.2
                    // to 0.3, only heights between 0.21 and 0.29 count.
                    if (p.isEdgeOfTheWorld && p.Side != side && lo + 0.01f < v && v < hi - 0.01f)
                    {
                        (found ??= []).Add(p);
                    }
                }

                if (found is null)
                {
                    continue;
                }

                var kept = RemoveEdges(zone.ZonePoints, found);
                // Fewer than three points make no ring, so the territory stays as it was;
                // RemoveEdges has not touched its border flags in that case.
                if (kept.Count < 3)
                {
                    continue;
                }

                var replacement = AddZone(kept);
                Owner?.AddZone(replacement);
                RemoveZone(zone);
            }
        }
    }

    /// <summary>
    /// The ring without the shortest stretch (ascending, wrapping) that holds all of
    /// <paramref name="edges"/>; the stretch's points stop being border points.
    /// </summary>
    public static List<Point> RemoveEdges(List<Point> points, List<Point> edges)
    {
        // The stretch is the shortest run round the ring that holds every edge: found in ring order, a
        // run through index 0 comes as its first index 0 and its last n - 1, which would be the whole ring.
        var order = new List<int>(edges.Count);
        // Relies on each index matching the point's position in points, and on edges not being
        // empty, since order[0] is read below.
        foreach (var e in edges)
        {
            order.Add(e.index);
        }

        order.Sort();
        var first = order[0];
        var last = order[^1];
        // The shortest stretch is what remains after leaving out the widest gap between
        // neighbouring edges, counting first the gap that wraps past the end. For 10 points with
        // edges 0, 1 and 9, the gaps are 1 (wrapping), 1 and 8, so the stretch runs from 9 through
        // 0 to 1 and seven points remain.
        var widest = order[0] + points.Count - order[^1];
        for (var k = 1; k < order.Count; k++)
        {
            if (order[k] - order[k - 1] > widest)
            {
                widest = order[k] - order[k - 1];
                first = order[k];
                last = order[k - 1];
            }
        }

        var stretch = FlatZone.GetSegmentFromList(points, first, last, true);
        // Compares by reference, so a separate point with the same coordinates stays in the ring.
        var inStretch = new HashSet<Point>(stretch, ReferenceEqualityComparer.Instance);
        var result = new List<Point>(points.Count);
        foreach (var p in points)
        {
            if (!inStretch.Contains(p))
            {
                result.Add(p);
            }
        }

        if (result.Count < 3)
        {
            // too little would be left for a ring: the caller keeps the ring as it is
            return result;
        }

        // Changes the point objects themselves, so any other list holding them sees the cleared
        // flag too.
        foreach (var p in stretch)
        {
            p.isEdgeOfTheWorld = false;
        }

        return result;
    }

    /// <summary>Removes every territory of the player (the whole planet is owned).</summary>
    public void RemoveAllZones()
    {
        // Walks a copy, because removing a territory while enumerating _zones itself could break
        // the loop.
        foreach (var zone in _zones.ToArray())
        {
            RemoveZone(zone);
        }
    }
}
