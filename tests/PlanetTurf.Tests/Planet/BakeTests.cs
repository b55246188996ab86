/*
 * Checks the baking of planet bodies into data files: measuring the mesh, scattering spawn points,
 * saving, loading and caching. FillBodyMeasures yields the points, grid and boundary and also
 * writes sizes onto the body; GeneratePoint needs that result in body.Data. SaveData bakes a
 * planet with its satellites, while PlanetDataCache.Ensure bakes only what is missing or changed.
 * Most bodies are small spheres from TestBodies, whose geometry can be worked out by hand, and
 * files go below a temporary folder.
 */
using System.Numerics;
using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Storage;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;
using PlanetType = PlanetTurf.Planet.Planet;

namespace PlanetTurf.Tests.Planet;

[Collection(SharedStateCollection.Name)]
public sealed class BakeTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test, so each one gets its own folder name. Nothing
    /// creates the folder up front, which is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "planet-bake-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void Planet_points_are_the_vertices_in_order_then_the_four_corners()
    {
        var body = TestBodies.Sphere();
        var data = PlanetType.FillBodyMeasures(body);
        var mesh = body.planetMesh!;
        // The four extra points are the corners of the flat map, appended after the vertices. Code
        // that indexes points by vertex number relies on this order.
        Assert.Equal(mesh.VertexCount + 4, data.PlanetPoints.Count);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = data.PlanetPoints[i];
            Assert.Equal(mesh.Vertices[i] * body.planetSize, p.worldPosition3D);
            Assert.Equal(mesh.Uv[i], p.uvcoordinate);
            // The triangle index doubles as a marker: -1 for a mesh vertex, -2 for a map corner.
            // Only spawn points carry a real index from 0 upwards.
            Assert.Equal(-1, p.triangleIndex);
        }

        var corners = data.PlanetPoints.Skip(mesh.VertexCount).ToList();
        // The corners go row by row: top left, top right, bottom left, bottom right. The flat
        // position is the coordinate times 100 here, so (1, 1) becomes (100, 100).
        Assert.Equal([new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 0f)], corners.Select(static c => c.uvcoordinate));
        Assert.Equal([new(0f, 100f), new(100f, 100f), new(0f, 0f), new(100f, 0f)], corners.Select(static c => c.worldPosition2D));
        Assert.All(corners, static c => Assert.Equal(-2, c.triangleIndex));
        // The whole top edge of the map shrinks to one pole on the body, so both top corners share
        // a 3D position, and the bottom corners share the other pole.
        Assert.Equal(TestBodies.Pole(body, true), corners[0].worldPosition3D);
        Assert.Equal(TestBodies.Pole(body, true), corners[1].worldPosition3D);
        Assert.Equal(TestBodies.Pole(body, false), corners[2].worldPosition3D);
        Assert.Equal(TestBodies.Pole(body, false), corners[3].worldPosition3D);
    }

    [Fact]
    public void Boundary_runs_top_left_top_right_bottom_right_bottom_left()
    {
        var data = PlanetType.FillBodyMeasures(TestBodies.Sphere());
        // Unlike the corners in PlanetPoints, the boundary walks around the outline, so bottom
        // right comes before bottom left. Row order would make the outline cross itself.
        Assert.Equal([new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)], data.Boundary.Select(static p => p.uvcoordinate));
        Assert.All(data.Boundary, static p => Assert.Equal(-2, p.triangleIndex));
    }

    [Fact]
    public void Every_point_is_filed_in_the_cell_of_its_coordinate_and_corners_in_the_corner_cells()
    {
        var body = TestBodies.Sphere(grid: 4);
        var data = PlanetType.FillBodyMeasures(body);
        Assert.Equal(16, data.grid.Count);
        // Equal totals, together with the cell check below, mean that no point is lost or filed
        // twice.
        Assert.Equal(data.PlanetPoints.Count, data.grid.Sum(static c => c.points.Count));
        for (var id = 0; id < data.grid.Count; id++)
        {
            Assert.All(data.grid[id].points, p => Assert.Equal(id, body.GetCellIdFromCoordinate(body.GetCellFromUVCoordinate(p.uvcoordinate))));
        }

        // Cell ids count along u first, then v: with 4 cells a side, the corner (1, 0) is cell 3
        // and (0, 1) is cell 3 * 4 = 12. A coordinate of exactly 1 must fall in the last cell, not
        // past it. The corners were appended last, so each is the last point of its cell.
        Assert.Equal(new Vector2(0f, 0f), data.grid[0].points[^1].uvcoordinate);
        Assert.Equal(new Vector2(1f, 0f), data.grid[3].points[^1].uvcoordinate);
        Assert.Equal(new Vector2(0f, 1f), data.grid[12].points[^1].uvcoordinate);
        Assert.Equal(new Vector2(1f, 1f), data.grid[15].points[^1].uvcoordinate);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 1f, true)]
    public void A_query_at_a_map_corner_finds_a_point_at_the_pole(float u, float v, bool north)
    {
        var body = TestBodies.Sphere();
        // The query reads body.Data, so the measured data has to be attached first.
        body.Data = PlanetType.FillBodyMeasures(body);
        var p = body.GetPointAtUVCoordinate(new Vector2(u, v), true)!;
        Assert.Equal(new Vector2(u, v), p.uvcoordinate);
        Assert.Equal(TestBodies.Pole(body, north), p.worldPosition3D);
    }

    [Fact]
    public void Measures_of_a_sphere_match_its_geometry()
    {
        var body = TestBodies.Sphere(size: 10f, segments: 64, rings: 32);
        // Only the values written onto the body matter here, so the returned data is dropped.
        PlanetType.FillBodyMeasures(body);
        // a fine polygon is just under the circle; the full cover is lifted 0.8 along the normals
        Assert.InRange(body.width, 2f * MathF.PI * 10f * 0.995f, 2f * MathF.PI * 10f);
        // The height runs from pole to pole, half the circumference: about 31.4 for a radius of
        // 10.
        Assert.InRange(body.height, MathF.PI * 10f * 0.995f, MathF.PI * 10f);
        Assert.InRange(body.PlanetSurface, 4f * MathF.PI * 10.8f * 10.8f * 0.99f, 4f * MathF.PI * 10.8f * 10.8f);
        Assert.True(body.borderPosition.Length() < 1e-4f);
        // the seam plane holds the pole axis (y) and the seam meridian (towards +x)
        Assert.True(MathF.Abs(Vector3.Dot(body.borderNormal, Vector3.UnitY)) < 1e-3f);
        Assert.True(MathF.Abs(Vector3.Dot(body.borderNormal, Vector3.UnitX)) < 1e-3f);
        Assert.Equal(body.planetMesh!.VertexCount, body.vertices100Percent.Length);
        // Each cover vertex is the scaled vertex moved 0.8 along its own normal, in the same order
        // as the mesh.
        Assert.Equal(body.planetMesh.Vertices[5] * 10f + (body.planetMesh.Normals[5] * 0.8f), body.vertices100Percent[5]);
    }

    [Fact]
    public void Baking_writes_one_file_per_body_named_after_the_main_mesh()
    {
        var planet = TestBodies.Planet("Rock", satellites: 2);
        Assert.True(planet.SaveData(_folder, 3));
        var folder = Path.Combine(_folder, "Resources", "PlanetDatas");
        // The order of GetFiles is not guaranteed, so names are sorted ordinally, where "." comes
        // before "_". Satellites take the main name plus "_sat_" and their index.
        Assert.Equal(["Rock.txt", "Rock_sat_0.txt", "Rock_sat_1.txt"], Directory.GetFiles(folder, "*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("Rock_sat_1", planet.SatelliteObject[1].planetName);
    }

    [Fact]
    public void The_data_file_holds_the_four_lists_in_order_and_loads_back()
    {
        var planet = TestBodies.Planet("Rock", satellites: 0);
        planet.SaveData(_folder, 3);
        var text = File.ReadAllText(planet.MainPlanetObject.DataFilePath(_folder));
        var keys = new[] { "\"PlanetPoints\"", "\"grid\"", "\"Boundary\"", "\"ECSSpawnPoints\"" };
        var positions = keys.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToArray();
        // IndexOf gives -1 for a missing key, which could still pass the order check below, so
        // presence is tested first.
        Assert.All(positions, static p => Assert.True(p >= 0));
        Assert.Equal(positions.Order(), positions);
        Assert.StartsWith("{\"PlanetPoints\":[{\"worldPosition3D\":{\"x\":", text, StringComparison.Ordinal);

        var loaded = PlanetObject.Parse(text, planet.MainPlanetObject.gridSize, out var problem);
        Assert.Null(problem);
        Assert.Equal(planet.MainPlanetObject.planetMesh!.VertexCount + 4, loaded!.PlanetPoints.Count);
        Assert.NotEmpty(loaded.ECSSpawnPoints);
        // stored by value: the grid's copy of a point is a separate object after loading
        Assert.NotSame(loaded.PlanetPoints[0], loaded.grid.SelectMany(static c => c.points).First(p => p.uvcoordinate == loaded.PlanetPoints[0].uvcoordinate));
    }

    [Fact]
    public void Spawn_points_lie_on_the_body_with_their_hit_triangle()
    {
        var body = TestBodies.Sphere(size: 20f, segments: 32, rings: 16);
        body.Data = PlanetType.FillBodyMeasures(body);
        // The surface passed in comes from FillBodyMeasures, so that call has to run first. The
        // fixed seed repeats the same points on each run.
        var points = PlanetType.GeneratePoint(body, body.PlanetSurface, 4f, new GameRandom(5));
        Assert.NotEmpty(points);
        var triangles = body.planetMesh!.Triangles.Length / 3;
        Assert.All(points, p =>
        {
            // The mesh stores three indices per triangle, so the valid range is a third of the
            // index count.
            Assert.InRange(p.triangleIndex, 0, triangles - 1);
            // Flat faces cut slightly below the sphere of radius 20, hence the lower bound of
            // 19.5. The 0.01 above it only absorbs rounding.
            Assert.InRange(p.worldPosition3D.Length(), 19.5f, 20.01f);
            Assert.True(Vector3.Dot(p.worldNormal, Vector3.Normalize(p.worldPosition3D)) > 0.95f);
            Assert.InRange(p.uvcoordinate.X, 0f, 1f);
            Assert.InRange(p.uvcoordinate.Y, 0f, 1f);
        });
    }

    [Fact]
    public void A_fixed_seed_gives_byte_identical_files_and_another_seed_other_spawn_points()
    {
        var a = Path.Combine(_folder, "a");
        var b = Path.Combine(_folder, "b");
        var c = Path.Combine(_folder, "c");
        // Each bake starts from a newly built planet, so nothing but the seed can make the files
        // differ.
        TestBodies.Planet("Rock").SaveData(a, 11);
        TestBodies.Planet("Rock").SaveData(b, 11);
        TestBodies.Planet("Rock").SaveData(c, 12);
        var name = Path.Combine("Resources", "PlanetDatas", "Rock_sat_0.txt");
        Assert.Equal(File.ReadAllBytes(Path.Combine(a, name)), File.ReadAllBytes(Path.Combine(b, name)));
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(a, name)), File.ReadAllBytes(Path.Combine(c, name)));
    }

    [Fact]
    public void A_save_whose_read_back_holds_no_points_keeps_the_old_file()
    {
        var body = TestBodies.Sphere("Keep");
        body.planetName = "Keep";
        var target = body.DataFilePath(_folder);
        // The old file is written by hand, so its folder must be made by hand as well.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "the old data");
        using var log = new LogCapture();
        // The empty data holds no points, so Save has to return false, leave the target as it was
        // and log an error that names the body.
        Assert.False(body.Save(PlanetObject.PlanetPointsSaved.CreateEmpty(4), _folder));
        Assert.Equal("the old data", File.ReadAllText(target));
        Assert.Contains(log.Errors, static e => e.Contains("Keep", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_body_name_that_is_not_a_plain_file_name_is_not_written(string name)
    {
        var body = TestBodies.Sphere();
        body.planetName = name;
        var data = PlanetType.FillBodyMeasures(body);
        using var log = new LogCapture();
        Assert.False(body.Save(data, _folder));
        // An empty Resources folder is accepted, but no file may exist anywhere below _folder,
        // which also catches one that climbed out of the data folder. The first test
        // short-circuits, since EnumerateFiles throws when the folder is missing.
        Assert.False(Directory.Exists(Path.Combine(_folder, "Resources")) && Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories).Any());
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void A_body_without_mesh_is_reported_and_the_next_body_is_still_baked()
    {
        var planet = TestBodies.Planet("Rock", satellites: 2);
        planet.SatelliteObject[0].planetMesh = null;
        using var log = new LogCapture();
        // One failed body makes the whole result false, even though the satellite after it is
        // still written. False therefore does not mean that no file was saved.
        Assert.False(planet.SaveData(_folder, 1));
        Assert.Contains("NO mainPlanetMesh TO THIS PLANET", log.Errors);
        Assert.True(File.Exists(planet.SatelliteObject[1].DataFilePath(_folder)));
        Assert.False(File.Exists(planet.SatelliteObject[0].DataFilePath(_folder)));
    }

    [Fact]
    public void Tri_sizes_are_half_the_cross_product_length()
    {
        // A 2 by 3 rectangle split along its diagonal: each cross product has length 6, so each
        // triangle measures 3.
        var sizes = PlanetType.GetTriSizes([0, 1, 2, 0, 2, 3], [Vector3.Zero, new(2f, 0f, 0f), new(2f, 3f, 0f), new(0f, 3f, 0f)]);
        Assert.Equal([3f, 3f], sizes);
    }

    [Fact]
    public void Random_points_fall_on_the_mesh_triangles_in_proportion_to_their_area()
    {
        // a big and a small triangle side by side in the plane z = 0
        var mesh = new PlanetTurf.Platform.Rendering.Mesh("two")
        {
            Vertices = [Vector3.Zero, new(3f, 0f, 0f), new(0f, 3f, 0f), new(-1f, 0f, 0f), new(0f, -1f, 0f)],
            Triangles = [0, 1, 2, 0, 3, 4],
        };
        // The share expected for the big triangle is 4.5 / (4.5 + 0.5) = 0.9. Picking triangles
        // without regard to area would give about 0.5.
        var random = new GameRandom(9);
        var inBig = 0;
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var p = PlanetType.GetRandomPointOnMesh(mesh, random);
            Assert.Equal(0f, p.Z);
            // Each test checks the two legs and the slanted side of one triangle, with a small
            // margin for rounding. The triangles touch only at the origin, so a draw practically
            // never fits both.
            var big = p.X >= -1e-6f && p.Y >= -1e-6f && p.X + p.Y <= 3f + 1e-5f;
            var small = p.X <= 1e-6f && p.Y <= 1e-6f && -p.X - p.Y <= 1f + 1e-5f;
            Assert.True(big || small);
            inBig += big ? 1 : 0;
        }

        // areas 4.5 and 0.5: 90 % of the draws on the big one
        Assert.InRange(inBig / (float)draws, 0.88f, 0.92f);
    }

    [Fact]
    public void The_cache_bakes_missing_bodies_once_and_again_when_a_body_changes()
    {
        var planets = new List<PlanetType> { TestBodies.Planet("CacheRock", 1) };
        var first = PlanetDataCache.Ensure(planets, _folder, 4);
        Assert.Equal(["CacheRock", "CacheRock_sat_0"], first.Baked.Order(StringComparer.Ordinal));
        Assert.Empty(first.Failed);

        // The planet is built anew with the same content, so being up to date must be judged from
        // content and stored files, not from the object.
        var second = PlanetDataCache.Ensure([TestBodies.Planet("CacheRock", 1)], _folder, 4);
        Assert.Empty(second.Baked);
        Assert.Equal(2, second.UpToDate.Count);

        var changed = TestBodies.Planet("CacheRock", 1);
        // Only the satellite's size changes, so the main body must not be baked again.
        changed.SatelliteObject[0].planetSize = 7f;
        var third = PlanetDataCache.Ensure([changed], _folder, 4);
        Assert.Equal(["CacheRock_sat_0"], third.Baked);

        // The main body differs from its stored data only in the seed, so a count of 2 shows that
        // the seed is part of the comparison.
        var reseeded = PlanetDataCache.Ensure([TestBodies.Planet("CacheRock", 1)], _folder, 5);
        Assert.Equal(2, reseeded.Baked.Count);
    }

    [Fact]
    public void A_cached_body_loads_through_the_text_resources()
    {
        var planet = TestBodies.Planet("LoadRock", 0);
        PlanetDataCache.Ensure([planet], _folder, 4);
        try
        {
            // A second planet of the same name has no data in memory, so what Load finds must come
            // from the baked file.
            var body = TestBodies.Planet("LoadRock", 0).MainPlanetObject;
            Assert.True(body.Load());
            Assert.Equal(body.planetMesh!.VertexCount + 4, body.Data!.PlanetPoints.Count);
            Assert.NotNull(body.GetPointAtUVCoordinate(new Vector2(0.3f, 0.6f), false));
        }
        finally
        {
            // The roots are static. Clearing them in finally keeps later tests from looking in
            // this folder, which Dispose deletes.
            TextResources.ClearRoots();
        }
    }

    [Fact]
    public void Prepared_content_offers_exactly_the_bodies_whose_data_exists()
    {
        try
        {
            var content = PlanetTurf.Content.Planets.PlanetContent.Prepare(_folder, 2);
            var bodies = content.Planets.SelectMany(static p => p.Bodies).ToList();
            Assert.Equal(14, bodies.Count);
            // offered before their files are checked: loading one bakes what is missing
            Assert.All(bodies, b => Assert.True(content.IsPlayable(b)));
            Assert.True(bodies[1].Load());
            Assert.True(content.IsPlayable(bodies[1]));

            File.Delete(bodies[1].DataFilePath(_folder));
            // Once a body has been loaded, the answer follows its file, so deleting the file
            // withdraws it. The first body has not been loaded yet and stays on offer, and its
            // Load still succeeds.
            Assert.False(content.IsPlayable(bodies[1]));
            Assert.True(content.IsPlayable(bodies[0]));
            Assert.True(bodies[0].Load());
        }
        finally
        {
            TextResources.ClearRoots();
        }
    }
}
