using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>Fades and blocks a whole branch of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;
}
