/*
 * Runs one headless match in a world of its own, either to record it or to play a replay. Record
 * and Play both go through InWorld, which sets up the world from a planet and a seed, runs the
 * given work and then cleans up. It replaces static state meanwhile, so callers must not run side
 * by side.
 */
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Replays;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;

namespace PlanetTurf.Tests.Replays;

/// <summary>Headless matches recorded and played back as the headless mode runs them.</summary>
internal static class ReplayWorld
{
    public static (MatchSummary Summary, Replay Replay) Record(string body, int seed, float seconds) =>
        InWorld(body, seed, world =>
        {
            using var match = new HeadlessMatch(world);
            var summary = match.Run(seconds, seed);
            // Read before match is disposed and InWorld destroys the world's objects.
            return (summary, MatchReplay.Of(world).Finished ?? throw new InvalidOperationException("the match left no record"));
        });

    public static (MatchSummary Summary, Replay? Played) Play(Replay replay, Action<World>? prepare = null) =>
        InWorld(replay.Planet, replay.Seed, world =>
        {
            prepare?.Invoke(world);
            var summary = HeadlessReplay.Play(world, replay, out var played);
            return (summary, played);
        });

    private static T InWorld<T>(string body, int seed, Func<World, T> run)
    {
        var preferences = PreferenceStore.Shared;
        var world = new World();
        try
        {
            world.MakeCurrent();
            GameApp.Configure(world, new CommandLineOptions { Headless = true, Planet = body, Seed = seed });
            // A fresh store keeps preferences left by other code out of the match; the previous
            // one comes back in the finally block even when the run throws.
            PreferenceStore.Shared = new PreferenceStore();
            GameManager.Constants = Constants.CreateShipped();
            return run(world);
        }
        finally
        {
            WorldCleanup.DestroyAll(world);
            PreferenceStore.Shared = preferences;
        }
    }
}
