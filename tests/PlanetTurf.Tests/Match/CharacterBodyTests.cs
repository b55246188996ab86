/*
 * Checks the generated character meshes: the low-detail build must be a valid, much lighter mesh
 * of the same outline, and a template must hand it out along with the full mesh.
 */
using PlanetTurf.Content.Skins;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Tests.Match;

public sealed class CharacterBodyTests
{
    private static readonly Color s_main = new(0.9f, 0.4f, 0.3f);

    /// <summary>
    /// Built from the enum itself, so a new body style is tested without a change here.
    /// </summary>
    public static TheoryData<BodyStyle> Styles() => [.. Enum.GetValues<BodyStyle>()];

    [Theory]
    [MemberData(nameof(Styles))]
    public void The_low_detail_body_keeps_the_shape_with_far_fewer_triangles(BodyStyle style)
    {
        var full = CharacterBodies.Build(style, s_main, Color.Black, Color.White);
        var low = CharacterBodies.Build(style, s_main, Color.Black, Color.White, CharacterBodies.LowDetail);

        // At most 40 percent of the full count, in whole numbers: 1000 triangles allow 400. The
        // lower bound rejects an empty mesh.
        Assert.InRange(low.Triangles.Length, 1, full.Triangles.Length * 40 / 100);
        Assert.Equal(low.Vertices.Length, low.Normals.Length);
        Assert.Equal(low.Vertices.Length, low.Colors.Length);
        Assert.All(low.Triangles, i => Assert.InRange(i, 0, low.Vertices.Length - 1));
        // the same silhouette: every side of the box within a few hundredths of the body's height
        var (a, b) = (full.Bounds, low.Bounds);
        Assert.True(Vector3Near(a.Min, b.Min) && Vector3Near(a.Max, b.Max), $"{style}: {a.Min}..{a.Max} against {b.Min}..{b.Max}");
    }

    [Fact]
    public void A_body_from_its_template_carries_its_low_detail_copy()
    {
        using var world = new World();
        world.MakeCurrent();
        var template = CharacterBodies.Template("Body_test", BodyStyle.Crown, s_main, Color.Black, Color.White);
        var first = template.Instantiate().GetComponent<MeshRenderer>()!.Mesh!;
        var second = template.Instantiate().GetComponent<MeshRenderer>()!.Mesh!;

        // Instances share one mesh, so a change made to it through one character would show on the
        // others.
        Assert.Same(first, second);
        Assert.NotNull(first.LowDetail);
        Assert.True(first.LowDetail.Triangles.Length < first.Triangles.Length);
    }

    /// <summary>
    /// The tolerance is 6 percent of the body height, measured as the distance between two box
    /// corners and not per axis.
    /// </summary>
    private static bool Vector3Near(System.Numerics.Vector3 x, System.Numerics.Vector3 y) =>
        System.Numerics.Vector3.Distance(x, y) < 0.06f * CharacterBodies.BodyHeight;
}
