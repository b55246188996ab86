/*
 * Exercises the PlanetsData cache against real files in a temporary folder: reading and writing a
 * stored best, making a first file, setting unreadable files aside and refusing unsuitable names.
 * Each test starts by pointing the static PlanetsData at its own folder, and Dispose detaches it
 * again. GetData loads a body or creates it, and hands back the cached object, so a test can alter
 * the cached state directly. Disk writes finish later than the calls that cause them, so
 * WaitForWrites has to come before a look at the folder. Calling UseFolder a second time makes the
 * next read come from disk instead of the cache.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Tests.Progression;

/// <summary>
/// PlanetsData and PreferenceStore.Shared are process-wide, so two of these tests running at once
/// would swap each other's folder and store. xUnit runs the classes of one collection one after
/// another.
/// </summary>
[Collection(SharedStateCollection.Name)]
public sealed class ProgressStoreTests : IDisposable
{
    // A stored best as the game has always written it: the six keys in order, a point with every field.
    private const string Fixture = """
        {"planetName":"Map_Cube","publicPlanetName":"","score":42.5,
         "meshData":[{"vertices":[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0},{"x":0,"y":1,"z":1}],
                      "normals":[{"x":0,"y":1,"z":0},{"x":0,"y":1,"z":0},{"x":0,"y":1,"z":0}],
                      "triangles":[0,2,1]},
                     {"vertices":[],"normals":[],"triangles":[]}],
         "startPosition":{"x":0.25,"y":0.5},
         "flatZoneDatas":[{"flatZonePoints":[
            {"worldPosition3D":{"x":1,"y":2,"z":3},"worldNormal":{"x":0,"y":1,"z":0},"uvcoordinate":{"x":0,"y":0.5},"worldPosition2D":{"x":0,"y":50},"triangleIndex":7,"outlineID":0,"index":0,"isEdgeOfTheWorld":true,"isCorner":false,
             "junction":{"worldPosition3D":{"x":1,"y":2,"z":3},"worldNormal":{"x":0,"y":1,"z":0},"uvcoordinate":{"x":1,"y":0.5},"worldPosition2D":{"x":100,"y":50},"triangleIndex":7,"outlineID":0,"index":0,"isEdgeOfTheWorld":true,"isCorner":false,"junction":null,"FlatZone":{"instanceID":0},"excludeFromCutResults":false,"holeyZonePoint":false,"initialStartZonePoint":false},
             "FlatZone":{"instanceID":0},"excludeFromCutResults":false,"holeyZonePoint":false,"initialStartZonePoint":true},
            {"worldPosition3D":{"x":2,"y":2,"z":3},"worldNormal":{"x":0,"y":1,"z":0},"uvcoordinate":{"x":0.1,"y":0.5},"worldPosition2D":{"x":10,"y":50},"triangleIndex":8,"outlineID":1,"index":1,"isEdgeOfTheWorld":false,"isCorner":false,"FlatZone":{"instanceID":0},"excludeFromCutResults":false,"holeyZonePoint":false,"initialStartZonePoint":true},
            {"worldPosition3D":{"x":2,"y":3,"z":3},"worldNormal":{"x":0,"y":1,"z":0},"uvcoordinate":{"x":0.1,"y":0.6},"worldPosition2D":{"x":10,"y":60},"triangleIndex":9,"outlineID":2,"index":2,"isEdgeOfTheWorld":false,"isCorner":false,"FlatZone":{"instanceID":0},"excludeFromCutResults":false,"holeyZonePoint":false,"initialStartZonePoint":true}
           ],"IsHoley":true}]}
        """;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no case sees files left by
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pt-progress-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was shared
    /// before the test replaced it.
    /// </summary>
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;

    public ProgressStoreTests()
    {
        PreferenceStore.Shared = new PreferenceStore();
        PlanetsData.UseFolder(_folder);
    }

    public void Dispose()
    {
        // Detaches the static state from the folder before the folder is deleted below; otherwise
        // the next user of PlanetsData would still point at a missing directory.
        PlanetsData.UseFolder(null);
        PreferenceStore.Shared = _previousStore;
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_stored_file_reads_back_with_its_meshes_territories_and_flags()
    {
        File.WriteAllText(Path.Combine(_folder, "Map_Cube"), Fixture);

        var data = PlanetsData.GetData("Map_Cube");
        var meshes = PlanetsData.GetMeshes("Map_Cube")!;
        var zones = PlanetsData.GetPointsZones("Map_Cube")!;

        Assert.Equal((42.5f, new Vector2(0.25f, 0.5f)), (data.score, data.startPosition));
        // The second mesh of the fixture has no vertices, yet it must stay in the list, so that a
        // mesh keeps its position.
        Assert.Equal([3, 0], meshes.Select(static m => m.Vertices.Length));
        Assert.Equal([0, 2, 1], meshes[0].Triangles);
        var ring = Assert.Single(zones);
        Assert.Equal([7, 8, 9], ring.Select(static p => p.triangleIndex));
        // The nested junction has x = 1 where its owner has x = 0, so this fails if the reader
        // returns the owner's own coordinates.
        Assert.Equal(new Vector2(1f, 0.5f), ring[0].junction!.uvcoordinate);
        Assert.True(ring[0].isEdgeOfTheWorld && ring[0].initialStartZonePoint);
        // The fixture holds one territory, so index 1 is past the end; IsHoley answers false there
        // instead of throwing.
        Assert.Equal((true, false), (PlanetsData.IsHoley(0, "Map_Cube"), PlanetsData.IsHoley(1, "Map_Cube")));
    }

    [Fact]
    public void A_saved_best_is_written_with_the_keys_in_the_order_of_the_file()
    {
        File.WriteAllText(Path.Combine(_folder, "Map_Cube"), Fixture);
        // Fills the cache from the file, so that Save has a loaded best to write back.
        PlanetsData.GetData("Map_Cube");
        PlanetsData.Save("Map_Cube");
        // The write is done in the background; reading the file earlier could still find the
        // fixture text and prove nothing.
        PlanetsData.Files.WaitForWrites();

        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "Map_Cube")))!.AsObject();
        // Sequence equality compares position by position, so a key that is added, dropped or
        // moved fails the test.
        Assert.Equal(["planetName", "publicPlanetName", "score", "meshData", "startPosition", "flatZoneDatas"], root.Select(static kv => kv.Key));
        Assert.Equal(["vertices", "normals", "triangles"], root["meshData"]![0]!.AsObject().Select(static kv => kv.Key));
        Assert.Equal(["flatZonePoints", "IsHoley"], root["flatZoneDatas"]![0]!.AsObject().Select(static kv => kv.Key));
        // The first point is the one to check because it has a junction; the fixture's other two
        // points leave that key out, so their key lists are shorter.
        var point = root["flatZoneDatas"]![0]!["flatZonePoints"]![0]!.AsObject();
        Assert.Equal(
            ["worldPosition3D", "worldNormal", "uvcoordinate", "worldPosition2D", "triangleIndex", "outlineID", "index", "isEdgeOfTheWorld", "isCorner", "junction", "FlatZone", "excludeFromCutResults", "holeyZonePoint", "initialStartZonePoint"],
            point.Select(static kv => kv.Key));

        // and what was written reads as the same best
        PlanetsData.UseFolder(_folder);
        Assert.Equal(42.5f, PlanetsData.GetData("Map_Cube").score);
        Assert.Equal(3, PlanetsData.GetPointsZones("Map_Cube")![0].Count);
    }

    [Fact]
    public void A_first_visit_makes_a_file_with_one_empty_mesh_and_no_territory()
    {
        // No file exists for this name, so the call itself creates the entry and queues the file.
        var data = PlanetsData.GetData("mapDuck");
        PlanetsData.Files.WaitForWrites();

        Assert.Equal((0f, 0), (data.score, data.flatZoneDatas.Count));
        var mesh = Assert.Single(PlanetsData.GetMeshes("mapDuck")!);
        Assert.Empty(mesh.Vertices);
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "mapDuck")))!;
        // Compares re-serialized compact JSON, so the check depends on the content and key order
        // but not on how the file is indented.
        Assert.Equal("""[{"vertices":[],"normals":[],"triangles":[]}]""", stored["meshData"]!.ToJsonString());
        // The temporary name must be gone once the write has finished, leaving only the body's own
        // file.
        Assert.False(File.Exists(Path.Combine(_folder, ProgressFiles.TempName)));
    }

    [Fact]
    public void Forcing_full_coverage_shows_100_without_writing_the_file()
    {
        var path = Path.Combine(_folder, "Map_Cube");
        File.WriteAllText(path, Fixture);

        // Load answers true when it had to read the file, and false further down, where the body
        // is already cached.
        Assert.True(PlanetsData.Load("Map_Cube", true));
        PlanetsData.Files.WaitForWrites();
        Assert.Equal(100f, PlanetsData.GetData("Map_Cube").score);
        // Compares the whole text, so even a rewrite with the same values but other spacing would
        // be noticed.
        Assert.Equal(Fixture, File.ReadAllText(path));

        // a second forced load of a cached body reads nothing and still shows 100
        PlanetsData.GetData("Map_Cube").score = 10f;
        Assert.False(PlanetsData.Load("Map_Cube", true));
        Assert.Equal(100f, PlanetsData.GetData("Map_Cube").score);
    }

    [Fact]
    public void A_cached_entry_without_meshes_counts_as_never_played()
    {
        var data = PlanetsData.GetData("Map_Cube");
        data.score = 55f;
        // An entry without even an empty mesh marks the body as unplayed, whatever its score says.
        // The test call below then resets the entry, which is why 55 becomes 0.
        data.meshData = [];

        Assert.True(PlanetsData.TestPlanetData("Map_Cube"));
        Assert.Equal(0f, PlanetsData.GetData("Map_Cube").score);
        // Empty and unknown names get false or null from all these queries, so callers can ask
        // before a body has been opened.
        Assert.False(PlanetsData.TestPlanetData(""));
        Assert.False(PlanetsData.TestPlanetData("never_opened"));
        Assert.Null(PlanetsData.GetMeshes("never_opened"));
        Assert.False(PlanetsData.IsHoley(0, "never_opened"));
    }

    /// <summary>
    /// Coverage comes in as a fraction and is stored times 100 within 0 to 100: 1.004 gives 100.4
    /// and is cut to 100, -0.2 gives -20 and is raised to 0, and 0.375 stays 37.5.
    /// </summary>
    [Theory]
    [InlineData(1.004f, 100f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.375f, 37.5f)]
    public void A_best_stores_its_coverage_in_percent_clamped(float coverage, float stored)
    {
        using var world = new World();
        world.MakeCurrent();
        var human = new SceneObject(world, "Human").AddComponent<Character>();
        human.UpdateScore(coverage, 0f);
        var zone = new SceneObject(world, "Zone").AddComponent<FlatZone>();
        zone.ZonePoints = [Pt(0.1f, 0.1f), Pt(0.2f, 0.1f), Pt(0.15f, 0.2f)];
        zone.IsHoley = true;

        PlanetsData.AddMesh(human, [new MeshData([Vector3.Zero], [Vector3.UnitY], [])], [zone], new Vector2(0.15f, 0.12f), "Map_Cube");
        PlanetsData.Files.WaitForWrites();
        // Moves the live zone after saving. The last assertion still expects 0.1, so it fails if
        // the stored best follows the match's own points.
        zone.ZonePoints[0].uvcoordinate = new Vector2(0.9f, 0.9f);
        PlanetsData.UseFolder(_folder);

        var data = PlanetsData.GetData("Map_Cube");
        Assert.Equal(stored, data.score, 3);
        Assert.Equal(new Vector2(0.15f, 0.12f), data.startPosition);
        Assert.True(PlanetsData.IsHoley(0, "Map_Cube"));
        Assert.Equal(new Vector2(0.1f, 0.1f), PlanetsData.GetPointsZones("Map_Cube")![0][0].uvcoordinate);
    }

    [Fact]
    public void The_rings_handed_to_a_match_are_copies_of_the_stored_best()
    {
        File.WriteAllText(Path.Combine(_folder, "Map_Cube"), Fixture);
        PlanetsData.GetData("Map_Cube");
        var first = PlanetsData.GetPointsZones("Map_Cube")!;
        // After this removal, index 0 of the copy is the former second point, the one stored with
        // (0.1, 0.5). The next line overwrites it, and the final assertion looks for the old value
        // at index 1 of a fresh copy.
        first[0].RemoveAt(0);
        first[0][0].uvcoordinate = Vector2.Zero;

        var again = PlanetsData.GetPointsZones("Map_Cube")!;
        Assert.Equal(3, again[0].Count);
        Assert.Equal(new Vector2(0.1f, 0.5f), again[0][1].uvcoordinate);
    }

    /// <summary>
    /// Pairs a label with a file text that must be rejected. The rows made with Replace depend on
    /// the exact spacing of the fixture: if the searched text no longer occurs, Replace returns the
    /// valid fixture and the row fails. Index 5 is out of range because that mesh has three
    /// vertices, 0 to 2.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "not JSON", "{\"planetName\":\"Map_Cube\",\"score\":" },
        { "truncated", Fixture[..(Fixture.Length / 2)] },
        { "null", "null" },
        { "an array", "[1,2,3]" },
        { "the preference file", "{\"StarsPref\":{\"int\":3}}" },
        { "a key missing", "{\"planetName\":\"Map_Cube\",\"publicPlanetName\":\"\",\"score\":3,\"meshData\":[],\"startPosition\":{\"x\":0,\"y\":0}}" },
        { "a triangle past its mesh", Fixture.Replace("\"triangles\":[0,2,1]", "\"triangles\":[0,2,5]", StringComparison.Ordinal) },
        { "a two-point territory", "{\"planetName\":\"Map_Cube\",\"publicPlanetName\":\"\",\"score\":3,\"meshData\":[],\"startPosition\":{\"x\":0,\"y\":0},\"flatZoneDatas\":[{\"flatZonePoints\":[],\"IsHoley\":false}]}" },
        { "a score of the wrong type", Fixture.Replace("\"score\":42.5", "\"score\":\"lots\"", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_with_a_log_line_and_the_body_starts_as_never_played(string why, string text)
    {
        // The label only tells the rows apart in the test report; the discard counts as a use of
        // the parameter.
        _ = why;
        var path = Path.Combine(_folder, "Map_Cube");
        File.WriteAllText(path, text);
        using var log = new LogCapture();

        var data = PlanetsData.GetData("Map_Cube");
        PlanetsData.Files.WaitForWrites();

        Assert.Equal((0f, 0), (data.score, data.flatZoneDatas.Count));
        // The rejected text must survive unchanged under a new name, and the log has to give that
        // path so the data can be found again.
        var aside = Assert.Single(Directory.GetFiles(_folder, "Map_Cube.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.Errors, e => e.Contains("Map_Cube", StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));
        // A fresh, readable file has taken the place of the rejected one; Parse returns null for
        // text it refuses.
        Assert.NotNull(PlanetsData.Parse(File.ReadAllText(path), out _));
    }

    [Fact]
    public void A_file_too_big_to_be_progress_is_set_aside_unread()
    {
        var path = Path.Combine(_folder, "Map_Cube");
        using (var stream = File.Create(path))
        {
            // Sets the length to one byte over the limit without writing any content.
            stream.SetLength(ProgressFiles.MaxFileBytes + 1);
        }

        using var log = new LogCapture();
        Assert.Equal(0f, PlanetsData.GetData("Map_Cube").score);
        PlanetsData.Files.WaitForWrites();

        Assert.Single(Directory.GetFiles(_folder, "Map_Cube.corrupt-*"));
        // The wording shows that the size check caught the file; an attempt to parse it would have
        // failed as well, but for another reason.
        Assert.Contains(log.Errors, static e => e.Contains("too big", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_naming_another_body_is_read_as_the_body_of_its_file_name()
    {
        // The fixture names Map_Cube inside, so the file name and the content disagree; the file
        // name wins and no entry appears under the inner name.
        File.WriteAllText(Path.Combine(_folder, "mapDuck"), Fixture);

        var data = PlanetsData.GetData("mapDuck");

        Assert.Equal(("mapDuck", 42.5f), (data.planetName, data.score));
        Assert.False(PlanetsData.datas.ContainsKey("Map_Cube"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/dir")]
    [InlineData("back\\slash")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData(" padded ")]
    [InlineData(ProgressFiles.TempName)]
    [InlineData("Map_Cube.corrupt-1")]
    public void A_body_name_that_is_not_a_plain_file_name_is_never_written(string name)
    {
        using var log = new LogCapture();

        PlanetsData.GeneratePlanetFile(name);
        PlanetsData.Files.WaitForWrites();

        Assert.False(ProgressFiles.IsPlainFileName(name));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
        // The folder check above cannot see a file written outside it, which is where a row such
        // as "../escape" would land. Rows that resolve to a directory pass because File.Exists is
        // false for directories.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(_folder, name))));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void A_save_whose_copy_does_not_read_back_keeps_the_old_file()
    {
        var path = Path.Combine(_folder, "Map_Cube");
        File.WriteAllText(path, Fixture);
        var data = PlanetsData.GetData("Map_Cube");
        // Opened after the load, so the errors captured here come from the save alone.
        using var log = new LogCapture();

        // no mesh entry at all: the read-back check refuses it
        data.meshData = [];
        PlanetsData.Save("Map_Cube");
        PlanetsData.Files.WaitForWrites();

        Assert.Equal(Fixture, File.ReadAllText(path));
        Assert.Contains(log.Errors, static e => e.Contains("was not replaced", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses u and v for both the world position and the uv coordinate, so a test can recognise a
    /// point by its uv alone.
    /// </summary>
    private static Point Pt(float u, float v) => new(new Vector3(u, v, 1f), Vector3.UnitZ, new Vector2(u, v), 1);
}
