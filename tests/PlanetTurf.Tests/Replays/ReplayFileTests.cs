/*
 * Checks the replay file format: a replay survives writing and reading, and a damaged or foreign
 * one is refused with a reason. Most tests start from Sample, written with ReplayCodec.Write and
 * read with ReplayFiles.Parse, which returns null and fills in the reason when it refuses. The
 * damage cases either alter the written bytes or write a replay whose contents are unacceptable.
 * One last test hands a cut file to the real game process and checks its output and exit code.
 */
using PlanetTurf.Replays;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Planet;
using PlanetTurf.Tests.Window;

namespace PlanetTurf.Tests.Replays;

[Collection(SharedStateCollection.Name)]
public sealed class ReplayFileTests
{
    /// <summary>
    /// The last steering entry, at step 2000, lies inside the 2400 steps; the damage case with 1500
    /// steps relies on it falling outside. The entry at step 9 repeats the angle of step 1 on
    /// purpose, to show that it is still read back as an entry of its own.
    /// </summary>
    private static Replay Sample()
    {
        var track = new SteeringTrack();
        track.Record(0, 100);
        track.Record(1, 65000);
        track.Record(9, 65000);
        track.Record(2000, 3);
        return new Replay
        {
            GameVersion = GameApp.Version,
            Planet = "mapDuck",
            Seed = -7,
            StartRandom = new(9, 8, 7, 6),
            Rules = new MatchRules { Autopilot = true, FeverMode = true, FeverModeType = 1, AutoFSPercentValues = [20, 50], StartShape = "Shape_2", Colour = "Color_5" },
            Steps = 2400,
            Steering = track.ToArray(),
            Events = [new ReplayEvent(0, ReplayEventKind.TimeScale, 1f), new ReplayEvent(50, ReplayEventKind.TimeScale, 0f), new ReplayEvent(120, ReplayEventKind.Revive, 1f)],
            FinalHash = 0xDEADBEEF12345678UL,
            Coverage = 0.25f,
            Kills = 3,
            LongestLife = 31.5f,
            RecordedAt = 1_800_000_000,
        };
    }

    [Fact]
    public void A_replay_reads_back_as_written()
    {
        var replay = Sample();
        var back = ReplayFiles.Parse(ReplayCodec.Write(replay), out var reason);
        Assert.True(back is not null, reason);
        Assert.Equal(replay.Rules, back.Rules);
        Assert.Equal(replay.Steering, back.Steering);
        Assert.Equal(replay.Events, back.Events);
        // Collections inside a record are compared by reference, so they are checked by content
        // above and then copied into the expected value. This line is left to compare the
        // remaining fields.
        Assert.Equal(replay with { Steering = back.Steering, Events = back.Events, Rules = back.Rules }, back);
    }

    [Fact]
    public void The_steering_reads_back_step_by_step()
    {
        var reader = new SteeringTrack.Reader(Sample().Steering);
        var seen = new List<(int, int)>();
        for (var step = 0; step < 2400; step++)
        {
            // The reader is asked for each step in rising order and answers true just at the steps
            // that hold an entry, so four of the 2400 calls add to the list.
            if (reader.TryAt(step, out var angle))
            {
                seen.Add((step, angle));
            }
        }

        Assert.Equal([(0, 100), (1, 65000), (9, 65000), (2000, 3)], seen);
        Assert.False(reader.Faulty);
    }

    /// <summary>
    /// Each pair is the name of a damage and a fragment of the reason it must produce. The names
    /// are the keys of the switch in the test below, so a row without a matching arm ends in its
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "empty", "the file is empty" },
        { "magic only", "truncated" },
        { "cut in half", "truncated" },
        { "last byte gone", "truncated" },
        { "a byte changed", "checksum" },
        { "a byte added", "bytes after its end" },
        { "another format", "replay format 2" },
        { "a text file", "not a Planet Turf replay" },
        { "another game version", "game version 0.0.1-old" },
        { "unknown planet", "unknown planet \"Map_Moon\"" },
        { "a path for a planet", "unknown planet \"../../etc/passwd\"" },
        { "steps past the limit", "steps" },
        { "steering past the end", "steering does not decode" },
        { "begun from a stored best", "stored best territory" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_replay_is_refused_with_its_reason(string damage, string expected)
    {
        var good = ReplayCodec.Write(Sample());
        // The first seven damages change or replace the bytes after writing, apart from the text
        // file, which never was a replay. The later ones go through Write again, so their bytes
        // are intact and the refusal has to come from what the replay says. Byte 4, right after
        // the four magic bytes, holds the format number; patching it must be reported as another
        // format and not as a bad checksum, so the format has to be looked at first.
        var bytes = damage switch
        {
            "empty" => [],
            "magic only" => good[..4],
            "cut in half" => good[..(good.Length / 2)],
            "last byte gone" => good[..^1],
            "a byte changed" => Flip(good, good.Length - 5),
            "a byte added" => [.. good, 0],
            "another format" => Patch(good, 4, 2),
            "a text file" => "{\"planet\":\"Map_Cube\"}"u8.ToArray(),
            "another game version" => ReplayCodec.Write(Sample() with { GameVersion = "0.0.1-old" }),
            "unknown planet" => ReplayCodec.Write(Sample() with { Planet = "Map_Moon" }),
            "a path for a planet" => ReplayCodec.Write(Sample() with { Planet = "../../etc/passwd" }),
            "steps past the limit" => ReplayCodec.Write(Sample() with { Steps = ReplayCodec.MaxSteps + 1 }),
            "steering past the end" => ReplayCodec.Write(Sample() with { Steps = 1500 }),
            "begun from a stored best" => ReplayCodec.Write(Sample() with { Rules = Sample().Rules with { FromBest = true } }),
            _ => throw new ArgumentException(damage),
        };

        // The reason must stay on one line because the game prints it as part of a one-line
        // message.
        Assert.Null(ReplayFiles.Parse(bytes, out var reason));
        Assert.Contains(expected, reason);
        Assert.DoesNotContain('\n', reason);
    }

    [Fact]
    public void The_game_refuses_a_damaged_replay_with_one_line_and_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("replay-refused-");
        try
        {
            var path = Path.Combine(dir.FullName, "cut.ptreplay");
            var good = ReplayCodec.Write(Sample());
            // Dropping three bytes from the end leaves the start of the file readable, so the
            // refusal must come from noticing the missing end.
            File.WriteAllBytes(path, good[..(good.Length - 3)]);
            var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--replay", path);
            Assert.Equal(2, code);
            // The whole output is compared, so any further line, such as a stack trace, fails the
            // test.
            Assert.Equal($"Replay \"{path}\" refused: the file is truncated", output.Trim());
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Works on a copy, which leaves the caller's array as it was. XOR with a non-zero mask is
    /// certain to change the byte, whatever it held.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x40;
        return copy;
    }

    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        var copy = bytes.ToArray();
        copy[at] = value;
        return copy;
    }
}
