using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// A four-wide bounding-volume hierarchy over a mesh's triangles, with ray and sphere queries. A node keeps
/// its four children's boxes side by side, so one pass of vector arithmetic meets all four; a leaf is one
/// packet of up to four triangles met in one pass as well. Buffers are kept between rebuilds, so rebuilding
/// a mesh of the same size allocates nothing.
/// </summary>
internal sealed partial class MeshBvh
{
    // A traversal holds at most three pending children per level; a split drops a code bit or halves a
    // range of equal codes, so no tree is deeper than 30 + 31 levels.
    private const int StackSize = 192;

    // The child slot of an unused lane.
    private const int Empty = int.MinValue;

    // Slack on the barycentric test so a ray down a shared edge or vertex meets one of its triangles.
    private const float EdgeSlack = 1e-6f;

    private static readonly Node4 EmptyNode = new()
    {
        MinX = Vector128.Create(float.PositiveInfinity),
        MinY = Vector128.Create(float.PositiveInfinity),
        MinZ = Vector128.Create(float.PositiveInfinity),
        MaxX = Vector128.Create(float.NegativeInfinity),
        MaxY = Vector128.Create(float.NegativeInfinity),
        MaxZ = Vector128.Create(float.NegativeInfinity),
        Child = Vector128.Create(Empty),
    };

    private Node4[] _nodes = [];
    private int _nodeCount;
    private Packet[] _packets = [];
    private int _packetCount;
    private Vector3 _rootMin;
    private Vector3 _rootMax;
    private Vector128<float> _pad;

    // Corner texture coordinates per packet lane, so a hit needs no second look at the mesh.
    private SlotUv[] _slotUv = [];
    private bool _hasUv;

    public int TriangleCount { get; private set; }

    public int NodeCount => _nodeCount;

    public int PacketCount => _packetCount;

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
        if (_nodeCount == 0 || !Collider.RayBox(origin, direction, maxT, _rootMin, _rootMax))
        {
            return false;
        }

        var invD = Collider.SafeInverse(direction);
        var ray = new PacketRay(origin, direction, invD);
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        Span<int> stackNode = stackalloc int[StackSize];
        Span<float> stackEnter = stackalloc float[StackSize];
        var sp = 0;
        stackNode[sp] = 0;
        stackEnter[sp] = 0f;
        sp++;
        var best = maxT;
        var bestId = int.MaxValue;
        var bestSlot = -1;
        float bestU = 0f, bestV = 0f;
        var found = false;
        var empty = Vector128.Create(Empty);
        while (sp > 0)
        {
            sp--;
            var limit = best + (1e-6f * MathF.Max(1f, best));

            // Skip what begins beyond the nearest hit found since it was pushed.
            if (stackEnter[sp] > limit)
            {
                continue;
            }

            var current = stackNode[sp];
            if (current < 0)
            {
                LeafRaycast(~current, in ray, maxT, ref found, ref best, ref bestId, ref bestSlot, ref bestU, ref bestV);
                continue;
            }

            ref var node = ref Unsafe.Add(ref nodes, current);
            var tx1 = (node.MinX - ray.Ox) * ray.Ix;
            var tx2 = (node.MaxX - ray.Ox) * ray.Ix;
            var ty1 = (node.MinY - ray.Oy) * ray.Iy;
            var ty2 = (node.MaxY - ray.Oy) * ray.Iy;
            var tz1 = (node.MinZ - ray.Oz) * ray.Iz;
            var tz2 = (node.MaxZ - ray.Oz) * ray.Iz;
            var enter = Vector128.MaxNative(
                Vector128.MaxNative(Vector128.MinNative(tx1, tx2), Vector128.MinNative(ty1, ty2)),
                Vector128.MaxNative(Vector128.MinNative(tz1, tz2), Vector128<float>.Zero));
            var exit = Vector128.MinNative(
                Vector128.MinNative(Vector128.MaxNative(tx1, tx2), Vector128.MaxNative(ty1, ty2)),
                Vector128.MinNative(Vector128.MaxNative(tz1, tz2), Vector128.Create(limit)));
            var children = node.Child;
            var hit = Vector128.LessThanOrEqual(enter, exit).AsInt32() & ~Vector128.Equals(children, empty);
            var bits = hit.ExtractMostSignificantBits();

            // Nearest on top: each child is slid below the ones that begin nearer than it.
            var floor = sp;
            while (bits != 0)
            {
                var lane = BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var e = Lane(enter, lane);
                var c = Unsafe.Add(ref Unsafe.As<Vector128<int>, int>(ref children), lane);
                var j = sp;
                while (j > floor && stackEnter[j - 1] < e)
                {
                    stackEnter[j] = stackEnter[j - 1];
                    stackNode[j] = stackNode[j - 1];
                    j--;
                }

                stackEnter[j] = e;
                stackNode[j] = c;
                sp++;
            }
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
    private void LeafRaycast(int k, in PacketRay ray, float maxT, ref bool found, ref float best, ref int bestId, ref int bestSlot, ref float bestU, ref float bestV)
    {
        ref var p = ref _packets[k];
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

    private static float Lane(Vector128<float> vector, int lane) =>
        Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref vector), lane);

    /// <summary>Whether any triangle (either side) comes within radius of center.</summary>
    [SkipLocalsInit]
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        if (_nodeCount == 0)
        {
            return false;
        }

        var r2 = Vector128.Create(radius * radius);
        var cx = Vector128.Create(center.X);
        var cy = Vector128.Create(center.Y);
        var cz = Vector128.Create(center.Z);
        var zero = Vector128<float>.Zero;
        var empty = Vector128.Create(Empty);
        Span<int> stack = stackalloc int[StackSize];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var current = stack[--sp];
            if (current < 0)
            {
                if (PacketOverlapsSphere(~current, center, radius * radius))
                {
                    return true;
                }

                continue;
            }

            ref readonly var node = ref _nodes[current];
            var dx = Vector128.Max(Vector128.Max(node.MinX - cx, cx - node.MaxX), zero);
            var dy = Vector128.Max(Vector128.Max(node.MinY - cy, cy - node.MaxY), zero);
            var dz = Vector128.Max(Vector128.Max(node.MinZ - cz, cz - node.MaxZ), zero);
            var near = Vector128.LessThanOrEqual((dx * dx) + (dy * dy) + (dz * dz), r2).AsInt32() & ~Vector128.Equals(node.Child, empty);
            var bits = near.ExtractMostSignificantBits();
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

    /// <summary>Four children's boxes, one lane each; a child is a node index, a packet's complement, or <see cref="Empty"/>.</summary>
    private struct Node4
    {
        public Vector128<float> MinX;
        public Vector128<float> MinY;
        public Vector128<float> MinZ;
        public Vector128<float> MaxX;
        public Vector128<float> MaxY;
        public Vector128<float> MaxZ;
        public Vector128<int> Child;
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

    private readonly struct PacketRay(Vector3 origin, Vector3 direction, Vector3 inverse)
    {
        public readonly Vector128<float> Ix = Vector128.Create(inverse.X);
        public readonly Vector128<float> Iy = Vector128.Create(inverse.Y);
        public readonly Vector128<float> Iz = Vector128.Create(inverse.Z);
        public readonly Vector128<float> Ox = Vector128.Create(origin.X);
        public readonly Vector128<float> Oy = Vector128.Create(origin.Y);
        public readonly Vector128<float> Oz = Vector128.Create(origin.Z);
        public readonly Vector128<float> Dx = Vector128.Create(direction.X);
        public readonly Vector128<float> Dy = Vector128.Create(direction.Y);
        public readonly Vector128<float> Dz = Vector128.Create(direction.Z);
    }
}
