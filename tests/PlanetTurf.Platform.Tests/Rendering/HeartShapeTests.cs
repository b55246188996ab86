/*
 * Checks the triangles that make up a heart icon, filled from the bottom up to a given level.
 * `HeartShape.Fill` writes a flat list with three points per triangle, and `Area` measures that
 * list to compare fills and to check winding. Coordinates are y-down, so "below" a level means a
 * larger Y. The clipping of single triangles at the level is tested on its own through
 * `ClipBelow`.
 */
using System.Numerics;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Platform.Tests.Rendering;

public sealed class HeartShapeTests
{
    /// <summary>
    /// Sums half the cross product of two edges per triangle. The sign follows the winding, so
    /// triangles wound opposite ways would cancel; callers take the absolute value when they want
    /// the size.
    /// </summary>
    private static float Area(IReadOnlyList<Vector2> triangles)
    {
        var area = 0f;
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            area += (((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    [Fact]
    public void The_full_heart_fills_its_box_and_every_triangle_winds_the_same_way()
    {
        var full = new List<Vector2>();
        HeartShape.Fill(full, new Vector2(100f, 50f), new Vector2(190f, 170f), 1f);
        Assert.Equal(HeartShape.Segments * 3, full.Count);
        // Position (100, 50) plus size (190, 170) gives the box from 100 to 290 across and 50 to
        // 220 down, with a little slack for rounding.
        Assert.All(full, p => Assert.True(p.X >= 100f - 1e-3f && p.X <= 290f + 1e-3f && p.Y >= 50f - 1e-3f && p.Y <= 220f + 1e-3f));
        Assert.Equal(100f, full.Min(static p => p.X), 2);
        Assert.Equal(220f, full.Max(static p => p.Y), 2);

        // same sign for every triangle: none is culled as a back face, none cancels another
        for (var i = 0; i < full.Count; i += 3)
        {
            Assert.True(Area([full[i], full[i + 1], full[i + 2]]) < 0f);
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_partial_fill_keeps_the_part_below_its_level_and_shrinks_with_it(float fill)
    {
        var size = new Vector2(190f, 170f);
        var full = new List<Vector2>();
        var part = new List<Vector2>();
        var less = new List<Vector2>();
        HeartShape.Fill(full, Vector2.Zero, size, 1f);
        HeartShape.Fill(part, Vector2.Zero, size, fill);
        HeartShape.Fill(less, Vector2.Zero, size, fill - 0.1f);
        // The level is measured from the top: at a fill of 0.25 it lies at 170 * 0.75 = 127.5, and
        // no point may have a smaller Y.
        var level = size.Y * (1f - fill);
        Assert.All(part, p => Assert.True(p.Y >= level - 1e-3f));
        // The margin of 1 on both sides demands a real change in area, so equal areas for
        // different fills would fail.
        Assert.InRange(MathF.Abs(Area(part)), MathF.Abs(Area(less)) + 1f, MathF.Abs(Area(full)) - 1f);
    }

    [Fact]
    public void An_empty_heart_draws_nothing()
    {
        // The list starts with a leftover point, so an empty result shows that `Fill` clears its
        // output first.
        var output = new List<Vector2> { Vector2.One };
        HeartShape.Fill(output, Vector2.Zero, new Vector2(10f, 10f), 0f);
        Assert.Empty(output);
    }

    [Theory]
    [InlineData(0.5f, 3)] // all corners below
    [InlineData(3.5f, 0)] // all above
    [InlineData(1.5f, 4)] // one corner above: a quad
    [InlineData(2.5f, 3)] // two corners above: a smaller triangle
    public void Clipping_a_triangle_keeps_the_corners_below_and_adds_the_crossings(float cut, int corners)
    {
        Span<Vector2> output = stackalloc Vector2[4];
        // The corners have Y values 1, 3 and 2. A cut at 1.5 keeps two corners and adds two
        // crossings, making 4; at 2.5 one corner stays and two crossings make 3. Four points are
        // the most a triangle can yield, hence the buffer size.
        var n = HeartShape.ClipBelow(new Vector2(0f, 1f), new Vector2(1f, 3f), new Vector2(2f, 2f), cut, output);
        Assert.Equal(corners, n);
        for (var i = 0; i < n; i++)
        {
            Assert.True(output[i].Y >= cut - 1e-5f);
        }
    }
}
