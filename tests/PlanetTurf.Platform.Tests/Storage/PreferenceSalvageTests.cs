/*
 * Checks that saved preferences survive damaged files, failed or simultaneous writes and a second
 * running game. Most tests put a file into a temporary folder, open a PreferenceStore on it and
 * look at both the store's answers and what is left on disk. Opening a store is itself an action:
 * it reads the file, sets a damaged one aside, writes back what it could save and removes old temp
 * files. AtomicFile and InstanceLock, which guard the same folder, are also tested directly.
 */
using System.Text;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Platform.Tests.Storage;

public sealed class PreferenceSalvageTests : IDisposable
{
    /// <summary>
    /// Has no outer braces, so each case can put its damage before or after these two entries.
    /// </summary>
    private const string Good = "\"Stars\": {\"int\": 120}, \"Volume\": {\"float\": 0.5}";

    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-salvage").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string PrefsPath => Path.Combine(_dir, "preferences.json");

    /// <summary>
    /// In the repeated-key case the later Stars wins, 120 over 3. The value 1e39 is a valid JSON
    /// number but exceeds the largest float, about 3.4e38. The cut-off case ends inside an entry,
    /// so the entries before it have to be recovered from text that is not complete JSON.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "one bad entry", Bytes("{" + Good + ", \"Name\": {\"int\": \"seven\"}}") },
        { "a wrong type tag", Bytes("{" + Good + ", \"Name\": {\"bool\": true}}") },
        { "a repeated key", Bytes("{\"Stars\": {\"int\": 3}, " + Good + "}") },
        { "a float out of range", Bytes("{" + Good + ", \"Sensitivity\": {\"float\": 1e39}}") },
        { "a cut-off end", Bytes("{" + Good + ", \"Name\": {\"str") },
        { "invalid UTF-8", [.. Bytes("{" + Good + ", \"Name\": {\"string\": \"Zo"), 0xC3, 0x28, .. Bytes("\"}}")] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_readable_entry_and_its_original_bytes_aside(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var store = new PreferenceStore(PrefsPath);

        // The flag reports that the file was damaged, even though the readable entries are kept.
        Assert.True(store.SettingsWereReset, what);
        Assert.Equal(120, store.GetInt("Stars"));
        Assert.Equal(0.5f, store.GetFloat("Volume"));
        Assert.False(store.HasKey("Name"));
        Assert.False(store.HasKey("Sensitivity"));
        Assert.NotNull(store.QuarantinedFile);
        // Compared as bytes and not as text, because decoding would alter the invalid UTF-8 case.
        Assert.Equal(content, File.ReadAllBytes(store.QuarantinedFile!));

        // the salvaged entries are on disk at once: a game killed before its first save keeps them
        var again = new PreferenceStore(PrefsPath);
        Assert.False(again.SettingsWereReset);
        Assert.Equal(120, again.GetInt("Stars"));
    }

    [Fact]
    public void A_sound_file_with_a_byte_order_mark_is_not_damaged()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Bytes("{" + Good + "}")]);
        var store = new PreferenceStore(PrefsPath);
        Assert.False(store.SettingsWereReset);
        Assert.Null(store.QuarantinedFile);
        Assert.Equal(120, store.GetInt("Stars"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_non_finite_float_is_refused_and_saving_still_works(float value)
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetFloat("Volume", 0.25f);
        // JSON has no number for infinity or NaN, so such a value must be refused when set; the
        // earlier 0.25 stays and Flush can still write.
        store.SetFloat("Volume", value);
        Assert.Equal(0.25f, store.GetFloat("Volume"));
        Assert.True(store.Flush());
        Assert.Equal(0.25f, new PreferenceStore(PrefsPath).GetFloat("Volume"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_overwritten_and_saving_reports_failure()
    {
        var content = Bytes("{" + Good + "}");
        File.WriteAllBytes(PrefsPath, content);
        PreferenceStore store;
        // Holds the file with no sharing just while the store is constructed, so its read fails
        // although the content is sound.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new PreferenceStore(PrefsPath);
        }

        // The file is free again here, but the store never saw its content, and a save would
        // replace 120 stars with 1. It therefore stays read-only and Flush returns false.
        Assert.True(store.IsReadOnly);
        store.SetInt("Stars", 1);
        Assert.False(store.Flush());
        Assert.Equal(content, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_failed_save_leaves_no_temp_file_behind()
    {
        // a folder where the file should be: the final move throws
        Directory.CreateDirectory(PrefsPath);
        var store = new PreferenceStore(Path.Combine(_dir, "preferences.json"));
        store.SetInt("Stars", 1);
        Assert.False(store.Flush());
        // GetFiles lists files and not folders, so the folder in the way does not count and any
        // entry would be a leftover temp file.
        Assert.Empty(Directory.GetFiles(_dir));

        // TryWrite lets the I/O error through, whereas Flush turns the same failure into false.
        Assert.ThrowsAny<IOException>(() => AtomicFile.TryWrite(PrefsPath, "x"));
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Writers_of_one_file_at_the_same_time_each_use_a_temp_file_of_their_own()
    {
        var target = Path.Combine(_dir, "data.json");
        var texts = Enumerable.Range(0, 16).Select(static i => new string((char)('a' + i), 20_000)).ToArray();
        var results = new bool[texts.Length];
        // Each writer stores its result at its own index, so the array needs no lock.
        Parallel.For(0, texts.Length, i => results[i] = AtomicFile.TryWrite(target, texts[i], t => t == texts[i]));

        Assert.All(results, Assert.True);
        // Which writer comes last is not fixed, so any of the 16 texts is accepted, but it must be
        // whole: each repeats a single letter, and a mixture would match none.
        Assert.Contains(File.ReadAllText(target), texts);
        Assert.Equal(["data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_game_on_one_data_folder_is_refused_until_the_first_ends()
    {
        // The braces end the first lock before the third attempt; a using declaration would hold
        // it to the end of the method.
        using (var first = InstanceLock.TryAcquire(_dir, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(InstanceLock.TryAcquire(_dir, out var problem));
            Assert.Contains("already running", problem, StringComparison.Ordinal);
        }

        using var again = InstanceLock.TryAcquire(_dir, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void Temp_files_left_by_a_killed_save_are_removed_once_they_are_old()
    {
        var stale = Path.Combine(_dir, ".preferences.json.123.ABC" + AtomicFile.TempExtension);
        var fresh = Path.Combine(_dir, ".preferences.json.456.DEF" + AtomicFile.TempExtension);
        File.WriteAllText(stale, "half");
        File.WriteAllText(fresh, "half");
        // Only the age differs between the two files. An hour is old enough for removal, while a
        // fresh one may belong to a save still in progress.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        _ = new PreferenceStore(PrefsPath);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a test that wants one has to put it in front itself.
    /// </summary>
    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
}
