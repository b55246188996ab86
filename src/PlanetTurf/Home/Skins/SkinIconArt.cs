/*
 * Builds two kinds of skin icon out of small UI images, with no texture of its own. ColorIcon
 * stacks shapes back to front on a 100-unit design grid and lets HeadPiece add the hat or ears
 * named in the id table, with Part scaling each piece to the requested size. ShapeIcon takes the
 * skin's outline, has Resample turn it into evenly spaced points, fits those to the icon and calls
 * Layer three times with different offsets. The class holds constant data alone, so calls don't
 * affect one another, and a caller refreshing an icon has to remove the old one itself.
 */
using System.Numerics;
using PlanetTurf.Content.Icons;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Home.Skins;

/// <summary>
/// Icons drawn by code from a skin's own data: a colour skin as its character (body in its colours, face,
/// its head piece), a start shape as its outline traced in dots, with a thickness and a shadow layer.
/// </summary>
public static class SkinIconArt
{
    /// <summary>
    /// Dots per layer. ShapeIcon draws three layers, so one icon costs 132 images; raising this
    /// closes the gaps between dots but adds three images for each extra dot.
    /// </summary>
    private const int OutlineDots = 44;

    /// <summary>
    /// Near-black shared beyond the eyes: it also colours the top hat and the antenna rod, and
    /// darkens the accent on the cap's peak and the bow's knot.
    /// </summary>
    private static readonly Color s_pupil = new(0.08f, 0.08f, 0.12f);
    private static readonly Color s_blush = new(1f, 0.55f, 0.6f, 0.9f);
    private static readonly Color s_gold = new(1f, 0.78f, 0.15f);
    private static readonly Color s_leaf = new(0.35f, 0.8f, 0.25f);

    /// <summary>The head piece each colour skin's body wears (the bodies are built with the same choice).</summary>
    private static readonly Dictionary<string, string> s_headPieces = new(StringComparer.Ordinal)
    {
        ["forest1"] = "sprout", ["ocean"] = "cap", ["sunset"] = "party", ["berry"] = "bow", ["lemon"] = "antenna", ["boat01"] = "sailor",
        ["grape"] = "tophat", ["coral"] = "ears", ["mint"] = "beanie", ["sky"] = "halo", ["cherry"] = "horns", ["royal"] = "crown",
    };

    /// <summary>Builds the character icon of a colour skin under <paramref name="parent"/>, centred, <paramref name="size"/> wide.</summary>
    public static UiRect ColorIcon(Transform parent, Skin skin, float size, string name = "SkinIcon")
    {
        var root = Ui.Rect(parent, name, HudStyle.Centre, Vector2.Zero, new Vector2(size));
        // Positions and sizes below are in a box 100 units wide with y up and the origin in the
        // middle. At size 180 the factor is 1.8, so the 62 by 78 body comes out at 111.6 by 140.4.
        var s = size / 100f;
        Color.RgbToHsv(skin.ZoneColor, out var h, out _, out _);
        // Takes the opposite hue of the zone colour so that the head piece stands out from the
        // skin: hue 0.1 gives 0.6. The sum is passed on unwrapped, so 0.7 goes in as 1.2.
        var accent = Color.HsvToRgb(h + 0.5f, 0.65f, 1f);
        // A skin id that isn't in the table gets a name no case matches, which leaves the
        // character bare-headed rather than failing.
        var headPiece = s_headPieces.GetValueOrDefault(skin.id, "");
        // The halo is built here and not in HeadPiece because it must be added before the body,
        // whereas the other pieces go on last and lie over it.
        if (headPiece == "halo")
        {
            var halo = Part(root, "Halo", UiShape.Circle, new Vector2(0f, 44f), new Vector2(46f, 14f), Color.Clear, s);
            // The ring is just an outline around a clear fill. Part scales position and size but
            // not outline widths, so those have to be multiplied by s by hand, as for the body
            // below.
            halo.OutlineWidth = 4f * s;
            halo.OutlineColor = s_gold;
        }

        // The feet come before the body, which hides their upper part: they span y -46 to -34 and
        // the body ends at -41, leaving 5 units in view.
        Part(root, "FootL", UiShape.Circle, new Vector2(-14f, -40f), new Vector2(22f, 12f), skin.ShadowColor, s);
        Part(root, "FootR", UiShape.Circle, new Vector2(14f, -40f), new Vector2(22f, 12f), skin.ShadowColor, s);
        var body = Part(root, "Body", UiShape.RoundedRectangle, new Vector2(0f, -2f), new Vector2(62f, 78f), skin.MainColor, s);
        body.Roundness = 0.5f;
        body.OutlineWidth = 3f * s;
        body.OutlineColor = skin.ShadowColor;
        var belly = Part(root, "Belly", UiShape.RoundedRectangle, new Vector2(0f, -14f), new Vector2(40f, 44f), Color.Lerp(skin.MainColor, Color.White, 0.45f), s);
        belly.Roundness = 0.5f;
        // Runs twice, with side -1 and then 1, to mirror the face about x = 0. Within a pass the
        // pupil has to follow the white of the eye or it would be covered.
        for (var side = -1; side <= 1; side += 2)
        {
            Part(root, "Eye", UiShape.Circle, new Vector2(side * 11f, 14f), new Vector2(14f, 17f), Color.White, s);
            Part(root, "Pupil", UiShape.Circle, new Vector2(side * 11f, 13f), new Vector2(7f, 9f), s_pupil, s);
            Part(root, "Blush", UiShape.Circle, new Vector2(side * 20f, 2f), new Vector2(9f, 5f), s_blush, s);
        }

        HeadPiece(root, headPiece, skin, accent, s);
        return root;
    }

    /// <summary>Builds a start shape's icon from its outline: three dot layers (shadow, thickness, main), returned in that order.</summary>
    public static UiRect ShapeIcon(Transform parent, Skin shape, float size, out List<UiImage> main, out List<UiImage> thickness, out List<UiImage> shadow, string name = "ShapeIcon")
    {
        var root = Ui.Rect(parent, name, HudStyle.Centre, Vector2.Zero, new Vector2(size));
        var points = Resample(SkinManager.GetPositionArray(shape), OutlineDots);
        // The limits start inverted so the first point replaces both. With an empty outline they
        // stay that way, extent falls back to its floor, and the three lists come back empty.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        // Using the longer side for both axes keeps the proportions. The floor stops a division by
        // zero when the points all coincide.
        var extent = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1e-4f);
        var centre = (min + max) / 2f;
        // Dots are centred on their points, so half a dot sticks out at either end, and the
        // outline is fitted into the size less one dot. At size 100 the dot is 13 and the longer
        // side maps to 87, making 100 in all.
        var dot = size * 0.13f;
        var scale = (size - dot) / extent;
        // Layers go in from back to front, so this order decides what covers what. At size 100 the
        // shadow sits 4.55 units down, the thickness 2.34 and the main layer none, which gives the
        // raised look.
        shadow = Layer(root, "Shadow", points, centre, scale, new Vector2(0f, -dot * 0.35f), dot, HudStyle.TextShadow);
        thickness = Layer(root, "Thickness", points, centre, scale, new Vector2(0f, -dot * 0.18f), dot, Color.Gray);
        main = Layer(root, "Main", points, centre, scale, Vector2.Zero, dot, Color.White);
        return root;
    }

    /// <summary>Points spaced evenly by arc length along the closed outline.</summary>
    internal static List<Vector2> Resample(IReadOnlyList<Vector2> outline, int count)
    {
        var result = new List<Vector2>(count);
        if (outline.Count == 0)
        {
            return result;
        }

        // The modulo joins the last point back to the first, so the closing edge counts towards
        // the length here and is walked again below.
        var length = 0f;
        for (var i = 0; i < outline.Count; i++)
        {
            length += Vector2.Distance(outline[i], outline[(i + 1) % outline.Count]);
        }

        // Divides by count and not count - 1 because the outline is closed: a point at the full
        // length would fall on the first one again.
        var step = length / count;
        var walked = 0f;
        var next = 0f;
        for (var i = 0; i < outline.Count && result.Count < count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var segment = Vector2.Distance(a, b);
            // The end of a segment counts as part of it, and next then moves past it, so a corner
            // isn't added twice. For a square of side 4 and count 8 the step is 2: the first edge
            // takes 0, 2 and 4, the second 6 and 8, the third 10 and 12, the last 14.
            while (next <= walked + segment && result.Count < count)
            {
                // Repeated points make a segment of zero length, where the division would give
                // NaN. If the whole outline is one spot, step is 0 and this adds count copies of
                // it.
                var t = segment > 0f ? (next - walked) / segment : 0f;
                result.Add(Vector2.Lerp(a, b, t));
                next += step;
            }

            walked += segment;
        }

        return result;
    }

    /// <summary>
    /// Turns outline points into dots, keeping their order, so index i in the three layers is the
    /// same outline point. The offset is added after scaling and flipping, so it is in icon units
    /// and a negative y moves the layer down.
    /// </summary>
    private static List<UiImage> Layer(UiRect root, string name, List<Vector2> points, Vector2 centre, float scale, Vector2 offset, float dot, Color color)
    {
        var layer = Ui.Rect(root.Transform, name, HudStyle.Centre, Vector2.Zero, root.SizeDelta);
        var images = new List<UiImage>(points.Count);
        foreach (var p in points)
        {
            // the outline's y runs backwards from the character: up on the icon
            var position = new Vector2(p.X - centre.X, -(p.Y - centre.Y)) * scale;
            var image = HudStyle.Image(layer.Transform, "Dot", UiShape.Circle, HudStyle.Centre, position + offset, new Vector2(dot), color);
            // Depth comes from the offset layers, so the dots themselves go without a shadow.
            image.Shadow = false;
            images.Add(image);
        }

        return images;
    }

    /// <summary>
    /// Adds the pieces over a finished body, whose top edge is at y = 37 on the design grid; most
    /// pieces start a little below that so no gap shows. Names without a case, such as "halo", add
    /// nothing. Tall pieces leave the 100-unit box, whose top is at 50: the party pompom reaches
    /// 64.5, or about 116 above centre at size 180 where the box ends at 90.
    /// </summary>
    private static void HeadPiece(UiRect root, string piece, Skin skin, Color accent, float s)
    {
        switch (piece)
        {
            case "sprout":
                Part(root, "Stem", UiShape.Rectangle, new Vector2(0f, 42f), new Vector2(4f, 12f), s_leaf, s);
                Part(root, "LeafL", UiShape.Circle, new Vector2(-8f, 50f), new Vector2(16f, 9f), s_leaf, s);
                Part(root, "LeafR", UiShape.Circle, new Vector2(8f, 50f), new Vector2(16f, 9f), s_leaf, s);
                break;
            case "tophat":
                // Order matters: the crown covers the brim's upper edge, and the band (y 39.5 to
                // 44.5) is laid over the foot of the crown.
                Part(root, "Brim", UiShape.RoundedRectangle, new Vector2(0f, 36f), new Vector2(50f, 8f), s_pupil, s);
                Part(root, "Crown", UiShape.RoundedRectangle, new Vector2(0f, 50f), new Vector2(32f, 26f), s_pupil, s).Roundness = 0.15f;
                Part(root, "Band", UiShape.Rectangle, new Vector2(0f, 42f), new Vector2(32f, 5f), accent, s);
                break;
            case "cap":
                Part(root, "Cap", UiShape.RoundedRectangle, new Vector2(0f, 38f), new Vector2(50f, 20f), accent, s).Roundness = 0.5f;
                Part(root, "Peak", UiShape.RoundedRectangle, new Vector2(16f, 30f), new Vector2(34f, 7f), Color.Lerp(accent, s_pupil, 0.3f), s);
                break;
            case "crown":
                // The icon is a string, which picks the Part overload that draws a glyph instead
                // of a shape.
                Part(root, "Crown", GameIcons.Crown, new Vector2(0f, 44f), new Vector2(44f, 26f), s_gold, s);
                break;
            case "ears":
                Part(root, "EarL", UiShape.Triangle, new Vector2(-18f, 40f), new Vector2(20f, 20f), skin.MainColor, s);
                Part(root, "EarR", UiShape.Triangle, new Vector2(18f, 40f), new Vector2(20f, 20f), skin.MainColor, s);
                Part(root, "InnerL", UiShape.Triangle, new Vector2(-18f, 38f), new Vector2(10f, 10f), s_blush, s);
                Part(root, "InnerR", UiShape.Triangle, new Vector2(18f, 38f), new Vector2(10f, 10f), s_blush, s);
                break;
            case "antenna":
                Part(root, "Rod", UiShape.Rectangle, new Vector2(0f, 44f), new Vector2(3f, 16f), s_pupil, s);
                // The ball spans y 48 to 60 and the rod ends at 52, so the ball, added second,
                // hides the rod's tip.
                Part(root, "Ball", UiShape.Circle, new Vector2(0f, 54f), new Vector2(12f, 12f), accent, s);
                break;
            case "sailor":
                Part(root, "Hat", UiShape.RoundedRectangle, new Vector2(0f, 38f), new Vector2(46f, 14f), Color.White, s).Roundness = 0.5f;
                Part(root, "Band", UiShape.Rectangle, new Vector2(0f, 34f), new Vector2(46f, 5f), skin.ShadowColor, s);
                break;
            case "horns":
                Part(root, "HornL", UiShape.Triangle, new Vector2(-16f, 42f), new Vector2(12f, 20f), accent, s);
                Part(root, "HornR", UiShape.Triangle, new Vector2(16f, 42f), new Vector2(12f, 20f), accent, s);
                break;
            case "bow":
                Part(root, "BowL", UiShape.Triangle, new Vector2(-9f, 40f), new Vector2(18f, 16f), accent, s);
                Part(root, "BowR", UiShape.Triangle, new Vector2(9f, 40f), new Vector2(18f, 16f), accent, s);
                // The two halves are 18 wide at x -9 and 9, so they meet at 0, and the knot covers
                // that seam.
                Part(root, "Knot", UiShape.Circle, new Vector2(0f, 40f), new Vector2(8f, 8f), Color.Lerp(accent, s_pupil, 0.25f), s);
                break;
            case "beanie":
                // Reaches down to y = 24, just clear of the eyes, whose tops are at 22.5. A lower
                // or taller beanie would cover them, since head pieces are drawn after the face.
                Part(root, "Beanie", UiShape.RoundedRectangle, new Vector2(0f, 34f), new Vector2(56f, 20f), accent, s).Roundness = 0.5f;
                Part(root, "Pompom", UiShape.Circle, new Vector2(0f, 46f), new Vector2(12f, 12f), Color.White, s);
                break;
            case "party":
                Part(root, "Hat", UiShape.Triangle, new Vector2(0f, 46f), new Vector2(26f, 28f), accent, s);
                Part(root, "Pompom", UiShape.Circle, new Vector2(0f, 60f), new Vector2(9f, 9f), Color.White, s);
                break;
        }
    }

    /// <summary>
    /// Applies s to position and size here, so callers pass plain design units. Roundness and
    /// outlines are set on the returned image.
    /// </summary>
    private static UiImage Part(UiRect root, string name, UiShape shape, Vector2 position, Vector2 size, Color color, float s)
    {
        var image = HudStyle.Image(root.Transform, name, shape, HudStyle.Centre, position * s, size * s, color);
        image.Shadow = false;
        return image;
    }

    private static UiImage Part(UiRect root, string name, string icon, Vector2 position, Vector2 size, Color color, float s)
    {
        // Goes through the shape overload for the scaling and the shadow setting, then names the
        // glyph to draw.
        var image = Part(root, name, UiShape.Icon, position, size, color, s);
        image.Icon = icon;
        return image;
    }
}
