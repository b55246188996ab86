/*
 * Checks what ReplayLibrary leaves on disk: fault replays with their log, a rolling set of recent
 * replays, and kept ones under cleaned names. Each test has a temporary folder of its own, deleted
 * in Dispose. The fault test records a real match through ReplayWorld and plays the saved file
 * again, while the other saves small hand-made replays that are never played.
 */
using PlanetTurf.Replays;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Replays;

/// <summary>
/// ReplayWorld swaps static state such as PreferenceStore.Shared, and xUnit doesn't run classes of
/// one collection in parallel with each other.
/// </summary>
[Collection(SharedStateCollection.Name)]
public sealed class FaultCaptureTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("faults-");

    public void Dispose() => _dir.Delete(true);

    [Fact]
    public void A_fault_keeps_its_replay_beside_the_log_and_the_replay_plays_the_match_again()
    {
        var (summary, recorded) = ReplayWorld.Record("Map_Diamond", 51, 20f);
        var log = Path.Combine(_dir.FullName, "planet-turf.log");
        File.WriteAllText(log, "12:00:00.000 ERROR something went wrong\n");
        var library = new ReplayLibrary(Path.Combine(_dir.FullName, ReplayLibrary.FolderName));

        // The fault text is put on a copy of the recorded match, so the test needs no match that
        // really goes wrong.
        var path = library.SaveFault(recorded with { Fault = "3.20 s: a ring crosses itself" }, log);

        Assert.NotNull(path);
        // The log is copied under the replay's own name with the extension changed, which is how
        // the two are found together.
        Assert.Equal(File.ReadAllText(log), File.ReadAllText(Path.ChangeExtension(path, ".log")));
        var fault = ReplayFiles.Load(path, out var problem);
        Assert.True(fault is not null, problem);
        Assert.Equal("3.20 s: a ring crosses itself", fault.Fault);
        var (played, _) = ReplayWorld.Play(fault);
        Assert.Equal("match", played.replayCheck);
        Assert.Equal(summary.validatorViolations, played.validatorViolations);
        Assert.Equal(summary.firstViolation, played.firstViolation);
    }

    [Fact]
    public void Recent_replays_keep_the_last_twenty_and_kept_ones_never_overwrite()
    {
        var library = new ReplayLibrary(Path.Combine(_dir.FullName, ReplayLibrary.FolderName));
        var replay = new Replay { GameVersion = PlanetTurf.Shell.GameApp.Version, Planet = "Map_Cube", StartRandom = new(1, 2, 3, 4), Steps = 10 };
        // Saves five more than are kept, stamped 1_800_000_000 + i. The stamps ending in 0 to 4
        // drop out, so the newest, at index 0, carries RecentKept + 4 and the oldest left carries
        // 5.
        for (var i = 0; i < ReplayLibrary.RecentKept + 5; i++)
        {
            Assert.NotNull(library.SaveRecent(replay with { RecordedAt = 1_800_000_000 + i }));
        }

        var recent = library.Recent();
        Assert.Equal(ReplayLibrary.RecentKept, recent.Count);
        Assert.Equal(1_800_000_000 + ReplayLibrary.RecentKept + 4, ReplayCodec.Read(File.ReadAllBytes(recent[0])).RecordedAt);
        Assert.Equal(1_800_000_005, ReplayCodec.Read(File.ReadAllBytes(recent[^1])).RecordedAt);

        // The name tries to climb out of the folder. The replay must land directly in KeptFolder,
        // with separators and dots gone from both ends and the ï and the space turned into
        // underscores.
        var first = library.Keep(replay, "../../Ünïcode name/..");
        var second = library.Keep(replay, "../../Ünïcode name/..");
        Assert.Equal(library.KeptFolder, Path.GetDirectoryName(first));
        Assert.Equal("n_code_name.ptreplay", Path.GetFileName(first));
        // The same replay under the same name gets a second path, so the first file is left as it
        // was.
        Assert.NotEqual(first, second);
        Assert.Equal(library.KeptFolder, Path.GetDirectoryName(second));
    }
}
