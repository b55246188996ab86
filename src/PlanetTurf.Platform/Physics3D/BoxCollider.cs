/*
 * Box shape centred on a local offset, with ray and sphere tests done in local space against the
 * bounds from GetLocalBounds. Changing the centre or size calls ShapeChanged.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>A box in the object's local frame: <see cref="Center"/> and full <see cref="Size"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Negative sizes are made positive so that min never exceeds max in the bounds; -2 is
            // stored as 2.
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override bool HasShape => true;

    internal override bool IsVolume => true;

    internal override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        min = _center - (_size * 0.5f);
        max = _center + (_size * 0.5f);
    }

    /// <summary>
    /// Narrows the ray's range axis by axis to the part inside the box. For a unit box at zero, a
    /// ray from (-3, 0, 0) along x enters at 2.5 with normal (-1, 0, 0). Distance is counted in
    /// lengths of direction.
    /// </summary>
    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxT, out RaycastHit hit)
    {
        hit = default;
        GetLocalBounds(out var min, out var max);
        var enter = 0f;
        var exit = maxT;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            // A ray parallel to these two faces cannot cross them, so it either misses or leaves
            // the range unchanged. This also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-30f)
            {
                if (o < min[i] || o > max[i])
                {
                    return false;
                }

                continue;
            }

            var ta = (min[i] - o) / d;
            var tb = (max[i] - o) / d;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
            }

            // The latest entry over all axes is where the ray gets into the box, and its axis
            // tells which face was hit.
            if (ta > enter)
            {
                enter = ta;
                axis = i;
            }

            exit = MathF.Min(exit, tb);
            if (enter > exit)
            {
                return false;
            }
        }

        // No entering face: the ray starts inside, and volumes are hit from outside only.
        if (axis < 0)
        {
            return false;
        }

        var normal = Vector3.Zero;
        // The normal faces back against the ray along the entry axis.
        normal[axis] = direction[axis] > 0f ? -1f : 1f;
        hit = new RaycastHit { Distance = enter, Normal = normal, TriangleIndex = -1 };
        return true;
    }

    internal override bool OverlapsSphereLocal(Vector3 center, float radius)
    {
        GetLocalBounds(out var min, out var max);
        // Clamping the centre gives the box's nearest point. A centre inside has distance 0, and
        // exact touching counts.
        return Vector3.DistanceSquared(Vector3.Clamp(center, min, max), center) <= radius * radius;
    }
}
