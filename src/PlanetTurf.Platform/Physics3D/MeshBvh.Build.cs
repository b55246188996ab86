using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// Building: triangles sorted along a 30-bit Morton curve of their centroids (a radix sort), then ranges split
/// where the leading code bit changes, widest range first, straight into eight-wide nodes.
/// </summary>
internal sealed partial class MeshBvh
{
    private const int MaxLeafSize = 8;
    private const int RadixBits = 10;
    private const int RadixSize = 1 << RadixBits;

    // Per valid triangle, in mesh order; kept between rebuilds so a same-size rebuild allocates nothing.
    private Vector3[] _v0 = [];
    private Vector3[] _e1 = [];
    private Vector3[] _e2 = [];
    private int[] _triId = [];
    private Vector128<float>[] _boxMin = [];
    private Vector128<float>[] _boxMax = [];
    private Vector2[] _uv0 = [];
    private Vector2[] _uv1 = [];
    private Vector2[] _uv2 = [];
    private uint[] _codes = [];
    private uint[] _codesTmp = [];
    private int[] _sorted = [];
    private int[] _sortedTmp = [];

    // Per node: its parent's node * 8 + lane, so boxes can be gathered from the leaves up.
    private int[] _parent = [];
    private readonly int[] _histogram = new int[3 * RadixSize];

    // Each task pops one node and pushes at most eight, and a split always drops a code bit or halves an
    // equal-code range, so the depth (and with it this stack) stays bounded.
    private readonly BuildTask[] _tasks = new BuildTask[StackSize];

    // Set by a rebuild until the first query builds the tree from the copied triangles.
    private bool _treePending;
    private Vector128<float> _centroidMin;
    private Vector128<float> _centroidMax;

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
            count++;
        }

        TriangleCount = count;
        _treePending = false;
        _nodeCount = 0;
        _packetCount = 0;
        _rootMin = _rootMax = Vector3.Zero;
        if (count == 0)
        {
            return;
        }

        var magnitude = MathF.Max(Vector3.Abs(rootMin.AsVector3()).Length(), Vector3.Abs(rootMax.AsVector3()).Length());
        _pad = Vector128.Create(1e-5f * MathF.Max(1f, magnitude));

        // The root box is the padded union of the triangles' boxes, as the tree will gather it; the tree itself
        // waits for the first query, since many meshes (a wall rebuilt on every capture) are never asked.
        _rootMin = (rootMin - _pad).AsVector3();
        _rootMax = (rootMax + _pad).AsVector3();
        _centroidMin = cmin;
        _centroidMax = cmax;
        _treePending = true;
    }

    /// <summary>Builds the tree a query needs, once per rebuild.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureTree()
    {
        if (_treePending)
        {
            BuildTree();
        }
    }

    private void BuildTree()
    {
        _treePending = false;
        var count = TriangleCount;
        ComputeCodes(count, _centroidMin, _centroidMax);
        SortCodes(count);
        BuildNodes(count);
        GatherBoxes();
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
        _uv0 = new Vector2[n];
        _uv1 = new Vector2[n];
        _uv2 = new Vector2[n];
        _codes = new uint[n];
        _codesTmp = new uint[n];
        _sorted = new int[n];
        _sortedTmp = new int[n];

        // Every leaf holds a triangle and every node at least two children, so neither outnumbers the triangles.
        _nodes = new Node8[Math.Max(1, n)];
        _parent = new int[Math.Max(1, n)];
        _packets = new Packet[n];
        _slotUv = new SlotUv[4 * n];
    }

    /// <summary>Ten bits per axis of each centroid within the centroid bounds, interleaved x, y, z.</summary>
    private void ComputeCodes(int count, Vector128<float> cmin, Vector128<float> cmax)
    {
        var extent = cmax - cmin;
        var scale = Vector128.ConditionalSelect(
            Vector128.GreaterThan(extent, Vector128<float>.Zero),
            Vector128.Create(RadixSize - 0.01f) / extent,
            Vector128<float>.Zero);
        var offset = cmin * Vector128.Create(2f);
        var halfScale = scale * Vector128.Create(0.5f);
        var top = Vector128.Create(RadixSize - 1);
        ref var boxMin = ref MemoryMarshal.GetArrayDataReference(_boxMin);
        ref var boxMax = ref MemoryMarshal.GetArrayDataReference(_boxMax);
        var codes = _codes.AsSpan(0, count);
        for (var i = 0; i < codes.Length; i++)
        {
            // (min + max - 2 cmin) * scale / 2 is the centroid's place in the grid.
            var q = Vector128.ConvertToInt32((Unsafe.Add(ref boxMin, i) + Unsafe.Add(ref boxMax, i) - offset) * halfScale);
            q = Vector128.Min(Vector128.Max(q, Vector128<int>.Zero), top);
            codes[i] = (Spread((uint)q.ToScalar()) << 2) | (Spread((uint)q.GetElement(1)) << 1) | Spread((uint)q.GetElement(2));
        }
    }

    /// <summary>Puts two zero bits between each of the low ten bits.</summary>
    private static uint Spread(uint x)
    {
        x = (x | (x << 16)) & 0x030000FF;
        x = (x | (x << 8)) & 0x0300F00F;
        x = (x | (x << 4)) & 0x030C30C3;
        return (x | (x << 2)) & 0x09249249;
    }

    /// <summary>Stable least-significant-digit radix sort of the codes; equal codes keep mesh order.</summary>
    private void SortCodes(int count)
    {
        var histogram = _histogram.AsSpan();
        histogram.Clear();
        var codes = _codes.AsSpan(0, count);
        var sorted = _sorted.AsSpan(0, count);
        for (var i = 0; i < codes.Length; i++)
        {
            var c = codes[i];
            histogram[(int)(c & (RadixSize - 1))]++;
            histogram[RadixSize + (int)((c >> RadixBits) & (RadixSize - 1))]++;
            histogram[(2 * RadixSize) + (int)(c >> (2 * RadixBits))]++;
            sorted[i] = i;
        }

        var src = _codes;
        var srcIds = _sorted;
        var dst = _codesTmp;
        var dstIds = _sortedTmp;
        for (var pass = 0; pass < 3; pass++)
        {
            var digits = histogram.Slice(pass * RadixSize, RadixSize);
            var shift = pass * RadixBits;

            // A digit every code shares moves nothing.
            if (digits[(int)((src[0] >> shift) & (RadixSize - 1))] == count)
            {
                continue;
            }

            var sum = 0;
            for (var d = 0; d < RadixSize; d++)
            {
                var c = digits[d];
                digits[d] = sum;
                sum += c;
            }

            for (var i = 0; i < count; i++)
            {
                var c = src[i];
                var at = digits[(int)((c >> shift) & (RadixSize - 1))]++;
                dst[at] = c;
                dstIds[at] = srcIds[i];
            }

            (src, dst) = (dst, src);
            (srcIds, dstIds) = (dstIds, srcIds);
        }

        // Keep the result under the usual names, wherever the passes left it.
        _codes = src;
        _codesTmp = dst;
        _sorted = srcIds;
        _sortedTmp = dstIds;
    }

    /// <summary>Where a sorted range splits: at its leading differing code bit, or halfway when all codes agree.</summary>
    private int SplitAt(int lo, int hi)
    {
        var codes = _codes;
        uint first = codes[lo], last = codes[hi - 1];
        if (first == last)
        {
            return (lo + hi) >> 1;
        }

        var bit = 1u << (31 - BitOperations.LeadingZeroCount(first ^ last));

        // Codes are sorted and share every bit above this one, so the ones with it set come last.
        int a = lo + 1, b = hi - 1;
        while (a < b)
        {
            var mid = (a + b) >> 1;
            if ((codes[mid] & bit) != 0)
            {
                b = mid;
            }
            else
            {
                a = mid + 1;
            }
        }

        return a;
    }

    private void BuildNodes(int count)
    {
        Span<int> from = stackalloc int[Width];
        Span<int> to = stackalloc int[Width];
        _nodeCount = 1;
        _parent[0] = -1;
        var sp = 0;
        var deepest = 0;
        _tasks[sp++] = new BuildTask(0, 0, count, 0);
        while (sp > 0)
        {
            var task = _tasks[--sp];
            deepest = Math.Max(deepest, task.Depth);

            // Open the largest range until there are eight children or every child is small enough for a leaf.
            from[0] = task.From;
            to[0] = task.To;
            var children = 1;
            while (children < Width)
            {
                var widest = -1;
                var widestCount = MaxLeafSize;
                for (var k = 0; k < children; k++)
                {
                    if (to[k] - from[k] > widestCount)
                    {
                        widest = k;
                        widestCount = to[k] - from[k];
                    }
                }

                if (widest < 0)
                {
                    break;
                }

                var at = SplitAt(from[widest], to[widest]);
                for (var k = children; k > widest + 1; k--)
                {
                    from[k] = from[k - 1];
                    to[k] = to[k - 1];
                }

                from[widest + 1] = at;
                to[widest + 1] = to[widest];
                to[widest] = at;
                children++;
            }

            ref var node = ref _nodes[task.Node];
            node = EmptyNode;
            var firstChild = _nodeCount;
            var pushes = 0;
            for (var k = 0; k < children; k++)
            {
                if (to[k] - from[k] <= MaxLeafSize)
                {
                    var leaf = MakeLeaf(from[k], to[k], out var min, out var max);
                    SetChild(ref node, k, leaf, min - _pad, max + _pad);
                }
                else
                {
                    var child = _nodeCount++;
                    _parent[child] = (task.Node * Width) + k;
                    SetChild(ref node, k, child, default, default);
                    pushes++;
                }
            }

            // Pushed last child first, so the first child's subtree comes out next and nodes follow depth first.
            for (var k = children - 1; k >= 0; k--)
            {
                if (to[k] - from[k] > MaxLeafSize)
                {
                    _tasks[sp++] = new BuildTask(firstChild + --pushes, from[k], to[k], task.Depth + 1);
                }
            }
        }

        _stackNeed = ((Width - 1) * (deepest + 1)) + 1;
    }

    /// <summary>
    /// Consecutive packets from a range of sorted triangles; returns the leaf's child slot (the complement of
    /// twice its first packet, plus one when it has two) and the triangles' box.
    /// </summary>
    private int MakeLeaf(int from, int to, out Vector128<float> min, out Vector128<float> max)
    {
        var first = _packetCount;
        min = Vector128.Create(float.PositiveInfinity);
        max = Vector128.Create(float.NegativeInfinity);
        for (var start = from; start < to; start += 4)
        {
            var index = _packetCount++;
            ref var p = ref _packets[index];
            p = default;
            p.Ids = Vector128.Create(int.MaxValue);
            var slot = 4 * index;
            var lanes = Math.Min(4, to - start);
            for (var lane = 0; lane < lanes; lane++)
            {
                var t = _sorted[start + lane];
                min = Vector128.MinNative(min, _boxMin[t]);
                max = Vector128.MaxNative(max, _boxMax[t]);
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

            for (var lane = lanes; lane < 4; lane++)
            {
                _slotUv[slot + lane] = default;
            }
        }

        return ~((2 * first) + (_packetCount - first - 1));
    }

    private static void SetChild(ref Node8 node, int lane, int child, Vector128<float> min, Vector128<float> max)
    {
        SetLane(ref node.MinX, lane, min.ToScalar());
        SetLane(ref node.MinY, lane, min.GetElement(1));
        SetLane(ref node.MinZ, lane, min.GetElement(2));
        SetLane(ref node.MaxX, lane, max.ToScalar());
        SetLane(ref node.MaxY, lane, max.GetElement(1));
        SetLane(ref node.MaxZ, lane, max.GetElement(2));
        Unsafe.Add(ref Unsafe.As<Vector256<int>, int>(ref node.Child), lane) = child;
    }

    /// <summary>Children come after their parents, so walking back fills every box before its parent reads it.</summary>
    private void GatherBoxes()
    {
        for (var i = _nodeCount - 1; i >= 0; i--)
        {
            ref var node = ref _nodes[i];
            var min = Vector128.Create(HorizontalMin(node.MinX), HorizontalMin(node.MinY), HorizontalMin(node.MinZ), 0f);
            var max = Vector128.Create(HorizontalMax(node.MaxX), HorizontalMax(node.MaxY), HorizontalMax(node.MaxZ), 0f);
            var parent = _parent[i];
            if (parent < 0)
            {
                _rootMin = min.AsVector3();
                _rootMax = max.AsVector3();
                continue;
            }

            // Children's boxes are padded already, so their union needs no more.
            SetChild(ref _nodes[parent / Width], parent % Width, i, min, max);
        }
    }

    private static float HorizontalMin(Vector256<float> wide)
    {
        var v = Vector128.MinNative(wide.GetLower(), wide.GetUpper());
        v = Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return MathF.Min(v.ToScalar(), v.GetElement(1));
    }

    private static float HorizontalMax(Vector256<float> wide)
    {
        var v = Vector128.MaxNative(wide.GetLower(), wide.GetUpper());
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return MathF.Max(v.ToScalar(), v.GetElement(1));
    }

    private static void SetLane(ref Vector128<float> vector, int lane, float value) =>
        Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref vector), lane) = value;

    private static void SetLane(ref Vector256<float> vector, int lane, float value) =>
        Unsafe.Add(ref Unsafe.As<Vector256<float>, float>(ref vector), lane) = value;

    private readonly record struct BuildTask(int Node, int From, int To, int Depth);
}
