using System.Numerics;

namespace PlanetTurf.Planet;

/// <summary>A stored mesh: the home screen's copy of a territory slab, kept in the progress file.</summary>
public sealed class MeshData
{
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public int[] triangles = [];

    public MeshData()
    {
    }

    public MeshData(Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        this.vertices = vertices;
        this.normals = normals;
        this.triangles = triangles;
    }
}
