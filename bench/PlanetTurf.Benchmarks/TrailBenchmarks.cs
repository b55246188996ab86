/*
 * Measures what 300 world ticks cost while a trail follows a target moving in a straight line,
 * with trail mesh upload switched on or off. World and trail are built once per parameter value;
 * each run clears the trail and starts again from the origin.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Benchmarks;

/// <summary>Five seconds of a trail laid at full speed, in a window (drawn) and in a headless match (not drawn).</summary>
[MemoryDiagnoser]
public class TrailBenchmarks
{
    private World _world = null!;
    private Transform _target = null!;
    private Trail3D _trail = null!;

    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
        GameManager.Constants = Constants.CreateShipped();
        _world.Service<MatchRendering>().UploadTrailMeshes = Drawn;
        _target = new SceneObject(_world, "Target").Transform;
        _trail = MatchContent.TrailTemplate.Instantiate<Trail3D>();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int FiveSeconds()
    {
        _trail.Clear();
        _target.Position = Vector3.Zero;
        _trail.StartDrawing(_target);
        // 300 ticks of 24/60 = 0.4 units each carry the target 120 units along z.
        for (var i = 0; i < 300; i++)
        {
            _target.Position += Vector3.UnitZ * (24f / 60f);
            _world.Tick();
        }

        return _trail.vertices.Count;
    }
}
