/*
 * Checks the guidance that freezes time and masks the home screen around the skin button after a
 * first skin is collected. xUnit builds a fresh HomeWorld for each test, so the guidance has not
 * been shown yet when a test starts. The first test follows the path from collecting a skin to
 * pressing the button through the hole, then collects again. The second asks for the guidance
 * while no home screen is open.
 */
using PlanetTurf.Guide;
using PlanetTurf.Home.Skins;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Home;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Guide;

/// <summary>The first collected skin points the player at the skin button on the home screen, once.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class SkinGuidanceTests : IDisposable
{
    private readonly HomeWorld _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Gives null both for a missing panel and for a closed one, so the tests need a single check.
    /// </summary>
    private static HollowOutPanel? Highlight => HollowOutPanel._instance is { } p && p && p.IsOpen ? p : null;

    [Fact]
    public void Collecting_the_first_skin_highlights_the_skin_button_and_pressing_it_through_the_hole_opens_the_panel()
    {
        _run.Open();
        _run.Settle();
        var skinButton = HomeUISkins.Instance!.references.openButton!;

        SkinManager.Instance!.Button_CollectSkin();
        // The highlight opens after a delay, which these two runs place between 20 and 40 steps.
        _run.World.Tick(20);
        Assert.Null(Highlight);
        _run.World.Tick(20);

        var highlight = Highlight;
        Assert.NotNull(highlight);
        Assert.Same(skinButton, highlight!.Mask!.Target);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, _run.Prefs.GetInt(PreferenceKeys.IsSkin, 0));

        // a press elsewhere is caught by the shade; a press on the button reaches it
        var ui = _run.World.Service<UiEventSystem>();
        var centre = UiLayout.GetScreenRect(skinButton, _run.World.Input.ScreenSize).Center;
        Assert.NotSame(skinButton.SceneObject.GetComponent<UiButton>(), ui.HitTest(_run.World, new System.Numerics.Vector2(640f, 360f)));
        _run.World.Input.TapPointer(centre);
        _run.World.Tick();

        Assert.True(HomeUISkins.Instance.IsOpen);
        Assert.Null(Highlight);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, _run.Prefs.GetInt(PreferenceKeys.TimeScale, 0));

        // the guidance is shown once: a later skin opens no highlight and freezes nothing
        HomeUISkins.Instance.Button_CloseSkinPanel();
        SkinManager.Instance.Button_CollectSkin();
        // Waits three times the 40 steps within which the first highlight had opened.
        _run.World.Tick(120);
        Assert.Null(Highlight);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_the_home_screen_no_highlight_opens_and_time_keeps_running()
    {
        // Open is not called here, so there is no skin button to point at, and the stored flag has
        // to stay 0.
        SkinManager.Instance!.SetYinDao();
        _run.World.Tick(120);
        Assert.Null(Highlight);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, _run.Prefs.GetInt(PreferenceKeys.IsSkin, 0));
    }
}
