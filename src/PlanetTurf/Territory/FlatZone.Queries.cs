using System.Numerics;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class FlatZone
{
    public static bool ContainsPoint(List<FlatZone> zones, Vector2 p)
    {
        foreach (var zone in zones)
        {
            if (ContainsPoint(zone.ZonePoints, p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Even-odd crossing test on the map positions of the ring.</summary>
    public static bool ContainsPoint(List<Point> polyPoints, Vector2 p)
    {
        var inside = false;
        var count = polyPoints.Count;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            var a = polyPoints[i].worldPosition2D;
            var b = polyPoints[j].worldPosition2D;
            if (((p.Y >= a.Y) && (p.Y < b.Y)) || ((p.Y < a.Y) && (p.Y >= b.Y)))
            {
                if (p.X < ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    public List<Point> GetEdges()
    {
        var edges = new List<Point>();
        foreach (var p in _zonePoints)
        {
            if (p.isEdgeOfTheWorld)
            {
                edges.Add(p);
            }
        }

        return edges;
    }

    public bool IsOnBothSide() => TouchesBothSides(_zonePoints, cornersOnly: false);

    public bool IsOnBothCorner() => TouchesBothSides(_zonePoints, cornersOnly: true);

    public bool IsOnFourthCorner()
    {
        bool tl = false, tr = false, bl = false, br = false;
        foreach (var p in _zonePoints)
        {
            if (!p.isCorner)
            {
                continue;
            }

            var right = p.uvcoordinate.X > 0.5f;
            if (p.uvcoordinate.Y > 0.5f)
            {
                tr |= right;
                tl |= !right;
            }
            else if (p.uvcoordinate.Y < 0.5f)
            {
                br |= right;
                bl |= !right;
            }
        }

        return tr && bl && tl && br;
    }

    public int GetSide()
    {
        if (IsOnBothSide())
        {
            return 0;
        }

        return EdgePoint(true)?.Side ?? 0;
    }

    /// <summary>The <c>index</c> of the highest (or lowest) border point; -1 without border points.</summary>
    public int GetEdgeIndex(bool chooseTop) => EdgePoint(chooseTop)?.index ?? -1;

    internal Point? EdgePoint(bool chooseTop)
    {
        Point? best = null;
        foreach (var p in _zonePoints)
        {
            if (!p.isEdgeOfTheWorld)
            {
                continue;
            }

            if (best is null || (chooseTop ? p.uvcoordinate.Y > best.uvcoordinate.Y : p.uvcoordinate.Y < best.uvcoordinate.Y))
            {
                best = p;
            }
        }

        return best;
    }

    /// <summary>
    /// The highest (or lowest) border point of one side, first in ring order among equals. -1 when the
    /// ring has no border point, and also when none lies on that side: callers abandon their work then.
    /// </summary>
    public int GetEdgeIndex(bool chooseTop, int side)
    {
        Point? best = null;
        var bestV = chooseTop ? 0f : float.MaxValue;
        foreach (var p in _zonePoints)
        {
            if (!p.isEdgeOfTheWorld || p.Side != side)
            {
                continue;
            }

            var v = p.uvcoordinate.Y;
            if (chooseTop ? v > bestV : v < bestV)
            {
                bestV = v;
                best = p;
            }
        }

        return best?.index ?? -1;
    }

    /// <summary>
    /// The border point of one side nearest above (or below) the reference height, or the second nearest
    /// with <paramref name="skipFirst"/> when there are two or more. -1 when none qualifies.
    /// </summary>
    public int GetNearestEdgeIndex(bool chooseTop, int side, Point point, bool skipFirst = true)
    {
        var refV = point.uvcoordinate.Y;
        Point? nearest = null, second = null;
        foreach (var p in _zonePoints)
        {
            if (!p.isEdgeOfTheWorld || p.Side != side)
            {
                continue;
            }

            var v = p.uvcoordinate.Y;
            if (chooseTop ? v <= refV : v >= refV)
            {
                continue;
            }

            // Nearest means smallest v above the reference, largest v below it.
            if (nearest is null || (chooseTop ? v < nearest.uvcoordinate.Y : v > nearest.uvcoordinate.Y))
            {
                second = nearest;
                nearest = p;
            }
            else if (second is null || (chooseTop ? v < second.uvcoordinate.Y : v > second.uvcoordinate.Y))
            {
                second = p;
            }
        }

        var chosen = skipFirst && second is not null ? second : nearest;
        return chosen?.index ?? -1;
    }

    /// <summary>
    /// Ring position of the point nearest in 3D to <paramref name="point"/> among the ring's inner points
    /// on the same side of the map; 0 when none qualifies.
    /// </summary>
    public int GetNearestIndex(Point point, int isStartPoint = -1)
    {
        _ = isStartPoint;
        var side = point.Side;
        var best = 10_000_000f;
        var result = 0;
        for (var i = 0; i < _zonePoints.Count; i++)
        {
            var p = _zonePoints[i];
            if (p.isEdgeOfTheWorld || p.Side != side)
            {
                continue;
            }

            var d = Vector3.Distance(p.worldPosition3D, point.worldPosition3D);
            if (d < best)
            {
                best = d;
                result = i;
            }
        }

        return result;
    }

    public List<Point> GetSegment(int indexStart, int indexEnd, bool ascend) => GetSegmentFromList(_zonePoints, indexStart, indexEnd, ascend);

    /// <summary>The stretch of a ring between two positions, both included, walking up or down and wrapping through 0.</summary>
    public static List<Point> GetSegmentFromList(List<Point> points, int indexStart, int indexEnd, bool ascend)
    {
        var count = points.Count;
        indexEnd = Math.Min(indexEnd, count - 1);
        var result = new List<Point>(count);
        if (ascend)
        {
            if (indexEnd < indexStart)
            {
                AddRange(points, result, indexStart, count - 1);
                AddRange(points, result, 0, indexEnd);
            }
            else
            {
                AddRange(points, result, indexStart, indexEnd);
            }
        }
        else if (indexStart >= indexEnd)
        {
            AddRangeDown(points, result, indexStart, indexEnd);
        }
        else
        {
            AddRangeDown(points, result, indexStart, 0);
            AddRangeDown(points, result, count - 1, indexEnd);
        }

        return result;
    }

    private static void AddRange(List<Point> points, List<Point> result, int from, int to)
    {
        for (var i = from; i <= to; i++)
        {
            result.Add(points[i]);
        }
    }

    private static void AddRangeDown(List<Point> points, List<Point> result, int from, int to)
    {
        for (var i = from; i >= to; i--)
        {
            result.Add(points[i]);
        }
    }

    internal static bool TouchesBothSides(List<Point> points, bool cornersOnly)
    {
        bool left = false, right = false;
        foreach (var p in points)
        {
            if (cornersOnly ? !p.isCorner : !p.isEdgeOfTheWorld)
            {
                continue;
            }

            if (p.Side > 0)
            {
                right = true;
            }
            else
            {
                left = true;
            }

            if (left && right)
            {
                return true;
            }
        }

        return false;
    }
}
