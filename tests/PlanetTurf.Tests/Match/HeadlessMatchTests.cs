/*
 * Plays whole matches through HeadlessMatch and judges them by the MatchSummary they return. Play
 * sets up a world, swaps in fresh preferences and a fresh tuning record, runs the match for the
 * simulated seconds and cleans up. The tests cover a minute on every catalogue body, equal results
 * for equal seeds, and the absence of sound requests.
 */
using PlanetTurf.Content.Planets;
using PlanetTurf.Match;
using PlanetTurf.Platform.Audio;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class HeadlessMatchTests
{
    /// <summary>
    /// Seeds count up from 100 in catalogue order: a first planet with two satellites takes 100 to
    /// 102 and the next planet 103. Inserting a body therefore shifts the seeds of those after it.
    /// </summary>
    public static TheoryData<string, int> Bodies()
    {
        var data = new TheoryData<string, int>();
        var seed = 100;
        foreach (var definition in PlanetCatalog.Definitions)
        {
            data.Add(definition.Main.PublicName, seed++);
            foreach (var satellite in definition.Satellites)
            {
                data.Add(satellite.PublicName, seed++);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_minute_on_every_body_plays_cleanly(string body, int seed)
    {
        var summary = Play(body, seed, 60f);
        Assert.Equal(body, summary.planet);
        Assert.Equal(0, summary.validatorViolations);
        Assert.Null(summary.firstViolation);
        Assert.True(summary.conservationViolations == 0, summary.firstConservationViolation);
        Assert.True(summary.botCaptures > 0, "no bot captured anything");
        Assert.True(summary.humanCaptures > 0, "the autopilot captured nothing");
        Assert.Equal(0, summary.errors);
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var a = Play("mapDuck", 42, 40f);
        var b = Play("mapDuck", 42, 40f);
        SummaryCompare.Same(a, b);
        // Two matches in which nothing happened would also be equal, so some captures are
        // required.
        Assert.True(a.captures > 0);
    }

    [Fact]
    public void A_headless_match_asks_for_no_sound()
    {
        var asked = new List<string>();
        var summary = Play("Map_Cube", 7, 30f, w => w.Service<AudioService>().Requested += c => asked.Add($"{c.Kind} {c.Clip?.name}"));
        Assert.True(summary.humanCaptures > 0, "the autopilot captured nothing");
        Assert.Empty(asked);
    }

    private static MatchSummary Play(string body, int seed, float seconds, Action<World>? watch = null)
    {
        var preferences = PreferenceStore.Shared;
        var world = new World();
        try
        {
            world.MakeCurrent();
            GameApp.Configure(world, new CommandLineOptions { Headless = true, Planet = body, Seed = seed });

            // as the headless mode does: the player's stored choices play no part, and a fresh process's record
            PreferenceStore.Shared = new PreferenceStore();
            GameManager.Constants = Constants.CreateShipped();
            // The callback runs after Configure, when the services can be looked up, and before
            // the match exists, so it hears requests from the start.
            watch?.Invoke(world);
            using var match = new HeadlessMatch(world);
            return match.Run(seconds, seed);
        }
        finally
        {
            // The match has already been disposed here, as its using scope ends with the try
            // block.
            WorldCleanup.DestroyAll(world);
            PreferenceStore.Shared = preferences;
        }
    }
}
