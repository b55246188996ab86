using System.Numerics;
using System.Runtime.CompilerServices;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// A collider made of a mesh's triangles, met by rays on their front side only. Its hierarchy is
/// rebuilt when the mesh changes (its version moves) or another mesh is assigned.
/// </summary>
public sealed class MeshCollider : Collider
{
    private readonly MeshBvh _bvh = new();
    private Mesh? _mesh;
    private int _builtVersion = int.MinValue;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _builtVersion = int.MinValue;
            RefreshMesh();
        }
    }

    /// <summary>Triangles in the current hierarchy (those with valid indices).</summary>
    public int TriangleCount
    {
        get
        {
            RefreshMesh();
            return _bvh.TriangleCount;
        }
    }

    internal override bool HasShape => _mesh is not null && _bvh.TriangleCount > 0;

    /// <summary>Rebuilds the hierarchy when the mesh moved on; checked before every query, so the common case inlines.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RefreshMesh()
    {
        if (_mesh is not null && _mesh.Version == _builtVersion)
        {
            return;
        }

        Rebuild();
    }

    private void Rebuild()
    {
        if (_mesh is null)
        {
            if (_builtVersion != int.MinValue + 1)
            {
                _bvh.Build([], [], []);
                _builtVersion = int.MinValue + 1;
                ShapeChanged();
            }

            return;
        }

        if (_mesh.Version == _builtVersion)
        {
            return;
        }

        _bvh.Build(_mesh.Vertices, _mesh.Triangles, _mesh.Uv);
        _builtVersion = _mesh.Version;
        ShapeChanged();
    }

    internal override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        min = _bvh.Min;
        max = _bvh.Max;
    }

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxT, out RaycastHit hit)
    {
        hit = default;
        if (_mesh is null || !_bvh.Raycast(origin, direction, maxT, out var tri, out var t, out var u, out var v, out var slot))
        {
            return false;
        }

        // The hierarchy keeps each triangle's edges and corner uvs, so the hit reads no mesh array.
        _bvh.GetSurface(slot, u, v, out var normal, out var uv);
        hit = new RaycastHit
        {
            Distance = t,
            Normal = normal, // normalised once, in world space
            BarycentricCoordinate = new Vector3(1f - u - v, u, v),
            TriangleIndex = tri,
            TextureCoord = uv,
        };
        return true;
    }

    internal override bool OverlapsSphereLocal(Vector3 center, float radius) => _bvh.OverlapsSphere(center, radius);
}
