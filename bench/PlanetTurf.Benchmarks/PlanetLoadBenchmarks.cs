/*
 * Times Load on one catalogue body, after Setup has made sure that the planets' data files exist
 * in a temporary folder. The benchmark returns the number of points loaded.
 */
using BenchmarkDotNet.Attributes;
using PlanetTurf.Content.Planets;
using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Storage;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Benchmarks;

/// <summary>Loading one body's data file, as planet selection does before a match.</summary>
[MemoryDiagnoser]
public class PlanetLoadBenchmarks
{
    /// <summary>
    /// The name is fixed and Cleanup leaves the folder on disk, so later runs meet the same folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "planet-load-bench");
    private PlanetObject _body = null!;

    [Params("Map_Cube", "Map_Diamond")]
    public string Body { get; set; } = "Map_Cube";

    [GlobalSetup]
    public void Setup()
    {
        var planets = PlanetCatalog.CreatePlanets();
        PlanetDataCache.Ensure(planets, _folder);
        // First throws when no body has this name, so the Params values must match planetName
        // exactly.
        _body = planets.SelectMany(static p => p.Bodies).First(b => b.planetName == Body);
    }

    [GlobalCleanup]
    public void Cleanup() => TextResources.ClearRoots();

    [Benchmark]
    public int Load()
    {
        _body.Load();
        return _body.Data!.PlanetPoints.Count;
    }
}
