/*
 * Covers two recoveries: a character that has lost the surface is put back on the planet, and a
 * match asked for on an unknown body runs on the default one. These tests build their World
 * directly instead of through MatchWorld, so they swap PreferenceStore.Shared themselves and
 * restore it in a finally block after the world is destroyed.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class OffSurfaceTests
{
    [Fact]
    public void A_character_with_no_surface_under_it_for_over_a_second_is_put_back_on_the_planet()
    {
        var preferences = PreferenceStore.Shared;
        var world = new World();
        var putBack = new List<Character>();
        void OnPutBack(Character c) => putBack.Add(c);
        // A static event, so it is unsubscribed in the finally block even when an assertion fails.
        CharacterMovements.RespawnedOffSurface += OnPutBack;
        try
        {
            world.MakeCurrent();
            GameApp.Configure(world, new CommandLineOptions { Headless = true, Planet = "Map_Cube", Seed = 5 });
            PreferenceStore.Shared = new PreferenceStore();
            world.Scenes.LoadScene(MatchScene.SceneName);
            world.EndFrame();
            // 150 steps, 2.5 s, give the match time to bring in a living bot.
            Step(world, 150);
            var bot = SpawnManager.Instance!.Players.First(static p => p && p.IA && !p.Dead);

            // at the centre every probe starts inside the closed body and misses
            var noRaycast = 0;
            // Compares the whole message with this bot's name in it, so that other characters'
            // misses do not count.
            void OnLog(PlanetTurf.Platform.Logging.LogLevel level, string message) =>
                noRaycast += message == "NO RAYCAST for " + bot.Name ? 1 : 0;
            PlanetTurf.Platform.Logging.Log.MessageLogged += OnLog;
            bot.Transform.Position = Vector3.Zero;
            // The limit is bracketed from both sides: after 30 steps, half a second, the bot must
            // not have been moved yet; 60 more make 1.5 s, past the one second allowed.
            Step(world, 30);
            Assert.DoesNotContain(bot, putBack);
            Step(world, 60);
            PlanetTurf.Platform.Logging.Log.MessageLogged -= OnLog;

            // said once a second at most, not twice a step
            Assert.InRange(noRaycast, 1, 2);

            Assert.Contains(bot, putBack);
            Assert.True(bot.MoveComp.hit.HasCollider);
            // The bot was set at the origin, so a distance above 1 shows that it has left the
            // centre.
            Assert.True(bot.Transform.Position.Length() > 1f);
        }
        finally
        {
            CharacterMovements.RespawnedOffSurface -= OnPutBack;
            WorldCleanup.DestroyAll(world);
            PreferenceStore.Shared = preferences;
        }
    }

    [Fact]
    public void The_summary_names_the_planet_played_after_a_fallback()
    {
        var preferences = PreferenceStore.Shared;
        var world = new World();
        try
        {
            world.MakeCurrent();
            GameApp.Configure(world, new CommandLineOptions { Headless = true, Planet = "No_Such_Body", Seed = 6 });
            PreferenceStore.Shared = new PreferenceStore();
            using var match = new HeadlessMatch(world);
            var summary = match.Run(2f, 6);
            // The summary keeps both names: the planet really played and the one asked for.
            Assert.Equal(MatchSetup.DefaultPlanet, summary.planet);
            Assert.Equal("No_Such_Body", summary.requestedPlanet);
        }
        finally
        {
            WorldCleanup.DestroyAll(world);
            PreferenceStore.Shared = preferences;
        }
    }

    /// <summary>
    /// After each tick it calls ActivateCallbacks until that reports 0, so callbacks raised by
    /// other callbacks are also run before the next step.
    /// </summary>
    private static void Step(World world, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            world.Tick();
            while (PlanetTurf.Planet.MeshServices.ActivateCallbacks() > 0)
            {
            }
        }
    }
}
