/*
 * Checks the triangle area sums of MeshArea and the interpolated normals of MathUtils on tiny
 * meshes whose results can be worked out by hand. The area tests use a flat square and an
 * equilateral triangle, with and without displacement along the normals. The normal test goes
 * through one triangle with three different corner normals.
 */
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Tests.Planet;

public sealed class MeshAreaTests
{
    /// <summary>
    /// A 2 by 2 square in the plane y = 0, so its two triangles have an area of 2 each and 4
    /// together.
    /// </summary>
    private static readonly Vector3[] s_square = [Vector3.Zero, new(2f, 0f, 0f), new(2f, 0f, 2f), new(0f, 0f, 2f)];
    private static readonly int[] s_squareTriangles = [0, 2, 1, 0, 3, 2];

    [Fact]
    public void Area_sums_the_triangles() => Assert.Equal(4f, MeshArea.GetMeshArea(s_square, s_squareTriangles));

    [Fact]
    public void Displacement_along_parallel_normals_keeps_the_area()
    {
        var up = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        // With equal normals the displacement merely moves the square up by 3.
        Assert.Equal(4f, MeshArea.GetMeshArea(s_square, up, s_squareTriangles, 3f));
    }

    [Fact]
    public void Displacement_along_spreading_normals_grows_the_area_by_the_square_of_the_scale()
    {
        // corners on the unit circle pushed out along their own directions by 2: the triangle scales by 3
        var tri = new[] { 0f, 120f, 240f }.Select(static a => new Vector3(MathF.Cos(a * MathF.PI / 180f), 0f, MathF.Sin(a * MathF.PI / 180f))).ToArray();
        var before = MeshArea.GetMeshArea(tri, [0, 2, 1]);
        // The points lie on the unit circle, so the same array serves as their normals. The radius
        // goes from 1 to 1 + 2 = 3, and the area grows by 3 * 3 = 9.
        Assert.Equal(before * 9f, MeshArea.GetMeshArea(tri, tri, [0, 2, 1], 2f), 4);
    }

    [Fact]
    public void Smooth_normal_blends_the_corner_normals_and_turns_with_the_object()
    {
        var mesh = new Mesh("tri")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
            Normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ],
            Triangles = [0, 1, 2],
        };
        Assert.Equal(Vector3.UnitX, MathUtils.GetMeshColliderNormal(mesh, 0, new Vector3(1f, 0f, 0f), Quaternion.Identity, Vector3.UnitY));
        // Equal weights sum the three axes to a third of (1, 1, 1), which normalizes to about
        // 0.577 per component.
        var blend = MathUtils.GetMeshColliderNormal(mesh, 0, new Vector3(1f / 3f), Quaternion.Identity, Vector3.UnitY);
        Assert.Equal(Vector3.Normalize(Vector3.One).X, blend.X, 5);
        // A quarter turn about x takes +y to z, so the turned normal has no y left.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var turned = MathUtils.GetMeshColliderNormal(mesh, 0, new Vector3(0f, 1f, 0f), rotation, Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, rotation), turned) < 1e-5f);
        Assert.True(MathF.Abs(turned.Y) < 1e-5f);

        // an edited mesh is not answered from a stale copy
        mesh.Normals = [-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        Assert.Equal(-Vector3.UnitX, MathUtils.GetMeshColliderNormal(mesh, 0, new Vector3(1f, 0f, 0f), Quaternion.Identity, Vector3.UnitY));
        // The mesh has one triangle, so index 7 does not exist and the last argument comes back as
        // the fallback.
        Assert.Equal(Vector3.UnitY, MathUtils.GetMeshColliderNormal(mesh, 7, new Vector3(1f, 0f, 0f), Quaternion.Identity, Vector3.UnitY));
    }
}
