/*
 * Drives one trail ribbon by moving a target and ticking a world, then checks its points,
 * collision shapes, burning and mesh. The constructor starts the drawing, so each test begins with
 * the first point already recorded, and Run makes the trail grow. The trail's own lists hold the
 * whole ribbon, while the mesh holds a copy with spare room, in which burnt stretches are blanked.
 * The tests share run-wide state, so they belong to a collection that runs them one at a time.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class TrailRibbonTests : IDisposable
{
    private readonly World _world = new();
    private readonly Transform _target;
    private readonly Trail3D _trail;

    public TrailRibbonTests()
    {
        // Comes first because Instantiate is given no world and has to find the current one.
        _world.MakeCurrent();
        GameManager.Constants = Constants.CreateShipped();
        _target = new SceneObject(_world, "Target").Transform;
        _trail = MatchContent.TrailTemplate.Instantiate<Trail3D>();
        _trail.Clear();
        _trail.StartDrawing(_target);
    }

    public void Dispose() => WorldCleanup.DestroyAll(_world);

    /// <summary>Moves the target forward at <paramref name="speed"/> units a second for some steps.</summary>
    private void Run(int steps, float speed = 10f)
    {
        for (var i = 0; i < steps; i++)
        {
            // One tick stands for 1/60 second: at speed 10 the target moves 1/6 unit a step. Speed
            // 0 lets time pass without moving it.
            _target.Position += Vector3.UnitZ * (speed / 60f);
            _world.Tick();
        }
    }

    [Fact]
    public void The_first_point_only_records_a_cross_section()
    {
        Assert.Single(_trail.Points);
        Assert.Empty(_trail.vertices);
        Assert.Equal(4, _trail.newVertices.Count);
        Run(3);
        // Three steps cover half a unit. The 18 vertices form six triangles, as the ribbon has one
        // index per vertex.
        Assert.Equal(18, _trail.vertices.Count);
        Assert.Equal(6, _trail.innerVertices.Count);
    }

    /// <summary>
    /// The first shape exists from the start but has no length yet, so its box stays off until the
    /// trail has moved on.
    /// </summary>
    [Fact]
    public void A_box_waits_for_a_complete_stretch()
    {
        var first = Assert.Single(_trail.shapes);
        Assert.False(first.collider!.BoxEnabled);
        Run(3);
        Assert.True(_trail.shapes[0].collider!.BoxEnabled);
        Assert.True(_trail.shapes[0].collider!.HalfExtents.Z > 0f);
    }

    [Fact]
    public void Every_cut_time_of_drawing_adds_one_stretch()
    {
        Run(2);
        Assert.Single(_trail.shapes);

        // a trail point on every step at 24 units a second; a new shape once the cut time (3 steps) is used up,
        // give or take a step of rounding
        Run(60, speed: 24f);
        // The 60 steps last one second. A cut every fourth step gives at least 1 + 15 = 16 shapes;
        // a cut time of 3 steps, 0.05 seconds, allows about 2 + 20 = 22.
        Assert.InRange(_trail.shapes.Count, 1 + (60 / 4), 2 + (int)(1f / _trail.shapeCutTime));
    }

    [Fact]
    public void A_stopped_burn_never_calls_back()
    {
        Run(30);
        var called = false;
        _trail.DestroyByCollider(_trail.shapes[1].collider!, () => called = true);
        Assert.True(_trail.IsBurning);
        // Every box goes off as soon as the burn starts, before any tick, and not only that of the
        // shape that was hit.
        Assert.All(_trail.shapes, static s => Assert.False(s.collider!.BoxEnabled));
        _trail.StopDestroy();
        // Two seconds standing still give a burn that was not really stopped the time to finish
        // and call back.
        Run(120, speed: 0f);
        Assert.False(called);
    }

    [Fact]
    public void The_ribbon_mesh_grows_in_place_and_tells_which_tail_changed()
    {
        Run(3);
        var mesh = _trail.bodyMesh!;
        var arrays = mesh.Vertices;
        Assert.True(arrays.Length > _trail.vertices.Count);
        // Taken before the growth, because the changed range is asked for relative to a version
        // the caller has already seen.
        var version = mesh.Version;
        var count = _trail.vertices.Count;

        // one new point
        while (_trail.vertices.Count == count)
        {
            Run(1);
        }

        Assert.Same(arrays, mesh.Vertices);
        Assert.True(mesh.TryGetChangedRange(version, out var firstVertex, out var firstIndex));
        // Both starts equal the old count: everything before it is unchanged, and a renderer need
        // only upload from there on. With 18 vertices before, the range starts at vertex 18 and
        // index 18.
        Assert.Equal((count, count), (firstVertex, firstIndex));

        // past the arrays' room (kept from earlier ribbons, so of any size): new, longer ones
        for (var i = 0; i < 100_000 && _trail.vertices.Count <= arrays.Length; i++)
        {
            Run(1);
        }

        Assert.True(_trail.vertices.Count > arrays.Length);
        Assert.NotSame(arrays, mesh.Vertices);
        AssertDrawsTheRibbon(mesh);
    }

    [Fact]
    public void A_burn_leaves_the_burnt_stretch_out_of_the_drawn_triangles_and_keeps_the_rest()
    {
        Run(30);
        var hit = _trail.shapes[2];
        _trail.DestroyByCollider(hit.collider!, null);
        // Standing still, the burn advances while no new points join the comparison.
        Run(2, speed: 0f);

        var drawn = _trail.bodyMesh!.Triangles;
        var count = _trail.triangles.Count;
        Assert.Equal(_trail.triangles.Take(hit.startVertID), drawn.Take(hit.startVertID));
        // The trail's list keeps the full triangles, so any difference marks an index the burn has
        // blanked in the mesh. Blanked indices are 0, and a triangle with three equal corners
        // covers no area.
        var left = Enumerable.Range(0, count).Where(i => drawn[i] != _trail.triangles[i]).ToList();
        Assert.NotEmpty(left);
        Assert.All(left, i => Assert.True(i >= hit.startVertID && drawn[i] == 0));
        Assert.Contains(_trail.triangles[^1], drawn);
    }

    /// <summary>
    /// Switching off mesh upload may only drop what drawing needs, the normals and uvs. Corners and
    /// boxes decide collisions, so they must match exactly; both runs take the same 40 steps of 0.3
    /// units to keep even the rounding equal.
    /// </summary>
    [Fact]
    public void A_ribbon_nobody_draws_keeps_the_corners_and_boxes_of_a_drawn_one()
    {
        Run(40, speed: 18f);
        var corners = _trail.vertices.ToList();
        var triangles = _trail.triangles.ToList();
        var boxes = _trail.shapes.Select(static s => (s.collider!.Center, s.collider.HalfExtents, s.collider.Rotation)).ToList();

        var world = new World();
        try
        {
            world.MakeCurrent();
            // Set before the trail exists, so that not even its first point is handled as drawn.
            world.Service<MatchRendering>().UploadTrailMeshes = false;
            var target = new SceneObject(world, "Target").Transform;
            var trail = MatchContent.TrailTemplate.Instantiate<Trail3D>();
            trail.Clear();
            trail.StartDrawing(target);
            for (var i = 0; i < 40; i++)
            {
                target.Position += Vector3.UnitZ * (18f / 60f);
                world.Tick();
            }

            Assert.Equal(corners, trail.vertices);
            Assert.Equal(triangles, trail.triangles);
            Assert.Equal(boxes, trail.shapes.Select(static s => (s.collider!.Center, s.collider.HalfExtents, s.collider.Rotation)));
            Assert.Empty(trail.normals);
            Assert.Empty(trail.uvs);
        }
        finally
        {
            WorldCleanup.DestroyAll(world);
            _world.MakeCurrent();
        }
    }

    private void AssertDrawsTheRibbon(PlanetTurf.Platform.Rendering.Mesh mesh)
    {
        var count = _trail.vertices.Count;
        Assert.Equal(_trail.vertices, mesh.Vertices.Take(count));
        Assert.Equal(_trail.normals, mesh.Normals.Take(count));
        Assert.Equal(_trail.uvs, mesh.Uv.Take(count));
        Assert.Equal(_trail.triangles, mesh.Triangles.Take(count));
        Assert.Equal(0, mesh.Triangles.Length % 3);
        // Spare indices must be 0, so that drawing the whole array would add only triangles
        // without area.
        Assert.All(mesh.Triangles.Skip(count), static i => Assert.Equal(0, i));
        // the spare room is not drawn
        Assert.Equal(count / 3, mesh.DrawnTriangles);
    }
}
