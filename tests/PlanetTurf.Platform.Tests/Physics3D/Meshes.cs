using System.Numerics;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Physics3D;

internal static class Meshes
{
    /// <summary>The unit square at y = 0, facing up, uv = (x, z); triangles (0,3,1) and (3,2,1).</summary>
    public static Mesh UpQuad() => new()
    {
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)],
        Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        Triangles = [0, 3, 1, 3, 2, 1],
    };

    /// <summary>
    /// A UV sphere of radius 1 facing outward: poles at v = 1 (top) and v = 0, the seam on the plane z = 0
    /// at x > 0 with the column duplicated as u = 0 and u = 1. The u = 0 side's triangles come first in each row.
    /// </summary>
    public static Mesh UvSphere(int rings, int segments)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2 * MathF.PI * j / segments;
                var p = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                verts.Add(j == segments ? verts[^segments] : p);
                uvs.Add(new Vector2((float)j / segments, 1f - ((float)i / rings)));
            }
        }

        var tris = new List<int>();
        var stride = segments + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = (i * stride) + j, b = a + 1, c = a + stride, d = c + 1;
                tris.AddRange([a, b, c, b, d, c]);
            }
        }

        return new Mesh { Vertices = [.. verts], Uv = [.. uvs], Triangles = [.. tris] };
    }

    /// <summary>A closed axis-aligned cube from -h to h, every face wound outward.</summary>
    public static Mesh Cube(float h)
    {
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            v[i] = new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h);
        }

        int[] quads = [0, 4, 6, 2, 1, 3, 7, 5, 0, 1, 5, 4, 2, 6, 7, 3, 0, 2, 3, 1, 4, 5, 7, 6];
        var tris = new List<int>();
        for (var q = 0; q < quads.Length; q += 4)
        {
            tris.AddRange([quads[q], quads[q + 1], quads[q + 2], quads[q], quads[q + 2], quads[q + 3]]);
        }

        return new Mesh { Vertices = v, Triangles = [.. tris] };
    }

    public static MeshCollider MeshObject(World world, string name, Mesh mesh, int layer = 0)
    {
        var obj = new SceneObject(world, name) { Layer = layer };
        var collider = obj.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }
}
