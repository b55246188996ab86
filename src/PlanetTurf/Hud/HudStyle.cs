using System.Numerics;
using PlanetTurf.Content.Icons;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Hud;

/// <summary>The interface's shared look: a dark ink, white cards, gold stars, and a few code-drawn widgets.</summary>
public static class HudStyle
{
    public static readonly Color Ink = new(0.16f, 0.19f, 0.31f);
    public static readonly Color SoftInk = new(0.45f, 0.49f, 0.6f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.97f);
    public static readonly Color Track = new(0.89f, 0.91f, 0.95f);
    public static readonly Color Gold = new(1f, 0.77f, 0.18f);
    public static readonly Color GoldShadow = new(0.86f, 0.55f, 0.08f);
    public static readonly Color Go = new(0.27f, 0.8f, 0.45f);
    public static readonly Color GoShadow = new(0.16f, 0.6f, 0.32f);
    public static readonly Color Heart = new(1f, 0.33f, 0.4f);
    public static readonly Color TextShadow = new(0.08f, 0.1f, 0.2f, 0.6f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>Dark backing of the small readouts over the planet: white text on it reads on the palest planets.</summary>
    public static readonly Color Backing = new(0.1f, 0.12f, 0.22f, 0.62f);

    /// <summary>Relative luminance of a colour (sRGB), 0 for black to 1 for white.</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
    }

    /// <summary>Contrast ratio between two opaque colours, 1 (none) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>White or the dark ink, whichever stands out more on <paramref name="background"/>.</summary>
    public static Color ReadableOn(Color background) => Contrast(Color.White, background) >= Contrast(Ink, background) ? Color.White : Ink;

    /// <summary>A colour seen through another drawn over it with its alpha.</summary>
    public static Color Over(Color top, Color below) => Color.Lerp(below, top with { A = 1f }, top.A) with { A = 1f };

    /// <summary>A bold label with a soft outline, legible over the planet.</summary>
    public static UiLabel Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var label = Ui.Label(parent, name, text, anchor, position, size, fontSize, color, align);
        label.Bold = true;
        label.Outline = outline;
        if (outline)
        {
            label.OutlineColor = TextShadow;
        }

        return label;
    }

    public static UiImage Image(Transform parent, string name, UiShape shape, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Ui.Panel(parent, name, anchor, position, size, color, 0.5f, false);
        image.Shape = shape;
        return image;
    }

    /// <summary>An image of one of the game's icons.</summary>
    public static UiImage Icon(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Image(parent, name, UiShape.Icon, anchor, position, size, color);
        image.Icon = icon;
        return image;
    }

    /// <summary>A gold star with a darker rim.</summary>
    public static UiImage Star(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rim = Icon(parent, name, GameIcons.Star, anchor, position, new Vector2(size), GoldShadow);
        Icon(rim.Transform, "Face", GameIcons.Star, Centre, new Vector2(0f, size * 0.04f), new Vector2(size * 0.82f), Gold);
        return rim;
    }

    /// <summary>A rounded bar: a track and a horizontal fill image on top (returned).</summary>
    public static UiImage Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color track, Color fill, out UiImage trackImage)
    {
        trackImage = Ui.Panel(parent, name, anchor, position, size, track, 0.5f, false);
        var fillImage = Ui.Panel(trackImage.Transform, "Fill", Centre, Vector2.Zero, size, fill, 0.5f, false);
        fillImage.SceneObject.GetComponent<UiRect>()!.Stretch(4f, 4f, 4f, 4f);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        return fillImage;
    }

    public static UiRect RectOf(Component c) => c.SceneObject.GetComponent<UiRect>()!;
}
