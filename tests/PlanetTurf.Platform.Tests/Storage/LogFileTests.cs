/*
 * Checks that CappedFile limits its size by rotating, and that logging goes on when the file
 * cannot be written. CappedFile is tested directly on a temporary folder, and the static Log
 * through OpenFile and its message event. Since Log is shared by the whole process, these tests
 * belong to a collection that does not run in parallel with others.
 */
using PlanetTurf.Platform.Logging;

namespace PlanetTurf.Platform.Tests.Storage;

[Collection(LogFileCollection.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("logs").FullName;

    public void Dispose()
    {
        // The log file must be closed before the folder is deleted, as an open file can block the
        // deletion.
        Log.CloseFile();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_file_never_grows_past_its_cap_and_keeps_one_rotated_copy()
    {
        var path = Path.Combine(_dir, "game.log");
        using var file = new CappedFile(path, 2048);
        // 500 lines of about 50 bytes make roughly 25,000 bytes, so a cap of 2048 forces many
        // rotations, each replacing the previous rotated copy.
        for (var i = 0; i < 500; i++)
        {
            Assert.True(file.TryAppendLine($"line {i} " + new string('x', 40)));
        }

        Assert.InRange(new FileInfo(path).Length, 1, 2048);
        Assert.InRange(new FileInfo(file.RotatedPath).Length, 1, 2048);
        Assert.EndsWith("line 499 " + new string('x', 40), File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/nonexistent-folder/game.log")]
    public void Logging_to_a_file_that_cannot_be_written_never_throws(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var failures = 0;
        using var file = new CappedFile(path);
        // Two appends fail but the event is raised once, so a broken disk does not produce a
        // report per line.
        file.Failed += _ => failures++;
        Assert.False(file.TryAppendLine("one"));
        Assert.False(file.TryAppendLine("two"));
        Assert.Equal(1, failures);

        Log.OpenFile(path);
        var seen = 0;
        void Count(LogLevel level, string message) => seen++;
        Log.MessageLogged += Count;
        try
        {
            Log.Error("still logged");
            Log.Warning("and again");
        }
        finally
        {
            // The event is static, so a handler left behind would keep counting messages from
            // later tests.
            Log.MessageLogged -= Count;
        }

        Assert.Equal(2, seen);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogFileCollection
{
    public const string Name = "process log file";
}
