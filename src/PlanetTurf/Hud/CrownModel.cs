/*
 * Builds a five-pointed ring mesh from arithmetic and hangs it on a new scene object under the
 * given parent. Create calls BuildMesh, which samples an outer and an inner ring of columns, each
 * stored as a bottom point followed by a top point. AddWall and AddRim step through the rings two
 * entries at a time, so they depend on that order. Quad turns each face they find into four
 * vertices and two triangles.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Hud;

/// <summary>
/// The leader's crown, built by code: a gold band with five points, 20 units across so that the
/// designers' scale of about 0.11 makes it a little wider than a character.
/// </summary>
public static class CrownModel
{
    private const int Points = 5;
    private const float Radius = 10f;
    private const float BandHeight = 7f;
    private const float PointHeight = 9f;
    private const float Thickness = 1.6f;

    private static readonly Color s_gold = new(1f, 0.78f, 0.2f);

    public static SceneObject Create(Transform parent, int layer)
    {
        var obj = new SceneObject("Crown", parent) { Layer = layer };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = BuildMesh();
        renderer.Material = new Material("lit") { Color = s_gold };
        renderer.CastShadows = false;
        return obj;
    }

    /// <summary>The band as an outer and an inner zig-zag wall joined at the top and bottom, facing out.</summary>
    public static Mesh BuildMesh()
    {
        // Two columns per point, a peak and a valley: 10 for five points. The count is even, so
        // the closing column is a peak like the first.
        var segments = Points * 2;
        var outer = new List<Vector3>();
        var inner = new List<Vector3>();
        // The bound is inclusive: column 10 repeats column 0 at a full turn and closes the ring,
        // giving 11 columns and 22 entries per list.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            // Even columns rise to 7 + 9 = 16, odd ones stop at the band's 7.
            var top = BandHeight + ((i & 1) == 0 ? PointHeight : 0f);
            outer.Add(dir * Radius);
            outer.Add((dir * Radius) + (Vector3.UnitY * top));
            inner.Add(dir * (Radius - Thickness));
            inner.Add((dir * (Radius - Thickness)) + (Vector3.UnitY * top));
        }

        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        AddWall(outer, vertices, triangles, false);
        AddWall(inner, vertices, triangles, true);
        AddRim(outer, inner, 1, vertices, triangles, false);
        AddRim(outer, inner, 0, vertices, triangles, true);
        var mesh = new Mesh("Crown") { Vertices = [.. vertices], Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AddWall(List<Vector3> ring, List<Vector3> vertices, List<int> triangles, bool flip)
    {
        // Entries i and i + 1 are one column, i + 2 and i + 3 the next; 22 entries give 10 quads.
        for (var i = 0; i + 3 < ring.Count; i += 2)
        {
            Quad(ring[i], ring[i + 1], ring[i + 3], ring[i + 2], vertices, triangles, flip);
        }
    }

    private static void AddRim(List<Vector3> outer, List<Vector3> inner, int row, List<Vector3> vertices, List<int> triangles, bool flip)
    {
        // Row 1 starts on the top points and row 0 on the bottom ones; steps of two stay on that
        // row.
        for (var i = row; i + 2 < outer.Count; i += 2)
        {
            Quad(outer[i], inner[i], inner[i + 2], outer[i + 2], vertices, triangles, !flip);
        }
    }

    // Separate corners per face keep the facets flat-shaded.
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, List<Vector3> vertices, List<int> triangles, bool flip)
    {
        var start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        if (flip)
        {
            // Swapping the last two corners of each triangle reverses its winding: from start 4,
            // 4-5-6 becomes 4-6-5.
            triangles.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        else
        {
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
    }
}
