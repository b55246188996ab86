using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Storage;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Content.Planets;

/// <summary>
/// The planets ready for the game: the catalogue built, every missing or stale data file baked into the
/// cache, the cache registered as a resource root. Call once at start, before any body is loaded.
/// </summary>
public sealed class PlanetContent
{
    private PlanetContent(List<Planet.Planet> planets, PlanetCacheReport cache)
    {
        Planets = planets;
        Cache = cache;
    }

    /// <summary>All planets in home-screen order.</summary>
    public List<Planet.Planet> Planets { get; }

    public PlanetCacheReport Cache { get; }

    public static PlanetContent Prepare(string? cacheFolder = null, int seed = PlanetDataCache.DefaultSeed)
    {
        var planets = PlanetCatalog.CreatePlanets();
        var report = PlanetDataCache.Ensure(planets, cacheFolder, seed);
        return new PlanetContent(planets, report);
    }

    /// <summary>A body may be offered for play when its data file exists; loading it still checks the content.</summary>
    public bool IsPlayable(PlanetObject body) =>
        body.planetMesh is not null && !Cache.Failed.Contains(body.planetName) && TextResources.Resolve(PlanetObject.ResourceFolder + body.planetName) is not null;
}
