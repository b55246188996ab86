using System.Numerics;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>One collider met by a 2D ray: where, with which surface normal, how far along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public bool ToBoolean() => Collider is not null;
}
