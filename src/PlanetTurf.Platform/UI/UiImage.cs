using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

public enum UiShape
{
    Rectangle,
    RoundedRectangle,
    Circle,

    /// <summary>One of the game's icons, named by <see cref="UiImage.Icon"/>.</summary>
    Icon,
    Triangle,

    /// <summary>Pointing right (a play sign).</summary>
    TriangleRight,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A flat shape drawn by code (panels, icons) or a render texture, with a fill amount.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;

    public UiShape Shape { get; set; } = UiShape.RoundedRectangle;

    /// <summary>The icon drawn when <see cref="Shape"/> is <see cref="UiShape.Icon"/>.</summary>
    public string? Icon { get; set; }

    /// <summary>Corner radius as a fraction of the shorter side (0..0.5).</summary>
    public float Roundness { get; set; } = 0.25f;

    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>A soft drop shadow under the shape.</summary>
    public bool Shadow { get; set; }

    public RenderTexture? Texture { get; set; }

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;
}
