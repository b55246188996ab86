/*
 * Times rays cast through the 3D physics world, the same rays put straight to one mesh collider,
 * and the rebuild of a second collider's hierarchy. Setup makes a sphere of radius 30 on the
 * "Planet" layer, 10,000 seeded rays aimed at it, and a smaller mesh kept for the rebuild. The
 * loops over the rays return their hit counts, so the casts have a used result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Benchmarks;

/// <summary>Rays against a planet-like 20,000-triangle sphere, and rebuilding a 10,000-triangle hierarchy.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class Physics3DBenchmarks
{
    private const int RayCount = 10_000;

    private readonly Ray[] _rays = new Ray[RayCount];
    private readonly List<RaycastHit> _hits = [];
    private World _world = null!;
    private PhysicsWorld3D _physics = null!;
    private MeshCollider _rebuilt = null!;
    private MeshCollider _planet = null!;
    private int _planetMask;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
        _physics = _world.Service<PhysicsWorld3D>();
        var planet = new SceneObject(_world, "Planet") { Layer = Layers.NameToLayer("Planet") };
        planet.Transform.LocalScale = new Vector3(30);
        var collider = planet.AddComponent<MeshCollider>();
        collider.SharedMesh = UvSphere(100, 100); // 19,800 real triangles
        _planet = collider;
        _planetMask = Layers.GetMask("Planet");

        // Movement-probe-like rays: from 1 unit above the surface, 2 units long, some tilted.
        var rng = new Random(9);
        for (var i = 0; i < RayCount; i++)
        {
            var up = RandomUnit(rng);
            var tilt = RandomUnit(rng) * 0.5f * (float)rng.NextDouble();
            var dir = Vector3.Normalize(-up + tilt);
            // Stepping back one unit along dir from the surface point up * 30 makes the ray pass
            // through that point at distance 1, tilted or not: up (0, 1, 0) without tilt starts at
            // (0, 31, 0). The tilt is shorter than 0.5, so it cannot cancel -up before the
            // normalisation.
            _rays[i] = new Ray((up * 30) - dir, dir);
        }

        var other = new SceneObject(_world, "Rebuilt");
        _rebuilt = other.AddComponent<MeshCollider>();
        _rebuilt.SharedMesh = UvSphere(71, 71); // 9,940 real triangles
        _ = _rebuilt.TriangleCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "10,000 rays vs a 20k-triangle mesh")]
    public int TenThousandRays()
    {
        var hits = 0;
        for (var i = 0; i < RayCount; i++)
        {
            if (_physics.Raycast(_rays[i], out _, 2f, _planetMask))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark(Description = "10,000 long rays from outside (200 units)")]
    public int TenThousandLongRays()
    {
        var hits = 0;
        for (var i = 0; i < RayCount; i++)
        {
            var r = _rays[i];
            // Moves the start another 100 units back, so the surface point lies 101 units along
            // the ray, well inside the length of 200.
            if (_physics.Raycast(new Ray(r.Origin - (r.Direction * 100), r.Direction), out _, 200f, _planetMask))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark(Description = "The same 10,000 rays straight into the collider, in its local frame")]
    public int TenThousandLocalRays()
    {
        // What the mesh itself costs, without the world's and collider's wrapping (the planet is scaled by 30).
        var hits = 0;
        for (var i = 0; i < RayCount; i++)
        {
            // Origin and length are divided by the planet's scale to reach the unit sphere's
            // space: height 31 becomes 1.033 and length 2 becomes 0.067. The direction stays as it
            // is because the scale is uniform. The 30 here must match LocalScale in Setup.
            if (_planet.RaycastLocal(_rays[i].Origin / 30f, _rays[i].Direction, 2f / 30f, out _))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark(Description = "RaycastAll into a caller list")]
    public int RaycastAll() => _physics.RaycastAll(_rays[0], 2f, Layers.Everything, _hits);

    [Benchmark(Description = "Rebuild the BVH of a 10k-triangle mesh")]
    public int RebuildHierarchy()
    {
        // The mesh data stays the same; marking it changed and then reading the count is what
        // brings on the rebuild, so each call does equal work.
        _rebuilt.SharedMesh!.MarkChanged();
        return _rebuilt.TriangleCount;
    }

    private static Vector3 RandomUnit(Random rng)
    {
        // Draws from the cube -1 to 1 until the point falls in the unit ball, as (0.9, 0.9, 0)
        // with squared length 1.62 does not. Without that test directions would crowd towards the
        // cube's corners; the lower bound avoids normalising a vector close to zero.
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 2;
            if (v.LengthSquared() is > 0.01f and <= 1)
            {
                return Vector3.Normalize(v);
            }
        }
    }

    /// <summary>
    /// Lays out rings + 1 rows of segments + 1 vertices, the last column repeating the first one's
    /// positions with u = 1 instead of 0. The pole rows collapse to a point, so one triangle of
    /// each quad touching a pole has next to no area: 100 x 100 writes 20,000 triangles, 200 of
    /// them such slivers.
    /// </summary>
    private static Mesh UvSphere(int rings, int segments)
    {
        var stride = segments + 1;
        var verts = new Vector3[(rings + 1) * stride];
        var uvs = new Vector2[verts.Length];
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2 * MathF.PI * (j % segments) / segments;
                verts[(i * stride) + j] = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                uvs[(i * stride) + j] = new Vector2((float)j / segments, 1f - ((float)i / rings));
            }
        }

        var tris = new int[rings * segments * 6];
        var k = 0;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                // a and b lie on one row, c and d below them; with stride 101 the first quad is 0,
                // 1, 101, 102. The order a, b, c and b, d, c makes the right-hand normal point
                // outwards.
                int a = (i * stride) + j, b = a + 1, c = a + stride, d = c + 1;
                tris[k++] = a;
                tris[k++] = b;
                tris[k++] = c;
                tris[k++] = b;
                tris[k++] = d;
                tris[k++] = c;
            }
        }

        return new Mesh { Vertices = verts, Uv = uvs, Triangles = tris };
    }
}
