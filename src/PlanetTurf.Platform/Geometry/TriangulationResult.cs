using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// A finished triangulation whose vertices carry the caller's records: vertex i came from
/// <see cref="Vertices"/>[i] and sits at <see cref="Positions"/>[i]. Triangles are
/// counter-clockwise in map coordinates (x right, y up), three indices each.
/// </summary>
public sealed class TriangulationResult<T>
{
    public TriangulationResult(TriangulationStatus status, string message, T[] vertices, Vector2[] positions, int[] triangles, int[] sources)
    {
        Status = status;
        Message = message;
        Vertices = vertices;
        Positions = positions;
        Triangles = triangles;
        Sources = sources;
    }

    public TriangulationStatus Status { get; }

    public bool Succeeded => Status == TriangulationStatus.Success;

    /// <summary>Why it failed, for the log; empty on success.</summary>
    public string Message { get; }

    public T[] Vertices { get; }

    public Vector2[] Positions { get; }

    public int[] Triangles { get; }

    /// <summary>Index of each vertex's input in the concatenation outer contour, holes, free points.</summary>
    public int[] Sources { get; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Sum of the triangle areas in map units squared.</summary>
    public double ComputeArea()
    {
        double twice = 0;
        for (int i = 0; i < Triangles.Length; i += 3)
        {
            Vector2 a = Positions[Triangles[i]];
            Vector2 b = Positions[Triangles[i + 1]];
            Vector2 c = Positions[Triangles[i + 2]];
            twice += (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));
        }

        return twice * 0.5;
    }

    internal static TriangulationResult<T> FromMesh(TriangleMesh mesh, T[] records) => FromMesh(mesh, records, []);

    /// <summary>Sources past the end of <paramref name="records"/> are free points, read from <paramref name="free"/>.</summary>
    internal static TriangulationResult<T> FromMesh(TriangleMesh mesh, T[] records, T[] free)
    {
        if (!mesh.Succeeded)
        {
            return new TriangulationResult<T>(mesh.Status, mesh.Message, [], [], [], []);
        }

        var vertices = new T[mesh.VertexCount];
        int[] sources = mesh.Sources.ToArray();
        for (int i = 0; i < sources.Length; i++)
        {
            int s = sources[i];
            vertices[i] = s < records.Length ? records[s] : free[s - records.Length];
        }

        return new TriangulationResult<T>(mesh.Status, mesh.Message, vertices, mesh.Positions.ToArray(), mesh.Triangles.ToArray(), sources);
    }
}
