using System.Numerics;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// A heart as triangles in a unit box (x right, y down), tessellated once; a partial fill keeps the part
/// below a level, so the shape empties from the top without a scissor (which would flush the draw batch).
/// </summary>
public static class HeartShape
{
    public const int Segments = 72;

    private static readonly Vector2[] s_fan = BuildFan();

    /// <summary>The heart as a fan of triangles, three corners each, in the unit box.</summary>
    public static ReadOnlySpan<Vector2> Triangles => s_fan;

    /// <summary>
    /// Writes into <paramref name="output"/> the triangles of the heart's lower <paramref name="fill"/> share
    /// of its height, placed in the rectangle; clears it first. Full fill gives the whole fan.
    /// </summary>
    public static void Fill(List<Vector2> output, Vector2 origin, Vector2 size, float fill)
    {
        output.Clear();
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        var cut = 1f - fill;
        Span<Vector2> poly = stackalloc Vector2[4];
        for (var i = 0; i < s_fan.Length; i += 3)
        {
            var n = ClipBelow(s_fan[i], s_fan[i + 1], s_fan[i + 2], cut, poly);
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

    /// <summary>The classic heart curve, scaled to fill the unit box, fanned from a point inside it.</summary>
    private static Vector2[] BuildFan()
    {
        var outline = new Vector2[Segments];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < Segments; i++)
        {
            var t = i * 2f * MathF.PI / Segments;
            var s = MathF.Sin(t);
            var x = 16f * s * s * s;
            var y = -((13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t));
            outline[i] = new Vector2(x, y);
            min = Vector2.Min(min, outline[i]);
            max = Vector2.Max(max, outline[i]);
        }

        var span = max - min;
        for (var i = 0; i < Segments; i++)
        {
            outline[i] = (outline[i] - min) / span;
        }

        // the curve's origin sits between the lobes and the tip, and sees the whole outline
        var centre = -min / span;
        var fan = new Vector2[Segments * 3];
        for (var i = 0; i < Segments; i++)
        {
            // corners counter-clockwise on a y-down screen, as raylib wants them
            fan[(i * 3) + 0] = centre;
            fan[(i * 3) + 1] = outline[(i + 1) % Segments];
            fan[(i * 3) + 2] = outline[i];
        }

        return fan;
    }
}
