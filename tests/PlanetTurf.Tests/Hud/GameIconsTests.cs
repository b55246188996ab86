/*
 * Checks the triangle lists of the built-in icons and the clipping that draws a partly filled
 * heart. Each icon is looked up by name and read as a flat list of points, three to a triangle.
 * The signed area of a triangle gives its winding, and the sum of absolute areas measures how much
 * of an icon is left after a fill.
 */
using System.Numerics;
using PlanetTurf.Content.Icons;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Tests.Hud;

public sealed class GameIconsTests
{
    private readonly GameIcons _icons = new();

    /// <summary>
    /// Half the cross product of two edges; the sign tells the winding. (0,0), (1,0), (0,1) gives
    /// +0.5, and swapping the last two points gives -0.5.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => (((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;

    [Theory]
    [InlineData(GameIcons.Heart)]
    [InlineData(GameIcons.Crown)]
    [InlineData(GameIcons.Star)]
    public void Every_icon_fills_its_unit_box_and_every_triangle_winds_the_same_way(string name)
    {
        Assert.True(_icons.TryGetIcon(name, out var memory));
        var triangles = memory.ToArray();
        Assert.NotEmpty(triangles);
        Assert.Equal(0, triangles.Length % 3);

        // the crown's outer spikes and its balls stand a little out of the box
        Assert.All(triangles, static p => Assert.True(p.X >= -0.05f && p.X <= 1.05f && p.Y >= -0.05f && p.Y <= 1f + 1e-3f));
        Assert.InRange(triangles.Min(static p => p.X), -0.05f, 0.1f);
        Assert.InRange(triangles.Max(static p => p.Y), 0.9f, 1f + 1e-3f);

        // same sign for every triangle: none is culled as a back face, none cancels another
        for (var i = 0; i < triangles.Length; i += 3)
        {
            // The strict comparison also rejects a triangle with no area.
            Assert.True(Area(triangles[i], triangles[i + 1], triangles[i + 2]) < 0f);
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_partial_heart_keeps_the_part_below_its_level_and_shrinks_with_it(float fill)
    {
        Assert.True(_icons.TryGetIcon(GameIcons.Heart, out var heart));
        var size = new Vector2(190f, 170f);
        var full = new List<Vector2>();
        var part = new List<Vector2>();
        var less = new List<Vector2>();
        // Three fills of the same heart at the same size, so that their areas can be compared: the
        // whole, the tested level, and a level 0.1 lower.
        IconFill.Fill(full, heart.Span, Vector2.Zero, size, 1f);
        IconFill.Fill(part, heart.Span, Vector2.Zero, size, fill);
        IconFill.Fill(less, heart.Span, Vector2.Zero, size, fill - 0.1f);
        // A full heart is not cut, so its point count is exact; a cut triangle may yield a
        // different number of points.
        Assert.Equal(GameIcons.HeartSegments * 3, full.Count);
        // Y grows downwards, so the kept part has the larger values: at a fill of 0.25 and a
        // height of 170 nothing may lie above y = 127.5.
        Assert.All(part, p => Assert.True(p.Y >= (size.Y * (1f - fill)) - 1e-3f));
        // The margin of one square pixel makes the growth strict: a fill that ignored its level
        // would give equal areas and fail.
        Assert.InRange(Sum(part), Sum(less) + 1f, Sum(full) - 1f);
    }

    [Theory]
    [InlineData("heart")]
    [InlineData("Lit")]
    [InlineData("")]
    public void A_name_that_is_not_an_icon_is_refused(string name) => Assert.False(_icons.TryGetIcon(name, out _));

    /// <summary>
    /// Absolute areas keep triangles of opposite winding from cancelling out in the sum.
    /// </summary>
    private static float Sum(List<Vector2> t)
    {
        var area = 0f;
        for (var i = 0; i + 2 < t.Count; i += 3)
        {
            area += MathF.Abs(Area(t[i], t[i + 1], t[i + 2]));
        }

        return area;
    }
}
