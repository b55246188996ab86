using System.Numerics;
using System.Runtime.CompilerServices;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf;

/// <summary>Geometry helpers of the game.</summary>
public static partial class MathUtils
{
    // one copy per mesh (the planet of each world, asked many times per step), taken again when the mesh changes
    private static readonly ConditionalWeakTable<Mesh, NormalCopy> s_normalCopies = new();

    /// <summary>
    /// The smooth surface normal at a ray hit: the hit triangle's vertex normals weighted by the barycentric
    /// coordinate, turned by the hit object's rotation. <paramref name="faceNormal"/> is returned when the
    /// triangle is not part of the mesh.
    /// </summary>
    public static Vector3 GetMeshColliderNormal(Mesh mesh, int triangleIndex, Vector3 barycentricCoordinate, Quaternion rotation, Vector3 faceNormal)
    {
        if (!s_normalCopies.TryGetValue(mesh, out var copy) || copy.Version != mesh.Version)
        {
            copy = new NormalCopy((Vector3[])mesh.Normals.Clone(), (int[])mesh.Triangles.Clone(), mesh.Version);
            s_normalCopies.AddOrUpdate(mesh, copy);
        }

        var normals = copy.Normals;
        var triangles = copy.Triangles;
        var t = triangleIndex * 3;
        if (triangleIndex < 0 || t + 2 >= triangles.Length)
        {
            return faceNormal;
        }

        int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
        if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length)
        {
            return faceNormal;
        }

        var n = (normals[a] * barycentricCoordinate.X) + (normals[b] * barycentricCoordinate.Y) + (normals[c] * barycentricCoordinate.Z);
        var length = n.Length();
        if (length < 1e-12f)
        {
            return faceNormal;
        }

        return Vector3.Transform(n / length, rotation);
    }

    private sealed record NormalCopy(Vector3[] Normals, int[] Triangles, int Version);
}
