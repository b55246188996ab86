/*
 * Computes a sphere's positions, normals, colours and texture coordinates on a latitude-longitude
 * grid, then joins neighbouring grid points into triangles. Build keeps no state and returns a new
 * mesh each call; both passes must number the vertices alike, row by row.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Shell;

/// <summary>A UV sphere with a soft two-colour band, for decorative screens.</summary>
public static class SphereMesh
{
    public static Mesh Build(float radius, int columns, int rows, Color equator, Color poles)
    {
        // The extra column repeats the seam at u = 1 and the extra row closes the last pole: 48 by
        // 32 cells take 49 * 33 = 1617 vertices.
        var verts = new Vector3[(columns + 1) * (rows + 1)];
        var normals = new Vector3[verts.Length];
        var colors = new Color[verts.Length];
        var uv = new Vector2[verts.Length];
        for (var r = 0; r <= rows; r++)
        {
            var v = (float)r / rows;
            var theta = v * MathF.PI;
            for (var c = 0; c <= columns; c++)
            {
                var u = (float)c / columns;
                var phi = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), -MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var i = (r * (columns + 1)) + c;
                verts[i] = n * radius;
                normals[i] = n;
                uv[i] = new Vector2(u, v);
                // Cubing keeps the equator colour wide: at a height of 0.5 the pole colour weighs
                // only 0.125.
                colors[i] = Color.Lerp(equator, poles, MathF.Pow(MathF.Abs(n.Y), 3f));
            }
        }

        var tris = new List<int>(columns * rows * 6);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = (r * (columns + 1)) + c;
                var b = a + 1;
                var d = a + columns + 1;
                var e = d + 1;
                // (b - a) x (c - a) points outward
                if (r > 0)
                {
                    // In the first row a and b both lie on the pole, so this triangle would have
                    // no area.
                    tris.AddRange([a, d, b]);
                }

                if (r < rows - 1)
                {
                    // Likewise d and e meet at the other pole in the last row.
                    tris.AddRange([b, d, e]);
                }
            }
        }

        return new Mesh("Sphere") { Vertices = verts, Normals = normals, Colors = colors, Uv = uv, Triangles = [.. tris] };
    }
}
