/*
 * Runs a real application start against an empty preference store holding only the old first
 * launch marker, then checks what the start wrote. The shared store is swapped for the test and
 * put back afterwards.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class StartUpTests
{
    [Fact]
    public void A_start_migrates_the_old_first_launch_marker_and_records_the_version()
    {
        var previous = PreferenceStore.Shared;
        var world = new World();
        try
        {
            world.MakeCurrent();
            var options = new CommandLineOptions();
            GameApp.Configure(world, options);
            // Replaced after Configure and before Start, so that the start reads the marker set on
            // the next line.
            var store = PreferenceStore.Shared = new PreferenceStore();
            store.SetInt(PreferenceKeys.FirstLaunch, 1);

            Assert.True(GameApp.Start(world, options));
            world.EndFrame();
            world.Tick();

            Assert.False(store.HasKey(PreferenceKeys.FirstLaunch));
            // reported as launched before: 2, plus whatever the publisher SDK counted for this start
            Assert.True(store.GetInt(PreferenceKeys.AppLaunchCount, 0) >= 2);
            Assert.Equal(Versionning.ApplicationVersion, store.GetString(PreferenceKeys.LastVersion, ""));
        }
        finally
        {
            WorldCleanup.DestroyAll(world);
            // Comes after the teardown, which therefore still runs against the test's store.
            PreferenceStore.Shared = previous;
        }
    }
}
