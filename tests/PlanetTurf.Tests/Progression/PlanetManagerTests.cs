/*
 * Checks which planets are open, which body is selected and what the home screen offers, using
 * three made-up planets. PlanetManager.Ensure creates the manager or returns the existing one, and
 * SelectPlanet takes a planet index and a satellite index, where -1 means the main body. Unlocks,
 * scores and the last selection live in static stores, so the constructor installs fresh ones and
 * Dispose restores them.
 */
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;
using PlanetsPlanet = PlanetTurf.Planet.Planet;

namespace PlanetTurf.Tests.Progression;

[Collection(SharedStateCollection.Name)]
public sealed class PlanetManagerTests : IDisposable
{
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;
    private readonly World _world = new();
    /// <summary>
    /// Alpha has two satellites, Beta none and Gamma one; the expected counts and fallbacks in the
    /// tests rest on these numbers.
    /// </summary>
    private readonly List<PlanetsPlanet> _planets = [Make("Alpha", 2), Make("Beta", 0), Make("Gamma", 1)];

    public PlanetManagerTests()
    {
        _world.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
        PlanetsData.UseFolder(null);
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(_world);
        PreferenceStore.Shared = _previousStore;
        // One test changes a shared constant, so the shipped set is put back for the tests that
        // follow.
        GameManager.Constants = Constants.CreateShipped();
        PlanetsData.UseFolder(null);
    }

    [Fact]
    public void The_first_planet_is_open_from_the_start_and_unlocking_stops_at_the_last()
    {
        var manager = PlanetManager.Ensure(_world, _planets);
        Assert.Equal(1, PlanetsData.GetTotalPlanetUnlocked());
        Assert.Equal(1, PreferenceStore.Shared.GetInt(PlanetsData.UnlockPlanetMission));
        Assert.True(PlanetManager.IsUnlocked(0));
        Assert.False(PlanetManager.IsUnlocked(1));

        for (var i = 0; i < 5; i++)
        {
            manager.UnlockPlanet();
        }

        // One planet was open and five unlocks were asked for, but the count stops at the length
        // of the list.
        Assert.Equal(3, PlanetsData.GetTotalPlanetUnlocked());
    }

    [Fact]
    public void The_unlock_all_switch_opens_every_planet_and_a_second_manager_destroys_itself()
    {
        // Has to be set before Ensure, so that the manager finds it on when it is created.
        GameManager.Constants.UnlockAllPlanets = true;
        var first = PlanetManager.Ensure(_world, _planets);
        var second = new SceneObject(_world, "Another").AddComponent(new PlanetManager { planetList = _planets });
        _world.EndFrame();

        Assert.Equal(3, PlanetsData.GetTotalPlanetUnlocked());
        Assert.Same(first, PlanetManager.Instance);
        // The reference itself is not null; a destroyed component converts to false. The EndFrame
        // above comes before this check so that the destruction is complete.
        Assert.False(second);
        Assert.Same(first, PlanetManager.Ensure(_world, _planets));
    }

    [Fact]
    public void Selecting_the_current_body_keeps_its_data_and_only_moves_the_index()
    {
        var manager = PlanetManager.Ensure(_world, _planets);
        manager.SelectPlanet(0, -1);
        var data = _planets[0].MainPlanetObject.Data;

        // three planets: index 3 wraps round to the first
        manager.SelectPlanet(3, -1);

        Assert.Same(_planets[0].MainPlanetObject, manager.actualPlanetObject);
        Assert.Same(data, manager.actualPlanetObject!.Data);
        // The body is found by wrapping, 3 % 3 = 0, but the index is kept as it was given. Code
        // that uses ActualPlanetID on the list has to wrap it too.
        Assert.Equal(3, manager.ActualPlanetID);
    }

    [Fact]
    public void A_satellite_of_a_planet_without_satellites_plays_the_main_body()
    {
        var manager = PlanetManager.Ensure(_world, _planets);

        manager.SelectPlanet(1, 0);

        Assert.Same(_planets[1].MainPlanetObject, manager.GetActualPlanetObject());
        Assert.False(manager.IsSatellite);
        Assert.True(manager.IsMainPlanet());
    }

    [Fact]
    public void Selecting_a_satellite_stores_its_planet_as_the_last_selection_and_frees_the_previous_body()
    {
        var manager = PlanetManager.Ensure(_world, _planets);
        // Gamma is selected first so that there is a previous body whose point data can be
        // released by the next selection.
        manager.SelectPlanet(2, -1);

        manager.SelectPlanet(0, 1);

        Assert.Same(_planets[0].SatelliteObject[1], manager.actualPlanetObject);
        Assert.Same(_planets[0], manager.GetPlanet());
        Assert.True(manager.IsSatellite);
        Assert.False(manager.IsMainPlanet());
        Assert.Equal("Alpha", PlanetsData.GetLastPlanetSelected());
        Assert.Null(_planets[2].MainPlanetObject.Data);
    }

    [Fact]
    public void Names_and_ids_fall_back_as_the_list_allows()
    {
        var manager = PlanetManager.Ensure(_world, _planets);

        // An unknown name gives 0, the same answer as for the first planet, so the result alone
        // does not prove a match. Names do not wrap as selection does: index 3 gives null.
        Assert.Equal((2, 0), (manager.GetPlanetID("Gamma"), manager.GetPlanetID("Nowhere")));
        Assert.Equal(("Beta", null), (manager.GetPlanetName(1), manager.GetPlanetName(3)));
        Assert.Null(manager.GetPlanetName(-1));
        Assert.True(manager.SelectBody("Gamma_sat_0"));
        Assert.Equal((2, true), (manager.ActualPlanetID, manager.IsSatellite));
        Assert.False(manager.SelectBody("Nowhere"));
    }

    [Fact]
    public void The_progress_of_a_planet_or_one_of_its_satellites()
    {
        var manager = PlanetManager.Ensure(_world, _planets);
        PlanetsData.GetData("Alpha_sat_1").score = 12f;
        PlanetsData.GetData("Alpha").score = 34f;

        // Satellite 7 does not exist, so the progress of the main body, 34, is returned in its
        // place.
        Assert.Equal((12f, 34f, 34f), (manager.GetPlanetData(0, 1).score, manager.GetPlanetData(0, -1).score, manager.GetPlanetData(0, 7).score));
    }

    [Fact]
    public void The_home_offers_open_planets_and_the_satellites_of_completed_ones()
    {
        var manager = PlanetManager.Ensure(_world, _planets);
        manager.UnlockPlanet();
        // A score of 100 completes Alpha and opens its satellites. With Beta unlocked that makes
        // four choices: Alpha, its two satellites and Beta. Gamma is still locked.
        PlanetsData.GetData("Alpha").score = 100f;

        var choice = new BodyChoice(manager);

        Assert.Equal(4, choice.Count);
        var seen = Enumerable.Range(0, choice.Count).Select(_ => choice.Step(1)).ToList();
        Assert.Equal(4, seen.Distinct().Count());
        // Four steps visit all four choices and end at the start again. One step back from there
        // wraps to the last choice, Beta, which Play then writes to the setup and selects in the
        // manager.
        Assert.Equal((0, -1), choice.Current);
        choice.Step(-1);
        var setup = new MatchSetup();
        choice.Play(setup);
        Assert.Equal(("Beta", "Beta"), (setup.PlanetName, manager.actualPlanetObject!.planetName));
    }

    private static PlanetsPlanet Make(string name, int satellites)
    {
        var planet = new PlanetsPlanet
        {
            MainPlanetObject = Body(name),
            SatelliteObject = [.. Enumerable.Range(0, satellites).Select(i => Body(name + "_sat_" + i))],
        };
        return planet;
    }

    // point data already in place, so selecting reads no file
    private static PlanetObject Body(string name) => new() { planetName = name, Data = PlanetObject.PlanetPointsSaved.CreateEmpty(1) };
}
