/*
 * Checks how a PlanetObject reads its data file: from the PlanetDatas folder under a resource
 * root, named after planetName with the ending .txt. The constructor makes a temporary folder the
 * single root, and Dispose removes both again, which matters because the roots are process-wide.
 * Failed loads must return false, log an error and leave Data as it was; successful ones replace
 * it. Parse is also called directly where the text itself is the subject.
 */
using System.Numerics;
using PlanetTurf.Platform.Storage;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;
using PlanetType = PlanetTurf.Planet.Planet;

namespace PlanetTurf.Tests.Planet;

[Collection(SharedStateCollection.Name)]
public sealed class LoadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "planet-load-tests", Guid.NewGuid().ToString("N"));

    public LoadTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "PlanetDatas"));
        // Clearing first keeps a root left by another test from supplying a file that should be
        // missing.
        TextResources.ClearRoots();
        TextResources.AddRoot(_root);
    }

    public void Dispose()
    {
        TextResources.ClearRoots();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_missing_file_is_logged_and_leaves_the_body_without_data()
    {
        var body = new PlanetObject { planetName = "Nowhere" };
        using var log = new LogCapture();
        Assert.False(body.Load());
        Assert.Contains("MISSING DATA File for Nowhere", log.Errors);
        Assert.False(body.HasData);
        Assert.Null(body.GetPointAtUVCoordinate(new Vector2(0.5f, 0.5f), true));
    }

    /// <summary>
    /// With gridSize 2 a valid file needs four cells. The cases are plain text, JSON cut off
    /// midway, no points and no cells, one cell instead of four, four cells that are null, a null
    /// document and an array as the root.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"PlanetPoints\":[{\"worldPosition3D\":")]
    [InlineData("{\"PlanetPoints\":[],\"grid\":[],\"Boundary\":[],\"ECSSpawnPoints\":[]}")]
    [InlineData("{\"PlanetPoints\":[{}],\"grid\":[{\"points\":[]}],\"Boundary\":[],\"ECSSpawnPoints\":[]}")]
    [InlineData("{\"PlanetPoints\":[{}],\"grid\":[null,null,null,null],\"Boundary\":[],\"ECSSpawnPoints\":[]}")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_file_is_logged_and_keeps_the_data_the_body_had(string content)
    {
        File.WriteAllText(Path.Combine(_root, "PlanetDatas", "Broken.txt"), content);
        var body = new PlanetObject { planetName = "Broken", gridSize = 2 };
        var before = PlanetObject.PlanetPointsSaved.CreateEmpty(2);
        body.Data = before;
        using var log = new LogCapture();
        Assert.False(body.Load());
        // The same instance must still be there, so a failed load may neither clear nor partly
        // overwrite it.
        Assert.Same(before, body.Data);
        Assert.Contains(log.Errors, static e => e.Contains("Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Data_for_a_body_without_a_grid_is_refused()
    {
        var text = "{\"PlanetPoints\":[{}],\"grid\":[],\"Boundary\":[],\"ECSSpawnPoints\":[]}";
        // A grid size of 0 would agree with the empty grid array, so a bare comparison of counts
        // would let this pass; it has to be refused all the same.
        Assert.Null(PlanetObject.Parse(text, 0, out var problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void Loading_replaces_the_data_and_unloading_drops_it()
    {
        var body = TestBodies.Sphere("Fine");
        body.planetName = "Fine";
        var data = PlanetType.FillBodyMeasures(body);
        // The file name has to match planetName, or Load would take the missing-file path.
        File.WriteAllText(Path.Combine(_root, "PlanetDatas", "Fine.txt"), Json.Serialize(data));
        Assert.True(body.Load());
        var first = body.Data;
        Assert.True(body.Load());
        // A second load reads the file anew and does not hand back the data it already has.
        Assert.NotSame(first, body.Data);
        Assert.Equal(data.PlanetPoints.Count, body.Data!.PlanetPoints.Count);
        body.UnLoad();
        Assert.Null(body.Data);
    }

    [Fact]
    public void A_point_without_junction_or_with_a_shallow_junction_reads()
    {
        const string point = "{\"worldPosition3D\":{\"x\":1,\"y\":2,\"z\":3},\"uvcoordinate\":{\"x\":0.25,\"y\":0.75},\"triangleIndex\":-2}";
        // The inner junction has nothing but a coordinate, and FlatZone holds an object with an
        // instanceID; neither may stop the parse.
        const string withJunction = "{\"uvcoordinate\":{\"x\":0,\"y\":0.5},\"junction\":{\"uvcoordinate\":{\"x\":1,\"y\":0.5}},\"FlatZone\":{\"instanceID\":0}}";
        // The grid size passed below is 1, so exactly one cell is needed.
        var text = "{\"PlanetPoints\":[" + point + "," + withJunction + "],\"grid\":[{\"points\":[" + point + "]}],\"Boundary\":[],\"ECSSpawnPoints\":[]}";
        var data = PlanetObject.Parse(text, 1, out var problem);
        Assert.Null(problem);
        Assert.Equal(new Vector3(1f, 2f, 3f), data!.PlanetPoints[0].worldPosition3D);
        Assert.Null(data.PlanetPoints[0].junction);
        Assert.Equal(new Vector2(1f, 0.5f), data.PlanetPoints[1].junction!.uvcoordinate);
        // The text has no outlineID, so a point must start with -1 and not with the integer
        // default 0.
        Assert.Equal(-1, data.PlanetPoints[0].outlineID);
        // the integer position of a loaded point is computed on first use from its map position
        data.PlanetPoints[0].worldPosition2D = new Vector2(25f, 75f);
        // The map position is scaled by 10^13: 25 becomes 250,000,000,000,000. It has to be set
        // before IntPoint is first read.
        Assert.Equal(250_000_000_000_000L, data.PlanetPoints[0].IntPoint.X);
    }
}
