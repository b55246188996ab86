using System.Numerics;
using PlanetTurf.Platform.UI;
using Transform = PlanetTurf.Platform.Runtime.Transform;

namespace PlanetTurf.Platform.Rendering;

/// <summary>Whether the interface hides the whole screen, so the 3D scene under it need not be drawn.</summary>
public static class ScreenCover
{
    /// <summary>
    /// True when an opaque plain rectangle (full alpha through its groups, no texture, no partial fill)
    /// covers every pixel of <paramref name="screen"/>. A translucent dimmer does not count: the scene shows through it.
    /// </summary>
    public static bool Covers(IReadOnlyList<Canvas> canvases, Vector2 screen)
    {
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (var child in canvas.Transform.Children)
            {
                if (Covers(child, screen, 1f))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Covers(Transform node, Vector2 screen, float alpha)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha *= group.Alpha;
        }

        if (alpha < 0.999f)
        {
            return false;
        }

        if (obj.GetComponent<UiImage>() is { Enabled: true, Shape: UiShape.Rectangle, Texture: null } image && image.Color.A >= 0.999f
            && image.FillAmount >= 1f && obj.GetComponent<UiRect>() is { } rect)
        {
            var r = UiLayout.GetScreenRect(rect, screen);
            if (r.X <= 0f && r.Y <= 0f && r.X + r.Width >= screen.X && r.Y + r.Height >= screen.Y)
            {
                return true;
            }
        }

        foreach (var child in node.Children)
        {
            if (Covers(child, screen, alpha))
            {
                return true;
            }
        }

        return false;
    }
}
