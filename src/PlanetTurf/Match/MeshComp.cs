using System.Numerics;

namespace PlanetTurf.Match;

/// <summary>The growing data of one trench object, turned into its mesh on upload.</summary>
public sealed class MeshComp
{
    public readonly List<Vector3> vertices = [];
    public readonly List<Vector3> normals = [];
    public readonly List<int> triangles = [];

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        triangles.Clear();
    }

    /// <summary>One triangle with its three corners as new vertices and one normal.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var i = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(normal);
        normals.Add(normal);
        normals.Add(normal);
        triangles.Add(i);
        triangles.Add(i + 1);
        triangles.Add(i + 2);
    }

    /// <summary>Both windings: a piece seen from either side.</summary>
    public void AddTwoSided(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, b, -normal);
    }

    /// <summary>Drops the last <paramref name="count"/> vertices with their normals and indices.</summary>
    public void RemoveLast(int count)
    {
        count = Math.Min(count, vertices.Count);
        vertices.RemoveRange(vertices.Count - count, count);
        normals.RemoveRange(normals.Count - count, count);
        triangles.RemoveRange(triangles.Count - count, count);
    }
}
