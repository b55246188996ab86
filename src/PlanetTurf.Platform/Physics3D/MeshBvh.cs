using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// A bounding-volume hierarchy over a mesh's triangles, with ray and sphere queries. Nodes are 32 bytes
/// with the two children side by side; leaves keep their triangles as four-wide packets, so a ray meets
/// a whole leaf in one pass. Buffers are kept between rebuilds, so rebuilding a mesh of the same size
/// allocates nothing.
/// </summary>
internal sealed partial class MeshBvh
{
    private const int StackSize = 64;

    // Slack on the barycentric test so a ray down a shared edge or vertex meets one of its triangles.
    private const float EdgeSlack = 1e-6f;

    private Node[] _nodes = [];
    private int _nodeCount;
    private Packet[] _packets = [];
    private int _packetCount;

    // Corner texture coordinates per packet lane, so a hit needs no second look at the mesh.
    private SlotUv[] _slotUv = [];
    private bool _hasUv;

    public int TriangleCount { get; private set; }

    public int NodeCount => _nodeCount;

    public int PacketCount => _packetCount;

    public Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : Vector3.Zero;

    public Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : Vector3.Zero;

    /// <summary>
    /// Nearest front-facing triangle along a ray with unit direction. Near-equal distances go to the lower
    /// triangle index, so a ray down a shared edge (a texture seam) always reports the same side.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxT, out int triangle, out float distance, out float u, out float v, out int slot)
    {
        triangle = -1;
        slot = -1;
        distance = maxT;
        u = v = 0f;
        if (_nodeCount == 0)
        {
            return false;
        }

        // Lane 3 of a node holds its child or packet index; a zero inverse there makes that lane's slab
        // distance 0, which doubles as the "not behind the origin" bound.
        var inv = Collider.SafeInverse(direction).AsVector128();
        var o = origin.AsVector128();
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        if (!Slab(ref nodes, o, inv, maxT, out _))
        {
            return false;
        }

        var ray = new PacketRay(origin, direction);
        Span<int> stackNode = stackalloc int[StackSize];
        Span<float> stackEnter = stackalloc float[StackSize];
        var sp = 0;
        var current = 0;
        var best = maxT;
        var bestId = int.MaxValue;
        var bestSlot = -1;
        float bestU = 0f, bestV = 0f;
        var found = false;
        while (true)
        {
            ref var node = ref Unsafe.Add(ref nodes, current);
            if (node.Count > 0)
            {
                LeafRaycast(node.First, node.Count, in ray, maxT, ref found, ref best, ref bestId, ref bestSlot, ref bestU, ref bestV);
            }
            else
            {
                var a = node.First;
                var b = a + 1;
                var limit = best + (1e-6f * MathF.Max(1f, best));
                var hitA = Slab(ref Unsafe.Add(ref nodes, a), o, inv, limit, out var ta);
                var hitB = Slab(ref Unsafe.Add(ref nodes, b), o, inv, limit, out var tb);
                if (hitA && hitB)
                {
                    if (tb < ta)
                    {
                        (a, b) = (b, a);
                        (ta, tb) = (tb, ta);
                    }

                    current = a;
                    if (sp < StackSize)
                    {
                        stackNode[sp] = b;
                        stackEnter[sp] = tb;
                        sp++;
                    }

                    continue;
                }

                if (hitA || hitB)
                {
                    current = hitA ? a : b;
                    continue;
                }
            }

            // Pop, skipping nodes that begin beyond the nearest hit found since they were pushed.
            var next = -1;
            while (sp > 0)
            {
                sp--;
                if (stackEnter[sp] <= best + (1e-6f * MathF.Max(1f, best)))
                {
                    next = stackNode[sp];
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
    private void LeafRaycast(int firstPacket, int triangles, in PacketRay ray, float maxT, ref bool found, ref float best, ref int bestId, ref int bestSlot, ref float bestU, ref float bestV)
    {
        ref var packets = ref MemoryMarshal.GetArrayDataReference(_packets);
        var lo = Vector128.Create(-EdgeSlack);
        var hi = Vector128.Create(1f + EdgeSlack);
        var zero = Vector128<float>.Zero;
        var limit = Vector128.Create(maxT);
        var end = firstPacket + ((triangles + 3) >> 2);
        for (var k = firstPacket; k < end; k++)
        {
            ref var p = ref Unsafe.Add(ref packets, k);
            var px = (ray.Dy * p.E2z) - (ray.Dz * p.E2y);
            var py = (ray.Dz * p.E2x) - (ray.Dx * p.E2z);
            var pz = (ray.Dx * p.E2y) - (ray.Dy * p.E2x);
            var det = (p.E1x * px) + (p.E1y * py) + (p.E1z * pz);
            var mask = Vector128.GreaterThan(det, zero);
            if (mask == Vector128<float>.Zero)
            {
                continue;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(ref Node node, Vector128<float> o, Vector128<float> inv, float maxT, out float enter)
    {
        var keep = Vector128.Create(-1, -1, -1, 0).AsSingle();
        var t1 = ((Unsafe.As<Node, Vector128<float>>(ref node) & keep) - o) * inv;
        var t2 = ((Unsafe.Add(ref Unsafe.As<Node, Vector128<float>>(ref node), 1) & keep) - o) * inv;
        var tmin = Vector128.MaxNative(Vector128.MinNative(t1, t2), Vector128<float>.Zero);
        var tmax = Vector128.MaxNative(t1, t2);

        // Lane 3 is 0 in both: it clamps the entry to the origin; the exit ignores it.
        tmin = Vector128.MaxNative(tmin, Vector128.Shuffle(tmin, Vector128.Create(2, 3, 0, 1)));
        enter = Vector128.MaxNative(tmin, Vector128.Shuffle(tmin, Vector128.Create(1, 0, 3, 2))).ToScalar();
        var exitV = Vector128.MinNative(tmax, Vector128.Shuffle(tmax, Vector128.Create(1, 2, 0, 3)));
        exitV = Vector128.MinNative(exitV, Vector128.Shuffle(tmax, Vector128.Create(2, 0, 1, 3)));
        var exit = exitV.ToScalar();
        return enter <= exit && enter <= maxT;
    }

    /// <summary>Whether any triangle (either side) comes within radius of center.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        if (_nodeCount == 0)
        {
            return false;
        }

        var r2 = radius * radius;
        Span<int> stack = stackalloc int[StackSize];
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
                for (var i = 0; i < node.Count; i++)
                {
                    ref var p = ref _packets[node.First + (i >> 2)];
                    var lane = i & 3;
                    var a = new Vector3(Lane(p.Ax, lane), Lane(p.Ay, lane), Lane(p.Az, lane));
                    var b = a + new Vector3(Lane(p.E1x, lane), Lane(p.E1y, lane), Lane(p.E1z, lane));
                    var c = a + new Vector3(Lane(p.E2x, lane), Lane(p.E2y, lane), Lane(p.E2z, lane));
                    if (Vector3.DistanceSquared(ClosestOnTriangle(center, a, b, c), center) <= r2)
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

    /// <summary>Min and Max are read as two 16-byte vectors; lane 3 carries First and Count.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Node
    {
        public Vector3 Min;
        public int First;
        public Vector3 Max;
        public int Count;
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
