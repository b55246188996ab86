using System.Numerics;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// Geometry for drawing and for mesh colliders: positions, normals, colours, texture coordinates and
/// triangle indices. Every change bumps <see cref="Version"/> so back ends re-upload and colliders rebuild.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Vector4[] _tangents = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Version { get; private set; }

    /// <summary>A mesh that changes often (territory slabs): back ends keep it in a dynamic buffer.</summary>
    public bool Dynamic { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value;
            Changed();
        }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value;
            Changed();
        }
    }

    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Changed();
        }
    }

    /// <summary>Per-vertex extra direction for shaders (walls keep their lift direction here).</summary>
    public Vector4[] Tangents
    {
        get => _tangents;
        set
        {
            _tangents = value;
            Changed();
        }
    }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value;
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// How many triangles, from the first, are drawn; none draws them all. A growing mesh keeps spare room
    /// at the end of its arrays, which costs a software rasteriser its vertex work even when degenerate.
    /// </summary>
    public int? DrawnTriangles { get; set; }

    /// <summary>A coarser stand-in drawn while the mesh looks smaller on screen than <see cref="LowDetailBelowPixels"/>.</summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>The on-screen radius, in pixels, under which <see cref="LowDetail"/> is drawn instead.</summary>
    public float LowDetailBelowPixels { get; set; } = 64f;

    private Bounds _bounds;
    private int _boundsVersion = -1;

    /// <summary>Box of the vertices, computed when first asked after a change.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsVersion != Version)
            {
                _bounds = Bounds.FromPoints(_vertices);
                _boundsVersion = Version;
            }

            return _bounds;
        }
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    /// <summary>
    /// Call after editing the arrays in place from vertex <paramref name="firstVertex"/> and index
    /// <paramref name="firstIndex"/> on, the arrays keeping their lengths: a back end that holds an earlier
    /// version can rewrite only the tail.
    /// </summary>
    public void MarkChanged(int firstVertex, int firstIndex)
    {
        var slot = _rangeCount % RangeHistory;
        _rangeVersions[slot] = Version + 1;
        _rangeVertices[slot] = Math.Max(0, firstVertex);
        _rangeIndices[slot] = Math.Max(0, firstIndex);
        _rangeCount++;
        Version++;
    }

    /// <summary>
    /// When every change after <paramref name="sinceVersion"/> was a ranged edit still remembered, the
    /// lowest vertex and index they touched; false when a whole array was replaced or edited since.
    /// </summary>
    public bool TryGetChangedRange(int sinceVersion, out int firstVertex, out int firstIndex)
    {
        firstVertex = int.MaxValue;
        firstIndex = int.MaxValue;
        if (sinceVersion < 0 || sinceVersion >= Version)
        {
            return false;
        }

        var needed = Version - sinceVersion;
        if (needed > Math.Min(_rangeCount, RangeHistory))
        {
            return false;
        }

        for (var k = 1; k <= needed; k++)
        {
            var slot = (_rangeCount - k) % RangeHistory;
            if (_rangeVersions[slot] != Version - k + 1)
            {
                return false;
            }

            firstVertex = Math.Min(firstVertex, _rangeVertices[slot]);
            firstIndex = Math.Min(firstIndex, _rangeIndices[slot]);
        }

        return true;
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _tangents = [];
        DrawnTriangles = null;
        Changed();
    }

    public void RecalculateBounds() => _boundsVersion = -1;

    /// <summary>Area-weighted smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = MathUtil.NormalizeSafe(normals[i]);
        }

        _normals = normals;
        Changed();
    }

    private void Changed() => Version++;

    private const int RangeHistory = 8;
    private readonly int[] _rangeVersions = new int[RangeHistory];
    private readonly int[] _rangeVertices = new int[RangeHistory];
    private readonly int[] _rangeIndices = new int[RangeHistory];
    private int _rangeCount;
}
