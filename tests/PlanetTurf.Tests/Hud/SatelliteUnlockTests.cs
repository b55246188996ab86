/*
 * Checks how a conquered body is turned into match progress and when that progress yields a skin
 * to unlock. The constructor builds a world, an empty preference store, a skin manager and two
 * planets; the tests pass a body to MatchProgress.ForBody and ask the result for a skin. Bodies
 * are looked up as objects, so a test must pass the instances held in the planet list.
 */
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;
using PlanetTurf.Content.Skins;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class SatelliteUnlockTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Read by the initializer, which runs before the constructor body replaces the shared store;
    /// otherwise Dispose would put back the wrong one.
    /// </summary>
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;
    private readonly SkinManager _skins;
    private readonly List<PlanetTurf.Planet.Planet> _planets;

    /// <summary>
    /// The new store has to be in place before the services are installed, because they are handed
    /// PreferenceStore.Shared as it is at that moment.
    /// </summary>
    public SatelliteUnlockTests()
    {
        _world.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false }, PreferenceStore.Shared, new AnalyticsLog(null));
        _skins = SkinManager.Create(_world, SkinContent.References());
        _skins.Init();
        // two planets: the first unlocks a locked skin with its last satellite, the second unlocks nothing
        _planets =
        [
            new() { MainPlanetObject = new PlanetObject(), SatelliteObject = [new PlanetObject(), new PlanetObject()], UnlockSkin = "cherry" },
            new() { MainPlanetObject = new PlanetObject(), SatelliteObject = [new PlanetObject()] },
        ];
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(_world);
        PreferenceStore.Shared = _previousStore;
    }

    [Fact]
    public void Only_the_last_satellite_of_a_planet_with_a_skin_unlocks_it()
    {
        var p = _planets[0];

        // Main body: none. Satellite 0 of two: not the last, so none. Satellite 1: the last, so
        // cherry. The other planet's single satellite is also its last, but that planet names no
        // skin.
        Assert.Null(MatchProgress.ForBody(_planets, p.MainPlanetObject).CheckForUnlockSkin(_skins));
        Assert.Null(MatchProgress.ForBody(_planets, p.SatelliteObject[0]).CheckForUnlockSkin(_skins));
        Assert.Equal("cherry", MatchProgress.ForBody(_planets, p.SatelliteObject[1]).CheckForUnlockSkin(_skins)?.id);
        Assert.Null(MatchProgress.ForBody(_planets, _planets[1].SatelliteObject[0]).CheckForUnlockSkin(_skins));
    }

    [Fact]
    public void A_skin_already_unlocked_is_not_unlocked_again()
    {
        var progress = MatchProgress.ForBody(_planets, _planets[0].SatelliteObject[1]);
        var skin = progress.CheckForUnlockSkin(_skins)!;

        _skins.UnlockSkin(skin, null);

        // The same progress object is asked twice, so the answer has to follow the skin's present
        // state rather than a result kept from the first call.
        Assert.Null(progress.CheckForUnlockSkin(_skins));
    }

    [Fact]
    public void The_body_tells_its_planet_and_whether_it_is_the_main_one()
    {
        var main = MatchProgress.ForBody(_planets, _planets[1].MainPlanetObject);
        var moon = MatchProgress.ForBody(_planets, _planets[1].SatelliteObject[0]);
        // This body belongs to no planet in the list and falls back to planet 0 as a main body,
        // instead of failing.
        var stranger = MatchProgress.ForBody(_planets, new PlanetObject());

        Assert.Equal((1, true), (main.PlanetID, main.IsMainPlanet));
        Assert.Equal((1, false, true), (moon.PlanetID, moon.IsMainPlanet, moon.IsLastSatellite));
        Assert.Equal((0, true), (stranger.PlanetID, stranger.IsMainPlanet));
    }
}
