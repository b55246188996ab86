using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Replays;

/// <summary>Headless matches with their records: one recorded, or one played back from a record and checked against it.</summary>
public static class HeadlessReplay
{
    /// <summary>
    /// Plays <paramref name="replay"/> in <paramref name="world"/> (configured for a headless match of its
    /// planet and seed) and compares the end with the record.
    /// </summary>
    public static MatchSummary Play(World world, Replay replay, out Replay? played)
    {
        var recorder = MatchReplay.Of(world);
        recorder.Load(replay, world.Service<MatchSetup>());
        try
        {
            using var match = new HeadlessMatch(world);
            var summary = match.Run(replay.Steps + 2L, replay.Seed);
            played = recorder.Finished;
            return summary with { replayCheck = Check(replay, played) ?? "match" };
        }
        finally
        {
            recorder.Unload();
        }
    }

    /// <summary>Null when <paramref name="played"/> ended as <paramref name="recorded"/> did; else what differs, in one line.</summary>
    public static string? Check(Replay recorded, Replay? played)
    {
        if (played is null)
        {
            return $"the playback never reached the recorded end (step {recorded.Steps})";
        }

        if (played.Steps == recorded.Steps && played.FinalHash == recorded.FinalHash)
        {
            return null;
        }

        return $"the playback ended after {played.Steps} steps with state {MatchStateHash.Text(played.FinalHash)}; "
            + $"the record ended after {recorded.Steps} steps with {MatchStateHash.Text(recorded.FinalHash)}";
    }
}
