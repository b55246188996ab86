/*
 * Pins down how a keyframe curve is evaluated: before, on, between and after its keys. The cases
 * run from no keys through one key to whole segments, and each expected value comes from the cubic
 * Hermite formula or from the keys themselves. A key is built from time, value, incoming tangent
 * and outgoing tangent, and a segment uses the outgoing tangent of its left key with the incoming
 * one of its right key.
 */
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Platform.Tests.Mathx;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1000f, 0f)]
    public void An_empty_curve_is_zero_everywhere(float time, float expected) =>
        Assert.Equal(expected, new AnimationCurve().Evaluate(time));

    [Theory]
    [InlineData(-10f, 3f)]
    [InlineData(2f, 3f)]
    [InlineData(50f, 3f)]
    public void A_single_key_holds_its_value(float time, float expected) =>
        Assert.Equal(expected, new AnimationCurve(new Keyframe(2f, 3f, 5f, 5f)).Evaluate(time));

    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(4f, 30f)]
    [InlineData(9f, 30f)]
    public void Outside_the_keys_the_end_values_hold(float time, float expected)
    {
        // The steep tangents face into the segment, so a curve that extrapolated past its ends
        // would miss 10 and 30 by far.
        var curve = new AnimationCurve(new Keyframe(0f, 10f, 0f, 100f), new Keyframe(4f, 30f, -100f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Tangents_equal_to_the_chord_give_a_straight_line(float t)
    {
        // The chord rises 4 over 2 time units, so t = 0.25 means time 0.5 and value 3.
        var curve = AnimationCurve.Linear(0f, 2f, 2f, 6f);
        Assert.Equal(2f + (4f * t), curve.Evaluate(2f * t), 5);
    }

    [Fact]
    public void Flat_tangents_give_the_smoothstep_between_two_keys()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 6);
        Assert.Equal((3f * 0.25f * 0.25f) - (2f * 0.25f * 0.25f * 0.25f), curve.Evaluate(0.25f), 6);
    }

    [Fact]
    public void Hermite_segment_uses_the_outgoing_and_incoming_tangents_scaled_by_the_segment_length()
    {
        // p(t) = h00·p0 + h10·dt·m0 + h01·p1 + h11·dt·m1 at t = 0.5 over a segment of length 2
        var curve = new AnimationCurve(new Keyframe(1f, 1f, 0f, 3f), new Keyframe(3f, 2f, -1f, 0f));
        // The terms are 0.5 + 0.75 + 1 + 0.25 = 2.5; without the tangents it would be 1.5.
        var expected = (0.5f * 1f) + (0.125f * 2f * 3f) + (0.5f * 2f) + (-0.125f * 2f * -1f);
        Assert.Equal(expected, curve.Evaluate(2f), 5);
    }

    [Fact]
    public void Keys_given_out_of_order_evaluate_in_time_order()
    {
        var sorted = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 1f));
        var shuffled = new AnimationCurve(new Keyframe(2f, 1f), new Keyframe(0f, 0f), new Keyframe(1f, 5f));
        foreach (var t in new[] { 0.3f, 1f, 1.7f })
        {
            Assert.Equal(sorted.Evaluate(t), shuffled.Evaluate(t));
        }
    }

    [Fact]
    public void Every_key_is_met_exactly()
    {
        var keys = new[] { new Keyframe(1f, 60f, 0f, 60f), new Keyframe(2f, 120f, 70f, 70f), new Keyframe(3f, 200f, 80f, 0f) };
        var curve = new AnimationCurve(keys);
        foreach (var k in keys)
        {
            Assert.Equal(k.Value, curve.Evaluate(k.Time));
        }
    }

    [Fact]
    public void An_infinite_tangent_steps()
    {
        // The value holds at 1 right up to the next key and becomes 4 on it, with no blend
        // between.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 4f, float.PositiveInfinity, 0f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(4f, curve.Evaluate(1f));
    }
}
