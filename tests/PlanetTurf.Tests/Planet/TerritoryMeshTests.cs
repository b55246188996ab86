/*
 * Checks how territories become 3D meshes: their measured surface, cancelled recalculations,
 * walls, the appear animation and the meshes handed over when a match ends. Most tests build a
 * FlatZone, pass it to RefreshFlatZones and then call RunUntil, because triangulation finishes
 * later and its results only count once the callbacks and world ticks have run. While a player's
 * work is pending, the map keeps an entry for that player in calculations, so its absence is the
 * sign that the meshes are done. The wall and animation tests skip the map and call
 * Zone3D.Generate directly.
 */
using System.Diagnostics;
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;
using PlanetTurf.Tests.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Tests.Planet;

/// <summary>Territory meshes on the cylinder fixture: x wraps around (radius 10), y is height.</summary>
[Collection(TerritoryCollection.Name)]
public sealed class TerritoryMeshTests : IDisposable
{
    private readonly TerritoryFixture _f = new();

    public TerritoryMeshTests()
    {
        // free points every 5 map units, as the planet's point cloud
        var points = new List<Point>();
        // Both ends are included, giving 21 by 21 = 441 points. The columns x = 0 and x = 100 both
        // lie on the seam.
        for (var x = 0; x <= 100; x += 5)
        {
            for (var y = 0; y <= 100; y += 5)
            {
                points.Add(TerritoryFixture.Pt(x, y));
            }
        }

        _f.Map.SetPlanetPoints(points, 8);
        // This is the unlifted side of the cylinder over the full height of 100, the divisor that
        // turns a territory's surface into a score between 0 and 1.
        _f.Map.CurrentPlanet!.PlanetSurface = 2f * MathF.PI * TerritoryFixture.Radius * 100f;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Instantiates the shared template and gives the copy an owner and an outline. It starts no
    /// meshing; each test hands the zone to RefreshFlatZones or Zone3D.Generate itself.
    /// </summary>
    private FlatZone Zone(Character owner, List<Point> ring)
    {
        var zone = FlatZone.DefaultTemplate.Instantiate<FlatZone>();
        zone.Owner = owner;
        zone.StartZone(ring);
        return zone;
    }

    /// <summary>Steps the match until the condition holds, releasing triangulation results as the match controller does.</summary>
    private void RunUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no tick.
        // The sleep gives background work time to finish, the callbacks then deliver its results,
        // and the tick lets the world act on them. The time limit turns a result that never
        // arrives into a failure instead of a hang.
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "timed out waiting for the meshes");
            Thread.Sleep(1);
            MeshServices.ActivateCallbacks();
            _f.World.Tick();
        }
    }

    [Fact]
    public void Coverage_is_the_sum_of_finished_top_surfaces_over_the_planet_surface()
    {
        var (player, _) = _f.CreatePlayer(1);
        var zone = Zone(player, TerritoryFixture.Rect(10, 10, 30, 30));
        _f.Map.RefreshFlatZones(player, [zone], null, false);
        // Refreshing only starts the work, so the territory counts for nothing until its top
        // surface is finished.
        Assert.Equal(0f, _f.Map.GetSurfaceSize(player));

        RunUntil(() => !_f.Map.calculations.ContainsKey(player));

        // a 20 x 20 patch of the cylinder, lifted one displacement off the ground
        var radius = TerritoryFixture.Radius + GameManager.Constants.ZoneDisplacement;
        // The patch spans 20 of the 100 map units around, hence 0.2 of the circumference, times a
        // height of 20. Flat triangles cut inside the curve, so the range below leaves more room
        // under the expected value than above it.
        var expected = 2f * MathF.PI * radius * 0.2f * 20f;
        Assert.InRange(_f.Map.GetSurfaceSize(player), expected * 0.97f, expected * 1.01f);
        Assert.Equal(_f.Map.GetSurfaceSize(player) / _f.Map.CurrentPlanet!.PlanetSurface, player.Score, 4);
    }

    [Fact]
    public void A_second_change_cancels_the_first_and_its_late_results_change_nothing()
    {
        var (player, _) = _f.CreatePlayer(1);
        var zone = Zone(player, TerritoryFixture.Rect(10, 10, 30, 30));
        _f.Map.RefreshFlatZones(player, [zone], null, false);
        // The Zone3D is registered as soon as RefreshFlatZones returns, before its meshes exist,
        // so it can be picked up here without waiting.
        var first = _f.Map.zone3D[zone];
        _f.Map.RefreshFlatZones(player, [zone], null, false);
        var second = _f.Map.zone3D[zone];

        Assert.NotSame(first, second);
        // The replacement keeps a link to the mesh object it supersedes. That older one is snapped
        // to fully raised, and only one calculation stays listed for the player.
        Assert.Same(first, second.oldZone);
        Assert.Equal((1f, 1f), first.Lerp);
        Assert.Single(_f.Map.calculations[player]);

        // The variable is never reassigned, so it can only equal null through the engine-style
        // comparison that treats a destroyed object as null. This waits for the superseded mesh
        // object to be destroyed as well as for the calculation to end.
        RunUntil(() => !_f.Map.calculations.ContainsKey(player) && first == null);
        RunUntil(() => second.Lerp == (1f, 1f));
        Assert.Same(second, _f.Map.zone3D[zone]);
        Assert.True(second.surfaceSize > 0f);
    }

    [Fact]
    public void A_change_whose_territories_were_destroyed_meanwhile_does_nothing()
    {
        var (player, _) = _f.CreatePlayer(1);
        var zone = Zone(player, TerritoryFixture.Rect(10, 10, 30, 30));
        var gone = Zone(player, TerritoryFixture.Rect(50, 10, 60, 20));
        _f.Map.RefreshFlatZones(player, [zone], null, false);
        RunUntil(() => !_f.Map.calculations.ContainsKey(player));
        var before = _f.World.Objects.Count;

        // Only the flag is set, so the zone is still in the list passed below. RefreshFlatZones
        // has to drop it from the caller's own list, which is why that list is kept in a variable
        // and checked afterwards.
        gone.Destroyed = true;
        var list = new List<FlatZone> { gone };
        _f.Map.RefreshFlatZones(player, list, [zone], false);

        Assert.Empty(list);
        Assert.False(_f.Map.calculations.ContainsKey(player));
        Assert.True(_f.Map.zone3D.ContainsKey(zone), "the removals are not processed either");
        // An unchanged object count shows that no mesh object was created for the abandoned
        // change.
        Assert.Equal(before, _f.World.Objects.Count);
    }

    [Fact]
    public void An_outline_that_crosses_itself_is_meshed_as_the_simple_rings_it_encloses()
    {
        var (player, _) = _f.CreatePlayer(1);
        // a bow tie: the two lobes (100 and 90 map units) meet where the outline crosses itself at (20, 20)
        var ring = Subdivided((10, 10), (30, 30), (30, 10), (10, 30), (10, 25), (12, 20), (10, 15));
        var zone = Zone(player, ring);
        _f.Map.RefreshFlatZones(player, [zone], null, false);
        RunUntil(() => !_f.Map.calculations.ContainsKey(player));

        var mesh = _f.Map.zone3D[zone];
        Assert.True(mesh.body_msh!.Triangles.Length > 0);
        // a map unit is a world unit on this cylinder; the slab sits one displacement further out
        var lifted = (TerritoryFixture.Radius + GameManager.Constants.ZoneDisplacement) / TerritoryFixture.Radius;
        Assert.InRange(mesh.surfaceSize, 190f * lifted * 0.95f, 190f * lifted * 1.03f);
    }

    /// <summary>A ring through the corners with a point every map unit, as a trail would lay it.</summary>
    private static List<Point> Subdivided(params (float X, float Y)[] corners)
    {
        var ring = new List<Point>();
        for (var i = 0; i < corners.Length; i++)
        {
            var a = new Vector2(corners[i].X, corners[i].Y);
            // The modulo joins the last corner to the first, so the ring closes without the caller
            // repeating a corner.
            var b = new Vector2(corners[(i + 1) % corners.Length].X, corners[(i + 1) % corners.Length].Y);
            // A side from (10, 10) to (30, 30) is 28.28 long and gets 28 points about 1.01 apart.
            // The minimum of 1 keeps the starting corner of a side shorter than one unit.
            var n = Math.Max(1, (int)Vector2.Distance(a, b));
            // Stopping before k = n leaves out the end corner, which the next side adds as its own
            // start; otherwise each corner would appear twice in a row.
            for (var k = 0; k < n; k++)
            {
                var p = Vector2.Lerp(a, b, (float)k / n);
                ring.Add(TerritoryFixture.Pt(p.X, p.Y));
            }
        }

        return ring;
    }

    [Fact]
    public void Walls_skip_the_map_edge_and_close_the_ring()
    {
        var (player, _) = _f.CreatePlayer(1);
        // the left side of this rectangle runs along the seam (x = 0): two edge points in a row
        var ring = TerritoryFixture.Ring((0, 10), (20, 10), (20, 30), (0, 30));
        var zone = Zone(player, ring);
        var mesh = new SceneObject("Zone3D test").AddComponent<Zone3D>();
        mesh.Generate(zone, [], false, null);

        // Of the four sides, the one from (0, 30) back to (0, 10) lies on the seam and gets no
        // wall. The other three take two triangles each with unshared vertices, so 3 * 6 = 18, and
        // the index count equals the vertex count.
        Assert.Equal(3 * 6, mesh.side_msh!.VertexCount);
        var top = mesh.side_msh.Vertices[1];
        var ground = mesh.side_msh.Vertices[0];
        Assert.Equal(GameManager.Constants.ZoneDisplacement, Vector3.Distance(top, ground), 4);
        Assert.Equal(mesh.side_msh.VertexCount, mesh.side_msh.Triangles.Length);
    }

    [Fact]
    public void Appear_with_a_negative_time_snaps_up_and_ends_one_frame_later_and_zero_at_the_next_update()
    {
        var (player, _) = _f.CreatePlayer(1);
        var zone = Zone(player, TerritoryFixture.Rect(10, 10, 20, 20));
        var a = new SceneObject("a").AddComponent<Zone3D>();
        a.Generate(zone, [], false, null);
        var ended = 0;
        a.Animation(-1f, () => ended++);
        Assert.Equal((1f, 1f), a.Lerp);
        // A negative time raises the mesh within the call but holds the callback back; it has run
        // once after two ticks. With a time of zero, further down, a single tick is enough. Both
        // animations share the counter, hence the final 2.
        Assert.Equal(0, ended);
        _f.World.Tick();
        _f.World.Tick();
        Assert.Equal(1, ended);

        var b = new SceneObject("b").AddComponent<Zone3D>();
        b.Generate(zone, [], false, null);
        b.Animation(0f, () => ended++);
        _f.World.Tick();
        Assert.Equal(2, ended);
    }

    [Fact]
    public void Game_over_results_are_handed_over_half_a_queue_per_frame()
    {
        var (player, mirror) = _f.CreatePlayer(1);
        var zone = Zone(player, TerritoryFixture.Rect(10, 10, 30, 30));
        mirror.Zones.Add(zone);
        _f.Map.RefreshFlatZones(player, [zone], null, false);
        RunUntil(() => !_f.Map.calculations.ContainsKey(player));
        var received = new List<List<MeshData>>();
        _f.Map.GameOverCallback = received.Add;
        // With the map disabled its own update does not empty the queue, so both results stay
        // pending until the test hands them over by hand.
        _f.Map.Enabled = false;

        _f.Map.CalculateFinishMeshes(0.5f);
        _f.Map.CalculateFinishMeshes(0.5f);
        var watch = Stopwatch.StartNew();
        while (_f.Map.PendingMeshResults < 2)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
            Thread.Sleep(1);
        }

        // Two results are waiting, so the first call passes on one. The second call still passes
        // on the last one, although half of one is less than a whole result.
        _f.Map.HandOverMeshThreadResults();
        Assert.Single(received);
        _f.Map.HandOverMeshThreadResults();
        Assert.Equal(2, received.Count);

        // one top surface and one wall per territory, lifted for the home screen
        Assert.Equal(2, received[0].Count);
        var mesh = _f.Map.zone3D[zone];
        // Entry 0 is the top surface: it has as many vertices as the mesh in play, but its first
        // vertex has moved.
        Assert.Equal(mesh.body_msh!.VertexCount, received[0][0].vertices.Length);
        Assert.NotEqual(mesh.body_msh.Vertices[0], received[0][0].vertices[0]);
    }

    [Fact]
    public void A_win_stores_the_one_full_planet_surface()
    {
        var body = _f.Map.CurrentPlanet!;
        body.vertices100Percent = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        body.normals100Percent = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        body.triangles100Percent = [0, 1, 2];
        var received = new List<List<MeshData>>();
        _f.Map.GameOverCallback = received.Add;
        // Full coverage needs no territory and no thread: the stored surface reaches the callback
        // before this call returns, so nothing is awaited here.
        _f.Map.CalculateFinishMeshes(1f);
        var only = Assert.Single(Assert.Single(received));
        Assert.Equal([0, 1, 2], only.triangles);
    }
}
