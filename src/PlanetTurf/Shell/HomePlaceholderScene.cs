/*
 * Builds a simple home screen in code: sky colours, title, hint, star count, a button to the match
 * scene and a language button. Building it also changes saved progress, because the last session's
 * stars are moved into the total before that total is drawn. Texts are looked up once during the
 * build, so a language change takes effect by loading the scene again.
 */
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>The scene "Home" until the home screen exists: a plain screen with the stars and a button that starts the next match.</summary>
public static class HomePlaceholderScene
{
    public const string SceneName = "Home";

    public static void Build(World world)
    {
        var settings = world.Service<RenderSettings>();
        settings.SkyTop = new Color(0.55f, 0.78f, 0.98f);
        settings.SkyBottom = new Color(0.98f, 0.92f, 0.96f);
        var canvas = Ui.Canvas("HomeCanvas");
        var t = canvas.Transform;
        HudStyle.Text(t, "Title", Localization.Get("_HOME_TITLE"), HudStyle.Top, new Vector2(0f, -170f), new Vector2(900f, 120f), 96f, Color.White, TextAlign.Center, true);
        HudStyle.Text(t, "Hint", Localization.Get("_HOME_HINT"), HudStyle.Top, new Vector2(0f, -260f), new Vector2(1000f, 50f), 30f, HudStyle.Ink);
        var stars = Ui.Panel(t, "Stars", HudStyle.Centre, new Vector2(0f, 10f), new Vector2(260f, 80f), HudStyle.Card, 0.5f);
        HudStyle.Star(stars.Transform, "Icon", HudStyle.Left, new Vector2(52f, 0f), 56f);
        // the stars of the last match are banked here, as the home screen does, so the next match cannot overwrite them
        Progression.Save.AddStars(Progression.Save.GetLastSessionStars());
        // Zeroing the session count keeps a rebuild from banking the same stars twice: with 10
        // saved and 3 from the session the total becomes 13, and the next build adds 0.
        Progression.Save.SetLastSessionStars(0);
        Progression.Save.Flush();
        // Read after the banking, so the number on screen includes the last match.
        var banked = Progression.Save.GetStars();
        HudStyle.Text(stars.Transform, "Count", banked.ToString(System.Globalization.CultureInfo.InvariantCulture), HudStyle.Centre, new Vector2(30f, 0f), new Vector2(160f, 70f), 52f, HudStyle.Ink);
        PushButton.Build(t, "NextMatch", Localization.Get("_NEXT_MATCH"), HudStyle.Centre, new Vector2(0f, -140f), new Vector2(340f, 96f), HudStyle.Go, HudStyle.GoShadow, () => world.Scenes.LoadScene(Match.MatchScene.SceneName), out var caption);
        caption.Outline = true;
        caption.OutlineColor = HudStyle.GoShadow;
        Ui.Button(t, "Language", Localization.Get("_LANGUAGE"), new Vector2(1f, 0f), new Vector2(-110f, 60f), new Vector2(170f, 56f), HudStyle.Card, HudStyle.Ink, () =>
        {
            Localization.ToggleLanguage();
            // Loading this same scene runs Build again, which fetches each caption in the new
            // language.
            world.Scenes.LoadScene(SceneName);
        });
    }
}
