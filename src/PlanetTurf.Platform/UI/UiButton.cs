using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>Clicked when the pointer is pressed and released over its rectangle, or by its key role.</summary>
public sealed class UiButton : Component
{
    public event Action? Clicked;

    public bool Interactable { get; set; } = true;

    /// <summary>The key that presses it when its panel is the topmost live one.</summary>
    public ButtonRole Role { get; set; }

    /// <summary>True while the pointer holds it down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Runs the click; the event system calls it for pointer and keys, tests of a panel's logic may call it too.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke();
            if (World.TryGetService<UiEventSystem>(out var events))
            {
                events.RaiseClicked(this);
            }
        }
    }
}
