/*
 * Spatial index over the edges of one point path, used to answer containment, crossing, distance
 * and ray tests. Both Build overloads copy the points into a reused buffer and hand over to
 * BuildRows, which cuts the path's height into equal rows and lists, for each row, the edges that
 * touch it. A query turns its y range into rows with RowOf, reads only those rows' lists and runs
 * the exact test from Geometry2D or its own crossing count. Nothing is valid until a Build has
 * run, and each Build replaces the whole index.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>
/// The edges of a ring or polyline bucketed into horizontal rows, so point, segment, circle and ray
/// tests only visit the edges near them. Buffers are kept between rebuilds.
/// </summary>
internal sealed class EdgeIndex2D
{
    private const int MaxRows = 1024;

    private Vector2[] _points = [];
    /// <summary>
    /// Row r owns the entries of _rowEdges from _rowStart[r] up to, but not including, _rowStart[r
    /// + 1]. The buffers only grow, so they can be longer than the part in use; go by _rowCount and
    /// PointCount, not by array length.
    /// </summary>
    private int[] _rowStart = new int[2];
    private int[] _rowEdges = [];
    private int _rowCount = 1;
    /// <summary>
    /// Rows per unit of y. It is 0 for a path without height, which makes RowOf send every finite y
    /// to row 0.
    /// </summary>
    private float _invRowHeight;

    public int PointCount { get; private set; }

    public bool Closed { get; private set; }

    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    /// <summary>
    /// Four points give 4 edges when closed and 3 when open; a single point gives none.
    /// </summary>
    public int EdgeCount => PointCount < 2 ? 0 : Closed ? PointCount : PointCount - 1;

    public Vector2 GetPoint(int i) => _points[i];

    /// <summary>
    /// The edge after the last point wraps to point 0. An open path never asks for that edge as
    /// long as i stays below EdgeCount.
    /// </summary>
    public void GetEdge(int i, out Vector2 a, out Vector2 b)
    {
        a = _points[i];
        b = _points[i + 1 == PointCount ? 0 : i + 1];
    }

    public void Build(IReadOnlyList<Vector2> points, bool closed)
    {
        var n = points.Count;
        if (_points.Length < n)
        {
            _points = new Vector2[n];
        }

        for (var i = 0; i < n; i++)
        {
            _points[i] = points[i];
        }

        BuildRows(n, closed);
    }

    public void Build(ReadOnlySpan<Vector2> points, bool closed)
    {
        if (_points.Length < points.Length)
        {
            _points = new Vector2[points.Length];
        }

        points.CopyTo(_points);
        BuildRows(points.Length, closed);
    }

    /// <summary>
    /// Lays the rows out as a counting sort in two passes: count the entries per row, turn the
    /// counts into start offsets, then write the edge numbers. Both passes must use the same
    /// RowSpan results, or entries would land in a neighbouring row.
    /// </summary>
    private void BuildRows(int n, bool closed)
    {
        PointCount = n;
        Closed = closed;
        if (n == 0)
        {
            Min = Max = Vector2.Zero;
            _rowCount = 1;
            _rowStart[0] = _rowStart[1] = 0;
            return;
        }

        var min = _points[0];
        var max = _points[0];
        for (var i = 1; i < n; i++)
        {
            min = Vector2.Min(min, _points[i]);
            max = Vector2.Max(max, _points[i]);
        }

        Min = min;
        Max = max;
        var edges = EdgeCount;
        var height = max.Y - min.Y;
        // Row count grows with the square root of the edge count: 100 edges give 40 rows, and the
        // cap of 1024 is reached at 65536 edges.
        _rowCount = height > 0f ? Math.Clamp((int)(4f * MathF.Sqrt(edges)), 1, MaxRows) : 1;
        _invRowHeight = height > 0f ? _rowCount / height : 0f;
        if (_rowStart.Length < _rowCount + 1)
        {
            _rowStart = new int[_rowCount + 1];
        }

        Array.Clear(_rowStart, 0, _rowCount + 1);
        for (var e = 0; e < edges; e++)
        {
            RowSpan(e, out var r0, out var r1);
            for (var r = r0; r <= r1; r++)
            {
                // Counted one slot late, so that the running sum below leaves each row's start in
                // its own slot. Rows holding 2 and 1 edges give 0, 2, 1 here and 0, 2, 3 after the
                // sum.
                _rowStart[r + 1]++;
            }
        }

        for (var r = 0; r < _rowCount; r++)
        {
            _rowStart[r + 1] += _rowStart[r];
        }

        var total = _rowStart[_rowCount];
        if (_rowEdges.Length < total)
        {
            _rowEdges = new int[Math.Max(total, _rowEdges.Length * 2)];
        }

        // Fill by walking a cursor per row; the cursor reuses the start array shifted by one.
        for (var e = 0; e < edges; e++)
        {
            RowSpan(e, out var r0, out var r1);
            for (var r = r0; r <= r1; r++)
            {
                _rowEdges[_rowStart[r]++] = e;
            }
        }

        // After the fill each slot holds the end of its row, which is the start of the next.
        // Moving the values up one slot restores the starts: 2, 3, 3 becomes 0, 2, 3. It has to
        // run from the top down, or one value would be copied through the whole array.
        for (var r = _rowCount; r > 0; r--)
        {
            _rowStart[r] = _rowStart[r - 1];
        }

        _rowStart[0] = 0;
    }

    private void RowSpan(int edge, out int r0, out int r1)
    {
        GetEdge(edge, out var a, out var b);
        r0 = RowOf(MathF.Min(a.Y, b.Y));
        r1 = RowOf(MathF.Max(a.Y, b.Y));
    }

    private int RowOf(float y)
    {
        var r = (int)MathF.Floor((y - Min.Y) * _invRowHeight);
        // A y equal to Max.Y computes to _rowCount, one past the end, and belongs in the last row.
        // Clamping also lets queries pass a y outside the path's box.
        return r < 0 ? 0 : r >= _rowCount ? _rowCount - 1 : r;
    }

    /// <summary>Even-odd containment with the half-open crossing rule, from the point's row only.</summary>
    public bool ContainsEvenOdd(Vector2 p)
    {
        if (!Closed || PointCount < 3 || p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y)
        {
            return false;
        }

        // One row is enough because every edge that crosses this height is listed in it, and
        // listed there once. Visiting several rows would meet long edges twice and upset the
        // parity.
        var row = RowOf(p.Y);
        var inside = false;
        for (var k = _rowStart[row]; k < _rowStart[row + 1]; k++)
        {
            GetEdge(_rowEdges[k], out var a, out var b);
            // An endpoint exactly at p.Y counts as not above, so a vertex shared by two edges is
            // not counted twice when the path passes through it. Horizontal edges never qualify,
            // which also keeps the division below away from zero.
            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                var x = a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                if (p.X < x)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    /// <summary>
    /// Tests the boundary only, so a segment wholly inside a closed path gives false. An edge that
    /// spans several rows may be tested more than once, which cannot change a yes or no answer.
    /// </summary>
    public bool IntersectsSegment(Vector2 a, Vector2 b)
    {
        var segMin = Vector2.Min(a, b);
        var segMax = Vector2.Max(a, b);
        if (EdgeCount == 0 || !Geometry2D.AabbOverlap(segMin, segMax, Min, Max))
        {
            return false;
        }

        var r1 = RowOf(segMax.Y);
        for (var r = RowOf(segMin.Y); r <= r1; r++)
        {
            for (var k = _rowStart[r]; k < _rowStart[r + 1]; k++)
            {
                GetEdge(_rowEdges[k], out var c, out var d);
                if (Geometry2D.AabbOverlap(segMin, segMax, Vector2.Min(c, d), Vector2.Max(c, d)) && Geometry2D.SegmentsIntersect(a, b, c, d))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether any edge comes within r of c.</summary>
    public bool WithinDistance(Vector2 c, float r)
    {
        var lo = c - new Vector2(r);
        var hi = c + new Vector2(r);
        if (EdgeCount == 0 || !Geometry2D.AabbOverlap(lo, hi, Min, Max))
        {
            return false;
        }

        var r2 = r * r;
        var row1 = RowOf(hi.Y);
        for (var row = RowOf(lo.Y); row <= row1; row++)
        {
            for (var k = _rowStart[row]; k < _rowStart[row + 1]; k++)
            {
                GetEdge(_rowEdges[k], out var a, out var b);
                if (Geometry2D.AabbOverlap(lo, hi, Vector2.Min(a, b), Vector2.Max(a, b)) && Geometry2D.SegmentDistanceSquared(c, a, b) <= r2)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Nearest edge met by the ray (unit direction) within maxT; rows are walked along the ray and the walk stops once no later row can be nearer.</summary>
    public bool Raycast(Vector2 o, Vector2 d, float maxT, out float bestT, out Vector2 bestNormal)
    {
        // On a miss bestT stays at infinity and the normal at zero.
        bestT = float.PositiveInfinity;
        bestNormal = default;
        if (EdgeCount == 0 || !Geometry2D.RayAabb(o, d, maxT, Min, Max, out var t0, out var t1, out _, out _))
        {
            return false;
        }

        var found = false;
        // The rows where the ray enters and leaves the path's box bound the walk, and a ray
        // heading towards lower y walks them backwards.
        var rowA = RowOf(o.Y + (d.Y * t0));
        var rowB = RowOf(o.Y + (d.Y * t1));
        var step = rowB >= rowA ? 1 : -1;
        var rowHeight = _invRowHeight > 0f ? 1f / _invRowHeight : 0f;
        for (var row = rowA; ; row += step)
        {
            // Parameter range of the ray inside this row's band, to skip edges beside it.
            var enter = t0;
            var exit = t1;
            // A level ray stays in one row, and a flat path has only one, so both keep the full
            // range from t0 to t1.
            if (d.Y != 0f && rowHeight > 0f)
            {
                var yLo = Min.Y + (row * rowHeight);
                var yHi = yLo + rowHeight;
                var ta = (yLo - o.Y) / d.Y;
                var tb = (yHi - o.Y) / d.Y;
                enter = MathF.Max(t0, MathF.Min(ta, tb));
                exit = MathF.Min(t1, MathF.Max(ta, tb));
                // The end rows take the box's own limits, because rounding or the clamp in RowOf
                // can put the entry or exit point slightly outside the computed band.
                if (row == rowA)
                {
                    enter = t0;
                }

                if (row == rowB)
                {
                    exit = t1;
                }
            }

            var xa = o.X + (d.X * enter);
            var xb = o.X + (d.X * exit);
            // Widens the x window against rounding, in step with the size of the coordinates: xa =
            // 300 and xb = 200 give a pad of 0.05.
            var pad = 1e-4f * MathF.Max(1f, MathF.Abs(xa) + MathF.Abs(xb));
            var xLo = MathF.Min(xa, xb) - pad;
            var xHi = MathF.Max(xa, xb) + pad;
            for (var k = _rowStart[row]; k < _rowStart[row + 1]; k++)
            {
                GetEdge(_rowEdges[k], out var a, out var b);
                if (MathF.Max(a.X, b.X) < xLo || MathF.Min(a.X, b.X) > xHi)
                {
                    continue;
                }

                if (Geometry2D.RaySegment(o, d, MathF.Min(maxT, bestT), a, b, out var t, out var n) && (!found || t < bestT))
                {
                    found = true;
                    bestT = t;
                    bestNormal = n;
                }
            }

            // A hit beyond exit came from an edge that reaches into later rows, where another edge
            // may still be nearer. Only a hit at or before exit ends the walk early.
            if (row == rowB || (found && bestT <= exit))
            {
                break;
            }
        }

        return found;
    }
}
