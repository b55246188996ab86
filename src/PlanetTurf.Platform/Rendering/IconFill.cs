using System.Numerics;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// Places an icon's triangles (in a unit box, x right, y down) in a rectangle; a partial fill keeps the
/// part below a level, so the shape empties from the top without a scissor (which would flush the draw batch).
/// </summary>
public static class IconFill
{
    /// <summary>
    /// Writes into <paramref name="output"/> the triangles of the icon's lower <paramref name="fill"/> share
    /// of its height, placed in the rectangle; clears it first. Full fill gives every triangle.
    /// </summary>
    public static void Fill(List<Vector2> output, ReadOnlySpan<Vector2> triangles, Vector2 origin, Vector2 size, float fill)
    {
        output.Clear();
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        var cut = 1f - fill;
        Span<Vector2> poly = stackalloc Vector2[4];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var n = ClipBelow(triangles[i], triangles[i + 1], triangles[i + 2], cut, poly);
            for (var k = 1; k + 1 < n; k++)
            {
                output.Add(origin + (poly[0] * size));
                output.Add(origin + (poly[k] * size));
                output.Add(origin + (poly[k + 1] * size));
            }
        }
    }

    /// <summary>The part of triangle abc with y ≥ <paramref name="cut"/> as a convex polygon (0, 3 or 4 corners), same winding.</summary>
    public static int ClipBelow(Vector2 a, Vector2 b, Vector2 c, float cut, Span<Vector2> output)
    {
        Span<Vector2> input = [a, b, c];
        var n = 0;
        for (var i = 0; i < 3; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % 3];
            var pin = p.Y >= cut;
            var qin = q.Y >= cut;
            if (pin)
            {
                output[n++] = p;
            }

            if (pin != qin)
            {
                var t = (cut - p.Y) / (q.Y - p.Y);
                output[n++] = new Vector2(p.X + ((q.X - p.X) * t), cut);
            }
        }

        return n;
    }
}
