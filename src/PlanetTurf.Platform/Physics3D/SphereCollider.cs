/*
 * Describes a ball by a local centre and radius, and answers bounds, ray and sphere tests in local
 * space. Changing either value calls ShapeChanged, while the world centre and radius are worked
 * out from the pose on each read.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>A ball around <see cref="Center"/> (local), its radius scaled with the object.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            // The sign is dropped, so -2 is stored as 2; a negative radius would swap the minimum
            // and maximum in GetLocalBounds.
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    internal override bool HasShape => true;

    internal override bool IsVolume => true;

    internal Vector3 WorldCenter => Pose.ToWorld(_center);

    internal float WorldRadius => _radius * Pose.Scale;

    internal override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        min = _center - new Vector3(_radius);
        max = _center + new Vector3(_radius);
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which needs a unit direction. From (0,0,-3) along +Z at a unit ball
    /// on the origin, b = -3, c = 8, disc = 1 and t = 2. A start inside (c &lt; 0) is a miss, while
    /// one on the surface heading inwards hits at 0.
    /// </summary>
    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxT, out RaycastHit hit)
    {
        hit = default;
        var m = origin - _center;
        var c = m.LengthSquared() - (_radius * _radius);
        if (c < 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, direction);
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        var t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        if (t > maxT)
        {
            return false;
        }

        var n = origin + (direction * t) - _center;
        // With a zero radius the hit point is the centre and has no outward direction, so the
        // normal faces back along the ray.
        hit = new RaycastHit { Distance = t, Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction, TriangleIndex = -1 };
        return true;
    }

    internal override bool OverlapsSphereLocal(Vector3 center, float radius)
    {
        var r = _radius + radius;
        return Vector3.DistanceSquared(center, _center) <= r * r;
    }
}
