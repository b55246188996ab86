/*
 * Checks that work on planets is put off until a body is needed, and that the late result equals
 * the eager one. The first test compares a catalogue body that builds its mesh on first access
 * with one measured up front. The second runs PlanetDataCache in on-demand mode, where Ensure just
 * registers the bodies and Load does the check and the bake.
 */
using PlanetTurf.Content.Planets;
using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Tests.Planet;

[Collection(SharedStateCollection.Name)]
public sealed class OnDemandCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "planet-cache-on-demand", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TextResources.ClearRoots();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void A_catalogue_body_builds_its_mesh_and_measures_on_first_use_like_an_eager_one()
    {
        var definition = PlanetCatalog.Definitions[0];
        var lazy = PlanetCatalog.CreatePlanet(definition);
        // MeshBuilt can be asked without setting off the build, unlike planetMesh.
        Assert.All(lazy.Bodies, static b => Assert.False(b.MeshBuilt));

        var body = lazy.SatelliteObject[1];
        var eager = PlanetCatalog.CreateBody(definition.Satellites[1]);
        PlanetTurf.Planet.Planet.FillBodyMeasures(eager);

        // Reading planetMesh on the lazy body is what builds it; the surface and width below must
        // then match the eager measures.
        Assert.Equal(eager.planetMesh!.Vertices, body.planetMesh!.Vertices);
        Assert.Equal(eager.PlanetSurface, body.PlanetSurface);
        Assert.Equal(eager.width, body.width);
        Assert.Equal(PlanetTurf.Planet.Planet.SatelliteName(definition.Main.MeshName, 1), body.planetName);
        Assert.Equal(definition.Main.MeshName, lazy.MainPlanetObject.planetName);
        // the others are still to build
        Assert.False(lazy.MainPlanetObject.MeshBuilt);
        Assert.False(lazy.SatelliteObject[0].MeshBuilt);
    }

    [Fact]
    public void On_demand_a_body_is_checked_and_baked_when_first_loaded_and_the_others_are_left_alone()
    {
        var planet = TestBodies.Planet("LazyRock", 2);
        var report = PlanetDataCache.Ensure([planet], _folder, 4, onDemand: true);
        var moon = planet.SatelliteObject[1];
        // Nothing is baked yet, and the moon is marked as unchecked until its first load.
        Assert.Empty(report.Baked);
        Assert.True(PlanetDataCache.IsUnchecked(moon));
        Assert.False(File.Exists(moon.DataFilePath(_folder)));

        Assert.True(moon.Load());
        // The report returned by Ensure stays live: loading the moon adds its name to the same
        // object.
        Assert.Equal([moon.planetName], report.Baked);
        Assert.False(PlanetDataCache.IsUnchecked(moon));
        Assert.True(File.Exists(moon.DataFilePath(_folder)));
        Assert.False(File.Exists(planet.MainPlanetObject.DataFilePath(_folder)));

        // the same bytes as an eager bake of the whole planet: a later start finds the file fresh
        var again = TestBodies.Planet("LazyRock", 2);
        var eager = PlanetDataCache.Ensure([again], _folder, 4);
        // The moon's file must pass as up to date in an eager run, so both ways have to write
        // matching data and hash; the main body was never loaded and is baked now.
        Assert.Contains(moon.planetName, eager.UpToDate);
        Assert.Contains(again.MainPlanetObject.planetName, eager.Baked);
    }
}
