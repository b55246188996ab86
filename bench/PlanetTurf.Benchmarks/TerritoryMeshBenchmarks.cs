/*
 * Times the outline and side walls built for one 2,000-point zone. Setup creates the ring, a flat
 * zone started with it, a Zone3D and a mesh once; each call then empties the Zone3D's lists and
 * fills the same mesh again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Benchmarks;

/// <summary>The main-thread part of a capture's mesh: the meshing outline and the walls of a 2,000-point ring.</summary>
[MemoryDiagnoser]
public class TerritoryMeshBenchmarks
{
    private World _world = null!;
    private Zone3D _zone = null!;
    private FlatZone _flat = null!;
    private Mesh _mesh = null!;
    private List<Point> _ring = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
        GameManager.Constants = Constants.CreateShipped();
        _ring = [];
        const int n = 2000;
        for (var i = 0; i < n; i++)
        {
            // The uv ring is a circle of radius 0.2 around the middle, so it stays between 0.3 and
            // 0.7 and clear of the map's edges. The world points lie 40 from the origin, at a
            // height of about 11.5.
            var a = i * MathF.PI * 2f / n;
            var uv = new Vector2(0.5f + (0.2f * MathF.Cos(a)), 0.5f + (0.2f * MathF.Sin(a)));
            var normal = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.3f, MathF.Sin(a)));
            _ring.Add(new Point(normal * 40f, normal, uv, i));
        }

        _flat = FlatZone.DefaultTemplate.Instantiate<FlatZone>();
        _flat.StartZone(_ring);
        _zone = new SceneObject("Zone3D bench").AddComponent<Zone3D>();
        _mesh = new Mesh("walls");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int OutlineAndWalls()
    {
        // Empties the lists so that no entries of the previous call carry over and every call
        // starts from the same state.
        _zone.vertices.Clear();
        _zone.normals.Clear();
        _zone.triangles.Clear();
        _zone.colors.Clear();
        var outline = _zone.AddOutsideWorldPointForJunction(_flat);
        // Needs the outline returned just above, so the two calls cannot change places.
        _zone.GenerateSide(outline, 1f, _mesh);
        return _mesh.VertexCount;
    }
}
