using System.Numerics;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>Segment and ray predicates shared by the 2D shapes; touching counts as meeting.</summary>
internal static class Geometry2D
{
    // Barycentric slack so a ray through a shared vertex cannot slip between two edges.
    private const float EdgeSlack = 1e-6f;

    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
        {
            return true;
        }

        return (d1 == 0f && OnSegment(a, b, c))
            || (d2 == 0f && OnSegment(a, b, d))
            || (d3 == 0f && OnSegment(c, d, a))
            || (d4 == 0f && OnSegment(c, d, b));
    }

    /// <summary>For p collinear with a-b: whether it lies within the segment's box.</summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var len2 = e.LengthSquared();
        var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, e) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (e * t));
    }

    /// <summary>First parameter t in [0, maxT] where the ray (unit direction) meets segment a-b.</summary>
    public static bool RaySegment(Vector2 o, Vector2 d, float maxT, Vector2 a, Vector2 b, out float t, out Vector2 normal)
    {
        var e = b - a;
        var w = a - o;
        var denom = Cross(d, e);
        var len = e.Length();
        if (MathF.Abs(denom) > 1e-9f * len)
        {
            t = Cross(w, e) / denom;
            var s = Cross(w, d) / denom;
            if (t < 0f || t > maxT || s < -EdgeSlack || s > 1f + EdgeSlack)
            {
                normal = default;
                return false;
            }

            normal = new Vector2(-e.Y, e.X) / len;
            if (Vector2.Dot(normal, d) > 0f)
            {
                normal = -normal;
            }

            return true;
        }

        // Parallel: only a collinear segment is met, at its nearer end (or at once when the origin is on it).
        normal = -d;
        if (MathF.Abs(Cross(w, d)) > 1e-6f * MathF.Max(1f, w.Length()))
        {
            t = 0f;
            return false;
        }

        var ta = Vector2.Dot(a - o, d);
        var tb = Vector2.Dot(b - o, d);
        var lo = MathF.Min(ta, tb);
        var hi = MathF.Max(ta, tb);
        if (hi < 0f)
        {
            t = 0f;
            return false;
        }

        t = MathF.Max(lo, 0f);
        return t <= maxT;
    }

    /// <summary>Slab clip of a ray against a box: the parameter range inside it, clamped to [0, maxT].</summary>
    public static bool RayAabb(Vector2 o, Vector2 d, float maxT, Vector2 min, Vector2 max, out float t0, out float t1, out int axis, out float sign)
    {
        t0 = 0f;
        t1 = maxT;
        axis = -1;
        sign = 0f;
        for (var i = 0; i < 2; i++)
        {
            var oi = i == 0 ? o.X : o.Y;
            var di = i == 0 ? d.X : d.Y;
            var lo = i == 0 ? min.X : min.Y;
            var hi = i == 0 ? max.X : max.Y;
            if (di == 0f)
            {
                if (oi < lo || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / di;
            var near = (lo - oi) * inv;
            var far = (hi - oi) * inv;
            if (near > far)
            {
                (near, far) = (far, near);
            }

            if (near > t0)
            {
                t0 = near;
                axis = i;
                sign = di > 0f ? -1f : 1f;
            }

            t1 = MathF.Min(t1, far);
            if (t0 > t1)
            {
                return false;
            }
        }

        return true;
    }

    public static bool SegmentIntersectsAabb(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var d = b - a;
        var len = d.Length();
        if (len == 0f)
        {
            return a.X >= min.X && a.X <= max.X && a.Y >= min.Y && a.Y <= max.Y;
        }

        return RayAabb(a, d / len, len, min, max, out _, out _, out _, out _);
    }

    public static bool AabbOverlap(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y;
}
