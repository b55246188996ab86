/*
 * Checks the closed surface meshes that UvSphereBuilder makes for the bodies in PlanetCatalog.
 * Bodies feeds mesh names to the theories, and a test turns a name back into its mesh through one
 * shared lazy dictionary, so a new catalogue entry is covered without further edits. The checks
 * cover texture layout, seam, winding and closedness, and they need exact equality where vertices
 * are duplicated at the poles and along the seam. The tests must not edit the shared meshes,
 * because later cases read the same instances.
 */
using System.Numerics;
using PlanetTurf.Content.Planets;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Tests.Planet;

public sealed class BodyMeshTests
{
    /// <summary>
    /// Built on first use and then shared by the cases. ToDictionary throws on a repeated mesh
    /// name, so names must be unique across planets and satellites.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Mesh>> s_meshes = new(static () =>
        PlanetCatalog.Definitions.SelectMany(static p => p.Satellites.Prepend(p.Main))
            .ToDictionary(static b => b.MeshName, static b => UvSphereBuilder.Build(b.MeshName, b.Shape, b.Segments, b.Rings)));

    /// <summary>
    /// Yields names rather than meshes, so listing the cases builds no geometry.
    /// </summary>
    public static TheoryData<string> Bodies()
    {
        var data = new TheoryData<string>();
        foreach (var p in PlanetCatalog.Definitions)
        {
            data.Add(p.Main.MeshName);
            foreach (var s in p.Satellites)
            {
                data.Add(s.MeshName);
            }
        }

        return data;
    }

    [Fact]
    public void The_four_planets_come_in_order_with_two_or_three_satellites_each()
    {
        Assert.Equal(["Map_Cube", "Map_Croissant", "mapDuck", "Map_Diamond"], PlanetCatalog.Definitions.Select(static p => p.Main.MeshName));
        Assert.All(PlanetCatalog.Definitions, static p => Assert.InRange(p.Satellites.Count, 2, 3));
        var names = PlanetCatalog.Definitions.SelectMany(static p => p.Satellites.Prepend(p.Main)).Select(static b => b.MeshName).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Texture_coordinates_unwrap_the_body(string name)
    {
        var mesh = s_meshes.Value[name];
        var uv = mesh.Uv;
        var v = mesh.Vertices;
        Assert.InRange(mesh.VertexCount, 2000, 6000);
        Assert.All(uv, static t =>
        {
            Assert.InRange(t.X, 0f, 1f);
            Assert.InRange(t.Y, 0f, 1f);
        });

        // poles: every vertex at v = 0 (and at v = 1) is one and the same place
        var south = Enumerable.Range(0, uv.Length).Where(i => uv[i].Y == 0f).Select(i => v[i]).Distinct().ToList();
        var north = Enumerable.Range(0, uv.Length).Where(i => uv[i].Y == 1f).Select(i => v[i]).Distinct().ToList();
        Assert.Single(south);
        Assert.Single(north);
        Assert.NotEqual(south[0], north[0]);

        // the seam: a column at u = 0 and its twin at u = 1 at the same places
        var left = Enumerable.Range(0, uv.Length).Where(i => uv[i].X == 0f).ToDictionary(i => uv[i].Y, i => v[i]);
        // ToDictionary throws if two vertices at this u have the same v, so a row may have at most
        // one vertex on either side of the seam.
        var right = Enumerable.Range(0, uv.Length).Where(i => uv[i].X == 1f).ToDictionary(i => uv[i].Y, i => v[i]);
        Assert.True(left.Count >= 8);
        Assert.Equal(left.Keys.Order(), right.Keys.Order());
        // No tolerance here: twins that differ by rounding would get different ids in
        // The_surface_is_closed and leave the seam open.
        Assert.All(left, kv => Assert.Equal(kv.Value, right[kv.Key]));
        Assert.Contains(0.5f, left.Keys);
        Assert.True(uv.Count(static t => t.Y == 0.5f) > 8);
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_seam_lies_in_one_plane_through_the_poles(string name)
    {
        var mesh = s_meshes.Value[name];
        var uv = mesh.Uv;
        var v = mesh.Vertices;
        var south = v[Array.FindIndex(uv, static t => t.Y == 0f)];
        var north = v[Array.FindIndex(uv, static t => t.Y == 1f)];
        var seam = Enumerable.Range(0, uv.Length).Where(i => uv[i].X == 0f).Select(i => v[i]).ToList();
        // The cross product's length grows with the distance from the pole axis, so this picks the
        // seam vertex farthest from it. A pole would give a zero vector, which cannot be
        // normalized into a plane normal.
        var across = seam.OrderByDescending(p => Vector3.Cross(north - south, p - south).LengthSquared()).First();
        var normal = Vector3.Normalize(Vector3.Cross(north - south, across - south));
        // The normal has unit length, so the dot product is the distance from the plane in mesh
        // units.
        Assert.All(seam, p => Assert.True(MathF.Abs(Vector3.Dot(p - south, normal)) < 1e-3f));
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Faces_point_outward_and_none_is_degenerate(string name)
    {
        var mesh = s_meshes.Value[name];
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.True(UvSphereBuilder.SignedVolume(v, t) > 0f);
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The cross product is twice the triangle's area, hence the half.
            Assert.True(face.Length() * 0.5f > 1e-7f, $"triangle {i / 3} is degenerate");
            var smooth = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"triangle {i / 3} faces inward");
            // no triangle spans the seam in texture space
            var us = new[] { mesh.Uv[t[i]].X, mesh.Uv[t[i + 1]].X, mesh.Uv[t[i + 2]].X };
            // A triangle from u = 0.95 to u = 0.05 would span 0.9 and smear the whole texture
            // backwards; the twin column at u = 1 lets it end at 1 instead.
            Assert.True(us.Max() - us.Min() < 0.5f);
        }

        Assert.All(n, static normal => Assert.Equal(1f, normal.Length(), 3));
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_surface_is_closed(string name)
    {
        // welded by position, every edge is shared by exactly two triangles, once in each direction
        var mesh = s_meshes.Value[name];
        var ids = new Dictionary<Vector3, int>();
        // A position seen for the first time gets the current count as its id, so ids run 0, 1, 2
        // and repeated positions share one.
        var weld = mesh.Vertices.Select(p => ids.TryGetValue(p, out var id) ? id : ids[p] = ids.Count).ToArray();
        var edges = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The modulo closes the loop: corners a, b, c give the directed edges a-b, b-c and
                // c-a.
                var e = (weld[t[i + k]], weld[t[i + ((k + 1) % 3)]]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }

        Assert.All(edges, kv =>
        {
            // A count of 2 means that two triangles run along the edge in the same direction, so
            // one is flipped or surplus; a missing reverse edge means a hole.
            Assert.Equal(1, kv.Value);
            Assert.True(edges.ContainsKey((kv.Key.Item2, kv.Key.Item1)));
        });
    }

    [Fact]
    public void Building_a_body_twice_gives_the_same_bits()
    {
        // Both meshes are built here and not taken from the shared dictionary, which would compare
        // an instance with itself.
        var d = PlanetCatalog.Definitions[3].Main;
        var a = UvSphereBuilder.Build(d.MeshName, d.Shape, d.Segments, d.Rings);
        var b = UvSphereBuilder.Build(d.MeshName, d.Shape, d.Segments, d.Rings);
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Normals, b.Normals);
    }
}
