/*
 * Answers the shape questions of Collider2D for a rectangle, in local coordinates; the base class
 * converts world points, radii and distances before calling and turns the results back. Size and
 * offset are the only state, and the corners are derived from them on each call. Both setters call
 * ShapeChanged so that the next Refresh rebuilds the cached world box.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>An axis-aligned box in the object's local frame, centred on <see cref="Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Negative sizes turn positive, which keeps LocalMin at or below LocalMax as the range
            // tests need.
            _size = Vector2.Abs(value);
            ShapeChanged();
        }
    }

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    internal override bool HasShape => true;

    internal override bool HasArea => true;

    internal override int SegmentCount => 4;

    internal override Vector2 LocalMin => _offset - (_size * 0.5f);

    internal override Vector2 LocalMax => _offset + (_size * 0.5f);

    internal override bool ContainsLocal(Vector2 p)
    {
        var min = LocalMin;
        var max = LocalMax;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    internal override bool OverlapsCircleLocal(Vector2 c, float r)
    {
        // A centre inside the box is its own closest point, at distance 0, so a circle wholly
        // inside also overlaps.
        var closest = Vector2.Clamp(c, LocalMin, LocalMax);
        return Vector2.DistanceSquared(closest, c) <= r * r;
    }

    internal override bool IntersectsSegmentLocal(Vector2 a, Vector2 b) => Geometry2D.SegmentIntersectsAabb(a, b, LocalMin, LocalMax);

    internal override void GetSegmentLocal(int i, out Vector2 a, out Vector2 b)
    {
        a = Corner(i);
        // The mask wraps corner 4 to corner 0, so segment 3 closes the loop.
        b = Corner((i + 1) & 3);
    }

    internal override Vector2 AnyLocalPoint() => _offset;

    internal override bool RaycastBoundaryLocal(Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
    {
        normal = default;
        // A negative axis means no face to take a normal from, so it counts as a miss.
        if (!Geometry2D.RayAabb(o, d, maxT, LocalMin, LocalMax, out t, out _, out var axis, out var sign) || axis < 0)
        {
            return false;
        }

        normal = axis == 0 ? new Vector2(sign, 0f) : new Vector2(0f, sign);
        return true;
    }

    private Vector2 Corner(int i)
    {
        var min = LocalMin;
        var max = LocalMax;
        return i switch
        {
            0 => min,
            1 => new Vector2(max.X, min.Y),
            2 => max,
            _ => new Vector2(min.X, max.Y),
        };
    }
}
