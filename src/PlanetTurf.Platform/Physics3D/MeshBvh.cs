using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// An eight-wide bounding-volume hierarchy over a mesh's triangles, with ray and sphere queries. A node keeps
/// its eight children's boxes side by side, so one pass of vector arithmetic meets all of them; a leaf is one
/// packet of up to four triangles met in one pass as well. Buffers are kept between rebuilds, so rebuilding
/// a mesh of the same size allocates nothing.
/// </summary>
internal sealed partial class MeshBvh
{
    private const int Width = 8;

    // A traversal holds at most seven pending children per level; a split drops a code bit or halves a
    // range of equal codes, so no tree is deeper than 30 + 31 levels.
    private const int StackSize = 512;

    // The child slot of an unused lane.
    private const int Empty = int.MinValue;

    // Slack on the barycentric test so a ray down a shared edge or vertex meets one of its triangles.
    private const float EdgeSlack = 1e-6f;

    // Unused lanes hold an inside-out box, which every ray and sphere test turns down without a mask.
    private static readonly Node8 EmptyNode = new()
    {
        MinX = Vector256.Create(float.PositiveInfinity),
        MinY = Vector256.Create(float.PositiveInfinity),
        MinZ = Vector256.Create(float.PositiveInfinity),
        MaxX = Vector256.Create(float.NegativeInfinity),
        MaxY = Vector256.Create(float.NegativeInfinity),
        MaxZ = Vector256.Create(float.NegativeInfinity),
        Child = Vector256.Create(Empty),
    };

    private Node8[] _nodes = [];
    private int _nodeCount;
    private Packet[] _packets = [];
    private int _packetCount;
    private Vector3 _rootMin;
    private Vector3 _rootMax;
    private Vector128<float> _pad;

    // Room a query's stack needs in this tree: up to seven pending children per level.
    private int _stackNeed = 1;

    // Corner texture coordinates per packet lane, so a hit needs no second look at the mesh.
    private SlotUv[] _slotUv = [];
    private bool _hasUv;

    public int TriangleCount { get; private set; }





    public int NodeCount
    {
        get
        {
            EnsureTree();
            return _nodeCount;
        }
    }

    public int PacketCount
    {
        get
        {
            EnsureTree();
            return _packetCount;
        }
    }

    public Vector3 Min => _rootMin;

    public Vector3 Max => _rootMax;

    /// <summary>
    /// Nearest front-facing triangle along a ray with unit direction. Near-equal distances go to the lower
    /// triangle index, so a ray down a shared edge (a texture seam) always reports the same side.
    /// </summary>
    [SkipLocalsInit]
    public bool Raycast(Vector3 origin, Vector3 direction, float maxT, out int triangle, out float distance, out float u, out float v, out int slot)
    {
        triangle = -1;
        slot = -1;
        distance = maxT;
        u = v = 0f;
        EnsureTree();
        if (_nodeCount == 0)
        {
            return false;
        }

        var invD = Collider.SafeInverse(direction);
        var ray = new PacketRay(origin, direction);

        // Per axis, the slab face a ray meets first is the min face when it runs up that axis, else the max
        // face; picking it once by byte offset spares the per-lane min/max swap.
        const int MaxOffset = 3 * 32;
        var nearX = invD.X >= 0f ? 0 : MaxOffset;
        var nearY = invD.Y >= 0f ? 32 : 32 + MaxOffset;
        var nearZ = invD.Z >= 0f ? 64 : 64 + MaxOffset;
        var farX = nearX ^ MaxOffset;
        var farY = nearY < MaxOffset ? nearY + MaxOffset : nearY - MaxOffset;
        var farZ = nearZ < MaxOffset ? nearZ + MaxOffset : nearZ - MaxOffset;
        var ox = Vector256.Create(origin.X);
        var oy = Vector256.Create(origin.Y);
        var oz = Vector256.Create(origin.Z);
        var ix = Vector256.Create(invD.X);
        var iy = Vector256.Create(invD.Y);
        var iz = Vector256.Create(invD.Z);
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        Span<int> stackNodeSpan = stackalloc int[_stackNeed];
        Span<float> stackEnterSpan = stackalloc float[_stackNeed];
        ref var stackNode = ref MemoryMarshal.GetReference(stackNodeSpan);
        ref var stackEnter = ref MemoryMarshal.GetReference(stackEnterSpan);
        var sp = 0;
        var current = 0;
        var best = maxT;
        var bestId = int.MaxValue;
        var bestSlot = -1;
        float bestU = 0f, bestV = 0f;
        var found = false;
        while (true)
        {
            if (current < 0)
            {
                var first = ~current >> 1;
                LeafRaycast(first, in ray, maxT, ref found, ref best, ref bestId, ref bestSlot, ref bestU, ref bestV);
                if ((current & 1) == 0)
                {
                    LeafRaycast(first + 1, in ray, maxT, ref found, ref best, ref bestId, ref bestSlot, ref bestU, ref bestV);
                }
            }
            else
            {
                var limit = best + (1e-6f * MathF.Max(1f, best));
                ref var node = ref Unsafe.Add(ref nodes, current);
                ref var bytes = ref Unsafe.As<Node8, byte>(ref node);
                var enter = Vector256.MaxNative(
                    Vector256.MaxNative((Load(ref bytes, nearX) - ox) * ix, (Load(ref bytes, nearY) - oy) * iy),
                    Vector256.MaxNative((Load(ref bytes, nearZ) - oz) * iz, Vector256<float>.Zero));
                var exit = Vector256.MinNative(
                    Vector256.MinNative((Load(ref bytes, farX) - ox) * ix, (Load(ref bytes, farY) - oy) * iy),
                    Vector256.MinNative((Load(ref bytes, farZ) - oz) * iz, Vector256.Create(limit)));
                var bits = Vector256.LessThanOrEqual(enter, exit).ExtractMostSignificantBits();
                ref var children = ref Unsafe.As<Vector256<int>, int>(ref node.Child);
                if (bits != 0 && (bits & (bits - 1)) == 0)
                {
                    // One child met, the common case near the leaves: straight on, no stack.
                    current = Unsafe.Add(ref children, BitOperations.TrailingZeroCount(bits));
                    continue;
                }

                // Nearest on top: each child is slid below the ones that begin nearer than it.
                var floor = sp;
                while (bits != 0)
                {
                    var lane = BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    var e = Unsafe.Add(ref Unsafe.As<Vector256<float>, float>(ref enter), lane);
                    var c = Unsafe.Add(ref children, lane);
                    var j = sp;
                    while (j > floor && Unsafe.Add(ref stackEnter, j - 1) < e)
                    {
                        Unsafe.Add(ref stackEnter, j) = Unsafe.Add(ref stackEnter, j - 1);
                        Unsafe.Add(ref stackNode, j) = Unsafe.Add(ref stackNode, j - 1);
                        j--;
                    }

                    Unsafe.Add(ref stackEnter, j) = e;
                    Unsafe.Add(ref stackNode, j) = c;
                    sp++;
                }
            }

            // Pop, skipping what begins beyond the nearest hit found since it was pushed.
            var popLimit = best + (1e-6f * MathF.Max(1f, best));
            while (sp > 0 && Unsafe.Add(ref stackEnter, sp - 1) > popLimit)
            {
                sp--;
            }

            if (sp == 0)
            {
                break;
            }

            sp--;
            current = Unsafe.Add(ref stackNode, sp);
        }

        if (!found)
        {
            return false;
        }

        // Pull weights back inside the triangle so interpolated values never overshoot its corners.
        bestU = MathF.Max(bestU, 0f);
        bestV = MathF.Max(bestV, 0f);
        var sum = bestU + bestV;
        if (sum > 1f)
        {
            bestU /= sum;
            bestV /= sum;
        }

        triangle = bestId;
        slot = bestSlot;
        distance = best;
        u = bestU;
        v = bestV;
        return true;
    }

    /// <summary>Möller–Trumbore on four triangles at once; det > 0 is the front side, (b - a) x (c - a).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void LeafRaycast(int k, in PacketRay ray, float maxT, ref bool found, ref float best, ref int bestId, ref int bestSlot, ref float bestU, ref float bestV)
    {
        // k comes from a leaf the build made, always inside the array.
        ref var p = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_packets), k);
        var lo = Vector128.Create(-EdgeSlack);
        var hi = Vector128.Create(1f + EdgeSlack);
        var zero = Vector128<float>.Zero;
        var limit = Vector128.Create(maxT);
        var px = (ray.Dy * p.E2z) - (ray.Dz * p.E2y);
        var py = (ray.Dz * p.E2x) - (ray.Dx * p.E2z);
        var pz = (ray.Dx * p.E2y) - (ray.Dy * p.E2x);
        var det = (p.E1x * px) + (p.E1y * py) + (p.E1z * pz);
        var mask = Vector128.GreaterThan(det, zero);
        if (mask == Vector128<float>.Zero)
        {
            return;
        }

        var invDet = Vector128<float>.One / det;
        var sx = ray.Ox - p.Ax;
        var sy = ray.Oy - p.Ay;
        var sz = ray.Oz - p.Az;
        var uu = ((sx * px) + (sy * py) + (sz * pz)) * invDet;
        var qx = (sy * p.E1z) - (sz * p.E1y);
        var qy = (sz * p.E1x) - (sx * p.E1z);
        var qz = (sx * p.E1y) - (sy * p.E1x);
        var vv = ((ray.Dx * qx) + (ray.Dy * qy) + (ray.Dz * qz)) * invDet;
        var tt = ((p.E2x * qx) + (p.E2y * qy) + (p.E2z * qz)) * invDet;
        mask &= Vector128.GreaterThanOrEqual(uu, lo) & Vector128.LessThanOrEqual(uu, hi)
            & Vector128.GreaterThanOrEqual(vv, lo) & Vector128.LessThanOrEqual(uu + vv, hi)
            & Vector128.GreaterThanOrEqual(tt, zero) & Vector128.LessThanOrEqual(tt, limit);
        var bits = mask.ExtractMostSignificantBits();
        while (bits != 0)
        {
            var lane = BitOperations.TrailingZeroCount(bits);
            bits &= bits - 1;
            var t = Lane(tt, lane);
            var id = Unsafe.Add(ref Unsafe.As<Vector128<int>, int>(ref p.Ids), lane);
            var tie = 1e-6f * MathF.Max(1f, t);
            if (!found || t < best - tie || (t <= best + tie && id < bestId))
            {
                found = true;
                best = t;
                bestId = id;
                bestSlot = (4 * k) + lane;
                bestU = Lane(uu, lane);
                bestV = Lane(vv, lane);
            }
        }
    }

    /// <summary>Face normal (not normalised, (b - a) x (c - a)) and texture coordinate of a hit's packet lane.</summary>
    public void GetSurface(int slot, float u, float v, out Vector3 normal, out Vector2 uv)
    {
        ref var p = ref _packets[slot >> 2];
        var lane = slot & 3;
        var e1 = new Vector3(Lane(p.E1x, lane), Lane(p.E1y, lane), Lane(p.E1z, lane));
        var e2 = new Vector3(Lane(p.E2x, lane), Lane(p.E2y, lane), Lane(p.E2z, lane));
        normal = Vector3.Cross(e1, e2);
        var corners = _slotUv[slot];
        uv = _hasUv ? (corners.A * (1f - u - v)) + (corners.B * u) + (corners.C * v) : Vector2.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Load(ref byte node, int offset) =>
        Unsafe.As<byte, Vector256<float>>(ref Unsafe.Add(ref node, offset));

    private static float Lane(Vector128<float> vector, int lane) =>
        Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref vector), lane);

    /// <summary>Whether any triangle (either side) comes within radius of center.</summary>
    [SkipLocalsInit]
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        EnsureTree();
        if (_nodeCount == 0)
        {
            return false;
        }

        var r2 = Vector256.Create(radius * radius);
        var cx = Vector256.Create(center.X);
        var cy = Vector256.Create(center.Y);
        var cz = Vector256.Create(center.Z);
        var zero = Vector256<float>.Zero;
        Span<int> stack = stackalloc int[_stackNeed];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var current = stack[--sp];
            if (current < 0)
            {
                var first = ~current >> 1;
                if (PacketOverlapsSphere(first, center, radius * radius)
                    || ((current & 1) == 0 && PacketOverlapsSphere(first + 1, center, radius * radius)))
                {
                    return true;
                }

                continue;
            }

            ref readonly var node = ref _nodes[current];
            var dx = Vector256.Max(Vector256.Max(node.MinX - cx, cx - node.MaxX), zero);
            var dy = Vector256.Max(Vector256.Max(node.MinY - cy, cy - node.MaxY), zero);
            var dz = Vector256.Max(Vector256.Max(node.MinZ - cz, cz - node.MaxZ), zero);
            var bits = Vector256.LessThanOrEqual((dx * dx) + (dy * dy) + (dz * dz), r2).ExtractMostSignificantBits();
            while (bits != 0)
            {
                var lane = BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                stack[sp++] = node.Child.GetElement(lane);
            }
        }

        return false;
    }

    private bool PacketOverlapsSphere(int k, Vector3 center, float r2)
    {
        ref var p = ref _packets[k];
        for (var lane = 0; lane < 4; lane++)
        {
            if (p.Ids.GetElement(lane) == int.MaxValue)
            {
                continue;
            }

            var a = new Vector3(Lane(p.Ax, lane), Lane(p.Ay, lane), Lane(p.Az, lane));
            var b = a + new Vector3(Lane(p.E1x, lane), Lane(p.E1y, lane), Lane(p.E1z, lane));
            var c = a + new Vector3(Lane(p.E2x, lane), Lane(p.E2y, lane), Lane(p.E2z, lane));
            if (Vector3.DistanceSquared(ClosestOnTriangle(center, a, b, c), center) <= r2)
            {
                return true;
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

    /// <summary>Eight children's boxes, one lane each; a child is a node index, a leaf (see MakeLeaf), or <see cref="Empty"/>.</summary>
    private struct Node8
    {
        public Vector256<float> MinX;
        public Vector256<float> MinY;
        public Vector256<float> MinZ;
        public Vector256<float> MaxX;
        public Vector256<float> MaxY;
        public Vector256<float> MaxZ;
        public Vector256<int> Child;
    }

    /// <summary>Four triangles as corner a and edges b - a, c - a, one lane each; unused lanes are degenerate.</summary>
    private struct Packet
    {
        public Vector128<float> Ax;
        public Vector128<float> Ay;
        public Vector128<float> Az;
        public Vector128<float> E1x;
        public Vector128<float> E1y;
        public Vector128<float> E1z;
        public Vector128<float> E2x;
        public Vector128<float> E2y;
        public Vector128<float> E2z;
        public Vector128<int> Ids;
    }

    private readonly record struct SlotUv(Vector2 A, Vector2 B, Vector2 C);

    private readonly struct PacketRay(Vector3 origin, Vector3 direction)
    {
        public readonly Vector128<float> Ox = Vector128.Create(origin.X);
        public readonly Vector128<float> Oy = Vector128.Create(origin.Y);
        public readonly Vector128<float> Oz = Vector128.Create(origin.Z);
        public readonly Vector128<float> Dx = Vector128.Create(direction.X);
        public readonly Vector128<float> Dy = Vector128.Create(direction.Y);
        public readonly Vector128<float> Dz = Vector128.Create(direction.Z);
    }
}
