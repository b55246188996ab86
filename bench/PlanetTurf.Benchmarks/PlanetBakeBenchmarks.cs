/*
 * Times building the planet catalogue, alone and together with baking its bodies into a folder.
 * Each iteration gets a new, randomly named folder that is deleted afterwards, so a bake finds no
 * files from an earlier one.
 */
using BenchmarkDotNet.Attributes;
using PlanetTurf.Content.Planets;
using PlanetTurf.Planet.Baking;

namespace PlanetTurf.Benchmarks;

/// <summary>Baking every body of the catalogue from scratch, the way a fresh clone's first start does.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class PlanetBakeBenchmarks
{
    private string _folder = "";

    [IterationSetup]
    public void Setup() => _folder = Path.Combine(Path.GetTempPath(), "planet-bake-bench", Guid.NewGuid().ToString("N"));

    [IterationCleanup]
    public void Cleanup()
    {
        // The catalogue-only benchmark never uses the folder, and deleting a missing directory
        // would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Benchmark(Description = "catalogue + bake of every body (cache)")]
    public int BakeEveryBody() => PlanetDataCache.Ensure(PlanetCatalog.CreatePlanets(), _folder).Baked.Count;

    [Benchmark(Description = "catalogue only (meshes and measures)")]
    public int BuildCatalogue() => PlanetCatalog.CreatePlanets().Count;
}
