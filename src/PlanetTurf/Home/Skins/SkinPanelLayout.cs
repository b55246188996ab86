/*
 * Assembles the skin panel's UI tree and collects the pieces the panel must reach later in one
 * HomeUISkins.References object. Build creates the open button, the canvas, the background and the
 * bottom buttons, while Tabs and Headers fill in their share of the same object. The HomeUISkins
 * component is created last and receives the filled references. Button callbacks capture nothing
 * and look up HomeUISkins.Instance when pressed, so they can be wired before the component exists
 * and do nothing while there is no instance.
 */
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Home.Skins;

/// <summary>Builds the skin panel and its open button on the home screen.</summary>
public static class SkinPanelLayout
{
    private static readonly Color s_panelTint = new(0.95f, 0.96f, 0.99f);

    /// <summary>
    /// Builds the panel on its own canvas above the home canvas, the "Skins" button on
    /// <paramref name="homeCanvas"/>, and the panel's component; <paramref name="hidden"/> lists the home
    /// elements put away while it is open.
    /// </summary>
    public static HomeUISkins Build(World world, Transform homeCanvas, IEnumerable<UiRect?> hidden, UiRect? nickname, Transform? preview)
    {
        var r = new HomeUISkins.References { nicknameField = nickname, previewContainer = preview };
        foreach (var rect in hidden)
        {
            // Null entries are skipped, so a caller can list optional home elements without
            // checking them first.
            if (rect is not null)
            {
                r.homeElementsToHide.Add(rect);
            }
        }

        // This button goes on the home canvas, not the panel's, because it has to be visible while
        // the panel is closed.
        var open = PushButton.Build(homeCanvas, "SkinButton", Localization.Get("_SKINS"), HudStyle.TopLeft, new Vector2(140f, -150f), new Vector2(220f, 70f), HudStyle.Heart, new Color(0.8f, 0.2f, 0.3f), static () => HomeUISkins.Instance?.Button_OpenSkinPanel(), out var openCaption);
        openCaption.Outline = true;
        r.openButton = HudStyle.RectOf(open);

        var canvas = Ui.Canvas("SkinPanelCanvas", 20);
        r.canvas = canvas;
        var root = Ui.Rect(canvas.Transform, "SkinPanel", HudStyle.Centre, Vector2.Zero, Vector2.Zero);
        root.Stretch();
        r.panel = root;
        // Position and width come from HomeUISkins constants, which the component shares; change
        // them there and not here.
        var background = Ui.Panel(root.Transform, "BackgroundPanel", HudStyle.Centre, new Vector2(HomeUISkins.OpenX, -20f), new Vector2(HomeUISkins.PanelWidth, 600f), s_panelTint, 0.08f);
        r.backgroundPanel = HudStyle.RectOf(background);
        var b = background.Transform;
        var stripe = Ui.Panel(b, "Stripe", HudStyle.Top, new Vector2(0f, -8f), new Vector2(HomeUISkins.PanelWidth - 16f, 12f), HudStyle.Go, 0.5f, false);
        r.baseColorItems.Add(stripe);

        Tabs(b, r);
        r.closeButton = Ui.Button(b, "CloseButton", "X", HudStyle.TopRight, new Vector2(-46f, -52f), new Vector2(64f, 64f), HudStyle.Ink, Color.White, static () => HomeUISkins.Instance?.Button_CloseSkinPanel());
        r.closeButton.Role = ButtonRole.Back;

        Headers(b, r);

        // The two lists have the same place and size and would draw over each other if both were
        // active, so a tab change has to swap them.
        var lists = Ui.Rect(b, "Lists", HudStyle.Centre, new Vector2(0f, -40f), new Vector2(HomeUISkins.PanelWidth, 170f));
        r.skinList = Ui.Rect(lists.Transform, "SkinList", HudStyle.Centre, Vector2.Zero, new Vector2(HomeUISkins.PanelWidth, 170f));
        r.zoneList = Ui.Rect(lists.Transform, "ZoneList", HudStyle.Centre, Vector2.Zero, new Vector2(HomeUISkins.PanelWidth, 170f));

        // The select button, the selected mark and the video button all sit at the same bottom
        // spot (0, 70). Build leaves the three active; choosing which one shows is up to the
        // component that gets the references.
        var select = PushButton.Build(b, "SelectButton", Localization.Get("_SELECT"), HudStyle.Bottom, new Vector2(0f, 70f), new Vector2(280f, 84f), HudStyle.Go, HudStyle.GoShadow, static () => HomeUISkins.Instance?.Button_OnSelectButton(), out var selectCaption);
        selectCaption.Outline = true;
        r.selectButton = select.SceneObject.GetComponent<UiButton>();
        r.selectButton!.Role = ButtonRole.Primary;
        // Climbs two levels from the button to the root of the whole push button, so that hiding
        // it takes every layer along. This relies on how deeply PushButton.Build nests its button:
        // another level there would make this pick the wrong object.
        r.selectButtonRoot = select.SceneObject.Transform.Parent!.Parent!.SceneObject;

        var mark = Ui.Panel(b, "SelectedMark", HudStyle.Bottom, new Vector2(0f, 70f), new Vector2(280f, 72f), new Color(0.88f, 0.95f, 0.9f), 0.5f, false);
        var markText = HudStyle.Text(mark.Transform, "Text", Localization.Get("_SELECTED"), HudStyle.Centre, Vector2.Zero, new Vector2(260f, 60f), 32f, HudStyle.GoShadow);
        r.textColorItems.Add(markText);
        r.selectedMark = HudStyle.RectOf(mark);

        var video = PushButton.Build(b, "VideoButton", Localization.Get("_SKIN_VIDEO"), HudStyle.Bottom, new Vector2(0f, 70f), new Vector2(300f, 84f), HudStyle.Gold, HudStyle.GoldShadow, static () => HomeUISkins.Instance?.Button_OnVideoUnlock(), out var videoCaption);
        videoCaption.Outline = true;
        // The caption doubles as the counter label, so the text set above is just its starting
        // value.
        r.videoCounterText = videoCaption;
        r.videoButton = video.SceneObject.GetComponent<UiButton>();
        r.videoButtonRoot = video.SceneObject.Transform.Parent!.Parent!.SceneObject;

        // Hangs from the canvas and not from the panel root, so deactivating the root does not
        // hide it.
        r.notification = BasicUnlockNotification.Build(canvas.Transform);
        // The references are set in the initializer, before AddComponent runs, so the component
        // has them from the moment it is attached. Anything added to r must be filled in above
        // this line.
        var panel = new SceneObject(world, "HomeUISkins").AddComponent(new HomeUISkins { references = r });
        return panel;
    }

    /// <summary>
    /// Gives the tabs their starting colours from r, with the skin tab as the selected one. The
    /// background images are kept so the colours can be swapped later.
    /// </summary>
    private static void Tabs(Transform b, HomeUISkins.References r)
    {
        var skinTab = Ui.Button(b, "SkinTab", Localization.Get("_TAB_SKIN"), HudStyle.Top, new Vector2(-140f, -56f), new Vector2(250f, 66f), r.tabSelected, HudStyle.Ink, static () => HomeUISkins.Instance?.Button_OpenSkinTab());
        r.skinTabBackground = skinTab.SceneObject.GetComponent<UiImage>();
        var zoneTab = Ui.Button(b, "ZoneTab", Localization.Get("_TAB_ZONE"), HudStyle.Top, new Vector2(140f, -56f), new Vector2(250f, 66f), r.tabUnselected, HudStyle.Ink, static () => HomeUISkins.Instance?.Button_OpenZoneTab());
        r.zoneTabBackground = zoneTab.SceneObject.GetComponent<UiImage>();
        r.zoneTabPanel = HudStyle.RectOf(zoneTab);
    }

    /// <summary>
    /// Builds a mission header for skins and a zone header with the same layout in the same place.
    /// Their texts start blank and both are switched off at the end, so neither shows until the
    /// component has filled and activated it.
    /// </summary>
    private static void Headers(Transform b, HomeUISkins.References r)
    {
        var mission = Ui.Rect(b, "MissionHeader", HudStyle.Top, new Vector2(0f, -150f), new Vector2(800f, 110f));
        r.missionHeader = mission;
        r.missionText = HudStyle.Text(mission.Transform, "MissionText", "", HudStyle.Top, new Vector2(0f, -18f), new Vector2(780f, 40f), 30f, HudStyle.Ink);
        r.missionProgressText = HudStyle.Text(mission.Transform, "ProgressText", "", HudStyle.Centre, new Vector2(0f, -4f), new Vector2(300f, 34f), 26f, HudStyle.Ink);
        r.missionFill = HudStyle.Bar(mission.Transform, "ProgressBar", HudStyle.Bottom, new Vector2(0f, 16f), new Vector2(560f, 28f), HudStyle.Track, HudStyle.Go, out var track);
        track.OutlineWidth = 2f;
        // The same image under two names: a colour or size set through completeBar also changes
        // missionFill. The zone bar below is shared in the same way.
        r.completeBar = r.missionFill;
        r.completeBarShadow = track;

        var zone = Ui.Rect(b, "ZoneHeader", HudStyle.Top, new Vector2(0f, -150f), new Vector2(800f, 110f));
        r.zoneHeader = zone;
        r.zoneText = HudStyle.Text(zone.Transform, "ZoneText", "", HudStyle.Top, new Vector2(0f, -18f), new Vector2(780f, 40f), 30f, HudStyle.Ink);
        r.zoneProgressText = HudStyle.Text(zone.Transform, "ProgressText", "", HudStyle.Centre, new Vector2(0f, -4f), new Vector2(300f, 34f), 26f, HudStyle.Ink);
        r.zoneFill = HudStyle.Bar(zone.Transform, "ProgressBar", HudStyle.Bottom, new Vector2(0f, 16f), new Vector2(560f, 28f), HudStyle.Track, HudStyle.Go, out var zoneTrack);
        zoneTrack.OutlineWidth = 2f;
        r.zoneCompleteBar = r.zoneFill;
        r.zoneCompleteBarShadow = zoneTrack;
        mission.SceneObject.SetActive(false);
        zone.SceneObject.SetActive(false);
    }
}
