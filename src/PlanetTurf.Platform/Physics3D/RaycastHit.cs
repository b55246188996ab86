using System.Numerics;

using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// Where a 3D ray met a collider. For a mesh: the face normal, the hit triangle, its barycentric weights
/// (for the triangle's corners in index order) and the texture coordinate they interpolate. A miss is the
/// empty hit, whose collider is null and every value zero.
/// </summary>
public readonly record struct RaycastHit
{
    public Collider? Collider { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public float Distance { get; init; }

    public Vector3 BarycentricCoordinate { get; init; }

    /// <summary>Index of the hit triangle in the mesh's triangle list (its corners at 3i..3i+2); -1 off meshes.</summary>
    public int TriangleIndex { get; init; }

    public Vector2 TextureCoord { get; init; }

    public Transform? Transform => Collider?.Transform;
}
