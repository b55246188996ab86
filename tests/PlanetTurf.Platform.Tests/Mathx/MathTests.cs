/*
 * Checks the seeded random generator, the rotation helpers, transform parenting and colour
 * conversion against values that can be worked out by hand. Each test stands alone; the transform
 * test also sets up a world of its own. The rotation cases fix conventions that other code has to
 * share: angles in degrees, Z forward, Y up, and a positive turn about Y leading from Z towards X.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Mathx;

public sealed class MathTests
{
    [Fact]
    public void The_generator_replays_from_a_saved_state()
    {
        var rng = new GameRandom(1234);
        // One draw before saving moves the generator off its seed, so the replay has to come from
        // the saved state.
        _ = rng.Range(0, 10);
        var saved = rng.State;
        int[] first = [.. Enumerable.Range(0, 50).Select(_ => rng.Range(0, 1000))];
        rng.State = saved;
        int[] second = [.. Enumerable.Range(0, 50).Select(_ => rng.Range(0, 1000))];
        Assert.Equal(first, second);
        Assert.NotEqual(first, [.. Enumerable.Range(0, 50).Select(_ => new GameRandom(1235).Range(0, 1000))]);
    }

    [Fact]
    public void Integer_ranges_exclude_the_top_and_float_values_stay_in_bounds()
    {
        var rng = new GameRandom(9);
        var seen = new HashSet<int>();
        // With 2000 draws over four possible values, a missing value points to a wrong range and
        // not to bad luck.
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(rng.Range(3, 7));
            var v = rng.Value;
            Assert.InRange(v, 0f, 1f);
        }

        Assert.Equal([3, 4, 5, 6], seen.Order());
        // An empty range gives back its lower bound.
        Assert.Equal(5, rng.Range(5, 5));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Fact]
    public void Euler_round_trips_and_composes_z_then_x_then_y()
    {
        var q = MathUtil.Euler(30f, 50f, 70f);
        var e = MathUtil.ToEuler(q);
        Assert.Equal(30f, e.X, 2);
        Assert.Equal(50f, e.Y, 2);
        Assert.Equal(70f, e.Z, 2);
        // A quaternion product applies its right factor first, hence Z, then X, then Y.
        var composed = MathUtil.Euler(0f, 50f, 0f) * MathUtil.Euler(30f, 0f, 0f) * MathUtil.Euler(0f, 0f, 70f);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.9999f);
    }

    [Fact]
    public void Signed_angle_is_positive_to_the_right()
    {
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }

    /// <summary>
    /// The second case turns a vector onto its opposite, where the cross product is zero and gives
    /// no axis to turn about.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    public void From_to_rotation_turns_a_onto_b(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var r = Vector3.Transform(a, MathUtil.FromToRotation(a, b));
        Assert.True(Vector3.Distance(r, b) < 1e-4f);
    }

    [Fact]
    public void A_child_follows_its_parent_and_setting_up_turns_by_the_shortest_rotation()
    {
        using var world = new World();
        // The objects below are created without naming a world, so one must be current first.
        world.MakeCurrent();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The child's offset (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by
        // (1, 2, 3), which gives (3, 2, 3).
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(child.Transform.Position, parent.Transform.TransformPoint(new Vector3(0, 0, 1))) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position)) < 1e-4f);

        var t = new SceneObject("t").Transform;
        // The shortest turn from Y to X is about Z, so forward must stay where it was.
        t.Up = Vector3.UnitX;
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Up) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-4f);
    }

    [Fact]
    public void Hsv_conversion_round_trips()
    {
        var c = new Color(0.2f, 0.7f, 0.4f);
        Color.RgbToHsv(c, out var h, out var s, out var v);
        var back = Color.HsvToRgb(h, s, v);
        Assert.Equal(c.R, back.R, 4);
        Assert.Equal(c.G, back.G, 4);
        Assert.Equal(c.B, back.B, 4);
        // The channels scale to 51, 178.5 and 102; the middle one is expected as 178, hex B2.
        Assert.Equal("33B266", c.ToHtml());
    }
}
