/*
 * Finds the nearest triangle a ray meets without testing the whole mesh. The constructor scales
 * the vertices, and Build sorts the triangles into a binary tree of boxes kept in _nodes. Raycast
 * walks that tree from node 0: HitsBox discards boxes that cannot hold a nearer hit, and
 * HitTriangle decides inside the leaves. Casting only reads the fields, so a change of scale needs
 * a new caster.
 */
using System.Numerics;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Planet.Baking;

/// <summary>
/// Ray casts against one mesh, placed at the origin with a uniform scale, through a bounding-volume
/// hierarchy. Only front faces are hit: the side (b − a) × (c − a) points to.
/// </summary>
public sealed class MeshRaycaster
{
    private const int LeafSize = 4;

    private readonly Vector3[] _positions;
    private readonly Vector2[] _uv;
    private readonly int[] _triangles;
    /// <summary>
    /// A permutation of the mesh's triangle numbers in which each node covers one contiguous range.
    /// Sorting moves entries here and leaves _triangles alone, so a reported triangleIndex still
    /// refers to the mesh.
    /// </summary>
    private readonly int[] _order;
    private readonly List<Node> _nodes = [];

    public MeshRaycaster(Mesh mesh, float scale)
    {
        _positions = new Vector3[mesh.Vertices.Length];
        for (var i = 0; i < _positions.Length; i++)
        {
            _positions[i] = mesh.Vertices[i] * scale;
        }

        // Without one coordinate per vertex, zeros stand in, so Raycast can interpolate
        // unconditionally and reports (0, 0).
        _uv = mesh.Uv.Length == _positions.Length ? mesh.Uv : new Vector2[_positions.Length];
        _triangles = mesh.Triangles;
        var count = _triangles.Length / 3;
        _order = new int[count];
        var centres = new Vector3[count];
        for (var t = 0; t < count; t++)
        {
            _order[t] = t;
            centres[t] = (Corner(t, 0) + Corner(t, 1) + Corner(t, 2)) / 3f;
        }

        if (count > 0)
        {
            Build(0, count, centres);
        }
    }

    /// <summary>The nearest front-face hit within <paramref name="maxDistance"/>, if any.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out MeshHit hit)
    {
        hit = default;
        if (_nodes.Count == 0)
        {
            return false;
        }

        // Unit length makes the distances comparable with maxDistance. A zero direction turns into
        // NaN, which fails HitTriangle's last test, so it hits nothing.
        var dir = Vector3.Normalize(direction);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        // Shrinks with each nearer hit, which also tightens the box test. The comparison is
        // strict: a hit at exactly maxDistance does not count.
        var best = maxDistance;
        var bestTriangle = -1;
        float bestU = 0f, bestV = 0f;
        // Each inner node pops one entry and pushes two, so the stack grows by one per level.
        // Build halves the ranges, which keeps the tree shallow: 1000 triangles take 8 splits down
        // to leaves of 4, hence at most 9 entries.
        Span<int> stack = stackalloc int[64];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var node = _nodes[stack[--top]];
            if (!HitsBox(node.Min, node.Max, origin, inv, best))
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var k = node.Start; k < node.Start + node.Count; k++)
                {
                    var t = _order[k];
                    if (HitTriangle(t, origin, dir, out var d, out var u, out var v) && d < best)
                    {
                        best = d;
                        bestTriangle = t;
                        bestU = u;
                        bestV = v;
                    }
                }
            }
            else
            {
                stack[top++] = node.Left;
                stack[top++] = node.Right;
            }
        }

        if (bestTriangle < 0)
        {
            return false;
        }

        var a = Corner(bestTriangle, 0);
        var b = Corner(bestTriangle, 1);
        var c = Corner(bestTriangle, 2);
        // Weights follow the corner order a, b, c: u = 0.25 and v = 0.5 give (0.25, 0.25, 0.5).
        // Anything blending vertex data must use the same order.
        var weights = new Vector3(1f - bestU - bestV, bestU, bestV);
        var uv = (_uv[_triangles[bestTriangle * 3]] * weights.X) + (_uv[_triangles[(bestTriangle * 3) + 1]] * weights.Y) + (_uv[_triangles[(bestTriangle * 3) + 2]] * weights.Z);
        hit = new MeshHit(origin + (dir * best), Vector3.Normalize(Vector3.Cross(b - a, c - a)), weights, best, bestTriangle, uv);
        return true;
    }

    private Vector3 Corner(int triangle, int corner) => _positions[_triangles[(triangle * 3) + corner]];

    // Möller–Trumbore; det > 0 exactly when the ray meets the front face.
    private bool HitTriangle(int triangle, Vector3 origin, Vector3 dir, out float distance, out float u, out float v)
    {
        distance = u = v = 0f;
        var a = Corner(triangle, 0);
        var e1 = Corner(triangle, 1) - a;
        var e2 = Corner(triangle, 2) - a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        // det equals −dir · (e1 × e2), so this rejects back faces, edge-on triangles and those
        // with almost no area, and keeps the division below finite.
        if (det <= 1e-12f)
        {
            return false;
        }

        var invDet = 1f / det;
        var s = origin - a;
        u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(dir, q) * invDet;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        distance = Vector3.Dot(e2, q) * invDet;
        return distance >= 0f;
    }

    private static bool HitsBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inv, float maxDistance)
    {
        // Distances at which the ray crosses each pair of box planes; Min and Max below order them
        // for negative directions too. With origin 0, dir.X = 0.5 and a box from 2 to 4, X is
        // inside from 4 to 8. Entry is clamped to 0 so that a box around the origin counts.
        var t1 = (min - origin) * inv;
        var t2 = (max - origin) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        // NaN from a zero direction component on a box face counts as a hit: the triangle test decides
        return !(enter > exit);
    }

    private int Build(int start, int count, Vector3[] centres)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // The split axis comes from the spread of the centres, not of the corners, so one long
        // triangle does not dictate it.
        var cmin = min;
        var cmax = max;
        for (var k = start; k < start + count; k++)
        {
            var t = _order[k];
            for (var corner = 0; corner < 3; corner++)
            {
                var p = Corner(t, corner);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            cmin = Vector3.Min(cmin, centres[t]);
            cmax = Vector3.Max(cmax, centres[t]);
        }

        // The parent takes its slot before its children are built, which puts the root at index 0,
        // where Raycast starts. The slot is overwritten once both child indices are known.
        var index = _nodes.Count;
        _nodes.Add(new Node(min, max, start, count, -1, -1));
        if (count <= LeafSize)
        {
            return index;
        }

        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        Array.Sort(_order, start, count, new CentreComparer(centres, axis));
        // Splitting by count, not position, leaves both halves non-empty even if all centres
        // coincide, so the recursion ends: 10 triangles become 5 and 5, then 2 and 3 each.
        var half = count / 2;
        var left = Build(start, half, centres);
        var right = Build(start + half, count - half, centres);
        _nodes[index] = new Node(min, max, start, 0, left, right);
        return index;
    }

    /// <summary>
    /// Count above 0 marks a leaf, whose triangles are _order[Start] onwards; Count 0 marks an
    /// inner node, and only then are Left and Right valid indices.
    /// </summary>
    private readonly record struct Node(Vector3 Min, Vector3 Max, int Start, int Count, int Left, int Right);

    private sealed class CentreComparer(Vector3[] centres, int axis) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            var c = centres[x][axis].CompareTo(centres[y][axis]);
            // Array.Sort is not stable; breaking ties by triangle number makes the same mesh give
            // the same tree.
            return c != 0 ? c : x.CompareTo(y);
        }
    }
}
