using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>
/// The root of an interface: children with <see cref="UiRect"/> are laid out in canvas units that scale
/// with the window by the width-or-height rule (log-space blend of the two ratios).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw by increasing order, over the 3D scene.</summary>
    public int SortOrder { get; set; }

    /// <summary>While it is active, buttons of canvases below it cannot be pressed (a dialog over the screen).</summary>
    public bool Modal { get; set; }

    public float ScaleFor(Vector2 screen)
    {
        var w = MathF.Log2(MathF.Max(1f, screen.X) / ReferenceResolution.X);
        var h = MathF.Log2(MathF.Max(1f, screen.Y) / ReferenceResolution.Y);
        return MathF.Pow(2f, w + ((h - w) * Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
    }
}
