/*
 * Exercises the home carousel: which planets are built and drawn, where they stand, how wheel,
 * keys and drags move the selection, and what the labels and play buttons do. Tests that need
 * saved scores or open planets set them before Open, because home is built from them.
 * SelectPlanetID is the sliding position and ActualPlanetID the whole planet id, so the tests let
 * the world tick until the movement has settled before they compare. Container and Positions reach
 * the node that holds a planet through the first entry of its list in PlanetDictionnary.
 */
using System.Numerics;
using PlanetTurf.Home;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Home;

/// <summary>
/// Puts the class in one xUnit collection with other users of process-wide state such as
/// PreferenceStore.Shared and HomeManager.Instance; classes of one collection do not run in
/// parallel.
/// </summary>
[Collection(SharedStateCollection.Name)]
public sealed class HomeCarouselTests : IDisposable
{
    private readonly HomeWorld _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Planets_are_built_lazily_three_on_each_side_of_the_selection_and_kept()
    {
        // ten planets: the four of the game, repeated
        var planets = Enumerable.Range(0, 10).Select(static i => MatchScene.Content.Planets[i % 4]).ToList();
        var home = _run.Open(planets);
        // With 0 selected, the three on the far side are 1 to 3 and there is nothing before 0.
        Assert.Equal([0, 1, 2, 3], home.PlanetDictionnary.Keys.Order());

        home.SelectPlanet(5, false);
        _run.World.Tick(60);

        Assert.Equal(5, home.ActualPlanetID);
        // Around 5 the range is 2 to 8; 0 and 1 lie outside it and are still there from the first
        // build, which makes nine ids.
        Assert.Equal(Enumerable.Range(0, 9), home.PlanetDictionnary.Keys.Order());
        var cube = home.PlanetDictionnary[0];
        // Entry 0 is the main body and the satellites follow it, hence the one added.
        Assert.Equal(1 + planets[0].SatelliteObject.Length, cube.Count);
        Assert.StartsWith("Satellite Container ", cube[1].Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Planets_behind_the_camera_are_not_drawn_and_come_back_in_view()
    {
        _run.Prefs.SetInt(PlanetsData.planetUnlockedCounter, 4);
        var home = _run.Open();
        _run.World.Tick();
        Assert.True(Container(home, 0).ActiveSelf);

        home.SelectPlanet(3, false);
        _run.World.Tick(60);
        Assert.False(Container(home, 0).ActiveSelf);
        Assert.True(Container(home, 3).ActiveSelf);

        home.SelectPlanet(0, false);
        _run.World.Tick(60);
        Assert.True(Container(home, 0).ActiveSelf);
    }

    [Fact]
    public void Satellites_are_drawn_with_a_lighter_mesh_of_the_same_shape_and_bodies_outside_the_catalogue_keep_theirs()
    {
        _run.Open();
        var dice = MatchScene.Content.Planets[0].SatelliteObject[0];
        var drawn = _run.Find("Satellite " + dice.planetName).GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!;

        // At most a third of the triangle array's length may remain, while the lower bound of 1
        // rules out an empty mesh.
        Assert.InRange(drawn.Triangles.Length, 1, dice.planetMesh!.Triangles.Length / 3);
        Assert.Equal(dice.planetMesh.Bounds.Size.X, drawn.Bounds.Size.X, 1);
        // Carries the dice's own mesh under an unknown name, so getting it back unchanged shows
        // that the mesh alone does not select a lighter one.
        var stranger = new global::PlanetTurf.Planet.Planet.PlanetObject { planetName = "Elsewhere", publicPlanetName = "Elsewhere", planetMesh = dice.planetMesh };
        Assert.Same(dice.planetMesh, HomeMeshes.Satellite(stranger));
    }

    [Fact]
    public void The_layout_is_the_same_on_every_visit()
    {
        var first = Positions(_run.Open());
        // Moves the world's random state before the second visit; a layout drawn from it would
        // come out different.
        _run.World.Random.InitState(12345);
        _run.World.Random.NextUInt();
        _run.World.Scenes.LoadScene(HomeScene.SceneName);
        _run.World.EndFrame();
        _run.World.Tick();
        var second = Positions(_run.Home);

        Assert.Equal(first, second);
        Assert.Equal(4, first.Count);
        Assert.True(first.Select(static p => p.X).Distinct().Count() > 1, "the side steps differ between planets");
        // Depth grows by 5 a planet, so planet 3 stands at Z 15.
        Assert.All(first, static (p, i) => Assert.Equal(i * 5f, p.Z, 1e-4f));
    }

    [Fact]
    public void The_wheel_and_the_keys_step_the_carousel_and_it_settles_on_a_planet()
    {
        _run.Prefs.SetInt(PlanetsData.planetUnlockedCounter, 4);
        var home = _run.Open();
        // A wheel step of +1 goes to the next planet, while Down and S go back.
        _run.World.Input.AddWheel(1f);
        _run.World.Tick(60);
        Assert.Equal((1, 1f), (home.ActualPlanetID, MathF.Round(home.SelectPlanetID, 3)));

        _run.World.Input.TapKey(Key.Down);
        _run.World.Tick(60);
        Assert.Equal(0, home.ActualPlanetID);

        // stepping below the first planet stays on it
        _run.World.Input.TapKey(Key.S);
        _run.World.Tick(60);
        Assert.Equal(0f, home.SelectPlanetID, 3);
    }

    [Fact]
    public void A_drag_down_the_screen_scrolls_to_later_planets_with_inertia_and_clamps_at_the_last()
    {
        var home = _run.Open();
        var input = _run.World.Input;
        var y = 200f;
        // The press comes first without movement; the 20 moves of 25 then take the pointer from
        // 200 to 700.
        input.SetPointer(new Vector2(640f, y), true);
        _run.World.Tick();
        for (var i = 0; i < 20; i++)
        {
            y += 25f;
            input.SetPointer(new Vector2(640f, y), true);
            _run.World.Tick();
        }

        var atRelease = home.SelectPlanetID;
        input.SetPointer(new Vector2(640f, y), false);
        _run.World.Tick(3);
        Assert.True(atRelease > 0.5f, $"the drag moved the carousel ({atRelease})");
        Assert.True(home.SelectPlanetID >= atRelease, "it glides on after the release");
        _run.World.Tick(300);

        Assert.Equal(MathF.Round(home.SelectPlanetID), home.SelectPlanetID, 2);
        Assert.InRange(home.SelectPlanetID, 0f, 3f);
    }

    [Fact]
    public void A_locked_planet_cannot_be_played_the_press_returns_to_the_last_open_one()
    {
        var home = _run.Open();
        // The unlock counter starts at 1, so planet 2 is locked, yet it can still be selected.
        home.SelectPlanet(2, false);
        _run.World.Tick(60);
        Assert.Equal(2, home.ActualPlanetID);

        _run.Click("NextMatch");
        _run.World.Tick(60);

        Assert.Equal(HomeScene.SceneName, _run.World.Scenes.ActiveScene);
        Assert.Equal(0, home.ActualPlanetID);
    }

    [Fact]
    public void Home_shows_the_best_of_each_body_and_the_satellite_button_plays_the_first_open_satellite()
    {
        PlanetsData.GetData("Map_Cube").score = 100f;
        PlanetsData.GetData("Map_Cube_sat_0").score = 12.34f;
        _run.Open();
        _run.Settle();

        Assert.Equal("100.0%", _run.Find("Percent").GetComponent<UiLabel>()!.Text);
        var satellite = _run.World.Objects.First(static o => o.Name == "SatellitePercentBarreContainer");
        // Looks below the satellite bar because Percent is also the name of the planet's label;
        // 12.34 is shown with one decimal.
        Assert.Equal("12.3%", satellite.Transform.GetChild(0).Find("Percent")!.SceneObject.GetComponent<UiLabel>()!.Text);
        _run.Click("PlaySatellite");
        _run.World.Tick();

        Assert.Equal(MatchScene.SceneName, _run.World.Scenes.ActiveScene);
        Assert.Equal("Map_Cube_sat_0", MatchPlanet.Instance!.Body.planetName);
        Assert.True(PlanetManager.Instance!.IsSatellite);
        Assert.Equal(0, HomeManager.ID);
        // The last planet selected stays the parent one, though a satellite is played.
        Assert.Equal("Map_Cube", PlanetsData.GetLastPlanetSelected());
    }

    [Fact]
    public void A_new_player_sees_the_first_planet_open_with_an_empty_bar_and_no_satellite_button()
    {
        _run.Open();
        _run.Settle();

        Assert.Equal("0.0%", _run.Find("Percent").GetComponent<UiLabel>()!.Text);
        Assert.Equal(0.05f, _run.Find("PercentBarreContainer").Transform.Find("Card")!.Find("Bar")!.Find("Fill")!.SceneObject.GetComponent<UiImage>()!.FillAmount, 3);
        Assert.False(_run.Shown("PlaySatellite"));
        Assert.True(_run.Shown("LockedSatelliteInfo"));
        Assert.Equal(1, PlanetsData.GetTotalPlanetUnlocked());
    }

    [Fact]
    public void The_saved_best_is_painted_on_the_body_in_the_players_zone_colour()
    {
        var cube = PlanetsData.GetData("Map_Cube");
        cube.score = 20f;
        // One triangle is enough to make a zone; it must be stored before Open builds the body.
        cube.meshData = [new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2])];
        _run.Open();

        var body = _run.Find("Planet Map_Cube");
        var zone = body.Transform.Find("zone")!.SceneObject.GetComponent<Platform.Rendering.MeshRenderer>()!;
        Assert.Equal(SkinManager.Instance!.MainPlayerColor!.ZoneColor, zone.Material!.Color);
        // The zone's scale is the reciprocal of the body's size: a size of 2 would give 0.5.
        Assert.Equal(1f / MatchScene.Content.Planets[0].MainPlanetObject.planetSize, zone.Transform.LocalScale.X, 5);
    }

    private static Platform.Runtime.SceneObject Container(HomeManager home, int id) => home.PlanetDictionnary[id][0].Transform.Parent!.SceneObject;

    /// <summary>
    /// Sorts by id so that two visits compare planet by planet, whatever order the dictionary
    /// yields.
    /// </summary>
    private static List<Vector3> Positions(HomeManager home) =>
        [.. home.PlanetDictionnary.OrderBy(static p => p.Key).Select(static p => p.Value[0].Transform.Parent!.Position)];
}
