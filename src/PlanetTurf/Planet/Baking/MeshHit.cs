using System.Numerics;

namespace PlanetTurf.Planet.Baking;

/// <summary>A ray hit on a body mesh: where, the face normal, the barycentric weights of the triangle's corners, which triangle and its texture coordinate.</summary>
public readonly record struct MeshHit(Vector3 point, Vector3 normal, Vector3 barycentricCoordinate, float distance, int triangleIndex, Vector2 textureCoord);
