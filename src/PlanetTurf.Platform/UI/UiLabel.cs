using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text in its rectangle; rich-text colour tags ("&lt;color=#RRGGBB&gt;...&lt;/color&gt;") colour fragments.</summary>
public sealed class UiLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>A dark outline that keeps text legible over the scene.</summary>
    public bool Outline { get; set; }

    /// <summary>Shrinks the font to fit the rectangle's width when the text is too long.</summary>
    public bool BestFit { get; set; } = true;
}
