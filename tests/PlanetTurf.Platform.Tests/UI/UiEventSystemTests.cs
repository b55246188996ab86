/*
 * Checks how pointer and key input becomes button clicks, and which canvas receives it. Input is
 * queued on the world's Input and takes effect at the next Tick, so the tests set input, tick once
 * and then look at the click log or the event system's flags. Each test case has its own World,
 * made current before any canvas or button is created and disposed afterwards.
 */
using System.Numerics;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Platform.Tests.UI;

public sealed class UiEventSystemTests : IDisposable
{
    private readonly World _world = new();
    private readonly UiEventSystem _ui;

    public UiEventSystemTests()
    {
        _world.MakeCurrent();
        _ui = _world.Service<UiEventSystem>();
    }

    public void Dispose() => _world.Dispose();

    private (UiButton Button, List<string> Clicks) MakeButton(string name, int sortOrder, Vector2 position, ButtonRole role = ButtonRole.None, List<string>? log = null)
    {
        // Passing one log to several buttons records their clicks in order, which shows which
        // button took a key.
        log ??= [];
        var canvas = Ui.Canvas(name + "Canvas", sortOrder);
        var button = Ui.Button(canvas.Transform, name, name, new Vector2(0.5f, 0.5f), position, new Vector2(200f, 80f), Color.White, Color.White, () => log.Add(name));
        button.Role = role;
        return (button, log);
    }

    /// <summary>
    /// Goes through the layout with the current screen size, because a button's own position is
    /// relative to its anchor and is not a screen point.
    /// </summary>
    private Vector2 CentreOf(UiButton b) => UiLayout.GetScreenRect(b.SceneObject.GetComponent<UiRect>()!, _world.Input.ScreenSize).Center;

    [Fact]
    public void A_click_shorter_than_a_step_still_clicks_and_a_press_elsewhere_does_not()
    {
        var (button, clicks) = MakeButton("Play", 0, Vector2.Zero);
        _world.Tick();

        // press and release both reported before the next step: a fast click between two polls
        _world.Input.SetPointer(CentreOf(button), true);
        _world.Input.SetPointer(CentreOf(button), false);
        _world.Tick();
        Assert.Single(clicks);

        _world.Input.TapPointer(CentreOf(button));
        _world.Tick();
        Assert.Equal(2, clicks.Count);

        // The button is 80 high, so a point 300 from its centre lies well outside. The release
        // then lands on the button, but a click needs the press there too.
        _world.Input.SetPointer(CentreOf(button) + new Vector2(0f, 300f), true);
        _world.Tick();
        _world.Input.SetPointer(CentreOf(button), false);
        _world.Tick();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_key_tap_shorter_than_a_step_is_seen_by_exactly_one_step()
    {
        _world.Input.SetKey(Key.Enter, true);
        _world.Input.SetKey(Key.Enter, false);
        _world.Tick();
        // The key is already up when the step runs, so WasPressed is true while IsDown is false.
        // The next Tick clears the press, which keeps one tap from acting twice.
        Assert.True(_world.Input.WasPressed(Key.Enter));
        Assert.False(_world.Input.IsDown(Key.Enter));
        _world.Tick();
        Assert.False(_world.Input.WasPressed(Key.Enter));

        _world.Input.TapKey(Key.Escape);
        _world.Tick();
        Assert.True(_world.Input.WasPressed(Key.Escape));
        Assert.True(_world.Input.WasReleased(Key.Escape));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void A_panel_fading_in_cannot_be_pressed(float alpha, bool clicked)
    {
        var (button, clicks) = MakeButton("Collect", 0, Vector2.Zero, ButtonRole.Primary);
        // The group sits on the canvas, the button's parent, so its alpha has to be taken into
        // account for buttons below it.
        button.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Alpha = alpha;
        _world.Tick();
        _world.Input.TapPointer(CentreOf(button));
        _world.Input.TapKey(Key.Enter);
        _world.Tick();
        // The pointer tap and Enter each give one click at full alpha, hence 2. At 0 or 0.5 both
        // are refused, hence 0.
        Assert.Equal(clicked ? 2 : 0, clicks.Count);
    }

    [Fact]
    public void Keys_go_to_the_topmost_canvas_with_a_live_button()
    {
        var log = new List<string>();
        // Hud, at order 0, answers both roles, while Resume, at order 900, answers Primary alone.
        // Each key therefore shows whether the lower canvas was consulted.
        MakeButton("Hud", 0, new Vector2(0f, 200f), ButtonRole.Primary | ButtonRole.Back, log);
        var (resume, _) = MakeButton("Resume", 900, Vector2.Zero, ButtonRole.Primary, log);
        _world.Tick();

        _world.Input.TapKey(Key.Space);
        _world.Tick();
        Assert.Equal(["Resume"], log);
        Assert.False(_ui.PrimaryUnhandled);

        // the top panel has no back button: the key is the screen's to handle, never a lower panel's
        _world.Input.TapKey(Key.Escape);
        _world.Tick();
        Assert.Equal(["Resume"], log);
        Assert.True(_ui.BackUnhandled);

        // This hides the button but not its canvas. With no live button left at order 900, Escape
        // passes down to Hud.
        resume.SceneObject.SetActive(false);
        _world.Input.TapKey(Key.Escape);
        _world.Tick();
        Assert.Equal(["Resume", "Hud"], log);
        Assert.False(_ui.BackUnhandled);
    }

    [Fact]
    public void A_modal_dialog_keeps_clicks_from_the_screen_below()
    {
        var (below, clicks) = MakeButton("NextMatch", 0, Vector2.Zero);
        // Close lies 250 away from NextMatch, so the tap hits no button of the dialog. It is the
        // Modal flag that has to stop it.
        var (close, _) = MakeButton("Close", 1000, new Vector2(0f, 250f));
        var dialog = close.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        dialog.Modal = true;
        _world.Tick();
        _world.Input.TapPointer(CentreOf(below));
        _world.Tick();
        Assert.Empty(clicks);

        dialog.SceneObject.SetActive(false);
        _world.Input.TapPointer(CentreOf(below));
        _world.Tick();
        Assert.Single(clicks);
    }

    /// <summary>
    /// Stands in for gameplay code: on each step with a pointer press, it records what the event
    /// system reports during Update. The value is right only if the event system has handled the
    /// pointer before components update.
    /// </summary>
    private sealed class Steering : Component
    {
        public UiEventSystem? Ui { get; set; }

        public List<bool> Seen { get; } = [];

        protected override void Update()
        {
            if (World.Input.PointerPressed)
            {
                Seen.Add(Ui!.PointerCapturedByUi);
            }
        }
    }

    [Fact]
    public void Gameplay_updates_already_know_whether_the_press_of_their_step_went_to_the_interface()
    {
        var (button, clicks) = MakeButton("Pause", 0, Vector2.Zero);
        var steering = new SceneObject("Steering").AddComponent<Steering>();
        steering.Ui = _ui;
        _world.Tick();

        _world.Input.TapPointer(CentreOf(button));
        _world.Tick();
        _world.Input.TapPointer(CentreOf(button) + new Vector2(0f, 300f));
        _world.Tick();

        // The tap on Pause reads as captured and the one 300 away as free, in that order. A flag
        // that was one step late would give a different list.
        Assert.Equal([true, false], steering.Seen);
        Assert.Single(clicks);
        Assert.False(_ui.PointerCapturedByUi);
    }
}
