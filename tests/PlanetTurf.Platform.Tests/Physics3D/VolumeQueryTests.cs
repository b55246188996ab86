/*
 * Checks raycasts and sphere overlaps against boxes, spheres and meshes whose answers can be
 * worked out by hand. `Box` and `Sphere` place solid shapes in the test's world, and the queries
 * then run through the static `Physics` methods. Those take no world argument, so the constructor
 * makes this one current before a test body runs. Result lists are passed in and reused between
 * queries, which also shows that a query replaces the old contents instead of appending.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Physics3D;

public sealed class VolumeQueryTests : IDisposable
{
    private readonly World _world = new();

    public VolumeQueryTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    private BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = new SceneObject(_world, name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var obj = new SceneObject(_world, name) { Layer = layer };
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// The box spans -1 to 1 on each axis, so a ray from x = -5 travels 4. A ray lying exactly in
    /// the top face (y = 1) counts as a hit, while y = 1.01 misses. The corner case has a direction
    /// of length √3, yet expects the distance in world units: from (-2, -2, -2) to (-1, -1, -1) is
    /// √3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> BoxCases => new()
    {
        // name, origin, direction, expected distance (NaN: miss), expected normal
        { "face on", new(-5, 0, 0), new(1, 0, 0), 4, new(-1, 0, 0) },
        { "from above", new(0, 5, 0), new(0, -1, 0), 4, new(0, 1, 0) },
        { "grazing an edge", new(-5, 1, 0), new(1, 0, 0), 4, new(-1, 0, 0) },
        { "through a corner", new(-2, -2, -2), new(1, 1, 1), MathF.Sqrt(3), new(-1, 0, 0) },
        { "starting inside", new(0, 0, 0), new(1, 0, 0), float.NaN, default },
        { "beside it", new(-5, 1.01f, 0), new(1, 0, 0), float.NaN, default },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Rays_meet_boxes_from_outside_only(string name, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        _ = name;
        var box = Box("Box", Vector3.Zero, new Vector3(2));

        var hit = Physics.Raycast(origin, direction, out var h, 20);

        Assert.Equal(!float.IsNaN(distance), hit);
        if (hit)
        {
            Assert.Same(box, h.Collider);
            Assert.Equal(distance, h.Distance, 4);
            // A box has no triangles to name, so -1 stands in for the index.
            Assert.Equal(-1, h.TriangleIndex);
            // At a corner three faces are met at the same distance, so which normal is reported is
            // left open.
            if (!name.Contains("corner", StringComparison.Ordinal))
            {
                MeshRaycastTests.AssertNear(normal, h.Normal);
            }
        }
    }

    [Fact]
    public void A_turned_box_and_a_scaled_sphere_are_hit_where_they_stand()
    {
        var box = Box("Box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var sphere = Sphere("Ball", new Vector3(0, 0, 20), 1);
        sphere.Transform.LocalScale = new Vector3(3);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 100));
        Assert.Same(box, first.Collider);
        // Turned by 45 degrees, the box points an edge at the ray, and half the diagonal of its 2
        // by 2 section is √2, so the hit comes at about 8.59 instead of 9.
        Assert.Equal(10 - MathF.Sqrt(2), first.Distance, 4);

        // This ray starts behind the box, whose far edge is at about 11.41. Scale 3 makes the
        // sphere reach from z = 17 to 23, hence the distance 2 from z = 15.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 15), Vector3.UnitZ, out var second, 100));
        Assert.Same(sphere, second.Collider);
        Assert.Equal(2f, second.Distance, 4);
        MeshRaycastTests.AssertNear(-Vector3.UnitZ, second.Normal);

        // From the sphere's own centre there is no hit: like boxes, spheres are met from outside.
        Assert.False(Physics.Raycast(new Vector3(0, 0, 20), Vector3.UnitZ, out _, 100));
    }

    [Fact]
    public void All_hits_come_nearest_first_one_per_collider_and_filtered_by_layer()
    {
        var trail = Layers.NameToLayer("Trail");
        // Created out of distance order on purpose of the check below: creation order would give
        // far, planet, near, so the expected list can come only from sorting.
        var far = Sphere("Far", new Vector3(0, 0, 30), 1);
        var planet = Meshes.MeshObject(_world, "Planet", Meshes.UvSphere(12, 16));
        planet.Transform.Position = new Vector3(0, 0, 20);
        var near = Box("Near", new Vector3(0, 0, 5), Vector3.One, trail);
        var results = new List<RaycastHit>();

        Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100, Layers.Everything, results);

        // The planet's far side faces away from the ray, so the mesh answers once.
        Assert.Equal([near, planet, far], results.Select(h => h.Collider));
        // Centre minus half extent or radius: 5 - 0.5, 20 - 1 and 30 - 1.
        Assert.Equal([4.5f, 19f, 29f], results.Select(h => MathF.Round(h.Distance, 2)));

        // The inverted bit keeps all layers but Trail, which removes the near box.
        Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100, ~(1 << trail), results);
        Assert.Equal([planet, far], results.Select(h => h.Collider));

        Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 10, Layers.Everything, results);
        Assert.Equal([near], results.Select(h => h.Collider));
    }

    [Fact]
    public void Overlap_sphere_finds_volumes_and_mesh_surfaces_within_reach()
    {
        var zone3D = Layers.NameToLayer("Zone3D");
        var box = Box("Box", new Vector3(5, 0, 0), new Vector3(2), zone3D);
        var ball = Sphere("Ball", new Vector3(0, 5, 0), 1);
        var wall = Meshes.MeshObject(_world, "Wall", Meshes.UpQuad(), zone3D);
        wall.Transform.Position = new Vector3(-1, -3, -1);
        var results = new List<Collider>();

        // Nearest points from the origin: the box face at x = 4, the ball at 5 - 1 = 4 and the
        // wall's corner (0, -3, 0) at 3. Radius 4.01 therefore reaches all three, 3.5 just the
        // wall and 2.9 none.
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 4.01f, Layers.Everything, results));
        Assert.Equal([box, ball, wall], results);
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 4.01f, 1 << zone3D, results));
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 3.5f, Layers.Everything, results));
        Assert.Same(wall, results[0]);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 2.9f));
        // The probe lies wholly inside the box without reaching a face, so a volume counts as
        // filled here, not as a shell.
        Assert.True(Physics.CheckSphere(new Vector3(5, 0, 0), 0.1f));

        // Disabling takes effect on the next query without a tick, leaving the wall as the one
        // match on this layer.
        box.Enabled = false;
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 4.01f, 1 << zone3D, results));
    }
}
