/*
 * Tests filling an arbitrary icon, given as triangles in a unit box, up to a level inside a target
 * rectangle. A plain square serves as the icon because its filled area is simply width times
 * filled height. `Area` gives both the total size and, by its sign, the winding of single
 * triangles.
 */
using System.Numerics;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Platform.Tests.Rendering;

public sealed class IconFillTests
{
    // the unit box as two triangles, counter-clockwise on a y-down screen
    private static readonly Vector2[] s_box = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 1f), new(1f, 0f)];

    /// <summary>
    /// Signed area: the first triangle of `s_box` gives (0 * 1 - 1 * 1) / 2 = -0.5, so a negative
    /// result is the winding expected of the output too.
    /// </summary>
    public static float Area(IReadOnlyList<Vector2> triangles)
    {
        var area = 0f;
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            area += (((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    [Theory]
    [InlineData(1f, 190f * 170f)]
    [InlineData(0.5f, 190f * 85f)]
    [InlineData(0.25f, 190f * 42.5f)]
    [InlineData(0f, 0f)]
    public void A_fill_keeps_the_part_below_its_level_placed_in_the_rectangle(float fill, float area)
    {
        // The leftover point lies outside the rectangle, so the checks below would fail if `Fill`
        // appended instead of replacing.
        var output = new List<Vector2> { Vector2.One };
        IconFill.Fill(output, s_box, new Vector2(100f, 50f), new Vector2(190f, 170f), fill);
        Assert.Equal(area, MathF.Abs(Area(output)), 1);
        // The upper limit moves with the fill: at 0.5 it is 50 + 85 = 135, and the points must lie
        // between 135 and 220.
        Assert.All(output, p => Assert.True(p.X >= 100f - 1e-3f && p.X <= 290f + 1e-3f && p.Y >= 50f + (170f * (1f - fill)) - 1e-3f && p.Y <= 220f + 1e-3f));
        for (var i = 0; i < output.Count; i += 3)
        {
            Assert.True(Area([output[i], output[i + 1], output[i + 2]]) < 0f);
        }
    }

    [Theory]
    [InlineData(0.5f, 3)] // all corners below
    [InlineData(3.5f, 0)] // all above
    [InlineData(1.5f, 4)] // one corner above: a quad
    [InlineData(2.5f, 3)] // two corners above: a smaller triangle
    public void Clipping_a_triangle_keeps_the_corners_below_and_adds_the_crossings(float cut, int corners)
    {
        Span<Vector2> output = stackalloc Vector2[4];
        // With corners at Y 1, 3 and 2, clipping replaces each cut-off run of corners by two
        // crossings, which is why losing one corner gives more points than losing none.
        var n = IconFill.ClipBelow(new Vector2(0f, 1f), new Vector2(1f, 3f), new Vector2(2f, 2f), cut, output);
        Assert.Equal(corners, n);
        for (var i = 0; i < n; i++)
        {
            Assert.True(output[i].Y >= cut - 1e-5f);
        }
    }
}
