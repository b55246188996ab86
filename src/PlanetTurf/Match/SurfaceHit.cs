using System.Numerics;

namespace PlanetTurf.Match;

/// <summary>
/// A probe ray's hit on the planet: point, face normal, distance, texture coordinate, triangle and its
/// barycentric weights. <see cref="HasCollider"/> is false for the empty hit of a probe that missed.
/// </summary>
public readonly record struct SurfaceHit(
    bool HasCollider,
    Vector3 point,
    Vector3 normal,
    float distance,
    Vector2 textureCoord,
    int triangleIndex,
    Vector3 barycentricCoordinate)
{
    public static SurfaceHit None => default;
}
