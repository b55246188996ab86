using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Benchmarks;

/// <summary>
/// A capture (DrawShape then CutOtherZones): a 300-point trail out of and back into a 2,000-point
/// territory, with seven opponents of 500 points each in the captured area's way. Each invocation
/// captures on its own pre-built copy, so one iteration runs many captures and no reset is timed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TerritoryCaptureBenchmarks
{
    private const int Copies = 128;

    private readonly List<TerritoryCaptureScene> _scenes = [];
    private World _world = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _world = TerritoryBench.CreateWorld();
        for (var i = 0; i < Copies; i++)
        {
            _scenes.Add(new TerritoryCaptureScene(1 + (i * 100_000)));
        }
    }

    [IterationSetup(Targets = [nameof(Capture), nameof(DrawShape)])]
    public void Reset()
    {
        foreach (var scene in _scenes)
        {
            scene.Reset();
        }

        _world.EndFrame();
        _next = 0;
    }

    /// <summary>Every copy with its new territory drawn, its opponents not yet cut.</summary>
    [IterationSetup(Target = nameof(CutOtherZones))]
    public void ResetAndDraw()
    {
        Reset();
        foreach (var scene in _scenes)
        {
            scene.Activate();
            scene.Capturer.DrawShape();
        }
    }

    [Benchmark]
    [InvocationCount(Copies)]
    public int Capture()
    {
        var scene = _scenes[_next++];
        scene.Activate();
        scene.Capturer.DrawShape();
        scene.Capturer.CutOtherZones();
        return scene.Zone.ZonePoints.Count;
    }

    [Benchmark]
    [InvocationCount(Copies)]
    public int DrawShape()
    {
        var scene = _scenes[_next++];
        scene.Activate();
        scene.Capturer.DrawShape();
        return scene.Zone.ZonePoints.Count;
    }

    [Benchmark]
    [InvocationCount(Copies)]
    public int CutOtherZones()
    {
        var scene = _scenes[_next++];
        scene.Activate();
        scene.Capturer.CutOtherZones();
        return scene.Opponent(1).ZonePoints.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}

/// <summary>One clipping run: an opponent's 500-point ring cut in two by the captured territory.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TerritoryDifferenceBenchmarks
{
    private World _world = null!;
    private TerritoryCaptureScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _world = TerritoryBench.CreateWorld();
        _scene = new TerritoryCaptureScene(1);
        _scene.Reset();
        _scene.Capturer.DrawShape();
    }

    /// <summary>The cut only reads the rings and renumbers its own parts, so it can run again and again.</summary>
    [Benchmark]
    public int Difference() => CutSystem.Cut(_scene.Opponent(1), _scene.Capturer.Zones).Count;

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}

/// <summary>Recording trail points outside the territory: nothing but list growth may allocate.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TerritoryAddPointBenchmarks
{
    private const int Points = 200;

    private World _world = null!;
    private MirrorCharacter _mirror = null!;
    private FlatZone _zone = null!;
    private Point[] _points = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _world = TerritoryBench.CreateWorld();
        (var _, _mirror) = TerritoryBench.CreatePlayer(1);
        _zone = _mirror.AddZone(TerritoryBench.Square(30, 30, 50, 50, 400));
        TerritoryBench.Place(_mirror, new Vector2(40, 50));
        _mirror.OnZoneEnter(_zone);
        _mirror.OnZoneExit(_zone);
        _points = new Point[Points];
        for (var i = 0; i < Points; i++)
        {
            _points[i] = TerritoryBench.Pt(40f + (i * 0.1f), 51f + (i * 0.05f));
        }

        Record();
    }

    [Benchmark(OperationsPerInvoke = Points)]
    public int Record()
    {
        // The same trail again: keep the sections and colliders, start the points over.
        _mirror.PointsLists[0].Clear();
        _mirror.trailPoints2D.Clear();
        foreach (var p in _points)
        {
            _mirror.AddPoint(p);
        }

        return _mirror.PointsLists[0].Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
