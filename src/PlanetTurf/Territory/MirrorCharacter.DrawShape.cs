/*
 * Turns the sections of a trail into new territory rings. BuildShape sorts the sections by which
 * of their ends lie on the seam and passes them to the builder for that shape, and the builders
 * record additions, removals and splices in _plan. DrawShape then commits the plan, lets
 * KeepOldLand win back land the new rings missed, and ends the capture. A builder cancels by
 * throwing CaptureCancelledException before any territory has changed. Builders also trim, reverse
 * and extend the trail's own lists, so these no longer hold the raw trail afterwards.
 */
using System.Globalization;
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Logging;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class MirrorCharacter
{
    /// <summary>
    /// Limit in map units between neighbouring points of a section, and in BuildAcrossSeam between
    /// a section's land end and the ring.
    /// </summary>
    public const float MaxSegmentPointDistance = 50f;
    public const float MaxUnifyAnchorDistance = 10f;
    public const float MaxSpliceAnchorDistance = 25f;

    private readonly CapturePlan _plan = new();
    /// <summary>
    /// These four lists hold the trail's own section lists, not copies, so trimming or extending
    /// one changes _pointsLists too.
    /// </summary>
    private readonly List<List<Point>> _lonesome = [];
    private readonly List<List<Point>> _edgeless = [];
    private readonly List<List<Point>> _rightEdge = [];
    private readonly List<List<Point>> _leftEdge = [];

    /// <summary>
    /// Turns the trail and the border of the territories it left and came back into into territory.
    /// The new rings are built first; the territories change only when every step succeeded.
    /// </summary>
    public void DrawShape()
    {
        _plan.Clear();
        try
        {
            if (!BuildShape())
            {
                // The only return that skips DrawShapeEnded, which is what keeps the trail.
                // Nothing has been planned at this point.
                return;
            }

            // Runs inside the try, so whatever it throws is handled while the territories are
            // still unchanged.
            _plan.EnsureFinite();
        }
        catch (CaptureCancelledException e)
        {
            CancelCapture(e.Message);
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault, not a designed cancellation: reported as an error for every player, and the
            // mirror is left as it was rather than broken half-way.
            Log.Error("DrawShape : construction failed for " + (Owner is { } owner ? owner.Name : Name) + ": " + e);
            AbandonCapture();
            return;
        }

        // Copies the lists but shares the points. KeepOldLand needs the rings as they stood before
        // Commit to measure what land went missing.
        var before = new List<List<Point>>(_zones.Count);
        foreach (var zone in _zones)
        {
            before.Add([.. zone.ZonePoints]);
        }

        _plan.Commit(this);
        // Compares the snapshot with the territories now in place, so it has to follow Commit.
        KeepOldLand(before);
        DrawShapeEnded();
    }

    private void CancelCapture(string message)
    {
        TerritoryHost.LogCaptureError(Owner, message);
        AbandonCapture();
    }

    /// <summary>
    /// Common end of a cancelled and a failed capture. The failure path calls it directly because
    /// it has already logged its own error.
    /// </summary>
    private void AbandonCapture()
    {
        _plan.Clear();

        // Building renumbers shared points; put every ring's ids back.
        foreach (var zone in _zones)
        {
            zone.SetIds();
        }

        DrawShapeEnded();
    }

    /// <summary>False when the trail is kept for the next exit (an empty section).</summary>
    private bool BuildShape()
    {
        var zS = _zoneStart;
        var zE = _zoneEnd;
        if (zS is null || zE is null)
        {
            throw new CaptureCancelledException("DrawShape : zoneStart or zoneEnd is/are null");
        }

        // Cleared on entry because a cancelled build leaves the lists filled.
        _lonesome.Clear();
        _edgeless.Clear();
        _rightEdge.Clear();
        _leftEdge.Clear();
        foreach (var section in _pointsLists)
        {
            for (var i = 1; i < section.Count; i++)
            {
                if (Vector2.Distance(section[i - 1].worldPosition2D, section[i].worldPosition2D) > MaxSegmentPointDistance)
                {
                    throw new CaptureCancelledException("Distance between 2 points of segment > 10f,  cancel for secutiry reason");
                }
            }

            // Returns before any builder has run, so no section has been trimmed and the trail can
            // be used again.
            if (section.Count == 0)
            {
                return false;
            }

            var first = section[0];
            var last = section[^1];

            // A first or last section of one seam point left or entered the land right at the seam: its
            // other end is the land itself, so it is an edge section, not a lonesome one.
            var atLand = section.Count == 1 && _pointsLists.Count > 1 && (section == _pointsLists[0] || section == _pointsLists[^1]);
            if (first.isEdgeOfTheWorld && last.isEdgeOfTheWorld && !atLand)
            {
                _lonesome.Add(section);
                if (section.Count < 2)
                {
                    throw new CaptureCancelledException("Lonesome segment with only 1 point, cancel zone construction");
                }
            }
            else if (!first.isEdgeOfTheWorld && !last.isEdgeOfTheWorld)
            {
                _edgeless.Add(section);
            }
            else
            {
                // The end on the seam decides the side, as the land end may lie anywhere on the
                // map.
                var border = first.isEdgeOfTheWorld ? first : last;
                (border.uvcoordinate.X > 0.5f ? _rightEdge : _leftEdge).Add(section);
            }
        }

        var r = _rightEdge.Count;
        var l = _leftEdge.Count;
        // A trail with lonesome sections also needs its two land ends: two edge sections on one
        // side, or one on each. For example, r = 1 and l = 1 passes, while r = 1 and l = 0
        // cancels.
        if (_lonesome.Count > 0 && !(r == 2 || l == 2 || (r == 1 && l == 1)))
        {
            throw new CaptureCancelledException("Left or Right edge segment count wrong while lonesome segments count > 0");
        }

        if (_edgeless.Count > 0)
        {
            BuildEdgeless(_edgeless[0], zS, zE);
        }

        // Has to run before the edge builders, because it appends some lonesome sections to the
        // edge sections they read.
        BuildLonesome();
        if (r == 1 && l == 1)
        {
            BuildAcrossSeam(zS, zE, _rightEdge[0], _leftEdge[0]);
        }
        else if (r >= 2 || l >= 2)
        {
            BuildSameEdge(zS, zE);
        }

        return true;
    }

    /// <summary>
    /// Handles a trail that never met the seam. Between two territories it becomes a bridge that
    /// joins them; back into the same one it is spliced into the ring, or goes to BuildHoley when
    /// that ring is on both sides.
    /// </summary>
    private void BuildEdgeless(List<Point> w, FlatZone zS, FlatZone zE)
    {
        var u = w[0].uvcoordinate.X;
        if (u >= 0.995f || u <= 0.005f)
        {
            throw new CaptureCancelledException("Trail without edge start to close to edge (x:" + u.ToString(CultureInfo.InvariantCulture) + ") cancel for secutiry reason");
        }

        // The outer points are dropped before the anchors are measured, but a lone remaining point
        // is kept: three points leave one, two also leave one, and one leaves none.
        w.RemoveAt(0);
        if (w.Count >= 2)
        {
            w.RemoveAt(w.Count - 1);
        }

        if (zS != zE)
        {
            if (w.Count == 0 || zS.ZonePoints.Count == 0 || zE.ZonePoints.Count == 0)
            {
                throw new CaptureCancelledException("Start or end point too far from zone, cancel construction");
            }

            var a = zS.ZonePoints[zS.GetNearestIndex(w[0])];
            var b = zE.ZonePoints[zE.GetNearestIndex(w[^1])];
            // Each trail end must be near its own territory. An end 12 units from the nearest ring
            // point cancels here, although the splice below would accept it, its limit being 25.
            if (MapDistance(a, w[0]) > MaxUnifyAnchorDistance || MapDistance(b, w[^1]) > MaxUnifyAnchorDistance)
            {
                throw new CaptureCancelledException("Start or end point too far from zone, cancel construction");
            }

            // The joined ring replaces both territories, so both are removed, and its edges are
            // then treated on either side.
            var joined = _plan.Add(UnifyZones(w));
            _plan.Remove(zS);
            _plan.Remove(zE);
            _plan.RemoveEdges(joined, 1);
            _plan.RemoveEdges(joined, -1);
            return;
        }

        // Logs and returns instead of throwing, so DrawShape still commits and ends the capture,
        // with nothing added for this section.
        if (w.Count < 2)
        {
            TerritoryHost.LogCaptureError(Owner, "TrailCount <= 1 : zone construction canceled (drawZoneWitoutEdgeSegments / zoneS = zoneE)");
            return;
        }

        var ring = zS.ZonePoints;
        if (ring.Count == 0)
        {
            throw new CaptureCancelledException("Start or end point of zone is too far from trail borders, construction canceled");
        }

        var indexStart = zS.GetNearestIndex(w[0]);
        var indexEnd = zS.GetNearestIndex(w[^1]);
        if (MapDistance(ring[indexStart], w[0]) > MaxSpliceAnchorDistance || MapDistance(ring[indexEnd], w[^1]) > MaxSpliceAnchorDistance)
        {
            throw new CaptureCancelledException("Start or end point of zone is too far from trail borders, construction canceled");
        }

        // The splice needs just the start anchor, while BuildHoley is given both.
        if (!zS.IsOnBothSide())
        {
            _plan.Splice(zS, zS.BuildDrawZone(w, indexStart));
            _plan.Tell(zS);
            return;
        }

        BuildHoley(w, indexStart, indexEnd, zS);
    }

    /// <summary>
    /// Alternates by position: sections 0, 2 and so on each become a ring of their own, while 1, 3
    /// and so on extend the first edge section on their side.
    /// </summary>
    private void BuildLonesome()
    {
        for (var k = 0; k < _lonesome.Count; k++)
        {
            var section = _lonesome[k];
            if (k % 2 == 0)
            {
                if (section.Count < 4)
                {
                    // Skips just this section; the remaining ones are still built.
                    TerritoryHost.LogCaptureError(Owner, "lonesomeSegment count <= 3 : zone construction canceled");
                    continue;
                }

                var first = section[0];
                var last = section[^1];

                // Run anticlockwise, closing along the seam.
                if ((first.uvcoordinate.Y < last.uvcoordinate.Y) == (first.uvcoordinate.X > 0.5f))
                {
                    // On the right a section must run downwards in v and on the left upwards. A
                    // right-hand section from v 0.2 to 0.6 is therefore turned to run from 0.6 to
                    // 0.2, and the seam closes it upwards.
                    section.Reverse();
                }

                _plan.Add(section);
            }
            else
            {
                var target = section[0].uvcoordinate.X > 0.5f ? _rightEdge : _leftEdge;
                if (target.Count == 0)
                {
                    throw new CaptureCancelledException("Left or Right edge segment count wrong while lonesome segments count > 0");
                }

                target[0].AddRange(section);
            }
        }
    }

    /// <summary>
    /// Handles one section on each side of the seam. If both land ends belong to the same
    /// territory, the trail went round the map and CloseZoneWithWorldLoop builds the ring that
    /// replaces it.
    /// </summary>
    private void BuildAcrossSeam(FlatZone zS, FlatZone zE, List<Point> right, List<Point> left)
    {
        if (zS != zE)
        {
            BuildTwoTerritoriesAcrossSeam(zS, zE, right, left);
            return;
        }

        // p and q are the land ends of the two sections, whichever way each section runs.
        var p = right[0].isEdgeOfTheWorld ? right[^1] : right[0];
        var q = left[0].isEdgeOfTheWorld ? left[^1] : left[0];
        var ring = zS.ZonePoints;
        // The empty test comes first so that the ring is not indexed when it has no points.
        if (ring.Count == 0
            || MapDistance(p, ring[zS.GetNearestIndex(p)]) > MaxSegmentPointDistance
            || MapDistance(q, ring[zS.GetNearestIndex(q)]) > MaxSegmentPointDistance)
        {
            throw new CaptureCancelledException("Junction from segment in zone is on the other side of the map, Zone construction canceled");
        }

        _plan.Add(CloseZoneWithWorldLoop(right, left));
        _plan.Remove(zS);
    }

    private void BuildSameEdge(FlatZone zS, FlatZone zE)
    {
        if (zS == zE)
        {
            // The two sections on one side are chained in trail order into a single path, which
            // then loses its first and last point as in BuildEdgeless.
            var p = new List<Point>();
            if (_rightEdge.Count >= 2)
            {
                p.AddRange(_rightEdge[0]);
                p.AddRange(_rightEdge[1]);
            }

            if (_leftEdge.Count >= 2)
            {
                p.AddRange(_leftEdge[0]);
                p.AddRange(_leftEdge[1]);
            }

            if (p.Count > 0)
            {
                p.RemoveAt(0);
            }

            if (p.Count > 0)
            {
                p.RemoveAt(p.Count - 1);
            }

            _plan.Splice(zS, zS.BuildDrawZone(p));
            _plan.Tell(zS);
            return;
        }

        // Reported as an error but still built: the chained sections serve as a bridge, as for a
        // trail that never met the seam.
        Log.Error("DrawShape : two sections on the same edge joining two zones is not expected (Ownerid = " + Owner?.OwnerId.ToString(CultureInfo.InvariantCulture) + ")");
        var bridge = new List<Point>();
        foreach (var section in _rightEdge.Count >= 2 ? _rightEdge : _leftEdge)
        {
            bridge.AddRange(section);
        }

        var joined = _plan.Add(UnifyZones(bridge));
        _plan.Remove(zS);
        _plan.Remove(zE);
        _plan.RemoveEdges(joined, 1);
        _plan.RemoveEdges(joined, -1);
    }

    /// <summary>One trail from one territory across the seam into another: both are extended to the seam.</summary>
    private void BuildTwoTerritoriesAcrossSeam(FlatZone zS, FlatZone zE, List<Point> right, List<Point> left)
    {
        List<Point> b1, b2;
        // b1 becomes the section that leaves the start territory and ends on the seam, b2 the one
        // that begins on the seam and enters the other territory.
        if (!right[0].isEdgeOfTheWorld && left[0].isEdgeOfTheWorld)
        {
            (b1, b2) = (right, left);
        }
        else if (!left[0].isEdgeOfTheWorld && right[0].isEdgeOfTheWorld)
        {
            (b1, b2) = (left, right);
        }
        else
        {
            throw new CaptureCancelledException("DrawShape : no section leaves the start zone, construction canceled");
        }

        // Removes the land end of each section. A section of one point becomes empty and cancels
        // below.
        b1.RemoveAt(0);
        b2.RemoveAt(b2.Count - 1);
        if (b1.Count == 0 || b2.Count == 0)
        {
            throw new CaptureCancelledException("DrawShape : bridge without points, construction canceled");
        }

        var b1Last = b1[^1];
        var b2First = b2[0];
        var side1 = b1Last.Side;
        var side2 = b2First.Side;
        var topS = RequireRingPoint(zS, zS.GetEdgeIndex(true, side1));
        var topE = RequireRingPoint(zE, zE.GetEdgeIndex(true, side2));
        var v1 = b1Last.uvcoordinate.Y;
        // A crossing below the territory's top border point keeps the top part. Inside the border
        // range the other territory's top decides instead: with a range of 0.3 to 0.6 and v1 =
        // 0.45, a topE at 0.5 keeps the top and one at 0.4 does not.
        var keepTop1 = v1 < topS.uvcoordinate.Y;
        if (BorderRange(zS, side1, out var lowV, out var highV) && v1 >= lowV && v1 <= highV)
        {
            keepTop1 = topE.uvcoordinate.Y >= v1;
        }

        var keep1 = KeepOrCancel(zS, b1, true, keepTop1, true);
        // Both forms trace the same path between the kept border point and the seam crossing, in
        // opposite directions, so the choice sets the winding. Side 1 with the top kept starts at
        // the border point, side -1 with the top kept at the crossing.
        var newZS = (side1 == 1 && keepTop1) || (side1 == -1 && !keepTop1)
            ? Concat(Reversed(keep1), b1)
            : Concat(Reversed(b1), keep1);

        var keepTop2 = b2First.uvcoordinate.Y < topE.uvcoordinate.Y;
        var keep2 = KeepOrCancel(zE, b2, false, keepTop2, true);
        // b2 runs from the seam to the land, opposite to b1, so it is reversed in the branch where
        // b1 was not.
        var newZE = (side2 == 1 && keepTop2) || (side2 == -1 && !keepTop2)
            ? Concat(Reversed(keep2), Reversed(b2))
            : Concat(b2, keep2);

        // The result stays two rings, one for each territory, and each has edges removed just on
        // the side where its bridge meets the seam.
        var z2 = _plan.Add(newZS);
        _plan.Remove(zS);
        var z3 = _plan.Add(newZE);
        _plan.Remove(zE);
        _plan.RemoveEdges(z2, side1);
        _plan.RemoveEdges(z3, side2);
    }

    /// <summary>
    /// The part of <paramref name="zone"/>'s ring that stays when a bridge is attached to it, or null when
    /// the ring has no border point that qualifies.
    /// </summary>
    public List<Point>? GetKeepSegment(FlatZone zone, List<Point> bridgePoints, bool startZone, bool keepTopEdge, bool edgeCrossed = false)
    {
        // A point shared between rings carries the index of the ring numbered last, so the numbers
        // are renewed before this ring is searched.
        zone.SetIds();
        if (bridgePoints.Count == 0 || zone.ZonePoints.Count == 0)
        {
            return null;
        }

        // A start bridge runs from land to seam and an end bridge from seam to land, so the flag
        // tells which end touches the ring.
        var inner = startZone ? bridgePoints[0] : bridgePoints[^1];
        var seamEnd = startZone ? bridgePoints[^1] : bridgePoints[0];
        var contact = zone.GetNearestIndex(inner);
        var a = zone.GetSide();
        // A ring on both sides has no single side of its own, so the bridge's seam end picks it.
        if (zone.IsOnBothSide())
        {
            a = seamEnd.Side;
        }

        int end;
        if (edgeCrossed)
        {
            end = zone.GetNearestEdgeIndex(keepTopEdge, a, seamEnd, true);
        }
        else
        {
            // Without a crossing, the search is measured from the ring's own border point at the
            // opposite end instead of from the bridge.
            var f = zone.GetEdgeIndex(!keepTopEdge, a);
            if (f < 0 || f >= zone.ZonePoints.Count)
            {
                return null;
            }

            end = zone.GetNearestEdgeIndex(keepTopEdge, a, zone.ZonePoints[f], false);
        }

        if (end < 0 || end >= zone.ZonePoints.Count)
        {
            return null;
        }

        // The walking direction flips with the side: keeping the top descends through the indices
        // on side 1 and ascends on side -1.
        var ascend = keepTopEdge ^ (a == 1);
        return zone.GetSegment(contact, end, ascend);
    }

    /// <summary>
    /// Turns the null of GetKeepSegment into a cancellation, so the builders can join the result
    /// without checking it.
    /// </summary>
    private List<Point> KeepOrCancel(FlatZone zone, List<Point> bridge, bool startZone, bool keepTop, bool edgeCrossed = false) =>
        GetKeepSegment(zone, bridge, startZone, keepTop, edgeCrossed)
        ?? throw new CaptureCancelledException("GetKeepSegment : no qualifying border point on " + zone.Name + ", construction canceled");

    private static Point RequireRingPoint(FlatZone zone, int index) =>
        index >= 0 && index < zone.ZonePoints.Count
            ? zone.ZonePoints[index]
            : throw new CaptureCancelledException("DrawShape : no qualifying border point on " + zone.Name + ", construction canceled");

    /// <summary>
    /// Returns false when the ring has no border point on that side, since low then stays above
    /// high. A single point gives low equal to high and counts as a range.
    /// </summary>
    private static bool BorderRange(FlatZone zone, int side, out float low, out float high)
    {
        low = float.MaxValue;
        high = float.MinValue;
        foreach (var p in zone.ZonePoints)
        {
            if (p.isEdgeOfTheWorld && p.Side == side)
            {
                low = MathF.Min(low, p.uvcoordinate.Y);
                high = MathF.Max(high, p.uvcoordinate.Y);
            }
        }

        return low <= high;
    }

    /// <summary>
    /// Straight distance that does not wrap: two points facing each other across the seam are
    /// almost a whole map width apart.
    /// </summary>
    private static float MapDistance(Point a, Point b) => Vector2.Distance(a.worldPosition2D, b.worldPosition2D);

    /// <summary>
    /// Returns a new list of the same points and leaves the input alone, unlike List.Reverse.
    /// </summary>
    internal static List<Point> Reversed(List<Point> points)
    {
        var result = new List<Point>(points.Count);
        for (var i = points.Count - 1; i >= 0; i--)
        {
            result.Add(points[i]);
        }

        return result;
    }

    /// <summary>
    /// Points at the join are not merged, so a point that ends one list and starts the next appears
    /// twice.
    /// </summary>
    internal static List<Point> Concat(List<Point> a, List<Point> b)
    {
        var result = new List<Point>(a.Count + b.Count);
        result.AddRange(a);
        result.AddRange(b);
        return result;
    }

    internal static List<Point> Concat(List<Point> a, List<Point> b, List<Point> c)
    {
        var result = new List<Point>(a.Count + b.Count + c.Count);
        result.AddRange(a);
        result.AddRange(b);
        result.AddRange(c);
        return result;
    }
}
