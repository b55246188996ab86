using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

/// <summary>Background results reach the match at steps the simulation fixes: slow workers change nothing.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class WorkerTimingTests
{
    [Fact]
    public void A_match_with_slowed_workers_plays_the_same()
    {
        var (usual, usualCoverage) = Play(TimeSpan.Zero);
        var (slowed, slowedCoverage) = Play(TimeSpan.FromMilliseconds(4));
        Assert.True(usual.captures > 0);
        SummaryCompare.Same(usual, slowed);

        // coverage moves when a capture's meshes are done: it moves at the same steps
        Assert.Contains(usualCoverage, static c => c > 0f);
        Assert.Equal(usualCoverage, slowedCoverage);
    }

    private static (MatchSummary Summary, List<float> Coverage) Play(TimeSpan pause)
    {
        var world = SideBySideTests.Configured("Map_Cube", 77);
        try
        {
            MeshServices.Triangulation.WorkerPause = pause;
            MeshServices.Hull.WorkerPause = pause;
            using var match = new HeadlessMatch(world);
            var coverage = new List<float>();
            match.Begin(25f);
            while (match.Step())
            {
                coverage.Add(SpawnManager.Instance?.MainPlayer?.Score ?? -1f);
            }

            return (match.Summarize(77), coverage);
        }
        finally
        {
            WorldCleanup.DestroyAll(world);
        }
    }
}
