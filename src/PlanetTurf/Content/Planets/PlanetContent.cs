using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Storage;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Content.Planets;

/// <summary>
/// The planets ready for the game: the catalogue listed, the cache registered as a resource root; a body's
/// mesh is built, and its data file checked (baked when missing or stale), when the body is first loaded.
/// Call once at start, before any body is loaded.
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
        // each body is built, checked and baked when first loaded: a start pays for the body it plays
        var report = PlanetDataCache.Ensure(planets, cacheFolder, seed, onDemand: true);
        return new PlanetContent(planets, report);
    }

    /// <summary>
    /// A body may be offered for play when its data file exists or is still to be checked (then loading bakes
    /// it); loading it still checks the content.
    /// </summary>
    public bool IsPlayable(PlanetObject body) =>
        body.HasMesh && !Cache.Failed.Contains(body.planetName)
        && (PlanetDataCache.IsUnchecked(body) || TextResources.Resolve(PlanetObject.ResourceFolder + body.planetName) is not null);
}
