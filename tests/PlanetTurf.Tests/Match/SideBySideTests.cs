/*
 * Plays seeded headless matches alone and then beside each other, and requires equal summaries,
 * which would differ if one world leaked state into another. Configured builds a world and leaves
 * it current, Alone plays one to its end and tears it down, and SummaryCompare does the comparing.
 * The first test interleaves two matches step by step on one thread; the second gives each match a
 * thread.
 */
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

/// <summary>Worlds in one process keep apart: managers, tuning record, notifications and scratch buffers are per world.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class SideBySideTests
{
    /// <summary>
    /// Every match here gets this same length; a summary can only equal its baseline when both
    /// cover the same span.
    /// </summary>
    private const float Seconds = 30f;

    [Fact]
    public void Two_matches_taking_turns_on_one_thread_play_as_each_alone()
    {
        var aloneA = Alone("Map_Cube", 11);
        var aloneB = Alone("mapDuck", 12);

        var worldA = Configured("Map_Cube", 11);
        var worldB = Configured("mapDuck", 12);
        try
        {
            using var a = new HeadlessMatch(worldA);
            using var b = new HeadlessMatch(worldB);
            a.Begin(Seconds);
            b.Begin(Seconds);
            var going = true;
            while (going)
            {
                // The single | steps both matches on every pass. With || the second would wait
                // until the first had ended, and nothing would interleave. A finished match may be
                // stepped again until the other ends too.
                going = a.Step() | b.Step();
            }

            var sideA = a.Summarize(11);
            var sideB = b.Summarize(12);
            // Two matches without a capture could agree while hardly using the shared buffers.
            Assert.True(sideA.captures > 0 && sideB.captures > 0, "a match captured nothing");
            SummaryCompare.Same(aloneA, sideA);
            SummaryCompare.Same(aloneB, sideB);
        }
        finally
        {
            WorldCleanup.DestroyAll(worldB);
            WorldCleanup.DestroyAll(worldA);
        }
    }

    [Fact]
    public void Two_matches_on_two_threads_play_as_each_alone()
    {
        var aloneA = Alone("Map_Croissant", 21);
        var aloneB = Alone("Map_Diamond", 22);

        // Each thread writes only its own variable, and both are read after the joins.
        MatchSummary? sideA = null, sideB = null;
        var threadA = new Thread(() => sideA = Alone("Map_Croissant", 21));
        var threadB = new Thread(() => sideB = Alone("Map_Diamond", 22));
        threadA.Start();
        threadB.Start();
        threadA.Join();
        threadB.Join();
        SummaryCompare.Same(aloneA, sideA!);
        SummaryCompare.Same(aloneB, sideB!);
    }

    /// <summary>A headless match world with preferences of its own, as a fresh process would have.</summary>
    internal static World Configured(string body, int seed)
    {
        var world = new World();
        world.MakeCurrent();
        world.SetLocal(new PreferenceStore());
        GameApp.Configure(world, new CommandLineOptions { Headless = true, Planet = body, Seed = seed });
        return world;
    }

    private static MatchSummary Alone(string body, int seed)
    {
        var world = Configured(body, seed);
        try
        {
            using var match = new HeadlessMatch(world);
            return match.Run(Seconds, seed);
        }
        finally
        {
            WorldCleanup.DestroyAll(world);
        }
    }
}
