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

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _tangents = [];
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
}
