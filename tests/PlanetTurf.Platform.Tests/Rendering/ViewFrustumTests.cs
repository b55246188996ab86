using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Platform.Tests.Rendering;

public sealed class ViewFrustumTests
{
    // 90° vertical field of view, square view: the side planes are x = ±z and y = ±z
    private static readonly ViewFrustum s_view = new(Vector3.Zero, Quaternion.Identity, 90f, 1f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)] // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)] // behind, but reaching past the near plane
    [InlineData(0f, 0f, 150f, 1f, false)] // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)] // straddling the far plane
    [InlineData(20f, 0f, 10f, 1f, false)] // far to the right
    [InlineData(10.5f, 0f, 10f, 1f, true)] // its edge pokes in past x = z
    [InlineData(11.5f, 0f, 10f, 1f, false)] // just outside: distance (11.5 - 10) / √2 > 1
    [InlineData(0f, -25f, 10f, 1f, false)] // below
    [InlineData(0f, -25f, 10f, 12f, true)] // below, but big enough to reach in
    public void A_sphere_is_left_out_only_when_it_lies_wholly_outside_one_plane(float x, float y, float z, float radius, bool visible) =>
        Assert.Equal(visible, s_view.Intersects(new Vector3(x, y, z), radius));

    [Fact]
    public void The_test_follows_the_cameras_turn_and_position()
    {
        // turned to look down -x from (5, 0, 0)
        var turned = new ViewFrustum(new Vector3(5f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f), 60f, 16f / 9f, 0.1f, 100f);
        Assert.True(turned.Intersects(new Vector3(-20f, 0f, 0f), 0.5f));
        Assert.False(turned.Intersects(new Vector3(30f, 0f, 0f), 0.5f));
        Assert.False(turned.Intersects(new Vector3(5f, 0f, 20f), 0.5f));
    }

    [Fact]
    public void An_orthographic_view_is_a_box()
    {
        var ortho = new ViewFrustum(Vector3.Zero, Quaternion.Identity, 60f, 2f, 0.1f, 50f, orthographic: true, orthographicSize: 5f);
        Assert.True(ortho.Intersects(new Vector3(9.5f, 4.5f, 40f), 0.1f));
        Assert.False(ortho.Intersects(new Vector3(0f, 6f, 10f), 0.5f));
        Assert.False(ortho.Intersects(new Vector3(11f, 0f, 10f), 0.5f));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, 0.1f)] // 90°: half the view's height at depth 10 is 10
    [InlineData(5f, 3f, 10f, 1f, 0.1f)] // off the axis: only the depth counts
    [InlineData(0f, 0f, 40f, 2f, 0.05f)]
    [InlineData(0f, 0f, 0.5f, 1f, float.PositiveInfinity)] // round the eye
    [InlineData(0f, 0f, -10f, 1f, float.PositiveInfinity)] // behind
    public void The_apparent_size_shrinks_with_depth(float x, float y, float z, float radius, float size) =>
        Assert.Equal(size, s_view.ApparentSize(new Vector3(x, y, z), radius), 4);

    [Fact]
    public void An_orthographic_view_sees_the_same_size_at_every_depth()
    {
        var ortho = new ViewFrustum(Vector3.Zero, Quaternion.Identity, 60f, 2f, 0.1f, 50f, orthographic: true, orthographicSize: 5f);
        Assert.Equal(0.2f, ortho.ApparentSize(new Vector3(0f, 0f, 3f), 1f), 4);
        Assert.Equal(0.2f, ortho.ApparentSize(new Vector3(0f, 0f, 40f), 1f), 4);
    }

    [Fact]
    public void The_bounding_sphere_follows_the_placement_and_the_largest_scale()
    {
        var local = new Bounds(new Vector3(-1f, -1f, -1f), new Vector3(1f, 1f, 1f));
        var m = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var (centre, radius) = ViewFrustum.BoundingSphere(local, m);
        Assert.Equal(new Vector3(10f, 0f, 0f), centre);
        Assert.Equal(MathF.Sqrt(3f) * 3f, radius, 4);
    }
}
