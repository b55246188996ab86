using System.Numerics;
using System.Runtime.InteropServices;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// A bounding-volume hierarchy over a mesh's triangles (binned surface-area split), with ray and sphere
/// queries. Buffers are kept between rebuilds, so rebuilding a mesh of the same size allocates nothing.
/// </summary>
internal sealed class MeshBvh
{
    private const int BinCount = 12;
    private const int MaxLeafSize = 4;

    // Slack on the barycentric test so a ray down a shared edge or vertex meets one of its triangles.
    private const float EdgeSlack = 1e-6f;

    private Node[] _nodes = [];
    private int _nodeCount;
    private Vector3[] _v0 = [];
    private Vector3[] _e1 = [];
    private Vector3[] _e2 = [];
    private int[] _triId = [];
    private Vector3[] _centroid = [];
    private Vector3[] _triMin = [];
    private Vector3[] _triMax = [];
    private int[] _order = [];
    private readonly Bin[] _bins = new Bin[BinCount];
    private readonly Vector3[] _rightMin = new Vector3[BinCount];
    private readonly Vector3[] _rightMax = new Vector3[BinCount];
    private readonly int[] _rightCount = new int[BinCount];
    private readonly Stack<(int Node, int Depth)> _work = new();

    public int TriangleCount { get; private set; }

    public int NodeCount => _nodeCount;

    public Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : Vector3.Zero;

    public Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : Vector3.Zero;

    /// <summary>Rebuilds from positions and a triangle list; triangles with an index out of range are skipped.</summary>
    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var count = 0;
        var n = triangles.Length / 3;
        EnsureCapacity(n);
        for (var t = 0; t < n; t++)
        {
            int ia = triangles[3 * t], ib = triangles[(3 * t) + 1], ic = triangles[(3 * t) + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length)
            {
                continue;
            }

            Vector3 a = vertices[ia], b = vertices[ib], c = vertices[ic];
            _v0[count] = a;
            _e1[count] = b - a;
            _e2[count] = c - a;
            _triId[count] = t;
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            _triMin[count] = min;
            _triMax[count] = max;
            _centroid[count] = (min + max) * 0.5f;
            _order[count] = count;
            count++;
        }

        TriangleCount = count;
        _nodeCount = 0;
        if (count == 0)
        {
            return;
        }

        var rootMin = _triMin[0];
        var rootMax = _triMax[0];
        for (var i = 1; i < count; i++)
        {
            rootMin = Vector3.Min(rootMin, _triMin[i]);
            rootMax = Vector3.Max(rootMax, _triMax[i]);
        }

        _nodes[0] = new Node { Min = rootMin, Max = rootMax, First = 0, Count = count };
        _nodeCount = 1;
        _work.Clear();
        _work.Push((0, 0));
        while (_work.Count > 0)
        {
            var (node, depth) = _work.Pop();
            Subdivide(node, depth);
        }

        ReorderTriangles(count);
        PadNodes();
    }

    /// <summary>
    /// Widens every box a hair, so a ray running exactly along a box face (a vertical ray down a seam or
    /// onto a vertex) is inside the slab rather than on its edge, where the slab test could drop it.
    /// </summary>
    private void PadNodes()
    {
        var root = _nodes[0];
        var magnitude = MathF.Max(Vector3.Abs(root.Min).Length(), Vector3.Abs(root.Max).Length());
        var pad = new Vector3(1e-5f * MathF.Max(1f, magnitude));
        for (var i = 0; i < _nodeCount; i++)
        {
            _nodes[i].Min -= pad;
            _nodes[i].Max += pad;
        }
    }

    private void EnsureCapacity(int n)
    {
        if (_v0.Length >= n)
        {
            return;
        }

        _v0 = new Vector3[n];
        _e1 = new Vector3[n];
        _e2 = new Vector3[n];
        _triId = new int[n];
        _centroid = new Vector3[n];
        _triMin = new Vector3[n];
        _triMax = new Vector3[n];
        _order = new int[n];
        _nodes = new Node[Math.Max(1, 2 * n)];
    }

    private void Subdivide(int nodeIndex, int depth)
    {
        ref var node = ref _nodes[nodeIndex];
        var first = node.First;
        var count = node.Count;
        if (count <= MaxLeafSize || depth >= 60)
        {
            return;
        }

        var cmin = _centroid[_order[first]];
        var cmax = cmin;
        for (var i = first + 1; i < first + count; i++)
        {
            var c = _centroid[_order[i]];
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }

        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var span = extent[axis];
        if (span <= 0f)
        {
            return;
        }

        Array.Clear(_bins);
        var scale = BinCount / span;
        var lo = cmin[axis];
        for (var i = first; i < first + count; i++)
        {
            var t = _order[i];
            var b = Math.Min(BinCount - 1, (int)((_centroid[t][axis] - lo) * scale));
            ref var bin = ref _bins[b];
            if (bin.Count == 0)
            {
                bin.Min = _triMin[t];
                bin.Max = _triMax[t];
            }
            else
            {
                bin.Min = Vector3.Min(bin.Min, _triMin[t]);
                bin.Max = Vector3.Max(bin.Max, _triMax[t]);
            }

            bin.Count++;
        }

        // Sweep from the right to know each right-hand side, then from the left to price every split.
        var accMin = new Vector3(float.PositiveInfinity);
        var accMax = new Vector3(float.NegativeInfinity);
        var accCount = 0;
        for (var b = BinCount - 1; b > 0; b--)
        {
            if (_bins[b].Count > 0)
            {
                accMin = Vector3.Min(accMin, _bins[b].Min);
                accMax = Vector3.Max(accMax, _bins[b].Max);
                accCount += _bins[b].Count;
            }

            _rightMin[b] = accMin;
            _rightMax[b] = accMax;
            _rightCount[b] = accCount;
        }

        var bestCost = float.PositiveInfinity;
        var bestSplit = -1;
        var leftMin = new Vector3(float.PositiveInfinity);
        var leftMax = new Vector3(float.NegativeInfinity);
        var leftCount = 0;
        Vector3 bestLeftMin = default, bestLeftMax = default;
        for (var b = 0; b < BinCount - 1; b++)
        {
            if (_bins[b].Count > 0)
            {
                leftMin = Vector3.Min(leftMin, _bins[b].Min);
                leftMax = Vector3.Max(leftMax, _bins[b].Max);
                leftCount += _bins[b].Count;
            }

            var rightCount = _rightCount[b + 1];
            if (leftCount == 0 || rightCount == 0)
            {
                continue;
            }

            var cost = (leftCount * Area(leftMin, leftMax)) + (rightCount * Area(_rightMin[b + 1], _rightMax[b + 1]));
            if (cost < bestCost)
            {
                bestCost = cost;
                bestSplit = b;
                bestLeftMin = leftMin;
                bestLeftMax = leftMax;
            }
        }

        if (bestSplit < 0)
        {
            return;
        }

        // Partition the order slice: bins up to bestSplit go left.
        int i0 = first, i1 = first + count - 1;
        while (i0 <= i1)
        {
            var t = _order[i0];
            var b = Math.Min(BinCount - 1, (int)((_centroid[t][axis] - lo) * scale));
            if (b <= bestSplit)
            {
                i0++;
            }
            else
            {
                (_order[i0], _order[i1]) = (_order[i1], _order[i0]);
                i1--;
            }
        }

        var left = _nodeCount;
        _nodeCount += 2;
        var leftN = i0 - first;
        _nodes[left] = new Node { Min = bestLeftMin, Max = bestLeftMax, First = first, Count = leftN };
        _nodes[left + 1] = new Node { Min = _rightMin[bestSplit + 1], Max = _rightMax[bestSplit + 1], First = i0, Count = count - leftN };
        node.First = left;
        node.Count = 0;
        _work.Push((left + 1, depth + 1));
        _work.Push((left, depth + 1));
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return (e.X * e.Y) + (e.Y * e.Z) + (e.Z * e.X);
    }

    /// <summary>Puts triangle data in leaf order so a leaf reads contiguous memory.</summary>
    private void ReorderTriangles(int count)
    {
        // Reuse the per-triangle scratch arrays as the destination, then swap.
        for (var i = 0; i < count; i++)
        {
            var t = _order[i];
            _triMin[i] = _v0[t];
            _triMax[i] = _e1[t];
            _centroid[i] = _e2[t];
        }

        (_v0, _triMin) = (_triMin, _v0);
        (_e1, _triMax) = (_triMax, _e1);
        (_e2, _centroid) = (_centroid, _e2);
        var ids = _triId;
        for (var i = 0; i < count; i++)
        {
            _order[i] = ids[_order[i]];
        }

        (_triId, _order) = (_order, _triId);
    }

    /// <summary>
    /// Nearest front-facing triangle along a ray with unit direction. Near-equal distances go to the lower
    /// triangle index, so a ray down a shared edge (a texture seam) always reports the same side.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxT, out int triangle, out float distance, out float u, out float v)
    {
        triangle = -1;
        distance = maxT;
        u = v = 0f;
        if (_nodeCount == 0)
        {
            return false;
        }

        var inv = Collider.SafeInverse(direction);
        var nodes = _nodes;
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        var current = 0;
        var best = maxT;
        var bestId = int.MaxValue;
        var found = false;
        if (!Slab(in nodes[0], origin, inv, best, out _))
        {
            return false;
        }

        while (true)
        {
            ref readonly var node = ref nodes[current];
            if (node.Count > 0)
            {
                var end = node.First + node.Count;
                for (var i = node.First; i < end; i++)
                {
                    if (!HitTriangle(i, origin, direction, out var t, out var tu, out var tv) || t > maxT)
                    {
                        continue;
                    }

                    var id = _triId[i];
                    var tie = 1e-6f * MathF.Max(1f, t);
                    if (!found || t < best - tie || (t <= best + tie && id < bestId))
                    {
                        found = true;
                        best = t;
                        bestId = id;
                        u = tu;
                        v = tv;
                    }
                }
            }
            else
            {
                var a = node.First;
                var b = a + 1;
                var slack = 1e-6f * MathF.Max(1f, best);
                var hitA = Slab(in nodes[a], origin, inv, best + slack, out var ta);
                var hitB = Slab(in nodes[b], origin, inv, best + slack, out var tb);
                if (hitA && hitB)
                {
                    if (tb < ta)
                    {
                        (a, b) = (b, a);
                    }

                    current = a;
                    if (sp < stack.Length)
                    {
                        stack[sp++] = b;
                    }

                    continue;
                }

                if (hitA || hitB)
                {
                    current = hitA ? a : b;
                    continue;
                }
            }

            // Pop, skipping nodes that lie beyond the nearest hit found since they were pushed.
            var next = -1;
            while (sp > 0)
            {
                var candidate = stack[--sp];
                if (Slab(in nodes[candidate], origin, inv, best + (1e-6f * MathF.Max(1f, best)), out _))
                {
                    next = candidate;
                    break;
                }
            }

            if (next < 0)
            {
                break;
            }

            current = next;
        }

        if (!found)
        {
            return false;
        }

        triangle = bestId;
        distance = best;
        return true;
    }

    private bool HitTriangle(int i, Vector3 o, Vector3 d, out float t, out float u, out float v)
    {
        var e1 = _e1[i];
        var e2 = _e2[i];
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        t = u = v = 0f;

        // det > 0 exactly when the ray meets the side that (b - a) x (c - a) points to.
        if (!(det > 0f))
        {
            return false;
        }

        var invDet = 1f / det;
        var s = o - _v0[i];
        u = Vector3.Dot(s, p) * invDet;
        if (u < -EdgeSlack || u > 1f + EdgeSlack)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * invDet;
        if (t < 0f)
        {
            return false;
        }

        // Pull weights back inside the triangle so interpolated values never overshoot its corners.
        u = MathF.Max(u, 0f);
        v = MathF.Max(v, 0f);
        var sum = u + v;
        if (sum > 1f)
        {
            u /= sum;
            v /= sum;
        }

        return true;
    }

    private static bool Slab(in Node node, Vector3 o, Vector3 inv, float maxT, out float enter)
    {
        var t1 = (node.Min - o) * inv;
        var t2 = (node.Max - o) * inv;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        var exit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return enter <= exit;
    }

    /// <summary>Whether any triangle (either side) comes within radius of center.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        if (_nodeCount == 0)
        {
            return false;
        }

        var r2 = radius * radius;
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref _nodes[stack[--sp]];
            if (Vector3.DistanceSquared(Vector3.Clamp(center, node.Min, node.Max), center) > r2)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                {
                    var a = _v0[i];
                    if (Vector3.DistanceSquared(ClosestOnTriangle(center, a, a + _e1[i], a + _e2[i]), center) <= r2)
                    {
                        return true;
                    }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = node.First;
                stack[sp++] = node.First + 1;
            }
        }

        return false;
    }

    /// <summary>Closest point of triangle abc to p, by Voronoi regions.</summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        var denom = 1f / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Node
    {
        public Vector3 Min;
        public int First;
        public Vector3 Max;
        public int Count;
    }

    private struct Bin
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Count;
    }
}
