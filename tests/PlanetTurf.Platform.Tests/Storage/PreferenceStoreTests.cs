/*
 * Checks that preferences keep their values and types through a JSON file, that unreadable content
 * is set aside, that an atomic write either replaces its target or leaves it alone, and that text
 * resources resolve under registered roots. xUnit builds a new instance for each test case, so
 * each one works in its own temporary directory, which Dispose deletes with its contents. To see
 * what really reached the disk, the tests open a second store on the same path, because the first
 * could answer from memory.
 */
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string PrefsPath => Path.Combine(_dir, "preferences.json");

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("Stars", 42);
        store.SetFloat("Volume", 0.25f);
        store.SetString("Name", "Zoë \"the\" 猫");
        Assert.True(store.Flush());

        var again = new PreferenceStore(PrefsPath);
        Assert.Equal(42, again.GetInt("Stars"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("Zoë \"the\" 猫", again.GetString("Name"));
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_as_the_default()
    {
        var store = new PreferenceStore();
        // "Stars" exists but holds a string, so the integer read returns the caller's 7 instead of
        // parsing or throwing.
        store.SetString("Stars", "many");
        Assert.Equal(7, store.GetInt("Stars", 7));
        Assert.Equal(1.5f, store.GetFloat("Missing", 1.5f));
        Assert.Equal("x", store.GetString("Missing", "x"));
    }

    /// <summary>
    /// The second and third cases are well-formed JSON of the wrong shape, so a file that parses
    /// can still count as corrupt.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Stars\": {\"int\": \"seven\"}}")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var store = new PreferenceStore(PrefsPath);

        Assert.False(store.HasKey("Stars"));
        Assert.NotNull(store.QuarantinedFile);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedFile!));

        store.SetInt("Stars", 1);
        Assert.True(store.Flush());
        // Read again after the flush: the new save must go to the normal path and leave the
        // set-aside copy as it was.
        Assert.Equal(content, File.ReadAllText(store.QuarantinedFile!));
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("Stars"));
    }

    [Fact]
    public void Writing_never_leaves_a_half_written_target_or_a_temp_file()
    {
        var store = new PreferenceStore(PrefsPath);
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("k" + i, i);
            Assert.True(store.Flush());
        }

        // The exact list matters: a temporary or set-aside file left by one of the 20 flushes
        // would add a second name.
        Assert.Equal(["preferences.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(19, new PreferenceStore(PrefsPath).GetInt("k19"));
    }

    [Fact]
    public void An_atomic_write_whose_read_back_is_refused_leaves_the_target_untouched()
    {
        var target = Path.Combine(_dir, "data.json");
        File.WriteAllText(target, "old");
        // The callback judges the text read back. When it returns false the write reports failure,
        // the target keeps "old" and no extra file stays behind.
        Assert.False(AtomicFile.TryWrite(target, "new", _ => false));
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal(["data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.True(AtomicFile.TryWrite(target, "new", t => t == "new"));
        Assert.Equal("new", File.ReadAllText(target));
    }

    [Fact]
    public void Text_resources_resolve_by_folder_and_name_and_refuse_escapes()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "PlanetDatas"));
        File.WriteAllText(Path.Combine(_dir, "PlanetDatas", "Map_Cube.json"), "{}");
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "s");
        // The root is the temporary directory spelled with a trailing "..", so lookups must cope
        // with a root that is not in normal form.
        TextResources.AddRoot(Path.Combine(_dir, "PlanetDatas", ".."));
        try
        {
            Assert.Equal("{}", TextResources.Load("PlanetDatas/Map_Cube"));
            Assert.Null(TextResources.Load("PlanetDatas/Missing"));
            Assert.Null(TextResources.Load("PlanetDatas/../../etc/passwd"));
            // secret.txt exists inside the root, yet asking for it by absolute path gives null.
            Assert.Null(TextResources.Load(Path.Combine(_dir, "secret")));
        }
        finally
        {
            // Roots are static state, and this one points into a directory that Dispose is about
            // to delete.
            TextResources.ClearRoots();
        }
    }
}
