using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>Building: a binned surface-area split over triangle centroids, partitioning indices in place.</summary>
internal sealed partial class MeshBvh
{
    private const int BinCount = 12;
    private const int MaxLeafSize = 4;
    private const int MaxDepth = 60;

    // Per valid triangle, in mesh order; kept between rebuilds so a same-size rebuild allocates nothing.
    private Vector3[] _v0 = [];
    private Vector3[] _e1 = [];
    private Vector3[] _e2 = [];
    private int[] _triId = [];
    // Boxes and triangle numbers move together while partitioning, so every pass reads memory in order.
    private Vector128<float>[] _boxMin = [];
    private Vector128<float>[] _boxMax = [];
    private byte[] _binOf = [];
    private int[] _order = [];
    private Vector2[] _uv0 = [];
    private Vector2[] _uv1 = [];
    private Vector2[] _uv2 = [];

    private readonly Vector128<float>[] _binMin = new Vector128<float>[BinCount];
    private readonly Vector128<float>[] _binMax = new Vector128<float>[BinCount];
    private readonly Vector128<float>[] _binCMin = new Vector128<float>[BinCount];
    private readonly Vector128<float>[] _binCMax = new Vector128<float>[BinCount];
    private readonly int[] _binCount = new int[BinCount];
    private readonly Vector128<float>[] _rightMin = new Vector128<float>[BinCount];
    private readonly Vector128<float>[] _rightMax = new Vector128<float>[BinCount];
    private readonly Vector128<float>[] _rightCMin = new Vector128<float>[BinCount];
    private readonly Vector128<float>[] _rightCMax = new Vector128<float>[BinCount];
    private readonly int[] _rightCount = new int[BinCount];

    // Depth-first: each split pops one task and pushes two, so the stack never outgrows the depth limit.
    private readonly BuildTask[] _tasks = new BuildTask[MaxDepth + 4];

    /// <summary>
    /// Rebuilds from positions, a triangle list and texture coordinates (used when there is one per
    /// vertex); triangles with an index out of range are skipped.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vector2> uvs)
    {
        _hasUv = uvs.Length == vertices.Length;
        var n = triangles.Length / 3;
        EnsureCapacity(n);
        var count = 0;
        var half = Vector128.Create(0.5f);
        var cmin = Vector128.Create(float.PositiveInfinity);
        var cmax = Vector128.Create(float.NegativeInfinity);
        var rootMin = cmin;
        var rootMax = cmax;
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
            if (_hasUv)
            {
                _uv0[count] = uvs[ia];
                _uv1[count] = uvs[ib];
                _uv2[count] = uvs[ic];
            }

            Vector128<float> va = a.AsVector128(), vb = b.AsVector128(), vc = c.AsVector128();
            var min = Vector128.MinNative(va, Vector128.MinNative(vb, vc));
            var max = Vector128.MaxNative(va, Vector128.MaxNative(vb, vc));
            _boxMin[count] = min;
            _boxMax[count] = max;
            var centroid = (min + max) * half;
            cmin = Vector128.MinNative(cmin, centroid);
            cmax = Vector128.MaxNative(cmax, centroid);
            rootMin = Vector128.MinNative(rootMin, min);
            rootMax = Vector128.MaxNative(rootMax, max);
            _order[count] = count;
            count++;
        }

        TriangleCount = count;
        _nodeCount = 0;
        _packetCount = 0;
        if (count == 0)
        {
            return;
        }

        _nodes[0] = new Node { Min = rootMin.AsVector3(), Max = rootMax.AsVector3(), First = 0, Count = count };
        _nodeCount = 1;
        var sp = 0;
        _tasks[sp++] = new BuildTask(0, 0, cmin, cmax);
        while (sp > 0)
        {
            var task = _tasks[--sp];
            if (Split(task, out var left, out var right))
            {
                // Right below left, so the left subtree is built first and nodes follow depth-first order.
                _tasks[sp++] = right;
                _tasks[sp++] = left;
            }
        }

        PackLeaves();
        PadNodes();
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
        _boxMin = new Vector128<float>[n];
        _boxMax = new Vector128<float>[n];
        _binOf = new byte[n];
        _order = new int[n];
        _uv0 = new Vector2[n];
        _uv1 = new Vector2[n];
        _uv2 = new Vector2[n];
        _nodes = new Node[Math.Max(1, 2 * n)];

        // Every leaf holds at least one triangle, so there are never more packets than triangles.
        _packets = new Packet[n];
        _slotUv = new SlotUv[4 * n];
    }

    /// <summary>Splits a node in two when a split pays; false leaves it a leaf.</summary>
    private bool Split(in BuildTask task, out BuildTask leftTask, out BuildTask rightTask)
    {
        leftTask = rightTask = default;
        ref var node = ref _nodes[task.Node];
        var first = node.First;
        var count = node.Count;
        if (count <= MaxLeafSize || task.Depth >= MaxDepth)
        {
            return false;
        }

        var extent = task.CentroidMax - task.CentroidMin;
        float ex = extent.GetElement(0), ey = extent.GetElement(1), ez = extent.GetElement(2);
        var axis = ex >= ey && ex >= ez ? 0 : ey >= ez ? 1 : 2;
        var span = axis == 0 ? ex : axis == 1 ? ey : ez;
        if (!(span > 0f))
        {
            return false;
        }

        var lo = task.CentroidMin.GetElement(axis);
        var scale = BinCount / span;
        var inf = Vector128.Create(float.PositiveInfinity);
        var negInf = Vector128.Create(float.NegativeInfinity);
        var half = Vector128.Create(0.5f);
        for (var b = 0; b < BinCount; b++)
        {
            _binMin[b] = inf;
            _binMax[b] = negInf;
            _binCMin[b] = inf;
            _binCMax[b] = negInf;
            _binCount[b] = 0;
        }

        var order = _order.AsSpan(first, count);
        var boxMin = _boxMin.AsSpan(first, count);
        var boxMax = _boxMax.AsSpan(first, count);
        var binOf = _binOf.AsSpan(first, count);
        for (var i = 0; i < order.Length; i++)
        {
            var min = boxMin[i];
            var max = boxMax[i];
            var c = (min + max) * half;
            var b = Math.Min(BinCount - 1, (int)((Axis(c, axis) - lo) * scale));
            binOf[i] = (byte)b;
            _binMin[b] = Vector128.MinNative(_binMin[b], min);
            _binMax[b] = Vector128.MaxNative(_binMax[b], max);
            _binCMin[b] = Vector128.MinNative(_binCMin[b], c);
            _binCMax[b] = Vector128.MaxNative(_binCMax[b], c);
            _binCount[b]++;
        }

        // Sweep from the right to know each right-hand side, then from the left to price every split.
        Vector128<float> accMin = inf, accMax = negInf, accCMin = inf, accCMax = negInf;
        var accCount = 0;
        for (var b = BinCount - 1; b > 0; b--)
        {
            accMin = Vector128.MinNative(accMin, _binMin[b]);
            accMax = Vector128.MaxNative(accMax, _binMax[b]);
            accCMin = Vector128.MinNative(accCMin, _binCMin[b]);
            accCMax = Vector128.MaxNative(accCMax, _binCMax[b]);
            accCount += _binCount[b];
            _rightMin[b] = accMin;
            _rightMax[b] = accMax;
            _rightCMin[b] = accCMin;
            _rightCMax[b] = accCMax;
            _rightCount[b] = accCount;
        }

        var bestCost = float.PositiveInfinity;
        var bestSplit = -1;
        Vector128<float> leftMin = inf, leftMax = negInf, leftCMin = inf, leftCMax = negInf;
        Vector128<float> bestMin = default, bestMax = default, bestCMin = default, bestCMax = default;
        var leftCount = 0;
        for (var b = 0; b < BinCount - 1; b++)
        {
            leftMin = Vector128.MinNative(leftMin, _binMin[b]);
            leftMax = Vector128.MaxNative(leftMax, _binMax[b]);
            leftCMin = Vector128.MinNative(leftCMin, _binCMin[b]);
            leftCMax = Vector128.MaxNative(leftCMax, _binCMax[b]);
            leftCount += _binCount[b];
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
                bestMin = leftMin;
                bestMax = leftMax;
                bestCMin = leftCMin;
                bestCMax = leftCMax;
            }
        }

        if (bestSplit < 0)
        {
            return false;
        }

        int i0 = 0, i1 = order.Length - 1;
        while (i0 <= i1)
        {
            if (binOf[i0] <= bestSplit)
            {
                i0++;
            }
            else
            {
                (order[i0], order[i1]) = (order[i1], order[i0]);
                (boxMin[i0], boxMin[i1]) = (boxMin[i1], boxMin[i0]);
                (boxMax[i0], boxMax[i1]) = (boxMax[i1], boxMax[i0]);
                (binOf[i0], binOf[i1]) = (binOf[i1], binOf[i0]);
                i1--;
            }
        }

        var left = _nodeCount;
        _nodeCount += 2;
        _nodes[left] = new Node { Min = bestMin.AsVector3(), Max = bestMax.AsVector3(), First = first, Count = i0 };
        _nodes[left + 1] = new Node
        {
            Min = _rightMin[bestSplit + 1].AsVector3(),
            Max = _rightMax[bestSplit + 1].AsVector3(),
            First = first + i0,
            Count = count - i0,
        };
        node.First = left;
        node.Count = 0;
        leftTask = new BuildTask(left, task.Depth + 1, bestCMin, bestCMax);
        rightTask = new BuildTask(left + 1, task.Depth + 1, _rightCMin[bestSplit + 1], _rightCMax[bestSplit + 1]);
        return true;
    }

    private static float Axis(Vector128<float> v, int axis) => axis == 0 ? v.ToScalar() : axis == 1 ? v.GetElement(1) : v.GetElement(2);

    private static float Area(Vector128<float> min, Vector128<float> max)
    {
        var e = max - min;
        float x = e.GetElement(0), y = e.GetElement(1), z = e.GetElement(2);
        return (x * y) + (y * z) + (z * x);
    }

    /// <summary>Copies each leaf's triangles into consecutive four-wide packets; a leaf then names its first packet.</summary>
    private void PackLeaves()
    {
        var packets = _packets;
        var count = 0;
        for (var i = 0; i < _nodeCount; i++)
        {
            ref var node = ref _nodes[i];
            if (node.Count == 0)
            {
                continue;
            }

            var start = count;
            for (var k = 0; k < node.Count; k += 4)
            {
                var slot = 4 * count;
                ref var p = ref packets[count++];
                p = default;
                p.Ids = Vector128.Create(int.MaxValue);
                var lanes = Math.Min(4, node.Count - k);
                for (var lane = 0; lane < lanes; lane++)
                {
                    var t = _order[node.First + k + lane];
                    Vector3 a = _v0[t], e1 = _e1[t], e2 = _e2[t];
                    SetLane(ref p.Ax, lane, a.X);
                    SetLane(ref p.Ay, lane, a.Y);
                    SetLane(ref p.Az, lane, a.Z);
                    SetLane(ref p.E1x, lane, e1.X);
                    SetLane(ref p.E1y, lane, e1.Y);
                    SetLane(ref p.E1z, lane, e1.Z);
                    SetLane(ref p.E2x, lane, e2.X);
                    SetLane(ref p.E2y, lane, e2.Y);
                    SetLane(ref p.E2z, lane, e2.Z);
                    Unsafe.Add(ref Unsafe.As<Vector128<int>, int>(ref p.Ids), lane) = _triId[t];
                    _slotUv[slot + lane] = _hasUv ? new SlotUv(_uv0[t], _uv1[t], _uv2[t]) : default;
                }
            }

            node.First = start;
        }

        _packetCount = count;
    }

    private static void SetLane(ref Vector128<float> vector, int lane, float value) =>
        Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref vector), lane) = value;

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

    private readonly record struct BuildTask(int Node, int Depth, Vector128<float> CentroidMin, Vector128<float> CentroidMax);
}
