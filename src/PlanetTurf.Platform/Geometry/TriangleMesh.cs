using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Caller-owned output of <see cref="Triangulator"/>: reused between calls, so steady-state
/// triangulation allocates nothing. Triangles are counter-clockwise in map coordinates (x right,
/// y up), three vertex indices each. Vertex i sits at <see cref="Positions"/>[i], copied from the
/// input it came from, and <see cref="Sources"/>[i] names that input: an index into the
/// concatenation outer contour, hole contours (in order), free points.
/// </summary>
public sealed class TriangleMesh
{
    private int[] _triangles = new int[48];
    private Vector2[] _positions = new Vector2[32];
    private int[] _sources = new int[32];
    private int _indexCount;
    private int _vertexCount;

    public TriangulationStatus Status { get; private set; }

    /// <summary>Why the triangulation failed, for the log; empty on success.</summary>
    public string Message { get; private set; } = string.Empty;

    public bool Succeeded => Status == TriangulationStatus.Success;

    public int TriangleCount => _indexCount / 3;

    public int VertexCount => _vertexCount;

    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Sources => _sources.AsSpan(0, _vertexCount);

    /// <summary>Number of contour vertices (outer plus holes) in the last input; smaller source indices are contour vertices.</summary>
    public int ContourVertexCount { get; private set; }

    /// <summary>Number of output vertices that came from free points.</summary>
    public int FreePointVertexCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _vertexCount; i++)
            {
                if (_sources[i] >= ContourVertexCount)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Sum of the triangle areas in map units squared.</summary>
    public double ComputeArea()
    {
        double twice = 0;
        for (int i = 0; i < _indexCount; i += 3)
        {
            Vector2 a = _positions[_triangles[i]];
            Vector2 b = _positions[_triangles[i + 1]];
            Vector2 c = _positions[_triangles[i + 2]];
            twice += (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));
        }

        return twice * 0.5;
    }

    internal void Begin(int contourVertexCount)
    {
        _indexCount = 0;
        _vertexCount = 0;
        ContourVertexCount = contourVertexCount;
        Status = TriangulationStatus.Success;
        Message = string.Empty;
    }

    internal void Fail(TriangulationStatus status, string message)
    {
        _indexCount = 0;
        _vertexCount = 0;
        Status = status;
        Message = message;
    }

    internal void EnsureCapacity(int vertices, int triangles)
    {
        if (_positions.Length < vertices)
        {
            int size = Math.Max(vertices, _positions.Length * 2);
            _positions = new Vector2[size];
            _sources = new int[size];
        }

        if (_triangles.Length < triangles * 3)
        {
            _triangles = new int[Math.Max(triangles * 3, _triangles.Length * 2)];
        }
    }

    internal int AddVertex(Vector2 position, int source)
    {
        _positions[_vertexCount] = position;
        _sources[_vertexCount] = source;
        return _vertexCount++;
    }

    internal void AddTriangle(int a, int b, int c)
    {
        _triangles[_indexCount] = a;
        _triangles[_indexCount + 1] = b;
        _triangles[_indexCount + 2] = c;
        _indexCount += 3;
    }
}
