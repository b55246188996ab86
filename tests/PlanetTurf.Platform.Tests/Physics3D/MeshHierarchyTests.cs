/*
 * Checks the mesh hierarchy on awkward triangle sets by comparing its answers with a plain search
 * or with values known from the construction. Soup generates random meshes, Meshes.MeshObject puts
 * them in the current world, and AssertMatchesBrute fires seeded rays and tests every triangle
 * through Brute. The bounds test drives MeshBvh directly, and the last test measures allocation
 * rather than geometry. All randomness comes from fixed seeds, so a failing case can be repeated.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Physics3D;

/// <summary>Hierarchy shapes the sphere tests never make: overlapping soups, piles of equal centroids, long thin meshes.</summary>
public sealed class MeshHierarchyTests : IDisposable
{
    private readonly World _world = new();

    public MeshHierarchyTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1, 3000, 1f)] // a cube of overlapping triangles of every size
    [InlineData(2, 4000, 0.08f)] // small ones, mostly leaves apart
    [InlineData(3, 5, 2f)] // one node of a handful
    public void A_triangle_soup_gives_the_nearest_front_face_a_brute_search_finds(int seed, int count, float size)
    {
        var mesh = Soup(new Random(seed), count, size, stretch: 1f);
        Meshes.MeshObject(_world, "Soup", mesh);

        // The rays get a seed of their own, so they do not replay the numbers that placed the
        // vertices.
        AssertMatchesBrute(mesh, new Random(seed + 100), 400);
    }

    [Theory]
    [InlineData(1, 3000, 1f, 1f)]
    [InlineData(4, 9, 0.5f, 1f)] // two leaves under the root
    [InlineData(5, 1, 0.3f, 1f)] // a single triangle
    [InlineData(6, 2000, 0.2f, 1000f)] // far from the origin along x, so the padding is wider
    public void The_bounds_known_before_the_tree_is_built_are_those_the_tree_gathers(int seed, int count, float size, float stretch)
    {
        // the tree waits for the first query, but colliders file the mesh by its bounds at once
        var mesh = Soup(new Random(seed), count, size, stretch);
        var bvh = new MeshBvh();
        bvh.Build(mesh.Vertices, mesh.Triangles, []);
        // The bounds have to be copied before NodeCount is read, because that read is what brings
        // the tree into being. The comparison afterwards is exact, with no tolerance.
        var early = (bvh.Min, bvh.Max);

        Assert.True(bvh.NodeCount > 0);
        Assert.Equal(early, (bvh.Min, bvh.Max));
    }

    [Fact]
    public void A_long_thin_strip_splits_along_its_length_and_still_finds_every_hit()
    {
        // A hundred units long, a tenth wide: centroid codes differ almost only along x.
        var mesh = Soup(new Random(7), 2000, 0.2f, stretch: 1000f);
        Meshes.MeshObject(_world, "Strip", mesh);

        AssertMatchesBrute(mesh, new Random(8), 300);
    }

    [Fact]
    public void Hundreds_of_copies_on_one_spot_report_the_lowest_front_index()
    {
        // Every centroid is equal, so the build halves the pile instead of cutting codes; copies k < 150 face down.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (var k = 0; k < 400; k++)
        {
            var b = verts.Count;
            verts.AddRange([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)]);
            // Each copy is one triangle, so k is also its triangle index. The order b, b + 1, b +
            // 2 gives the normal (0, -1, 0), and swapping the last two turns it up; a ray from
            // above must therefore report 150 and one from below 0.
            tris.AddRange(k < 150 ? [b, b + 1, b + 2] : [b, b + 2, b + 1]);
        }

        var collider = Meshes.MeshObject(_world, "Pile", new Mesh { Vertices = [.. verts], Triangles = [.. tris] });

        Assert.True(Physics.Raycast(new Vector3(0.2f, 1, 0.2f), new Vector3(0, -1, 0), out var down, 10));
        Assert.True(Physics.Raycast(new Vector3(0.2f, -1, 0.2f), new Vector3(0, 1, 0), out var up, 10));
        Assert.Equal(400, collider.TriangleCount);
        Assert.Equal((150, 0), (down.TriangleIndex, up.TriangleIndex));
        // The centre is 0.5 above a point inside the triangle, so radii of 0.51 and 0.49 fall just
        // either side of touching.
        Assert.True(Physics.CheckSphere(new Vector3(0.2f, 0.5f, 0.2f), 0.51f));
        Assert.False(Physics.CheckSphere(new Vector3(0.2f, 0.5f, 0.2f), 0.49f));
    }

    [Fact]
    public void Rebuilding_a_mesh_of_the_same_size_and_casting_rays_allocate_nothing()
    {
        var mesh = Meshes.UvSphere(30, 40);
        var collider = Meshes.MeshObject(_world, "Sphere", mesh);
        var ray = new Ray(new Vector3(0.1f, 3, 0.2f), new Vector3(0, -1, 0));
        // The first query and one rebuild run before measuring, so that buffers allocated once are
        // already in place when counting starts.
        Assert.True(Physics.Raycast(ray, out _, 10));
        mesh.MarkChanged();
        _ = collider.TriangleCount;

        // The counter covers the current thread only, so allocations made on another thread would
        // not show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            mesh.MarkChanged();
            _ = collider.TriangleCount;
            Assert.True(Physics.Raycast(ray, out _, 10));
            Assert.True(Physics.CheckSphere(Vector3.Zero, 1.01f));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Compares each ray's result with the nearest front face among all triangles, misses included,
    /// then checks that the reported triangle and weights describe the reported point.
    /// </summary>
    private static void AssertMatchesBrute(Mesh mesh, Random rng, int rays)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var hits = 0;
        for (var k = 0; k < rays; k++)
        {
            var origin = new Vector3(Next(rng) * 1500f, Next(rng) * 4f, Next(rng) * 4f);
            var target = new Vector3(Next(rng) * 500f, Next(rng), Next(rng));
            // A first vertex near x = 0 is taken as the sign of a compact mesh, and the ray is
            // redrawn with its origin within 4 and its target within 1 on each axis. Otherwise the
            // wide ranges along x are kept.
            if (verts.Length > 0 && verts[0].X is > -2f and < 2f)
            {
                origin = new Vector3(Next(rng), Next(rng), Next(rng)) * 4f;
                target = new Vector3(Next(rng), Next(rng), Next(rng));
            }

            var ray = new Ray(origin, target - origin);
            var got = Physics.Raycast(ray, out var hit, 100_000f);

            var best = float.PositiveInfinity;
            for (var t = 0; t < tris.Length; t += 3)
            {
                if (Brute(ray, verts[tris[t]], verts[tris[t + 1]], verts[tris[t + 2]], out var d) && d < best)
                {
                    best = d;
                }
            }

            Assert.Equal(!float.IsPositiveInfinity(best), got);
            if (!got)
            {
                continue;
            }

            hits++;
            // The tolerance grows with distance, as float error does: 1e-4 up to a distance of 1,
            // but 0.1 at 1000.
            Assert.True(MathF.Abs(best - hit.Distance) < 1e-4f * MathF.Max(1f, best), $"met at {hit.Distance}, nearest at {best}");

            // The reported triangle is itself met there, and its weights rebuild the point.
            var i = 3 * hit.TriangleIndex;
            Vector3 a = verts[tris[i]], b = verts[tris[i + 1]], c = verts[tris[i + 2]];
            // Brute sets own before its edge tests, so when rounding puts a point on an edge just
            // outside, the distance to the triangle's plane can still confirm the hit.
            Assert.True(Brute(ray, a, b, c, out var own) || MathF.Abs(own - hit.Distance) < 1e-4f * MathF.Max(1f, best));
            var w = hit.BarycentricCoordinate;
            var rebuilt = (a * w.X) + (b * w.Y) + (c * w.Z);
            Assert.True(Vector3.Distance(hit.Point, rebuilt) < 1e-4f * MathF.Max(1f, hit.Point.Length() + hit.Distance), $"{rebuilt} is not {hit.Point}");
        }

        // Two searches that both miss also agree, so a minimum share of hits is required: more
        // than 20 of 400 rays.
        Assert.True(hits > rays / 20, $"only {hits} of {rays} rays hit");
    }

    /// <summary>
    /// Triangles share no vertices and have random winding, so front faces point every way. With
    /// stretch 1000 the centres spread over x from -100 to 100, while y and z stay between -1 and
    /// 1.
    /// </summary>
    private static Mesh Soup(Random rng, int count, float size, float stretch)
    {
        var verts = new Vector3[3 * count];
        var tris = new int[3 * count];
        for (var i = 0; i < count; i++)
        {
            var centre = new Vector3(Next(rng) * stretch * 0.1f, Next(rng), Next(rng));
            for (var k = 0; k < 3; k++)
            {
                verts[(3 * i) + k] = centre + (new Vector3(Next(rng), Next(rng), Next(rng)) * size);
                tris[(3 * i) + k] = (3 * i) + k;
            }
        }

        return new Mesh { Vertices = verts, Triangles = tris };
    }

    private static float Next(Random rng) => ((float)rng.NextDouble() * 2f) - 1f;

    private static bool Brute(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0;
        var n = Vector3.Cross(b - a, c - a);
        var denom = Vector3.Dot(n, ray.Direction);
        // Only a ray running against the normal meets a front face. Zero covers parallel rays and
        // triangles without area, and leaving here also avoids dividing by zero.
        if (denom >= 0)
        {
            return false;
        }

        distance = Vector3.Dot(n, a - ray.Origin) / denom;
        var p = ray.GetPoint(distance);
        // The point must lie on the inner side of all three edges; zero is accepted, so edges and
        // corners count as hits.
        return distance >= 0
            && Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0;
    }
}
