using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>Clicked when the pointer is pressed and released over its rectangle.</summary>
public sealed class UiButton : Component
{
    public event Action? Clicked;

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer holds it down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Runs the click as the pointer would (keyboard shortcuts, scripted tests).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke();
        }
    }
}
