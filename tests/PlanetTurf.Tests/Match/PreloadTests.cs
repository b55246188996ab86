/*
 * Checks the work done ahead of a first match: the capture warm-up has to run with no current
 * world, and awaiting the preload has to leave the planet's body with its data.
 */
using PlanetTurf.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class PreloadTests
{
    [Fact]
    public async Task The_capture_warm_up_runs_on_a_thread_without_a_world()
    {
        // the preload runs it off the main thread, where no world is current
        await Task.Run(static () =>
        {
            Assert.False(PlanetTurf.Platform.Runtime.World.HasCurrent);
            CaptureWarmUp.Run();
        });
    }

    [Fact]
    public async Task The_preload_leaves_the_body_of_the_first_match_loaded()
    {
        await MatchScene.Preload(MatchSetup.DefaultPlanet);
        Assert.True(MatchScene.FindBody(MatchSetup.DefaultPlanet)!.HasData);
    }
}
