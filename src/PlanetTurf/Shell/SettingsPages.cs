using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Content.Words;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>
/// The game's own pages (privacy policy, user agreement, feedback): text files shipped beside the game,
/// in the interface's language, drawn in a card over the screen.
/// </summary>
public static class SettingsPages
{
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string UserAgreement = "UserAgreement";
    public const string Feedback = "Feedback";
    public const string CanvasName = "PageCanvas";
    public const int SortOrder = 960;

    /// <summary>The page's title and lines; a missing file gives a one-line notice (logged) instead.</summary>
    public static (string Title, string Body) Read(string page)
    {
        ShippedResources.Ensure();
        var code = Localization.Language == GameLanguage.Chinese ? Localization.ChineseCode : Localization.EnglishCode;
        var text = TextResources.Load($"Pages/{page}.{code}") ?? TextResources.Load($"Pages/{page}.{Localization.EnglishCode}");
        if (text is null)
        {
            Log.Warning($"The page \"{page}\" is missing from the game's files");
            return (page, Localization.Get("_PAGE_MISSING"));
        }

        var lines = text.Replace("\r", "", StringComparison.Ordinal).TrimEnd('\n').Split('\n');
        return (lines[0].Trim(), string.Join('\n', lines.Skip(1)));
    }

    /// <summary>Shows a page over everything but the adverts; Close or Escape takes it away.</summary>
    public static SceneObject Open(string page)
    {
        var (title, body) = Read(page);
        var canvas = Ui.Canvas(CanvasName, SortOrder);
        canvas.Modal = true;
        var root = canvas.Transform;
        var dim = Ui.Panel(root, "Dim", HudStyle.Centre, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.05f, 0.1f, 0.6f), 0f, false);
        dim.Shape = UiShape.Rectangle;
        HudStyle.RectOf(dim).Stretch();
        var card = Ui.Panel(root, "PageCard", HudStyle.Centre, Vector2.Zero, new Vector2(900f, 600f), HudStyle.Card, 0.06f);
        HudStyle.Text(card.Transform, "Title", title, HudStyle.Top, new Vector2(0f, -52f), new Vector2(800f, 60f), 42f, HudStyle.Ink);
        var text = HudStyle.Text(card.Transform, "Body", body, HudStyle.Centre, new Vector2(0f, 4f), new Vector2(820f, 400f), 24f, HudStyle.Ink, TextAlign.Left);
        text.BestFit = true;
        var close = Ui.Button(card.Transform, "PageClose", Localization.Get("_CLOSE"), HudStyle.Bottom, new Vector2(0f, 60f), new Vector2(260f, 72f), HudStyle.Go, Color.White, () => World.Destroy(canvas.SceneObject));
        close.Role = ButtonRole.Primary | ButtonRole.Back;
        Log.Info($"Page opened: {page}");
        return canvas.SceneObject;
    }
}
