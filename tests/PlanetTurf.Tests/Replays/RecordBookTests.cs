/*
 * Checks that RecordBook keeps the best value of each kind for each planet, along with the replay
 * that set it. The main test feeds one book a series of matches, told apart by their RecordedAt
 * stamp, and Update returns the kinds each one beat. It then loads a second book from the same
 * folder to show that values and replays reached the disk. The other test damages the book's file
 * by hand and loads it again.
 */
using PlanetTurf.Replays;
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Replays;

public sealed class RecordBookTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("records-");

    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// A full of 0 stands for a match that never captured the whole planet, and such a match sets
    /// no FastestFullCapture record. The at stamp is what later tells which match holds a record.
    /// </summary>
    private static Replay Match(float coverage, int kills, float life, float full = 0f, long at = 1_800_000_000, string planet = "Map_Cube") => new()
    {
        GameVersion = GameApp.Version,
        Planet = planet,
        StartRandom = new(1, 2, 3, 4),
        Steps = 100,
        Coverage = coverage,
        Kills = kills,
        LongestLife = life,
        FullCaptureSeconds = full,
        RecordedAt = at,
    };

    [Fact]
    public void A_record_changes_only_when_a_match_beats_it()
    {
        var book = RecordBook.Load(_dir.FullName);
        // On an empty book each value the match brings is a record; FastestFullCapture is absent
        // because full is 0.
        Assert.Equal([RecordKind.Coverage, RecordKind.Kills, RecordKind.LongestLife], book.Update(Match(0.2f, 3, 40f, at: 1)));

        // equal is not beaten, lower is not, and a lower value elsewhere leaves the others alone
        Assert.Empty(book.Update(Match(0.2f, 3, 40f, at: 2)));
        Assert.Equal([RecordKind.Kills], book.Update(Match(0.1f, 5, 10f, at: 3)));
        Assert.Equal([RecordKind.Coverage, RecordKind.FastestFullCapture], book.Update(Match(1f, 0, 30f, full: 95f, at: 4)));
        // For this kind lower is better: 80 beats 95, and the 81 that follows doesn't beat 80.
        // Coverage stays with match 4, since 1 only equals 1.
        Assert.Equal([RecordKind.FastestFullCapture], book.Update(Match(1f, 0, 30f, full: 80f, at: 5)));
        Assert.Empty(book.Update(Match(1f, 0, 30f, full: 81f, at: 6)));
        // another body has records of its own
        Assert.Equal([RecordKind.Coverage, RecordKind.Kills, RecordKind.LongestLife], book.Update(Match(0.05f, 1, 5f, at: 7, planet: "mapDuck")));

        var again = RecordBook.Load(_dir.FullName);
        Assert.Equal((1d, 4L), (again.Get("Map_Cube", RecordKind.Coverage)!.Value, again.Get("Map_Cube", RecordKind.Coverage)!.At));
        Assert.Equal((5d, 3L), (again.Get("Map_Cube", RecordKind.Kills)!.Value, again.Get("Map_Cube", RecordKind.Kills)!.At));
        Assert.Equal((40d, 1L), (Math.Round(again.Get("Map_Cube", RecordKind.LongestLife)!.Value), again.Get("Map_Cube", RecordKind.LongestLife)!.At));
        Assert.Equal(80d, again.Get("Map_Cube", RecordKind.FastestFullCapture)!.Value);

        // every record plays its own match; replays no record names are gone
        var path = again.ReplayPath(again.Get("Map_Cube", RecordKind.Kills)!);
        Assert.NotNull(path);
        Assert.Equal(3L, ReplayCodec.Read(File.ReadAllBytes(path)).RecordedAt);
        // The files left are those of matches 1, 3, 4 and 5 for Map_Cube, and the one of match 7,
        // which holds three mapDuck records at once. Matches 2 and 6 beat nothing, so no file of
        // theirs remains.
        Assert.Equal(5, Directory.GetFiles(again.ReplayFolder).Length);
    }

    [Fact]
    public void A_damaged_book_is_set_aside_and_a_name_in_it_is_never_a_path()
    {
        var book = RecordBook.Load(_dir.FullName);
        book.Update(Match(0.3f, 1, 10f));
        // This is valid JSON, so the book loads, but its replay name leads out of the folder and
        // ReplayPath must answer null.
        File.WriteAllText(book.FilePath, """{"Map_Cube":{"Kills":{"value":9,"at":1,"replay":"../../outside.ptreplay"}}}""");
        var named = RecordBook.Load(_dir.FullName);
        Assert.Null(named.ReplayPath(named.Get("Map_Cube", RecordKind.Kills)!));

        // Broken JSON gives an empty book, and the file is renamed instead of lost. Finding
        // exactly one .corrupt- file also shows that the readable book above was not set aside.
        File.WriteAllText(book.FilePath, "{\"Map_Cube\": [");
        var fresh = RecordBook.Load(_dir.FullName);
        Assert.Null(fresh.Get("Map_Cube", RecordKind.Kills));
        Assert.Single(Directory.GetFiles(_dir.FullName, RecordBook.FileName + ".corrupt-*"));
    }
}
