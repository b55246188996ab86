/*
 * Times point, circle and ray queries, and the swap of one collider's path, against a 2D physics
 * world filled once with 60 jittered rings. Setup makes the world current, builds the colliders
 * and then draws the probes and directions from one seeded generator, so every run gets the same
 * input. The benchmarks step through that input with the shared _next counter, and the two list
 * queries reuse their result lists from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Benchmarks;

/// <summary>Queries against 60 territory-like rings of 2,000 vertices on a 100 x 100 map.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class Physics2DBenchmarks
{
    /// <summary>
    /// Must stay a power of two, because the benchmarks wrap with &amp; (ProbeCount - 1): 1023
    /// &amp; 1023 is 1023, 1024 &amp; 1023 is 0. The mask also keeps the index in range if _next
    /// overflows to a negative number.
    /// </summary>
    private const int ProbeCount = 1024;

    private readonly Vector2[] _probes = new Vector2[ProbeCount];
    private readonly Vector2[] _directions = new Vector2[ProbeCount];
    private readonly List<Collider2D> _overlaps = [];
    private readonly List<RaycastHit2D> _hits = [];
    private World _world = null!;
    private PhysicsWorld2D _physics = null!;
    private PolygonCollider2D _replaced = null!;
    private Vector2[] _ringA = [];
    private Vector2[] _ringB = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
        _physics = _world.Service<PhysicsWorld2D>();
        var rng = new Random(1);
        for (var i = 0; i < 60; i++)
        {
            // Eight columns, 12.5 apart: i = 59 is column 3, row 7, centre (43.5, 93.5). Rings
            // reach up to 7 from their centre, more than half the spacing, so neighbours can
            // overlap.
            var center = new Vector2(6 + (i % 8 * 12.5f), 6 + (i / 8 * 12.5f));
            var obj = new SceneObject(_world, "Zone " + i);
            var poly = obj.AddComponent<PolygonCollider2D>();
            poly.IsTrigger = true;
            poly.SetPath(Ring(center, 7f, 2000, rng));
            _replaced = poly;
        }

        for (var i = 0; i < ProbeCount; i++)
        {
            _probes[i] = new Vector2((float)rng.NextDouble() * 100, (float)rng.NextDouble() * 100);
            var a = (float)(rng.NextDouble() * 2 * Math.PI);
            _directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        _ringA = Ring(new Vector2(50, 50), 7f, 2000, rng);
        _ringB = Ring(new Vector2(50, 50), 7f, 2000, rng);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "OverlapPoint, 60 polygons x 2000 vertices")]
    public Collider2D? OverlapPoint() => _physics.OverlapPoint(_probes[_next++ & (ProbeCount - 1)]);

    [Benchmark(Description = "OverlapPointAll into a caller list")]
    public int OverlapPointAll() => _physics.OverlapPointAll(_probes[_next++ & (ProbeCount - 1)], Layers.Everything, _overlaps);

    [Benchmark(Description = "OverlapCircle r=0.1")]
    public Collider2D? OverlapCircle() => _physics.OverlapCircle(_probes[_next++ & (ProbeCount - 1)], 0.1f);

    [Benchmark(Description = "RaycastAll length 20 into a caller list")]
    public int RaycastAll()
    {
        var i = _next++ & (ProbeCount - 1);
        return _physics.RaycastAll(_probes[i], _directions[i], 20f, Layers.Everything, _hits);
    }

    /// <summary>
    /// The counter's low bit alternates the rings, so a call does not set the path that the
    /// previous one set.
    /// </summary>
    [Benchmark(Description = "SetPath of a 2000-vertex ring")]
    public void SetPath() => _replaced.SetPath((_next++ & 1) == 0 ? _ringA : _ringB);

    /// <summary>
    /// The radius varies between 0.6 and 1 times the given one (4.2 to 7 for 7), while the angle
    /// only grows, so the ring never crosses itself. The first point is not repeated at the end.
    /// </summary>
    private static Vector2[] Ring(Vector2 c, float radius, int count, Random rng)
    {
        var pts = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = 2 * MathF.PI * i / count;
            var r = radius * (0.6f + (0.4f * (float)rng.NextDouble()));
            pts[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }

        return pts;
    }
}
