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
/// territory, with seven opponents of 500 points each in the captured area's way.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TerritoryCaptureBenchmarks
{
    private World _world = null!;
    private MirrorCharacter _capturer = null!;
    private FlatZone _zone = null!;
    private List<Point> _ring = null!;
    private List<Point> _trail = null!;
    private readonly List<(FlatZone Zone, List<Point> Ring)> _opponents = [];
    private readonly List<Character> _victims = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _world = TerritoryBench.CreateWorld();
        (var _, _capturer) = TerritoryBench.CreatePlayer(1);
        _ring = TerritoryBench.Square(30, 30, 70, 70, 2000);
        _zone = _capturer.AddZone([.. _ring]);
        for (var k = 0; k < 7; k++)
        {
            var (victim, vm) = TerritoryBench.CreatePlayer(k + 2);
            var ring = TerritoryBench.Circle(new Vector2(36 + (k * 4.5f), 80), 4f, 500);
            _opponents.Add((vm.AddZone([.. ring]), ring));
            _victims.Add(victim);
        }

        // Out of the top at x 40, up to 85, across to 60 and back in: 300 points.
        _trail = [];
        TerritoryBench.Line(_trail, new Vector2(40, 70.2f), new Vector2(40, 85), 89);
        TerritoryBench.Line(_trail, new Vector2(40, 85), new Vector2(60, 85), 120);
        TerritoryBench.Line(_trail, new Vector2(60, 85), new Vector2(60, 70.2f), 91);
    }

    [IterationSetup]
    public void Reset()
    {
        _zone.GenerateZoneCollider([.. _ring]);
        _zone.SetIds();
        foreach (var (zone, ring) in _opponents)
        {
            zone.GenerateZoneCollider([.. ring]);
            zone.SetIds();
        }

        TerritoryBench.Place(_capturer, new Vector2(40, 70));
        _capturer.OnZoneEnter(_zone);
        _capturer.OnZoneExit(_zone);
        _capturer.PointsLists[^1].AddRange(_trail);
        _capturer.cutCharacters.AddRange(_victims);
    }

    [Benchmark]
    [InvocationCount(1)]
    public int Capture()
    {
        _capturer.DrawShape();
        _capturer.CutOtherZones();
        return _zone.ZonePoints.Count;
    }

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
