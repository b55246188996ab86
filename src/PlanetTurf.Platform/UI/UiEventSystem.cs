using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>Routes the pointer to buttons once per step; tells the game whether a press started on the interface.</summary>
public sealed class UiEventSystem : IWorldSystem
{
    private readonly List<UiButton> _buttons = [];
    private UiButton? _pressed;

    public int Order => -100;

    /// <summary>True while the current press began over an interactable button.</summary>
    public bool PointerCapturedByUi => _pressed is not null;

    public void Step(World world)
    {
        var input = world.Input;
        if (input.PointerPressed)
        {
            _pressed = HitTest(world);
            if (_pressed is not null)
            {
                _pressed.IsPressed = true;
            }
        }

        if (input.PointerReleased && _pressed is not null)
        {
            var over = HitTest(world);
            var pressed = _pressed;
            pressed.IsPressed = false;
            _pressed = null;
            if (over == pressed)
            {
                pressed.Click();
            }
        }
    }

    /// <summary>The topmost interactable button under the pointer (the last drawn wins).</summary>
    public UiButton? HitTest(World world)
    {
        _buttons.Clear();
        foreach (var obj in world.Objects)
        {
            var b = obj.GetComponent<UiButton>();
            if (b is not null && b.IsActiveAndEnabled && b.Interactable)
            {
                _buttons.Add(b);
            }
        }

        UiButton? hit = null;
        var bestOrder = int.MinValue;
        foreach (var b in _buttons)
        {
            var rect = b.SceneObject.GetComponent<UiRect>();
            if (rect is null)
            {
                continue;
            }

            UiLayout.GroupAlpha(b.Transform, out var interactable);
            if (!interactable || !UiLayout.GetScreenRect(rect, world.Input.ScreenSize).Contains(world.Input.PointerPosition))
            {
                continue;
            }

            var order = UiLayout.FindCanvas(b.Transform)?.SortOrder ?? 0;
            if (order >= bestOrder)
            {
                bestOrder = order;
                hit = b;
            }
        }

        return hit;
    }
}
