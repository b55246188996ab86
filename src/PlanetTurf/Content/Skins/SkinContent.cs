using PlanetTurf.Content.Icons;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Content.Skins;

/// <summary>
/// The designer lists: colour skins (each with its own body) and start shapes. Zone colours are
/// saturated and spread around the hue circle so that eight players stay apart on one planet.
/// </summary>
public static class SkinContent
{
    /// <summary>
    /// A start outline of radius 3 world units: big enough to turn inside, small enough that the first
    /// capture already matters.
    /// </summary>
    public const float StartShapeScale = 3f;

    // Darkening applied to the zone colour for walls and text shadows.
    private const float ShadowDarkening = -0.3f;

    private static readonly (string Id, int Order, uint Zone, Skin.SkinUnlockMode Mode, BodyStyle Style)[] s_colors =
    [
        ("forest1", 1, 0x3FBF4A, Skin.SkinUnlockMode.Achievement, BodyStyle.Sprout),
        ("ocean", 2, 0x2F8CF0, Skin.SkinUnlockMode.Free, BodyStyle.Cap),
        ("sunset", 3, 0xFF8A1F, Skin.SkinUnlockMode.Free, BodyStyle.PartyHat),
        ("berry", 4, 0xE83E8C, Skin.SkinUnlockMode.Free, BodyStyle.Bow),
        ("lemon", 5, 0xF5CE14, Skin.SkinUnlockMode.Free, BodyStyle.Antenna),
        ("boat01", 6, 0x1B6FD8, Skin.SkinUnlockMode.Achievement, BodyStyle.SailorHat),
        ("grape", 7, 0x8A4FE0, Skin.SkinUnlockMode.Free, BodyStyle.TopHat),
        ("coral", 8, 0xFF5A4E, Skin.SkinUnlockMode.Free, BodyStyle.CatEars),
        ("mint", 9, 0x1FC9A4, Skin.SkinUnlockMode.Free, BodyStyle.Beanie),
        ("sky", 10, 0x2CC4F0, Skin.SkinUnlockMode.Free, BodyStyle.Halo),
        ("cherry", 11, 0xD61E3A, Skin.SkinUnlockMode.Achievement, BodyStyle.Horns),
        ("royal", 12, 0xC9A100, Skin.SkinUnlockMode.Achievement, BodyStyle.Crown),
    ];

    /// <summary>The colour skins in display order.</summary>
    public static List<Skin> ColorSkins()
    {
        var skins = new List<Skin>(s_colors.Length);
        foreach (var (id, order, zoneHex, mode, style) in s_colors)
        {
            var zone = ColorUtils.HexToColor(zoneHex, 1f);
            var shadow = ColorUtils.GetShadowColor(zone, ShadowDarkening);
            var main = Color.Lerp(zone, Color.White, 0.15f);
            // the head piece contrasts with the body: the complementary hue at full value
            Color.RgbToHsv(zone, out var h, out _, out _);
            var accent = Color.HsvToRgb(h + 0.5f, 0.65f, 1f);
            var body = CharacterBodies.Template("Body_" + id, style, main, shadow, accent);
            skins.Add(new Skin
            {
                skinType = Skin.SkinType.Color,
                id = id,
                order = order,
                unlockMode = mode,
                homeScreenScale = mode == Skin.SkinUnlockMode.Achievement ? 1.1f : 1f,
                skinIcon = new SkinIcon(UiShape.Circle, zone, shadow),
                MainColor = main,
                ZoneColor = zone,
                ShadowColor = shadow,
                UIColor = Color.Lerp(zone, Color.White, 0.35f),
                CharacterModel = body,
                HomeScreenModel = body,
                DecorationModels = DecorationModels.For(id),
            });
        }

        return skins;
    }

    /// <summary>The start shapes; the circle first, as the bots' favourite.</summary>
    public static List<Skin> StartShapes() =>
    [
        Shape("circle", 1, StartShapeOutlines.Circle, UiShape.Circle, Skin.SkinUnlockMode.Free),
        Shape("star", 2, StartShapeOutlines.Star, GameIcons.Star, Skin.SkinUnlockMode.Free),
        Shape("heart", 3, StartShapeOutlines.Heart, GameIcons.Heart, Skin.SkinUnlockMode.Free),
        Shape("square", 4, StartShapeOutlines.Square, UiShape.Rectangle, Skin.SkinUnlockMode.Achievement),
        Shape("drop", 5, StartShapeOutlines.Drop, UiShape.Triangle, Skin.SkinUnlockMode.Achievement),
        Shape("flower", 6, StartShapeOutlines.Flower, GameIcons.Crown, Skin.SkinUnlockMode.Achievement),
    ];

    public static SkinManager.References References() => new()
    {
        colorData = ColorSkins(),
        StartZones = StartShapes(),
    };

    private static Skin Shape(string id, int order, string outline, string icon, Skin.SkinUnlockMode mode) =>
        Shape(id, order, outline, new SkinIcon(UiShape.Icon, Color.White, Color.Gray, icon), mode);

    private static Skin Shape(string id, int order, string outline, UiShape shape, Skin.SkinUnlockMode mode) =>
        Shape(id, order, outline, new SkinIcon(shape, Color.White, Color.Gray), mode);

    private static Skin Shape(string id, int order, string outline, SkinIcon icon, Skin.SkinUnlockMode mode) => new()
    {
        skinType = Skin.SkinType.ShapeStart,
        id = id,
        order = order,
        unlockMode = mode,
        shapeIcon = icon,
        shapeData = outline,
        shapeScale = StartShapeScale,
    };
}
