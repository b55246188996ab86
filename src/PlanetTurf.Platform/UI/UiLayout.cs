/*
 * Turns a UiRect into a pixel rectangle with y down from the top of the window. GetScreenRect
 * finds the nearest canvas, takes its scale once and hands it to Compute, which resolves parents
 * recursively before placing the element inside them. GroupAlpha walks the same parent chain for
 * fading and input blocking, which UiEventSystem uses to decide whether a button is live.
 */
using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>Lays interface rectangles out in window pixels.</summary>
public static class UiLayout
{
    /// <summary>The canvas an element belongs to, with its scale for this screen.</summary>
    public static Canvas? FindCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public static ScreenRect GetScreenRect(UiRect rect, Vector2 screen)
    {
        var canvas = FindCanvas(rect.Transform);
        // An element under no canvas is laid out with one unit per pixel.
        var scale = canvas?.ScaleFor(screen) ?? 1f;
        return Compute(rect.Transform, screen, scale);
    }

    private static ScreenRect Compute(Transform t, Vector2 screen, float scale)
    {
        var own = t.SceneObject.GetComponent<UiRect>();
        var parent = t.Parent;
        ScreenRect parentRect;
        // The recursion ends at the canvas, whose children measure against the whole screen. An
        // object without a UiRect also counts as the whole screen, whatever lies above it.
        if (parent is null || parent.SceneObject.GetComponent<Canvas>() is not null || own is null)
        {
            parentRect = new ScreenRect(0f, 0f, screen.X, screen.Y);
            if (own is null)
            {
                return parentRect;
            }
        }
        else
        {
            parentRect = Compute(parent, screen, scale);
        }

        // Work y-up inside the parent, then flip to pixels.
        var pMinX = parentRect.X;
        var pMinY = screen.Y - (parentRect.Y + parentRect.Height);
        var aMin = new Vector2(pMinX + (own.AnchorMin.X * parentRect.Width), pMinY + (own.AnchorMin.Y * parentRect.Height));
        var aMax = new Vector2(pMinX + (own.AnchorMax.X * parentRect.Width), pMinY + (own.AnchorMax.Y * parentRect.Height));
        // On a 1280 by 720 screen at scale 1, anchors (0.5, 1), position (0, -50) and size (200,
        // 60) with a centred pivot put the pivot at (640, 670) y-up, giving X 540 and Y 20.
        var size = (aMax - aMin) + (own.SizeDelta * scale);
        // Scales about the pivot, since pivotPos does not depend on size; children see it only
        // through their anchors' span.
        size *= own.Scale;
        var anchorRef = aMin + ((aMax - aMin) * own.Pivot);
        var pivotPos = anchorRef + (own.AnchoredPosition * scale);
        var min = pivotPos - (size * own.Pivot);
        return new ScreenRect(min.X, screen.Y - (min.Y + size.Y), size.X, size.Y);
    }

    /// <summary>Product of the alphas of every <see cref="CanvasGroup"/> above, and whether all of them let input through.</summary>
    public static float GroupAlpha(Transform t, out bool interactable)
    {
        var alpha = 1f;
        interactable = true;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            // A disabled group neither fades nor blocks. Nested alphas multiply, so 0.5 inside 0.5
            // gives 0.25.
            if (g is not null && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
            }
        }

        return alpha;
    }
}
