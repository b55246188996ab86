/*
 * Finds mesh positions from texture coordinates by barycentric interpolation. The constructor
 * files triangle start indices under the grid cells their UV bounds touch, and TryLocate tests
 * only the cell holding the coordinate. The grid is built once but lookups read the mesh's arrays
 * again, so its UVs and triangles must not change afterwards.
 */
using System.Numerics;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Planet;

/// <summary>
/// The 3D point of a mesh at a texture coordinate: the triangle that holds it in texture space, interpolated.
/// Triangles are filed in a coarse grid over texture space.
/// </summary>
public sealed class UvLocator
{
    private const int Cells = 32;
    private readonly Mesh _mesh;
    private readonly List<int>[] _cells = new List<int>[Cells * Cells];

    public UvLocator(Mesh mesh)
    {
        _mesh = mesh;
        for (var i = 0; i < _cells.Length; i++)
        {
            _cells[i] = [];
        }

        var uv = mesh.Uv;
        var tris = mesh.Triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = uv[tris[t]];
            var b = uv[tris[t + 1]];
            var c = uv[tris[t + 2]];
            var min = Vector2.Min(a, Vector2.Min(b, c));
            var max = Vector2.Max(a, Vector2.Max(b, c));
            for (var cy = Cell(min.Y); cy <= Cell(max.Y); cy++)
            {
                for (var cx = Cell(min.X); cx <= Cell(max.X); cx++)
                {
                    _cells[cx + (Cells * cy)].Add(t);
                }
            }
        }
    }

    public bool TryLocate(Vector2 uvCoordinate, out Vector3 position)
    {
        var uv = _mesh.Uv;
        var tris = _mesh.Triangles;
        var vertices = _mesh.Vertices;
        foreach (var t in _cells[Cell(uvCoordinate.X) + (Cells * Cell(uvCoordinate.Y))])
        {
            var a = uv[tris[t]];
            var b = uv[tris[t + 1]];
            var c = uv[tris[t + 2]];
            var det = ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
            // A triangle with almost no area in texture space is skipped, since the weights below
            // divide by det.
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var l1 = (((uvCoordinate.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (uvCoordinate.Y - a.Y))) / det;
            var l2 = (((b.X - a.X) * (uvCoordinate.Y - a.Y)) - ((uvCoordinate.X - a.X) * (b.Y - a.Y))) / det;
            // Negative, so each weight may drop to -0.00001 and l1 + l2 may reach 1.00001;
            // rounding then opens no gap along shared edges. Where triangles overlap, the lowest
            // index wins.
            const float tolerance = -1e-5f;
            if (l1 >= tolerance && l2 >= tolerance && l1 + l2 <= 1f - tolerance)
            {
                position = (vertices[tris[t]] * (1f - l1 - l2)) + (vertices[tris[t + 1]] * l1) + (vertices[tris[t + 2]] * l2);
                return true;
            }
        }

        position = default;
        return false;
    }

    /// <summary>
    /// 0.5 gives cell 16; 1.0 gives 32, clamped to 31. Values outside 0 to 1 land in the border
    /// cells, both when filing and when looking up.
    /// </summary>
    private static int Cell(float value) => Math.Clamp((int)MathF.Floor(value * Cells), 0, Cells - 1);
}
