using System.Numerics;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf;

/// <summary>Geometry helpers of the game.</summary>
public static partial class MathUtils
{
    private static readonly Lock s_normalCacheLock = new();
    private static Mesh? s_normalMesh;
    private static int s_normalMeshVersion;
    private static Vector3[] s_normals = [];
    private static int[] s_triangles = [];

    /// <summary>
    /// The smooth surface normal at a ray hit: the hit triangle's vertex normals weighted by the barycentric
    /// coordinate, turned by the hit object's rotation. <paramref name="faceNormal"/> is returned when the
    /// triangle is not part of the mesh.
    /// </summary>
    public static Vector3 GetMeshColliderNormal(Mesh mesh, int triangleIndex, Vector3 barycentricCoordinate, Quaternion rotation, Vector3 faceNormal)
    {
        Vector3[] normals;
        int[] triangles;
        lock (s_normalCacheLock)
        {
            // one mesh is cached: the planet, asked many times per frame
            if (!ReferenceEquals(s_normalMesh, mesh) || s_normalMeshVersion != mesh.Version)
            {
                s_normals = (Vector3[])mesh.Normals.Clone();
                s_triangles = (int[])mesh.Triangles.Clone();
                s_normalMesh = mesh;
                s_normalMeshVersion = mesh.Version;
            }

            normals = s_normals;
            triangles = s_triangles;
        }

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
}
