/*
 * Decides whether two colliders overlap in world space. Two spheres compare centre distance with
 * summed radii, a sphere against another shape is handed to that shape's own sphere test, and two
 * boxes go through a separating-axis test. Other pairs count as not overlapping.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>Overlap of two box or sphere volumes in world space, touching included.</summary>
internal static class VolumeOverlap
{
    public static bool Test(Collider a, Collider b)
    {
        if (a is SphereCollider sa)
        {
            return b is SphereCollider sb2 ? Spheres(sa, sb2) : b.OverlapsSphereWorld(sa.WorldCenter, sa.WorldRadius);
        }

        if (b is SphereCollider sb)
        {
            return a.OverlapsSphereWorld(sb.WorldCenter, sb.WorldRadius);
        }

        return a is BoxCollider ba && b is BoxCollider bb && Boxes(ba, bb);
    }

    private static bool Spheres(SphereCollider a, SphereCollider b)
    {
        var r = a.WorldRadius + b.WorldRadius;
        return Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes and edge cross products).</summary>
    private static bool Boxes(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Frame(a, axesA, out var ca, out var ea);
        Frame(b, axesB, out var cb, out var eb);
        var t = cb - ca;
        // One axis with a gap proves the boxes apart, so the search stops there. The six face axes
        // come before the nine edge products, which need extra work to form.
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, axesA, ea, axesB, eb) || Separated(axesB[i], t, axesA, ea, axesB, eb))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Parallel edges give a cross product near zero, whose direction is only rounding
                // noise; the face axes already cover that case.
                if (axis.LengthSquared() > 1e-10f && Separated(axis, t, axesA, ea, axesB, eb))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Gives the box's world axes, centre and half sizes: size 2 at scale 3 has an extent of 3. The
    /// span must hold three axes.
    /// </summary>
    private static void Frame(BoxCollider box, Span<Vector3> axes, out Vector3 center, out Vector3 extents)
    {
        var pose = box.Pose;
        axes[0] = pose.DirectionToWorld(Vector3.UnitX);
        axes[1] = pose.DirectionToWorld(Vector3.UnitY);
        axes[2] = pose.DirectionToWorld(Vector3.UnitZ);
        center = pose.ToWorld(box.Center);
        extents = box.Size * 0.5f * pose.Scale;
    }

    /// <summary>
    /// Projects both boxes on the axis and looks for a gap. With extents of 1 along X, centres 3
    /// apart are separated (3 &gt; 2), while 2 apart only touch and are not. The axis need not be
    /// unit length, as both sides scale with it.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, ReadOnlySpan<Vector3> axesA, Vector3 ea, ReadOnlySpan<Vector3> axesB, Vector3 eb)
    {
        var ra = (ea.X * MathF.Abs(Vector3.Dot(axesA[0], axis))) + (ea.Y * MathF.Abs(Vector3.Dot(axesA[1], axis))) + (ea.Z * MathF.Abs(Vector3.Dot(axesA[2], axis)));
        var rb = (eb.X * MathF.Abs(Vector3.Dot(axesB[0], axis))) + (eb.Y * MathF.Abs(Vector3.Dot(axesB[1], axis))) + (eb.Z * MathF.Abs(Vector3.Dot(axesB[2], axis)));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
