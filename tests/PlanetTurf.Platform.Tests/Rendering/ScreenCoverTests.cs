/*
 * Checks when the UI hides the scene completely, judged by `ScreenCover.Covers` for a 1280 by 720
 * screen. `Panel` builds a canvas with one image that would cover the screen, and the tests then
 * spoil one property at a time. The constructor makes the world current first, because the `Ui`
 * helpers are not handed one.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Platform.Tests.Rendering;

public sealed class ScreenCoverTests : IDisposable
{
    private static readonly Vector2 s_screen = new(1280f, 720f);
    private readonly World _world = new();

    public ScreenCoverTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    private static (Canvas Canvas, UiImage Image) Panel(float alpha, UiShape shape = UiShape.Rectangle, bool fullScreen = true)
    {
        var canvas = Ui.Canvas("Canvas");
        var image = Ui.Panel(canvas.Transform, "Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f), new Color(0.1f, 0.1f, 0.1f, alpha), 0f, false);
        image.Shape = shape;
        if (fullScreen)
        {
            // Without stretching, the panel keeps its 300 by 200 size at the centre and leaves the
            // scene visible around it.
            image.SceneObject.GetComponent<UiRect>()!.Stretch();
        }

        return (canvas, image);
    }

    [Theory]
    [InlineData(1f, UiShape.Rectangle, true, true)]
    [InlineData(0.75f, UiShape.Rectangle, true, false)] // the end panel's dimmer: the scene shows through
    [InlineData(1f, UiShape.RoundedRectangle, true, false)] // its corners show the scene
    [InlineData(1f, UiShape.Rectangle, false, false)] // a panel in the middle
    public void Only_an_opaque_plain_rectangle_over_the_whole_screen_covers_it(float alpha, UiShape shape, bool fullScreen, bool covers)
    {
        var (canvas, _) = Panel(alpha, shape, fullScreen);
        Assert.Equal(covers, ScreenCover.Covers([canvas], s_screen));
    }

    [Fact]
    public void A_fading_group_a_hidden_cover_or_an_emptied_fill_does_not_cover()
    {
        var (canvas, image) = Panel(1f);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        // Confirms that a group at full alpha does not prevent covering, so the failures below
        // come from the changes that follow.
        Assert.True(ScreenCover.Covers([canvas], s_screen));

        image.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Assert.False(ScreenCover.Covers([canvas], s_screen));
        // Each change is undone before the next, otherwise the later checks would pass because of
        // the earlier one.
        image.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 1f;

        image.FillAmount = 0.5f;
        Assert.False(ScreenCover.Covers([canvas], s_screen));
        image.FillAmount = 1f;

        // An inactive object is not drawn, so it cannot cover even though its size and colour
        // still fit.
        image.SceneObject.SetActive(false);
        Assert.False(ScreenCover.Covers([canvas], s_screen));
    }
}
