/*
 * Checks the panel that covers the screen except for a hole over one target button. The world has
 * two buttons: the target, nested in a bar, and another placed directly on the canvas to show what
 * the cover blocks. Most checks ask the event system which button a point would hit, and the
 * others press Enter or watch the time scale. The panel needs a Tick after it opens or closes
 * before hits are tested.
 */
using System.Numerics;
using PlanetTurf.Guide;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Guide;

[Collection(SharedStateCollection.Name)]
public sealed class HollowOutTests : IDisposable
{
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;
    private readonly World _world = new();
    private readonly UiEventSystem _ui;
    private readonly UiButton _target;
    private readonly UiButton _other;

    public HollowOutTests()
    {
        _world.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
        _ui = _world.Service<UiEventSystem>();
        var canvas = Ui.Canvas("Screen");
        // The target sits inside this bar, so its place on the screen depends on its parent too. A
        // hole cut from the button's own position alone would miss it.
        var bar = Ui.Rect(canvas.Transform, "Bar", HudStyle.Bottom, new Vector2(0f, 100f), new Vector2(600f, 120f));
        _target = Ui.Button(bar.Transform, "SkinButton", "Skins", HudStyle.Centre, Vector2.Zero, new Vector2(200f, 80f), HudStyle.Go, Color.White, static () => { });
        _other = Ui.Button(canvas.Transform, "Other", "Other", HudStyle.TopLeft, new Vector2(150f, -80f), new Vector2(200f, 80f), HudStyle.Go, Color.White, static () => { });
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(_world);
        PreferenceStore.Shared = _previousStore;
    }

    /// <summary>
    /// Gives the button's centre in screen coordinates, read afresh on each call, so it stays right
    /// after a button has moved.
    /// </summary>
    private Vector2 Centre(UiButton b)
    {
        var r = UiLayout.GetScreenRect(b.SceneObject.GetComponent<UiRect>()!, _world.Input.ScreenSize);
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    [Fact]
    public void Touches_in_the_hole_reach_the_target_and_touches_elsewhere_are_caught()
    {
        var panel = HollowOutPanel.Build(_target.SceneObject.GetComponent<UiRect>());
        panel.OpenHollowOut();
        _world.Tick();

        Assert.Same(_target, _ui.HitTest(_world, Centre(_target)));
        var caught = _ui.HitTest(_world, Centre(_other));
        Assert.NotNull(caught);
        Assert.NotSame(_other, caught);
        // The touch is caught by a button of the mask's own, recognised by the HollowOutMask on
        // its parent. The hit is therefore not null but a different button.
        Assert.IsType<HollowOutMask>(caught!.Transform.Parent!.SceneObject.GetComponent<HollowOutMask>());
        // A point five pixels from the left edge shows that the cover reaches the border of the
        // screen.
        Assert.NotNull(_ui.HitTest(_world, new Vector2(5f, 715f)));

        panel.CloseHollowOut();
        _world.Tick();
        Assert.Same(_other, _ui.HitTest(_world, Centre(_other)));
    }

    [Fact]
    public void Enter_presses_the_highlighted_button_and_no_other()
    {
        var pressed = new List<string>();
        _target.Clicked += () => pressed.Add("target");
        // Other has the Primary role and would normally take Enter. With the panel open, the key
        // must go to the target, which was given no role.
        _other.Role = ButtonRole.Primary;
        _other.Clicked += () => pressed.Add("other");
        var panel = HollowOutPanel.Build(_target.SceneObject.GetComponent<UiRect>());
        panel.OpenHollowOut();
        _world.Tick();

        _world.Input.TapKey(Key.Enter);
        _world.Tick();
        Assert.Equal(["target"], pressed);
        // the key's stand-in takes no touch: a touch in the hole still reaches the button itself
        Assert.Same(_target, _ui.HitTest(_world, Centre(_target)));

        panel.CloseHollowOut();
        _world.Tick();
        _world.Input.TapKey(Key.Enter);
        _world.Tick();
        // "target" is there once, so closing the panel has handed Enter back to the Primary
        // button.
        Assert.Equal(["target", "other"], pressed);
    }

    [Fact]
    public void Without_a_target_every_touch_is_caught()
    {
        // A null target is accepted and leaves no hole, so even the usual target is out of reach.
        var panel = HollowOutPanel.Build(null);
        panel.OpenHollowOut();
        _world.Tick();
        Assert.NotSame(_target, _ui.HitTest(_world, Centre(_target)));
        Assert.NotSame(_other, _ui.HitTest(_world, Centre(_other)));
    }

    [Fact]
    public void The_hole_follows_a_target_that_moves()
    {
        var panel = HollowOutPanel.Build(_target.SceneObject.GetComponent<UiRect>());
        panel.OpenHollowOut();
        _world.Tick();
        // The button moves while the panel is open, and one step later the hole must be over the
        // new place without the panel being reopened.
        _target.SceneObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(300f, 0f);
        _world.Tick();
        Assert.Same(_target, _ui.HitTest(_world, Centre(_target)));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void Game_time_stops_a_second_and_a_half_after_opening_unless_the_panel_was_opened(int panelOpened, float expected)
    {
        var panel = HollowOutPanel.Build(_target.SceneObject.GetComponent<UiRect>());
        panel.OpenHollowOut();
        // 60 steps are one second, still short of the limit, so time runs in both cases.
        _world.Tick(60);
        Assert.Equal(1f, Time.TimeScale);
        // Set after opening but before the limit, which shows that the value is read when the time
        // comes and not when the panel opens.
        PreferenceStore.Shared.SetInt(PreferenceKeys.TimeScale, panelOpened);
        // Brings the total to 100 steps, about 1.67 seconds. With 0 stored the game is then
        // frozen, with 1 it keeps running.
        _world.Tick(40);
        Assert.Equal(expected, Time.TimeScale);
    }
}
