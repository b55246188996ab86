/*
 * Checks how SkinManager turns a skin's outline text into the points of a start shape. Shape
 * builds a ShapeStart skin around the text, GetPositionArray parses it, and Near compares the
 * result with points worked out by hand or with the default circle. The default circle is pinned
 * down by its own test first, since the fallback tests take it as their expected value. The shapes
 * in SkinContent go through the same parser, and WindingContains then tells whether each outline
 * encloses the origin.
 */
using System.Numerics;
using PlanetTurf.Content.Skins;
using PlanetTurf.Progression;

namespace PlanetTurf.Tests.Progression;

public sealed class StartShapeTests
{
    private static Skin Shape(string data, float scale = 1f, bool reverse = false) => new()
    {
        skinType = Skin.SkinType.ShapeStart,
        id = "test",
        shapeData = data,
        shapeScale = scale,
        shapeReverse = reverse,
    };

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers X and Y together. Neighbouring
    /// floats just below 256 lie about 1.5e-5 apart, so the default of 2e-4 forgives a few rounding
    /// steps.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 2e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Default_circle_has_76_points_starting_past_zero_degrees_and_repeating_its_first()
    {
        var points = SkinManager.GetDefaultStartZonePoints();

        Assert.Equal(76, points.Count);
        // Point i stands at (i + 1) * 4.8 degrees on a circle of radius 128 around (128, 128), 4.8
        // being 360 / 75. Point 0 is at 4.8 degrees, point 74 at 360 degrees, which is (256, 128),
        // and point 75 at 364.8 degrees, back on point 0.
        Near(new Vector2(255.5511f, 138.7108f), points[0]);
        Near(new Vector2(254.2075f, 149.3464f), points[1]);
        Near(new Vector2(251.9786f, 159.8323f), points[2]);
        Near(new Vector2(248.8802f, 170.0949f), points[3]);
        Near(new Vector2(256f, 128f), points[74]);
        Near(points[0], points[75]);
        foreach (var p in points)
        {
            Assert.Equal(128f, Vector2.Distance(p, new Vector2(128f, 128f)), 3);
        }
    }

    /// <summary>
    /// One bad line discards the whole outline, even when its neighbours are good. The cases
    /// include a line with a single number, a blank line in the middle, NaN, and 5e39, which is
    /// beyond the float range of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("10,20")]
    [InlineData("10,20\n30\n40,50")]
    [InlineData("10,20\nx,1\n40,50")]
    [InlineData("10;20\n30;40\n50;60")]
    [InlineData("10,20\n\n30,40\n50,60")]
    [InlineData("10,20\nNaN,1\n40,50")]
    [InlineData("1,5e39\n2,3\n4,5")]
    public void Unreadable_outline_falls_back_to_the_reversed_default_circle_scaled(string data)
    {
        var expected = SkinManager.GetDefaultStartZonePoints();

        var points = SkinManager.GetPositionArray(Shape(data, scale: 2.5f));

        Assert.Equal(76, points.Length);
        for (var i = 0; i < 76; i++)
        {
            // The fallback comes out reversed although shapeReverse is false here. For i = 0 this
            // reads point 75, (255.5511, 138.7108), and expects about (4.991, 2.709) after / 128 *
            // 2.5.
            Near(expected[75 - i] / 128f * 2.5f, points[i]);
        }
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 3f)]
    [InlineData(true, 0.5f)]
    public void Outline_is_divided_by_128_scaled_and_reversed_on_request(bool reverse, float scale)
    {
        var points = SkinManager.GetPositionArray(Shape("0,0\n128,0\n128,-64\n-32.5,256", scale, reverse));

        // Written values over 128: -64 gives -0.5, -32.5 gives -0.25390625 and 256 gives 2. Signs
        // stay as written, and reversing changes the order of the points but not their
        // coordinates.
        Vector2[] written = [new(0f, 0f), new(1f, 0f), new(1f, -0.5f), new(-0.25390625f, 2f)];
        if (reverse)
        {
            Array.Reverse(written);
        }

        Assert.Equal(written.Length, points.Length);
        for (var i = 0; i < written.Length; i++)
        {
            Near(written[i] * scale, points[i], 1e-5f);
        }
    }

    [Fact]
    public void Final_line_feed_and_carriage_returns_do_not_make_a_line_unreadable()
    {
        // The last line feed leaves an empty piece after it, which is accepted, while an empty
        // line between two points is not. The expected 0 and 1 are exact in float, so no tolerance
        // is needed.
        var points = SkinManager.GetPositionArray(Shape("0,0\r\n128,0\r\n0,128\n"));

        Assert.Equal([Vector2.Zero, Vector2.UnitX, Vector2.UnitY], points);
    }

    [Fact]
    public void Every_content_shape_reads_without_fallback_and_surrounds_the_character()
    {
        foreach (var shape in SkinContent.StartShapes())
        {
            var points = SkinManager.GetPositionArray(shape);
            // The fallback circle has 76 points, so that count stands for a failed parse. A new
            // content shape with exactly 76 points of its own would fail here too.
            Assert.NotEqual(76, points.Length);
            Assert.True(points.Length >= 40, shape.id);
            Assert.True(WindingContains(points, Vector2.Zero), $"{shape.id} does not contain the character");
        }
    }

    /// <summary>
    /// Casts a ray from p towards +X and flips the answer at each edge it crosses, so an odd number
    /// of crossings means inside. It doesn't matter which way round the ring runs.
    /// </summary>
    private static bool WindingContains(Vector2[] ring, Vector2 p)
    {
        var inside = false;
        // Starting j at the last point makes the first edge the one that closes the ring, so the
        // caller needn't repeat the first point.
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            // The strict > on both ends counts a vertex at p's height for one side only, and it
            // skips horizontal edges, which keeps the divisor from being zero. For a square from
            // -1 to 1 around the origin, the right edge crosses at x = 1 and flips, the left at x
            // = -1 does not.
            if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y)
                && p.X < ((ring[j].X - ring[i].X) * (p.Y - ring[i].Y) / (ring[j].Y - ring[i].Y)) + ring[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
