/*
 * Paints the world's active canvases with raylib's 2D calls. Collect fills and sorts the canvas
 * list that CoversScreen and Draw then read, so both reflect the last Collect. Draw walks each
 * canvas's descendants recursively: a node paints its image, its label, then its children, so
 * later siblings land on top, and alpha is multiplied on the way down. Label text goes through a
 * cached layout measured at the label's own font size and multiplied up at draw time, so a resized
 * window needs no new measuring.
 */
using System.Numerics;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using Raylib_cs;
using GameColor = PlanetTurf.Platform.Mathx.Color;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>Draws every canvas over the 3D scene, depth first in child order.</summary>
internal sealed class UiRenderer(FontCache fonts, IIconSource? icons)
{
    /// <summary>
    /// Scratch list that IconFill.Fill writes and DrawIcon reads straight after, shared by
    /// successive icons to spare an allocation for each.
    /// </summary>
    private readonly List<Vector2> _iconTriangles = [];
    /// <summary>
    /// Names already reported, so a missing icon logs one error instead of one per frame. A null
    /// name is stored as the empty string.
    /// </summary>
    private readonly HashSet<string> _unknownIcons = [];
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Keys are held weakly and compared by reference: a layout goes when its label is collected,
    /// so destroyed labels need no clean-up here.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiLabel, LabelLayout> _layouts = [];

    /// <summary>Finds the canvases to draw this frame; call before <see cref="CoversScreen"/> and <see cref="Draw"/>.</summary>
    public void Collect(World world)
    {
        _canvases.Clear();
        foreach (var obj in world.Objects)
        {
            if (obj.Transform.Parent is null || obj.GetComponent<Canvas>() is not null)
            {
                var c = obj.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                {
                    _canvases.Add(c);
                }
            }
        }

        // Ascending, so a higher SortOrder is drawn later and ends on top. List.Sort is not
        // stable: canvases with equal values have no promised order.
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    /// <summary>True when an opaque plain rectangle hides the whole screen: nothing drawn before it would show.</summary>
    public bool CoversScreen(Vector2 screen) => ScreenCover.Covers(_canvases, screen);

    /// <summary>
    /// Starts at the canvas's children with full alpha; the canvas object itself does not pass
    /// through DrawNode.
    /// </summary>
    public void Draw(Vector2 screen)
    {
        foreach (var canvas in _canvases)
        {
            var scale = canvas.ScaleFor(screen);
            foreach (var child in canvas.Transform.Children)
            {
                DrawNode(child, screen, scale, 1f);
            }
        }
    }

    /// <summary>
    /// Alpha is passed by value, so a group fades its own subtree and not its siblings: a 0.5 group
    /// inside a 0.5 group paints at 0.25.
    /// </summary>
    private void DrawNode(PlanetTurf.Platform.Runtime.Transform node, Vector2 screen, float scale, float alpha)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
        }

        // Returning here drops the children as well. At 0.001 a colour is below one step of 8-bit
        // alpha (0.001 × 255 is about 0.26).
        if (alpha <= 0.001f)
        {
            return;
        }

        var rectComp = obj.GetComponent<UiRect>();
        // A node without a UiRect paints nothing itself but still hands scale and alpha to its
        // children.
        if (rectComp is not null)
        {
            var rect = UiLayout.GetScreenRect(rectComp, screen);

            // off the screen (a name label beside the view): nothing to submit, though children may show
            var margin = 16f * scale;
            // The margin leaves room for shadows and outlines that reach past the rectangle. At
            // scale 2 it is 32 pixels, so a right edge at -20 still counts as on screen.
            var onScreen = rect.X - margin < screen.X && rect.Y - margin < screen.Y && rect.X + rect.Width + margin > 0f && rect.Y + rect.Height + margin > 0f;
            var button = obj.GetComponent<UiButton>();
            if (button is not null && button.IsPressed)
            {
                // Affects this node's image and label only; the shrunken rectangle is not passed
                // to the children.
                rect = Shrink(rect, 0.95f);
            }

            var image = obj.GetComponent<UiImage>();
            if (onScreen && image is not null && image.Enabled)
            {
                DrawImage(image, rect, scale, alpha, button is not null && !button.Interactable);
            }

            var label = obj.GetComponent<UiLabel>();
            if (onScreen && label is not null && label.Enabled)
            {
                DrawLabel(label, rect, scale, alpha);
            }
        }

        foreach (var child in node.Children)
        {
            DrawNode(child, screen, scale, alpha);
        }
    }

    /// <summary>
    /// Scales about the centre: 100 by 40 at (0, 0) with k 0.95 becomes 95 by 38 at (2.5, 1).
    /// </summary>
    private static ScreenRect Shrink(ScreenRect r, float k)
    {
        var w = r.Width * k;
        var h = r.Height * k;
        return new ScreenRect(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// Paints back to front: shadow, outline, body. The first two use a fill of 1, so a draining
    /// bar keeps its full frame, and dimming changes only the body.
    /// </summary>
    private void DrawImage(UiImage image, ScreenRect rect, float scale, float alpha, bool dimmed)
    {
        var color = image.Color;
        if (dimmed)
        {
            // The grey carries the image's own alpha, so dimming leaves opacity alone.
            color = GameColor.Lerp(color, new GameColor(0.6f, 0.6f, 0.6f, color.A), 0.5f);
        }

        if (image.Shadow)
        {
            var off = 6f * scale;
            var shadow = new ScreenRect(rect.X + (off * 0.3f), rect.Y + off, rect.Width, rect.Height);
            DrawShape(image, shadow, new GameColor(0f, 0f, 0f, 0.22f * color.A), alpha, 1f);
        }

        if (image.OutlineWidth > 0f)
        {
            var o = image.OutlineWidth * scale;
            // Grown by o on each side and painted whole, not as a ring, so a translucent body
            // shows the outline colour through it.
            DrawShape(image, new ScreenRect(rect.X - o, rect.Y - o, rect.Width + (2 * o), rect.Height + (2 * o)), image.OutlineColor, alpha, 1f);
        }

        if (image.Texture?.NativeHandle is RenderTexture2D rt)
        {
            // The negative source height flips the picture, because OpenGL render textures are
            // stored bottom row first.
            var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
            RL.DrawTexturePro(rt.Texture, src, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, Convert.ToRl(color, alpha));
            return;
        }

        DrawShape(image, rect, color, alpha, Math.Clamp(image.FillAmount, 0f, 1f));
    }

    private void DrawShape(UiImage image, ScreenRect rect, GameColor color, float alpha, float fill)
    {
        if (fill <= 0f)
        {
            return;
        }

        var c = Convert.ToRl(color, alpha);
        // an icon clips its own fill from the top, so it keeps its shape while it empties
        if (fill < 1f && image.FillMethod != FillMethod.Radial360 && image.Shape != UiShape.Icon)
        {
            // Horizontal keeps the left edge, the other case the bottom edge: height 40 at fill
            // 0.25 leaves the lowest 10, starting 30 down.
            rect = image.FillMethod == FillMethod.Horizontal
                ? rect with { Width = rect.Width * fill }
                : new ScreenRect(rect.X, rect.Y + (rect.Height * (1f - fill)), rect.Width, rect.Height * fill);
        }

        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var center = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        switch (image.Shape)
        {
            case UiShape.Rectangle:
                RL.DrawRectangleRec(r, c);
                break;
            case UiShape.RoundedRectangle:
                // raylib's roundness of 1 means a radius of half the shorter side, so doubling
                // makes Roundness a fraction of that side: 0.25 on a height of 40 gives radius 10,
                // and 0.5 is already a full pill.
                RL.DrawRectangleRounded(r, Math.Clamp(image.Roundness * 2f, 0f, 1f), 12, c);
                break;
            case UiShape.Circle:
                if (image.FillMethod == FillMethod.Radial360 && fill < 1f)
                {
                    // Starts at the top and runs clockwise, as y points down: fill 0.25 spans -90
                    // to 0 degrees, the upper right quarter.
                    RL.DrawCircleSector(center, radius, -90f, -90f + (360f * fill), 48, c);
                }
                else
                {
                    RL.DrawCircleV(center, radius, c);
                }

                break;
            case UiShape.Icon:
                DrawIcon(image.Icon, rect, c, image.FillMethod == FillMethod.Radial360 ? 1f : fill);
                break;
            case UiShape.Triangle:
                // Corners go counter-clockwise on screen, as raylib requires; the reverse order
                // would be culled.
                RL.DrawTriangle(new Vector2(center.X, rect.Y), new Vector2(rect.X, rect.Y + rect.Height), new Vector2(rect.X + rect.Width, rect.Y + rect.Height), c);
                break;
            case UiShape.TriangleRight:
                RL.DrawTriangle(new Vector2(rect.X, rect.Y), new Vector2(rect.X, rect.Y + rect.Height), new Vector2(rect.X + rect.Width, center.Y), c);
                break;
            default:
                RL.DrawRectangleRec(r, c);
                break;
        }
    }

    private void DrawIcon(string? name, ScreenRect rect, Raylib_cs.Color c, float fill)
    {
        ReadOnlyMemory<Vector2> triangles = default;
        if (name is null || icons is null || !icons.TryGetIcon(name, out triangles))
        {
            if (_unknownIcons.Add(name ?? ""))
            {
                Log.Error($"Unknown icon \"{name}\": its images are drawn empty");
            }

            return;
        }

        IconFill.Fill(_iconTriangles, triangles.Span, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), fill);
        // The bound skips an incomplete triple at the end of the list.
        for (var i = 0; i + 2 < _iconTriangles.Count; i += 3)
        {
            RL.DrawTriangle(_iconTriangles[i], _iconTriangles[i + 1], _iconTriangles[i + 2], c);
        }
    }

    private unsafe void DrawLabel(UiLabel label, ScreenRect rect, float scale, float alpha)
    {
        if (string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        var font = fonts.Font;
        var layout = LayoutOf(label, font);
        var size = label.FontSize * scale;

        // widths were measured at the label's own size; raylib's advances grow linearly with the size
        var factor = layout.MeasuredAt > 0f ? size / layout.MeasuredAt : 0f;
        // Only ever shrinks, and only to fit the width: 120 wide in a 90 wide rectangle takes size
        // 30 to 22.5, and the factor must follow or alignment would use the old widths.
        if (label.BestFit && layout.Widest * factor > rect.Width && layout.Widest > 0f)
        {
            size *= rect.Width / (layout.Widest * factor);
            factor = layout.MeasuredAt > 0f ? size / layout.MeasuredAt : 0f;
        }

        var lineHeight = size * 1.15f;
        var totalHeight = lineHeight * layout.Lines.Length;
        // Centres the block of lines; text taller than the rectangle spills equally above and
        // below.
        var y = rect.Y + ((rect.Height - totalHeight) * 0.5f);
        foreach (var line in layout.Lines)
        {
            var width = line.Width * factor;
            var x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };
            for (var r = 0; r < line.Runs.Length; r++)
            {
                ref readonly var run = ref line.Runs[r];
                var color = run.Color ?? label.Color;
                var pos = new Vector2(x, y);
                fixed (byte* text = run.Utf8)
                {
                    if (label.Outline)
                    {
                        // The outline is one copy shifted down and right, painted first so the
                        // text covers it; size 50 shifts it by 3 pixels, small text by at least 1.
                        var o = MathF.Max(1f, size * 0.06f);
                        var oc = Convert.ToRl(label.OutlineColor with { A = label.OutlineColor.A * color.A }, alpha);
                        RL.DrawTextEx(font, (sbyte*)text, pos + new Vector2(o, o), size, 0f, oc);
                    }

                    RL.DrawTextEx(font, (sbyte*)text, pos, size, 0f, Convert.ToRl(color, alpha));
                }

                // Runs join without a gap because measuring and drawing both use zero spacing.
                x += run.Width * factor;
            }

            y += lineHeight;
        }
    }

    /// <summary>The label's lines, runs and widths, split, parsed and measured again only when its text, size or the font changed.</summary>
    private LabelLayout LayoutOf(UiLabel label, Font font)
    {
        var text = label.Text;
        // Colour, alignment and screen scale are not part of the match, since DrawLabel applies
        // them afresh.
        if (_layouts.TryGetValue(label, out var layout) && layout.Matches(text, label.FontSize, font))
        {
            return layout;
        }

        layout = LabelLayout.Build(text, label.FontSize, font);
        _layouts.AddOrUpdate(label, layout);
        return layout;
    }

    /// <summary>
    /// Utf8 ends in a zero byte, which raylib needs to find the end of the text. A null Color means
    /// the label's own.
    /// </summary>
    private readonly record struct LaidRun(byte[] Utf8, float Width, GameColor? Color);

    private readonly record struct LaidLine(LaidRun[] Runs, float Width);

    private sealed class LabelLayout
    {
        private string _text = "";
        private uint _fontTexture;
        private int _fontBaseSize;

        public float MeasuredAt { get; private set; }

        public float Widest { get; private set; }

        public LaidLine[] Lines { get; private set; } = [];

        /// <summary>
        /// The texture id and base size stand in for the font's identity; the reference test spares
        /// comparing characters when the string is unchanged.
        /// </summary>
        public bool Matches(string text, float fontSize, Font font) =>
            MeasuredAt == fontSize && _fontTexture == font.Texture.Id && _fontBaseSize == font.BaseSize
            && (ReferenceEquals(_text, text) || string.Equals(_text, text, StringComparison.Ordinal));

        /// <summary>
        /// Parses each line separately and measures run by run, since each run is drawn by its own
        /// call.
        /// </summary>
        public static unsafe LabelLayout Build(string text, float fontSize, Font font)
        {
            var lines = text.Split('\n');
            var laid = new LaidLine[lines.Length];
            var widest = 0f;
            for (var i = 0; i < lines.Length; i++)
            {
                var runs = RichText.Parse(lines[i]);
                var laidRuns = new LaidRun[runs.Count];
                var width = 0f;
                for (var r = 0; r < runs.Count; r++)
                {
                    // The extra byte stays zero as the terminator: "é" encodes to 2 bytes, so its
                    // array has 3.
                    var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(runs[r].Text) + 1];
                    System.Text.Encoding.UTF8.GetBytes(runs[r].Text, bytes);
                    float w;
                    fixed (byte* p = bytes)
                    {
                        w = RL.MeasureTextEx(font, (sbyte*)p, fontSize, 0f).X;
                    }

                    laidRuns[r] = new LaidRun(bytes, w, runs[r].Color);
                    width += w;
                }

                laid[i] = new LaidLine(laidRuns, width);
                widest = MathF.Max(widest, width);
            }

            return new LabelLayout
            {
                _text = text,
                _fontTexture = font.Texture.Id,
                _fontBaseSize = font.BaseSize,
                MeasuredAt = fontSize,
                Widest = widest,
                Lines = laid,
            };
        }
    }
}
