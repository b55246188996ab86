/*
 * Checks that a replay leads to the same end state as the match it was recorded from, and that it
 * stays small. ReplayWorld records a headless match and plays the replay in a fresh world;
 * replayCheck in the played summary then says "match" or how the two differ. Variations slow the
 * mesh workers, which must change nothing, and bend the steering, which must change the outcome.
 * The size tests write a real and a synthetic three-minute match and hold each below 64 KB.
 */
using PlanetTurf.Planet;
using PlanetTurf.Replays;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Replays;

[Collection(SharedStateCollection.Name)]
public sealed class ReplayPlaybackTests
{
    [Theory]
    [InlineData("Map_Cube", 11)]
    [InlineData("Map_Croissant", 12)]
    [InlineData("mapDuck", 13)]
    [InlineData("Map_Diamond", 14)]
    public void A_recorded_match_plays_back_to_the_same_summary_and_state(string body, int seed)
    {
        var (recorded, replay) = ReplayWorld.Record(body, seed, 45f);
        // through the file, as a player's replay goes
        var read = ReplayFiles.Parse(ReplayCodec.Write(replay), out var reason) ?? throw new Xunit.Sdk.XunitException(reason);
        var (played, end) = ReplayWorld.Play(read);

        Assert.Equal("match", played.replayCheck);
        Assert.Equal(replay.FinalHash, end!.FinalHash);
        Assert.Equal(recorded.finalHash, played.finalHash);
        // Playback fills in replayCheck and recording does not, so it is cleared before the two
        // summaries are compared.
        SummaryCompare.Same(recorded, played with { replayCheck = null });
        // Without a capture by the player, two matches could agree while showing little, so a
        // recording that had none fails here.
        Assert.True(recorded.humanCaptures > 0, "the match had nothing to replay");
    }

    [Fact]
    public void A_playback_with_slowed_workers_ends_in_the_recorded_state()
    {
        var (_, replay) = ReplayWorld.Record("Map_Croissant", 41, 25f);
        // the workers finish late, as on a busy machine or in a window drawing at the same time
        var (played, end) = ReplayWorld.Play(replay, static _ =>
        {
            MeshServices.Triangulation.WorkerPause = TimeSpan.FromMilliseconds(4);
            MeshServices.Hull.WorkerPause = TimeSpan.FromMilliseconds(4);
        });
        Assert.Equal("match", played.replayCheck);
        Assert.Equal(replay.FinalHash, end!.FinalHash);
    }

    [Fact]
    public void Playback_steers_from_the_record_not_from_the_brain()
    {
        var (_, replay) = ReplayWorld.Record("Map_Cube", 21, 30f);
        // the same match with the player's heading turned a quarter round at one step a few seconds in
        var track = new SteeringTrack();
        var reader = new SteeringTrack.Reader(replay.Steering);
        // Copies the record entry by entry and changes the heading at step 300. FinalHash stays
        // that of the unaltered match, so playback has something to disagree with.
        for (var step = 0; step < replay.Steps; step++)
        {
            if (reader.TryAt(step, out var angle))
            {
                // Adding a quarter turn can pass the full circle, and the mask brings it back into
                // range. That works as a modulo just as long as AngleSteps is a power of two.
                track.Record(step, step == 300 ? (angle + (SteeringTrack.AngleSteps / 4)) & (SteeringTrack.AngleSteps - 1) : angle);
            }
            else if (step == 300)
            {
                track.Record(step, (angle + (SteeringTrack.AngleSteps / 4)) & (SteeringTrack.AngleSteps - 1));
            }
        }

        var (played, _) = ReplayWorld.Play(replay with { Steering = track.ToArray() });

        Assert.NotEqual("match", played.replayCheck);
        Assert.Contains("the record ended", played.replayCheck);
    }

    [Fact]
    public void A_three_minute_match_fits_in_64_KB()
    {
        var (summary, replay) = ReplayWorld.Record("mapDuck", 31, 180f);
        var bytes = ReplayCodec.Write(replay);
        Assert.True(bytes.Length < 64 * 1024, $"{bytes.Length} bytes for {replay.Steps} steps");
        Assert.Equal(summary.steps, replay.Steps);
        // No life can outlast the match; the extra 0.1 s leaves room for rounding.
        Assert.InRange(replay.LongestLife, 1f, (float)summary.simulatedSeconds + 0.1f);
        Assert.Equal((float)summary.humanCoverage, replay.Coverage, 0.0001f);
    }

    [Fact]
    public void A_drag_turning_every_step_for_three_minutes_fits_in_64_KB()
    {
        // a restless finger: the heading moves by up to two degrees every step of 3 minutes, with a turn across 0 now and then
        var track = new SteeringTrack();
        var random = new System.Random(5);
        var angle = 0;
        // Three minutes at 60 steps a second make 10800 steps, so 64 KB leaves about six bytes for
        // each.
        const int steps = 3 * 60 * 60;
        for (var step = 0; step < steps; step++)
        {
            // The upper bound of Next is exclusive, so a turn lies between -364 and 364. A
            // negative sum wraps as well: from 10, a turn of -364 gives -354, which the mask makes
            // AngleSteps - 354.
            angle = (angle + random.Next(-364, 365)) & (SteeringTrack.AngleSteps - 1);
            track.Record(step, angle);
        }

        // This replay is written but not parsed or played, so its version and start state merely
        // have to be encodable.
        var replay = new Replay { GameVersion = "1", Planet = "Map_Cube", StartRandom = new(1, 2, 3, 4), Steps = steps, Steering = track.ToArray() };
        var size = ReplayCodec.Write(replay).Length;
        Assert.True(size < 64 * 1024, $"{size} bytes");
    }
}
