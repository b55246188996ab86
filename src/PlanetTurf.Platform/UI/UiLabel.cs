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
    private string _text = "";

    /// <summary>Characters beyond Latin-1 are registered with <see cref="TextGlyphs"/> so the font can draw them.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
            {
                return;
            }

            _text = value;
            foreach (var c in value)
            {
                if (c > 0xFF)
                {
                    TextGlyphs.Require(value);
                    break;
                }
            }
        }
    }

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>A dark outline that keeps text legible over the scene.</summary>
    public bool Outline { get; set; }

    /// <summary>Colour of the outline (a soft dark shadow unless set).</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.55f);

    /// <summary>Shrinks the font to fit the rectangle's width when the text is too long.</summary>
    public bool BestFit { get; set; } = true;
}
