/*
 * Plays a match to a win or a loss and checks that one camera at a time draws the screen, also
 * while the end sequence takes over from following the player.
 */
using PlanetTurf.Match;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class CameraTests
{
    /// <summary>
    /// A camera with a target texture draws off screen and doesn't count, nor does a disabled one.
    /// </summary>
    private static int ScreenCameras(MatchWorld match) =>
        match.World.Objects.Count(static o => o.GetComponent<Camera>() is { IsActiveAndEnabled: true, TargetTexture: null });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_camera_draws_the_screen_through_the_end_of_a_match(bool won)
    {
        using var match = new MatchWorld("Map_Cube", 3);
        var human = match.Human;
        match.TickUntil(() => human.init);
        Assert.Equal(1, ScreenCameras(match));

        if (won)
        {
            match.Manager.OnScoreChange(human, 1f, MatchPlanet.Instance!.Body.PlanetSurface);
        }
        else
        {
            GameManager.KillPlayerInstant(null, human, "test");
            match.Manager.GameOver();
        }

        // Keeps the highest count over 300 ticks, so a second camera that is on for a single frame
        // still fails the test.
        var most = 0;
        for (var i = 0; i < 60 * 5; i++)
        {
            match.Tick();
            most = Math.Max(most, ScreenCameras(match));
        }

        Assert.False(CameraManager.Instance!.Following);
        Assert.Equal(1, most);
    }
}
