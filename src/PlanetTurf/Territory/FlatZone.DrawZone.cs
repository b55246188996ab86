/*
 * Turns a trail walked outside the territory into a new ring. BuildDrawZone settles where the
 * trail left the ring and came back, measures the two rings this allows and builds the larger.
 * CommitSplice then installs it, refreshes the collider outline and renumbers the points; DrawZone
 * runs both in turn. InnerArea and OuterArea must visit the same points in the same order as Inner
 * and Outer, or the areas compared would not be those of the rings built.
 */
using System.Numerics;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class FlatZone
{
    /// <summary>
    /// Splices a trail that left the ring and came back into it: of the two rings the trail can form
    /// with the ring, the larger replaces it.
    /// </summary>
    public void DrawZone(List<Point> pointsList, int forceIndexExit = -1)
    {
        var ring = BuildDrawZone(pointsList, forceIndexExit);
        if (ring is not null)
        {
            CommitSplice(ring);
        }
    }

    /// <summary>Makes a splice built by <see cref="BuildDrawZone"/> the ring.</summary>
    internal void CommitSplice(List<Point> ring)
    {
        // The list itself becomes the ring, so the caller must not go on changing it. It has to be
        // set first, because ApplyColliderPath copies the outline from _zonePoints.
        _zonePoints = ring;
        ApplyColliderPath();
        _playerExitPosition = Vector3.Zero;
        SetIds();
    }

    /// <summary>
    /// The ring <see cref="DrawZone"/> would make, without changing the ring; null when there is no exit
    /// index or no trail. Records the entry and exit indices as the splice does.
    /// </summary>
    internal List<Point>? BuildDrawZone(List<Point> pointsList, int forceIndexExit = -1)
    {
        if (forceIndexExit >= 0)
        {
            _indexExit = forceIndexExit;
        }
        else if (_indexExit < 0)
        {
            return null;
        }

        // An empty trail has no last point to look up, and an empty ring has nothing to splice
        // into.
        if (pointsList.Count == 0 || _zonePoints.Count == 0)
        {
            return null;
        }

        _indexEnter = GetNearestIndex(pointsList[^1]);
        var exitPoint = Owner?.references.MirrorCharacter?.PointStart;
        // The stored index is only a position in the list. If PointStart does not sit there it is
        // looked up again, even after a forced index; when the ring lacks it, the index stays as
        // it was.
        if (exitPoint is not null && (_indexExit >= _zonePoints.Count || _zonePoints[_indexExit] != exitPoint))
        {
            var found = _zonePoints.IndexOf(exitPoint);
            if (found >= 0)
            {
                _indexExit = found;
            }
        }

        if (_indexExit >= _zonePoints.Count)
        {
            return null;
        }

        var n = _zonePoints.Count;
        var sameIndex = _indexExit == _indexEnter;
        if (sameIndex)
        {
            // Leaving and returning at one point would give the outer ring an empty stretch, so
            // the exit moves one further. With the entry at the last point it then equals the
            // ring's count.
            _indexExit = _indexEnter + 1;
        }

        var e = _indexExit;
        var nIndex = _indexEnter;
        var d = Math.Abs(e - nIndex);
        var lo = Math.Min(e, nIndex);
        var hi = Math.Max(e, nIndex);
        // With 10 points, exit 2 and entry 6, the inner ring is points 0 to 1, the trail and
        // points 7 to 9; the outer ring is points 2 to 5 and the trail backwards. Point 6 is in
        // neither. The distance 4 is not above 5, so the inner ring counts as the short one and
        // wins a tie.
        var outerForShort = d > n / 2;

        // Compare the two candidates' areas first and build only the one that wins.
        var innerArea = InnerArea(pointsList, lo, hi, e < nIndex, sameIndex);
        var outerArea = OuterArea(pointsList, lo, hi, nIndex < e);
        var shortArea = outerForShort ? outerArea : innerArea;
        var longArea = outerForShort ? innerArea : outerArea;
        var outerWins = shortArea >= longArea ? outerForShort : !outerForShort;
        return outerWins ? Outer(pointsList, lo, hi, nIndex < e) : Inner(pointsList, lo, hi, e < nIndex, sameIndex);
    }

    private float InnerArea(List<Point> trail, int lo, int hi, bool forward, bool singlePoint)
    {
        var acc = default(Shoelace);
        for (var i = 0; i < lo; i++)
        {
            acc.Add(_zonePoints[i].worldPosition2D);
        }

        AddTrail(ref acc, trail, forward && !singlePoint);
        // With a single shared index, only that one point gives way to the trail.
        for (var i = singlePoint ? lo + 1 : hi + 1; i < _zonePoints.Count; i++)
        {
            acc.Add(_zonePoints[i].worldPosition2D);
        }

        return acc.Area;
    }

    private float OuterArea(List<Point> trail, int lo, int hi, bool forward)
    {
        var acc = default(Shoelace);
        // The second test is needed because hi can equal the ring's count after the exit was moved
        // on by one.
        for (var i = lo; i < hi && i < _zonePoints.Count; i++)
        {
            acc.Add(_zonePoints[i].worldPosition2D);
        }

        AddTrail(ref acc, trail, forward);
        return acc.Area;
    }

    private static void AddTrail(ref Shoelace acc, List<Point> trail, bool forward)
    {
        if (forward)
        {
            for (var i = 0; i < trail.Count; i++)
            {
                acc.Add(trail[i].worldPosition2D);
            }
        }
        else
        {
            for (var i = trail.Count - 1; i >= 0; i--)
            {
                acc.Add(trail[i].worldPosition2D);
            }
        }
    }

    /// <summary>The shoelace sum of a ring fed point by point, as <see cref="MathUtils.GetPolygonSurface(List{Point})"/> computes it.</summary>
    private struct Shoelace
    {
        private Vector2 _first;
        private Vector2 _prev;
        private double _sum;
        private bool _any;

        public void Add(Vector2 p)
        {
            if (_any)
            {
                _sum += ((double)_prev.X * p.Y) - ((double)p.X * _prev.Y);
            }
            else
            {
                _first = p;
                _any = true;
            }

            _prev = p;
        }

        /// <summary>
        /// Adds the closing edge from the last point back to the first and drops the sign, so
        /// winding does not matter: (0,0), (2,0), (2,1) gives 1.
        /// </summary>
        public readonly float Area => _any ? (float)Math.Abs(0.5 * (_sum + (((double)_prev.X * _first.Y) - ((double)_first.X * _prev.Y)))) : 0f;
    }

    private List<Point> Inner(List<Point> trail, int lo, int hi, bool forward, bool singlePoint)
    {
        // Sized exactly: the new ring is the largest allocation of a capture.
        var resume = singlePoint ? lo + 1 : hi + 1;
        var ring = new List<Point>(Math.Min(lo, _zonePoints.Count) + trail.Count + Math.Max(0, _zonePoints.Count - resume));
        for (var i = 0; i < lo; i++)
        {
            ring.Add(_zonePoints[i]);
        }

        AppendTrail(ring, trail, forward && !singlePoint);
        for (var i = resume; i < _zonePoints.Count; i++)
        {
            ring.Add(_zonePoints[i]);
        }

        return ring;
    }

    private List<Point> Outer(List<Point> trail, int lo, int hi, bool forward)
    {
        var ring = new List<Point>((hi - lo) + trail.Count);
        for (var i = lo; i < hi && i < _zonePoints.Count; i++)
        {
            ring.Add(_zonePoints[i]);
        }

        // The stretch ends next to hi, so the trail must start from that end: it runs backwards
        // when the entry is at hi.
        AppendTrail(ring, trail, forward);
        return ring;
    }

    private static void AppendTrail(List<Point> ring, List<Point> trail, bool forward)
    {
        if (forward)
        {
            ring.AddRange(trail);
            return;
        }

        for (var i = trail.Count - 1; i >= 0; i--)
        {
            ring.Add(trail[i]);
        }
    }
}
