/*
 * Checks the file AnalyticsLog writes: one JSON object a line, no byte order mark, a size limit,
 * and no exception when the file can't be written. Each test points a log at a path in a temporary
 * folder, calls Track and reads the file back.
 */
using System.Text.Json;
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Shell;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("analytics").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Every_line_of_a_new_file_is_plain_json_without_a_byte_order_mark()
    {
        var path = Path.Combine(_dir, AnalyticsLog.FileName);
        var log = new AnalyticsLog(path);
        log.Track("publisher", "OnGameFinished", new Dictionary<string, object> { ["PlanetID"] = "Map_Cube", ["Score"] = "12" });
        log.Track("publisher", "OnGameStarted");

        var bytes = File.ReadAllBytes(path);
        // Looks at the raw bytes because ReadAllLines would drop a byte order mark without a
        // trace.
        Assert.Equal((byte)'{', bytes[0]);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, static l => JsonDocument.Parse(l).Dispose());
        Assert.Equal("Map_Cube", JsonDocument.Parse(lines[0]).RootElement.GetProperty("properties").GetProperty("PlanetID").GetString());
    }

    [Fact]
    public void The_file_is_capped_and_a_failed_write_never_throws()
    {
        var path = Path.Combine(_dir, AnalyticsLog.FileName);
        var log = new AnalyticsLog(path, 4096);
        // Lines of about 21 bytes are enough for 200 of them to pass 4096, so the limit does come
        // into play.
        for (var i = 0; i < 200; i++)
        {
            log.Track("publisher", "Event" + i);
        }

        Assert.InRange(new FileInfo(path).Length, 1, 4096);

        // The folder doesn't exist, so writing fails. Track must return normally and still keep
        // the line in Lines.
        var broken = new AnalyticsLog(Path.Combine(_dir, "missing-folder", AnalyticsLog.FileName));
        broken.Track("publisher", "OnGameStarted");
        Assert.Single(broken.Lines);
    }
}
