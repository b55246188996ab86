/*
 * Checks what a match takes from the body it is played on: the speeds in the tuning record, and
 * whether the map regards the body as a satellite. The first test loads the match scene twice in
 * one world, because only a second load can show what survives from the first.
 */
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class MatchSceneTests
{
    [Fact]
    public void The_tuning_record_lives_for_the_process_and_a_body_without_a_speed_row_keeps_the_last_speeds()
    {
        using var match = new MatchWorld("Map_Diamond", 4, autopilot: false);
        var record = GameManager.Constants;
        Assert.Equal((12f, 11f, 2f), (record.ZMoveSpeed, record.MoveSpeed, record.BotRespawnDelay));

        // The next load reads the body's name from MatchSetup, so it is set beforehand.
        match.World.Service<MatchSetup>().PlanetName = "Map_Cube_sat_0";
        match.World.Scenes.LoadScene(MatchScene.SceneName);
        match.World.EndFrame();
        match.Tick(2);

        Assert.Equal("Map_Cube_sat_0", MatchPlanet.Instance!.Body.planetName);
        Assert.Same(record, GameManager.Constants);
        // Had the satellite taken Map_Cube's row, the values would be 10, 8 and 5.
        Assert.Equal((12f, 11f, 2f), (record.ZMoveSpeed, record.MoveSpeed, record.BotRespawnDelay));
    }

    [Theory]
    [InlineData("Map_Cube", false)]
    [InlineData("mapDuck", false)]
    [InlineData("Map_Cube_sat_0", true)]
    [InlineData("Map_Diamond_sat_1", true)]
    public void The_map_knows_whether_the_match_is_on_a_satellite(string body, bool satellite)
    {
        using var match = new MatchWorld(body, 4, autopilot: false);
        Assert.Equal(satellite, WorldMapManager.Instance!.CurrentIsSatellite);
    }
}
