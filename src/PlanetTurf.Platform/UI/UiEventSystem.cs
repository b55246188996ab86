using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>
/// Routes the pointer and the keyboard to buttons once per step, after Update; a press is claimed before
/// Update, so gameplay knows from one flag whether the interface took the pointer. Only live buttons answer: active, interactable, inside interactable
/// groups and fully shown (a panel that is still fading in cannot be pressed). Keys go to the topmost
/// canvas that has a live button: Enter or Space press its primary button, Escape its back button.
/// </summary>
public sealed class UiEventSystem : IWorldSystem, IPreUpdateSystem
{
    /// <summary>A button counts as shown from this group alpha up.</summary>
    public const float ShownAlpha = 0.99f;

    private readonly List<UiButton> _live = [];
    private UiButton? _pressed;

    public int Order => -100;

    /// <summary>Any button of the world was clicked (a click sound, a report), after its own handlers.</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void RaiseClicked(UiButton button) => ButtonClicked?.Invoke(button);

    /// <summary>True while the current press began over a live button; set before Update of the step the press came in.</summary>
    public bool PointerCapturedByUi => _pressed is not null;

    /// <summary>Escape was pressed this step and no back button took it: the screen may handle it (read in LateUpdate).</summary>
    public bool BackUnhandled { get; private set; }

    /// <summary>Enter or Space was pressed this step and no primary button took it.</summary>
    public bool PrimaryUnhandled { get; private set; }

    /// <summary>The interface claims a new press before gameplay sees it.</summary>
    public void BeforeUpdate(World world)
    {
        var input = world.Input;
        if (input.PointerPressed)
        {
            _pressed = HitTest(world, input.PointerPressPosition);
            if (_pressed is not null)
            {
                _pressed.IsPressed = true;
            }
        }
    }

    public void Step(World world)
    {
        var input = world.Input;
        BackUnhandled = false;
        PrimaryUnhandled = false;

        if (input.PointerReleased && _pressed is not null)
        {
            var over = HitTest(world, input.PointerPosition);
            var pressed = _pressed;
            pressed.IsPressed = false;
            _pressed = null;
            if (over == pressed)
            {
                pressed.Click();
            }
        }
        else if (_pressed is not null && !IsLive(_pressed, out _))
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }

        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            PrimaryUnhandled = !PressRole(world, ButtonRole.Primary);
        }

        if (input.WasPressed(Key.Escape))
        {
            BackUnhandled = !PressRole(world, ButtonRole.Back);
        }
    }

    /// <summary>The topmost live button under the pointer (the last drawn wins).</summary>
    public UiButton? HitTest(World world) => HitTest(world, world.Input.PointerPosition);

    public UiButton? HitTest(World world, System.Numerics.Vector2 point)
    {
        CollectLive(world);
        UiButton? hit = null;
        var bestOrder = int.MinValue;
        foreach (var b in _live)
        {
            var rect = b.SceneObject.GetComponent<UiRect>()!;
            if (!UiLayout.GetScreenRect(rect, world.Input.ScreenSize).Contains(point))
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

    /// <summary>The button with this role on the topmost canvas that has any live button, or none.</summary>
    public UiButton? FindRole(World world, ButtonRole role)
    {
        CollectLive(world);
        var top = int.MinValue;
        foreach (var b in _live)
        {
            top = Math.Max(top, UiLayout.FindCanvas(b.Transform)?.SortOrder ?? 0);
        }

        UiButton? found = null;
        foreach (var b in _live)
        {
            if ((b.Role & role) != 0 && (UiLayout.FindCanvas(b.Transform)?.SortOrder ?? 0) == top)
            {
                found = b;
            }
        }

        return found;
    }

    public static bool IsLive(UiButton b, out UiRect? rect)
    {
        rect = b.SceneObject.GetComponent<UiRect>();
        if (rect is null || !b.IsActiveAndEnabled || !b.Interactable)
        {
            return false;
        }

        var alpha = UiLayout.GroupAlpha(b.Transform, out var interactable);
        return interactable && alpha >= ShownAlpha;
    }

    private bool PressRole(World world, ButtonRole role)
    {
        var button = FindRole(world, role);
        if (button is null)
        {
            return false;
        }

        button.Click();
        return true;
    }

    /// <summary>The buttons a player can press now, in creation order.</summary>
    public IReadOnlyList<UiButton> LiveButtons(World world)
    {
        CollectLive(world);
        return _live;
    }

    private void CollectLive(World world)
    {
        _live.Clear();
        var floor = int.MinValue;
        foreach (var obj in world.Objects)
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<Canvas>() is { Modal: true, IsActiveAndEnabled: true } modal)
            {
                floor = Math.Max(floor, modal.SortOrder);
            }
        }

        foreach (var obj in world.Objects)
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            var b = obj.GetComponent<UiButton>();
            if (b is not null && IsLive(b, out _) && (UiLayout.FindCanvas(b.Transform)?.SortOrder ?? 0) >= floor)
            {
                _live.Add(b);
            }
        }
    }
}
