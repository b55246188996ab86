/*
 * Builds interface objects by creating a scene object, adding its components and setting their
 * values. Rect places an object under a parent; Panel and Label add a visual to such an object,
 * and Button combines a panel with a child label. Canvas makes the root whose transform the others
 * can take as parent.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>Short-hands for building interface objects by code.</summary>
public static class Ui
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        // Place sets both anchors to the same point, so size is the full size and position is the
        // offset of the centre.
        return obj.AddComponent<UiRect>().Place(anchor, position, size);
    }

    public static UiImage Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float roundness = 0.2f, bool shadow = true)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.Roundness = roundness;
        image.Shadow = shadow;
        return image;
    }

    public static UiLabel Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var label = rect.SceneObject.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static UiButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Color textColor, Action onClick)
    {
        // UiButton goes on the panel's own object because UiEventSystem looks for the UiRect there
        // and treats a button without one as not live.
        var image = Panel(parent, name, anchor, position, size, color, 0.5f);
        var button = image.SceneObject.AddComponent<UiButton>();
        button.Clicked += onClick;
        var label = Label(image.Transform, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, size.Y * 0.45f, textColor);
        // Replaces the placement given just above, so the caption follows the button's rectangle:
        // a 200 by 60 button leaves it 176 by 52, with a font size of 27.
        label.SceneObject.GetComponent<UiRect>()!.Stretch(12f, 4f, 12f, 4f);
        return button;
    }
}
