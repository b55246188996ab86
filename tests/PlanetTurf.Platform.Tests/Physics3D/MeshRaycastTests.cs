/*
 * Checks what a ray reports when it meets a mesh collider: the triangle, distance, normal,
 * barycentric weights and texture coordinate. Most tests place a small mesh from Meshes in the
 * current world and compare Physics.Raycast with values worked out by hand. Others change the
 * transform or the mesh between queries to show that the collider follows. One compares a sphere
 * against Brute, which tests each triangle without any hierarchy.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Physics3D;

public sealed class MeshRaycastTests : IDisposable
{
    /// <summary>
    /// Each test runs on its own instance and so gets an empty world, which the constructor makes
    /// current because the static Physics queries name no world.
    /// </summary>
    private readonly World _world = new();

    public MeshRaycastTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The quad is the unit square in x and z at y = 0. Edges and corners belong to it, and a point
    /// shared by both triangles goes to the lower index: (0.5, 0.5) expects 0, while the corner (1,
    /// 1) belongs to triangle 1 alone.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int> QuadCases => new()
    {
        // name, origin, direction, max distance, expected triangle (-1: miss)
        { "inside the first triangle", new(0.25f, 1, 0.2f), new(0, -1, 0), 10, 0 },
        { "inside the second triangle", new(0.8f, 1, 0.8f), new(0, -1, 0), 10, 1 },
        { "on the shared diagonal: the lower index", new(0.5f, 1, 0.5f), new(0, -1, 0), 10, 0 },
        { "grazing the outer edge", new(0.5f, 1, 0), new(0, -1, 0), 10, 0 },
        { "on the shared corner vertex", new(1, 1, 0), new(0, -1, 0), 10, 0 },
        { "on the far corner vertex", new(1, 1, 1), new(0, -1, 0), 10, 1 },
        { "slanted", new(-1, 1, 0.5f), new(1, -1, 0), 10, 0 },
        { "from below, the back face", new(0.25f, -1, 0.25f), new(0, 1, 0), 10, -1 },
        { "beside it", new(1.01f, 1, 0.5f), new(0, -1, 0), 10, -1 },
        { "too short", new(0.25f, 1, 0.25f), new(0, -1, 0), 0.99f, -1 },
        { "parallel to its plane", new(-1, 0, 0.5f), new(1, 0, 0), 10, -1 },
        { "pointing away", new(0.25f, 1, 0.25f), new(0, 1, 0), 10, -1 },
    };

    [Theory]
    [MemberData(nameof(QuadCases))]
    public void Rays_against_an_upward_quad(string name, Vector3 origin, Vector3 direction, float maxDistance, int triangle)
    {
        _ = name;
        var mesh = Meshes.UpQuad();
        var collider = Meshes.MeshObject(_world, "Quad", mesh);

        var hit = Physics.Raycast(new Ray(origin, direction), out var h, maxDistance);

        Assert.Equal(triangle >= 0, hit);
        if (!hit)
        {
            Assert.Null(h.Collider);
            // A miss must leave the whole hit at its default, so no field from a rejected
            // candidate may remain.
            Assert.Equal(default, h);
            return;
        }

        var ray = new Ray(origin, direction);
        // The plane is y = 0, so the distance is the height divided by the downward part of the
        // direction. Reading the direction back from the ray keeps both in the same units; the
        // slanted case lands at (0, 0, 0.5).
        var expectedDistance = origin.Y / -ray.Direction.Y;
        Assert.Same(collider, h.Collider);
        Assert.Equal(triangle, h.TriangleIndex);
        Assert.Equal(expectedDistance, h.Distance, 4);
        Assert.Equal(Vector3.UnitY, h.Normal);
        AssertNear(ray.GetPoint(expectedDistance), h.Point);

        // The barycentric weights rebuild the point and the uv from the hit triangle's corners.
        var t = mesh.Triangles;
        var b = h.BarycentricCoordinate;
        // The weights follow the order of the triangle's indices: X for the first corner, Y for
        // the second, Z for the third.
        var rebuilt = (mesh.Vertices[t[3 * triangle]] * b.X) + (mesh.Vertices[t[(3 * triangle) + 1]] * b.Y) + (mesh.Vertices[t[(3 * triangle) + 2]] * b.Z);
        AssertNear(h.Point, rebuilt);
        // On this quad u equals x and v equals z, so the hit point itself gives the expected
        // texture coordinate.
        Assert.Equal(h.Point.X, h.TextureCoord.X, 4);
        Assert.Equal(h.Point.Z, h.TextureCoord.Y, 4);
    }

    [Theory]
    [InlineData(0, 0, 0, false)] // from the centre: every face turns its back
    [InlineData(0.5f, 0.5f, 0.2f, false)]
    [InlineData(-3, 0, 0, true)]
    public void A_closed_mesh_is_not_hit_from_inside(float x, float y, float z, bool hits)
    {
        // The cube's faces lie 1 from its centre. From x = 0.5 the ray only meets the face at x =
        // 1 from behind, while from x = -3 it meets the front of the face at x = -1.
        Meshes.MeshObject(_world, "Cube", Meshes.Cube(1));

        Assert.Equal(hits, Physics.Raycast(new Vector3(x, y, z), new Vector3(1, 0, 0), out _, 10));
    }

    [Fact]
    public void A_ray_down_onto_the_seam_of_a_uv_sphere_reads_the_same_side_every_time()
    {
        var collider = Meshes.MeshObject(_world, "Planet", Meshes.UvSphere(16, 24));
        collider.Transform.LocalScale = new Vector3(10);
        var us = new List<float>();

        // The seam runs down the plane z = 0 at x > 0; vertical rays there land exactly on its edges.
        // The first ring is left out: its triangles share the pole, whose u differs per column by design.
        for (var x = 2.5f; x < 9.9f; x += 0.25f)
        {
            Assert.True(Physics.Raycast(new Vector3(x, 20, 0), new Vector3(0, -1, 0), out var hit, 40));
            us.Add(hit.TextureCoord.X);
        }

        // Both checks are needed: a mixture of values near 0 and near 1 would pass this one, and
        // only the next one demands the same side throughout.
        Assert.All(us, u => Assert.True(u < 1e-4f || u > 1 - 1e-4f, $"u = {u} is neither side of the seam"));
        Assert.All(us, u => Assert.Equal(us[0], u, 4));
    }

    [Fact]
    public void The_object_transform_moves_turns_and_scales_the_mesh()
    {
        var collider = Meshes.MeshObject(_world, "Quad", Meshes.UpQuad());
        collider.Transform.Position = new Vector3(10, 0, 0);
        collider.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // up turns to -x
        collider.Transform.LocalScale = new Vector3(2);

        // Turned by +90 degrees about z, the quad's up face looks along -x and spans y in [0, 2], z in [0, 2].
        Assert.True(Physics.Raycast(new Vector3(5, 1, 1), new Vector3(1, 0, 0), out var hit, 100));

        Assert.Equal(5f, hit.Distance, 4);
        AssertNear(new Vector3(10, 1, 1), hit.Point);
        AssertNear(new Vector3(-1, 0, 0), hit.Normal);
        Assert.Equal(0.5f, hit.TextureCoord.X, 4);
        Assert.Equal(0.5f, hit.TextureCoord.Y, 4);
        // From the other side the ray meets the back face, which shows that facing is judged after
        // the rotation.
        Assert.False(Physics.Raycast(new Vector3(15, 1, 1), new Vector3(-1, 0, 0), out _, 100));
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), collider.Bounds.Min) < 1e-3f);
    }

    [Fact]
    public void The_hierarchy_follows_mesh_edits_and_reassignment()
    {
        var mesh = Meshes.UpQuad();
        var collider = Meshes.MeshObject(_world, "Quad", mesh);
        var down = new Ray(new Vector3(0.5f, 5, 0.5f), new Vector3(0, -1, 0));
        Assert.True(Physics.Raycast(down, out var before, 10));

        // The vertices are edited in place and never assigned back, so MarkChanged is what tells
        // the collider that its hierarchy is out of date.
        var moved = mesh.Vertices;
        for (var i = 0; i < moved.Length; i++)
        {
            moved[i].Y = 2;
        }

        mesh.MarkChanged();
        Assert.True(Physics.Raycast(down, out var after, 10));

        collider.SharedMesh = Meshes.Cube(1);
        // The cube's top is at y = 1, which is 4 away. The old quad at y = 2 would be met at 3, so
        // a limit of 3.9 shows that it is gone, with no MarkChanged call after the assignment.
        Assert.False(Physics.Raycast(down, out _, 3.9f));
        Assert.True(Physics.Raycast(down, out var onCube, 10));

        // A collider without a mesh stays in the world but offers nothing to hit.
        collider.SharedMesh = null;
        Assert.False(Physics.Raycast(down, out _, 10));

        Assert.Equal((5f, 3f, 4f), (before.Distance, after.Distance, MathF.Round(onCube.Distance, 4)));
    }

    [Fact]
    public void Many_triangles_stacked_on_one_spot_report_the_lowest_index_and_its_own_uv()
    {
        // Thirteen copies of the quad share every centroid, so they cannot be split and end up in one
        // leaf spread over several four-wide packets; the first five copies face down.
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (var k = 0; k < 13; k++)
        {
            var b = verts.Count;
            verts.AddRange([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)]);
            // The copy number is added to u, so the whole part of a texture coordinate tells which
            // copy it was read from.
            uvs.AddRange([new(k, 0), new(k + 1, 0), new(k + 1, 1), new(k, 1)]);
            // Copy k holds triangles 2k and 2k + 1. The first one facing up is copy 5, so rays
            // from above expect 10 and 11, and a ray from below expects 0.
            tris.AddRange(k < 5 ? [b, 1 + b, 3 + b, 3 + b, 1 + b, 2 + b] : [b, 3 + b, 1 + b, 3 + b, 2 + b, 1 + b]);
        }

        var mesh = new Mesh { Vertices = [.. verts], Uv = [.. uvs], Triangles = [.. tris] };
        var collider = Meshes.MeshObject(_world, "Stack", mesh);

        Assert.True(Physics.Raycast(new Vector3(0.25f, 1, 0.2f), new Vector3(0, -1, 0), out var first, 10));
        Assert.True(Physics.Raycast(new Vector3(0.8f, 1, 0.8f), new Vector3(0, -1, 0), out var second, 10));
        Assert.True(Physics.Raycast(new Vector3(0.25f, -1, 0.2f), new Vector3(0, 1, 0), out var below, 10));

        Assert.Equal(26, collider.TriangleCount);
        Assert.Equal((10, 11, 0), (first.TriangleIndex, second.TriangleIndex, below.TriangleIndex));
        // Copy 5 at x = 0.25 gives u = 5.25. Weights paired with another copy's corners would give
        // the same position but a different whole part.
        Assert.Equal(5.25f, first.TextureCoord.X, 4);
        Assert.Equal(5.8f, second.TextureCoord.X, 4);
        // The stack lies 0.3 below the centre, so the two radii fall just either side of touching
        // it.
        Assert.True(Physics.CheckSphere(new Vector3(0.5f, 0.3f, 0.5f), 0.31f));
        Assert.False(Physics.CheckSphere(new Vector3(0.5f, 0.3f, 0.5f), 0.29f));
    }

    [Fact]
    public void The_hierarchy_finds_the_same_nearest_triangle_as_testing_every_one()
    {
        var mesh = Meshes.UvSphere(40, 60);
        Meshes.MeshObject(_world, "Sphere", mesh);
        var rng = new Random(4);
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var hits = 0;
        for (var k = 0; k < 500; k++)
        {
            var origin = RandomUnit(rng) * 3;
            // Origins lie 3 from the centre and targets 0.9, inside the ball, so nearly every ray
            // should hit; the count at the end guards against a run of matching misses.
            var target = RandomUnit(rng) * 0.9f;
            var ray = new Ray(origin, target - origin);

            var got = Physics.Raycast(ray, out var hit, 10);

            var best = float.PositiveInfinity;
            for (var t = 0; t < tris.Length; t += 3)
            {
                Vector3 a = verts[tris[t]], b = verts[tris[t + 1]], c = verts[tris[t + 2]];
                if (Brute(ray, a, b, c, out var d) && d < best)
                {
                    best = d;
                }
            }

            // The best distance stays infinite when no triangle is met, so this compares hits and
            // misses alike.
            Assert.Equal(!float.IsPositiveInfinity(best), got);
            if (got)
            {
                hits++;
                Assert.Equal(best, hit.Distance, 3);
            }
        }

        Assert.True(hits > 400);
    }

    /// <summary>
    /// Returns true for a front face met at or ahead of the origin, edges included. For an upward
    /// triangle at y = 0 and a ray straight down from y = 1, denom is negative and the distance
    /// comes out as 1.
    /// </summary>
    private static bool Brute(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0;
        var n = Vector3.Cross(b - a, c - a);
        var denom = Vector3.Dot(n, ray.Direction);
        if (denom >= 0)
        {
            return false;
        }

        distance = Vector3.Dot(n, a - ray.Origin) / denom;
        var p = ray.GetPoint(distance);
        return distance >= 0
            && Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0;
    }

    private static Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 2;
            // Points outside the unit ball are drawn again, since keeping the cube's corners would
            // favour the diagonals. Those within 0.1 of the centre are dropped too, which keeps
            // Normalize away from a zero vector.
            if (v.LengthSquared() is > 0.01f and <= 1)
            {
                return Vector3.Normalize(v);
            }
        }
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual) => Assert.Equal(expected, actual, new ApproxVector3());
}
