using System.Numerics;

namespace PlanetTurf.Planet;

/// <summary>Surface area of a triangle mesh, the reference of the coverage score.</summary>
public static class MeshArea
{
    public static float GetMeshArea(Vector3[] vertices, int[] triangles)
    {
        var area = 0.0;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            area += Vector3.Cross(a - b, a - c).Length() * 0.5;
        }

        return (float)area;
    }

    /// <summary>The area after every vertex has moved by its normal × <paramref name="displacement"/>.</summary>
    public static float GetMeshArea(Vector3[] vertices, Vector3[] normals, int[] triangles, float displacement)
    {
        var moved = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            moved[i] = vertices[i] + (normals[i] * displacement);
        }

        return GetMeshArea(moved, triangles);
    }
}
