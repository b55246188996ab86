/*
 * Builds the HUD by code and fits it to the window. BuildInterface makes the canvas and calls the
 * other builders, which put the labels, images and groups into references, the object shared with
 * the rest of the HUD. Order matters: BuildMinimap needs the container made by BuildInterface as
 * well as the camera manager's minimap transform, and FitToScreen does nothing until the ranking
 * exists. Offsets are canvas units from an anchor, with Y growing upward, so places below a top
 * anchor are negative.
 */
using System.Numerics;
using PlanetTurf.Content.Icons;
using PlanetTurf.Content.Texts;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Hud;

public sealed partial class UIManager
{
    /// <summary>
    /// Rows for the leaders only; the local player's own row comes on top of these, which is why
    /// the ranking box is RankingRows + 1 steps high.
    /// </summary>
    public const int RankingRows = 5;
    public const string CanvasName = "HudCanvas";

    /// <summary>
    /// Rows 40 high at a step of 48 leave a gap of 8 between them.
    /// </summary>
    private const float RowHeight = 40f;
    private const float RowStep = 48f;

    /// <summary>
    /// BuildScore and RankingStacked share these widths, so resizing a box also moves the width at
    /// which the ranking drops: 28 + 420 + 380 = 828 canvas units.
    /// </summary>
    private const float ScoreBoxLeft = 28f;
    private const float ScoreBoxWidth = 420f;
    private const float RankingWidth = 380f;
    private const float RankingTop = -22f;

    /// <summary>Below the kill counter, where the ranking goes when it cannot stand beside the score.</summary>
    private const float RankingStackedTop = -212f;

    private static readonly Vector2 CrownSize = new(48f, 36f);

    /// <summary>
    /// Null until BuildMinimap has finished; it also marks that the minimap exists.
    /// </summary>
    private Camera? _minimap;
    /// <summary>
    /// The window size last fitted. It starts at zero, so the first real size differs and is
    /// handled.
    /// </summary>
    private Vector2 _fittedScreen;

    /// <summary>
    /// Narrow windows (portrait, e.g. 540x1200) have no room for the ranking beside the score box: it moves
    /// under the kill counter. The minimap keeps its corner, inside the window, at every size.
    /// </summary>
    public static bool RankingStacked(Vector2 canvasSize) => canvasSize.X < ScoreBoxLeft + ScoreBoxWidth + RankingWidth;

    private void FitToScreen()
    {
        var screen = World.Input.ScreenSize;
        // With no ranking yet, this returns before the size is recorded, so the first call after
        // the build still places it. Afterwards an unchanged window costs only this comparison.
        if (screen == _fittedScreen || references.RankingContainer is not { } ranking)
        {
            return;
        }

        _fittedScreen = screen;
        var scale = UiLayout.FindCanvas(ranking.Transform)?.ScaleFor(screen) ?? 1f;
        // The window is measured in canvas units: 1600 pixels at scale 2 are 800, less than 828,
        // so the ranking is stacked; at scale 1 it stays beside the score.
        var top = RankingStacked(screen / scale) ? RankingStackedTop : RankingTop;
        ranking.AnchoredPosition = new Vector2(0f, top);
    }

    /// <summary>Both panels, the ranking, the kill banner, the revive offer and the crown, built by code.</summary>
    private void BuildInterface()
    {
        var canvas = Ui.Canvas(CanvasName, 10);
        canvas.Transform.SetParent(Transform);
        var r = references;
        var inGame = Ui.Rect(canvas.Transform, "InGamePanel", HudStyle.Centre, Vector2.Zero, Vector2.Zero).Stretch();
        r.InGamePanel = inGame.SceneObject;
        BuildScore(inGame.Transform);
        BuildRanking(inGame.Transform);
        BuildKillMessage(inGame.Transform);
        // Anchored to the bottom right corner: the centre is 124 in and half the size is 104,
        // which leaves a margin of 20. It stays empty until BuildMinimap fills it.
        r.MiniMapContainer = Ui.Rect(inGame.Transform, "MiniMapContainer", new Vector2(1f, 0f), new Vector2(-124f, 124f), new Vector2(208f, 208f));
        BuildGameOver(canvas.Transform);
        r.RewardedPopup = RVPanel.Build(canvas.Transform);
        r.crown = BuildCrown();
        var confetti = new SceneObject("Percent100Confetti", Transform) { Layer = Layers.NameToLayer(MatchLayers.Zone3D) };
        var burst = confetti.AddComponent<ParticleBurst>();
        // The burst waits for OnGameOver, which places, turns and colours it before playing it.
        burst.PlayOnAwake = false;
        burst.Count = 90;
        burst.Duration = 2.5f;
        burst.MinSpeed = 10f;
        burst.MaxSpeed = 30f;
        burst.Spread = 0.7f;
        burst.Gravity = 14f;
        r.Percent100Confetti = burst;
        // PlayFullCoverageEffects plays this and the next effect when the whole planet is covered.
        r.Percent100Sparkles = CoverageCelebration.Build(Transform, "Percent100Sparkles", new Color(1f, 0.98f, 0.8f), 260f, 0.25f, 0.6f, 10f);
        r.Percent100UnlockParts = CoverageCelebration.Build(Transform, "Percent100UnlockParts", Color.White, 140f, 0.35f, 0.8f, 7f);
    }

    /// <summary>
    /// The leader's crown, drawn with the players' labels: upright on screen just above the leader's name,
    /// at one size whatever the distance (a 3D crown seen from the camera above was a ring round the label).
    /// </summary>
    private static SceneObject BuildCrown()
    {
        var canvas = NameLabel.LabelCanvas();
        var rect = Ui.Rect(canvas.Transform, "Crown", Vector2.Zero, Vector2.Zero, CrownSize);
        // The pivot at the bottom centre makes the crown's position that of its base, so it stands
        // above the point it is put on.
        rect.Pivot = new Vector2(0.5f, 0f);
        var rim = HudStyle.Icon(rect.Transform, "Rim", GameIcons.Crown, HudStyle.Centre, Vector2.Zero, CrownSize, HudStyle.GoldShadow);
        // The smaller face leaves the darker rim visible around it: 36 * 0.84 is about 30, so 3
        // remain above and below, and the raise of 2 makes the lower edge about 5 and the upper
        // about 1.
        HudStyle.Icon(rim.Transform, "Face", GameIcons.Crown, HudStyle.Centre, new Vector2(0f, 2f), CrownSize * 0.84f, HudStyle.Gold);
        // Starts hidden; whatever places it on a leader must also activate it.
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>
    /// What the minimap camera sees, in a rounded frame at the bottom right: the planet, the territories'
    /// minimap copies and the players' markers, rendered into a texture.
    /// </summary>
    private void BuildMinimap()
    {
        var container = references.MiniMapContainer;
        var eye = CameraManager.Instance?.references.t_minimapCamera;
        // A repeated call stops here, so there is one camera setup and one frame. A call made too
        // early leaves _minimap null, and a later one can still succeed.
        if (container is null || eye is null || _minimap is not null)
        {
            return;
        }

        // Takes the camera already on the object if there is one, rather than adding a second.
        var camera = eye.SceneObject.GetComponent<Camera>() ?? eye.SceneObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.FarClip = 5000f;
        // Only these two layers are drawn, so anything meant for the minimap needs a copy or
        // marker on one of them.
        camera.CullingMask = Layers.GetMask(Planet.Zone3D.MinimapLayerName, MatchLayers.Minimap);
        camera.BackgroundColor = new Color(0.86f, 0.93f, 1f);
        camera.TargetTexture = new RenderTexture(256, 256);
        camera.Depth = -1f;
        var frame = Ui.Panel(container.Transform, "Frame", HudStyle.Centre, Vector2.Zero, container.SizeDelta, Color.White, 0.18f);
        HudStyle.RectOf(frame).Stretch();
        var view = Ui.Panel(frame.Transform, "View", HudStyle.Centre, Vector2.Zero, container.SizeDelta, Color.White, 0f, false);
        // The inset of 8 on each side leaves the white frame as a border: 208 becomes a view of
        // 192.
        HudStyle.RectOf(view).Stretch(8f, 8f, 8f, 8f);
        // The view shows the very texture the camera renders into, so it follows the match without
        // being copied.
        view.Texture = camera.TargetTexture;
        _minimap = camera;
    }

    private void BuildScore(Transform parent)
    {
        var r = references;
        var box = Ui.Rect(parent, "BestContainer", HudStyle.TopLeft, new Vector2(ScoreBoxLeft, -22f), new Vector2(ScoreBoxWidth, 120f));
        // The pivot at the top left puts the box's own corner at the offset, so its right edge is
        // at 28 + 420 = 448, as RankingStacked assumes.
        box.Pivot = new Vector2(0f, 1f);
        r.BestContainer = box;
        r.actualScoreText = HudStyle.Text(box.Transform, "actualScoreText", "0%", HudStyle.TopLeft, new Vector2(110f, -34f), new Vector2(220f, 70f), 62f, Color.White, TextAlign.Left, true);
        var fill = HudStyle.Bar(box.Transform, "ScoreBar", HudStyle.TopLeft, new Vector2(190f, -92f), new Vector2(380f, 30f), Color.Black, Color.White, out var track);
        track.OutlineWidth = 3f;
        track.OutlineColor = Color.White;
        // The fill serves as both actualScoreMask and progressBarreLight, so a change of amount
        // through one and of colour through the other reaches the same image.
        r.actualScoreMask = fill;
        r.progressBarreLight = fill;
        r.progressBarreShadow = track;
        var best = Ui.Rect(box.Transform, "bestPercent", HudStyle.TopLeft, new Vector2(320f, -44f), new Vector2(200f, 40f));
        // More than a readout: OnGameOver sets its active state for a new best, and
        // MainPlanetPanel reads that state to decide on the fanfare, although the in-game panel
        // above it is hidden by then.
        r.bestPercent = best.SceneObject;

        // the best readout sits over the planet: a dark backing keeps it readable on the pale ones
        var backing = Ui.Panel(best.Transform, "Backing", HudStyle.Left, new Vector2(82f, 0f), new Vector2(164f, 44f), HudStyle.Backing, 0.5f, false);
        r.bestBacking = backing;
        HudStyle.Star(best.Transform, "BestIcon", HudStyle.Left, new Vector2(22f, 0f), 34f);
        r.bestScoreText = HudStyle.Text(best.Transform, "bestScoreText", "0.0%", HudStyle.Left, new Vector2(112f, 0f), new Vector2(140f, 40f), 28f, Color.White, TextAlign.Left, true);

        // A child of the panel and not of the score box, though aligned with it: 88 - 60 = 28. Its
        // lower edge, at -170 - 24 = -194, is what RankingStackedTop at -212 has to clear.
        var kills = Ui.Panel(parent, "KillCounter", HudStyle.TopLeft, new Vector2(88f, -170f), new Vector2(120f, 48f), new Color(0.1f, 0.12f, 0.22f, 0.45f), 0.5f, false);
        var icon = HudStyle.Image(kills.Transform, "Target", UiShape.Circle, HudStyle.Left, new Vector2(26f, 0f), new Vector2(30f, 30f), HudStyle.Heart);
        // The ring and the dot lie on the larger circle, 30, 18 and 9 across, so the alternating
        // colours make a target.
        HudStyle.Image(icon.Transform, "Ring", UiShape.Circle, HudStyle.Centre, Vector2.Zero, new Vector2(18f, 18f), Color.White);
        HudStyle.Image(icon.Transform, "Dot", UiShape.Circle, HudStyle.Centre, Vector2.Zero, new Vector2(9f, 9f), HudStyle.Heart);
        r.KillCounterIG = HudStyle.Text(kills.Transform, "KillCounterIG", "x0", HudStyle.Left, new Vector2(80f, 0f), new Vector2(70f, 44f), 32f, Color.White, TextAlign.Left, true);
    }

    private void BuildRanking(Transform parent)
    {
        var r = references;
        var box = Ui.Rect(parent, "RankingContainer", HudStyle.TopRight, new Vector2(0f, RankingTop), new Vector2(RankingWidth, (RankingRows + 1) * RowStep));
        // The pivot at the top right makes the Y set by FitToScreen the top edge of the box, and X
        // = 0 keeps it against the window's side.
        box.Pivot = new Vector2(1f, 1f);
        r.RankingContainer = box;
        var ranking = box.SceneObject.AddComponent<UIRealTimeRanking>();
        var size = new Vector2(340f, RowHeight);
        ranking.rankingElements = new UIRealTimeRankingElement[RankingRows];
        for (var i = 0; i < RankingRows; i++)
        {
            // the pill reaches 70 past the right edge: −60 shows it whole, −10 tucks 50 away
            ranking.rankingElements[i] = UIRealTimeRankingElement.Build(box.Transform, "Row" + i, new Vector2(70f, -i * RowStep), size);
            // Each row starts hidden, so no empty row shows before the ranking has players to
            // list.
            ranking.rankingElements[i].SceneObject.SetActive(false);
        }

        // Five steps of 48 plus 14 put this row at -254, which is 14 lower than a sixth leader's
        // row would be.
        var local = UIRealTimeRankingElement.Build(box.Transform, "LocalPlayer", new Vector2(70f, -(RankingRows * RowStep) - 14f), size);
        // the extra row stands apart: it shifts at most half as far as the leaders' rows
        local.gameRatio = 0.5f;
        local.SceneObject.SetActive(false);
        ranking.localPlayerElement = local;
        r.Ranking = ranking;
    }

    private void BuildKillMessage(Transform parent)
    {
        var r = references;
        // twice the banner's width: sliding by half the width brings the right half (the banner) in from the left edge
        var container = Ui.Rect(parent, "killMessageContainer", HudStyle.Left, new Vector2(0f, 40f), new Vector2(640f, 96f));
        // With the pivot on its right edge and the anchor on the window's left side, the container
        // lies to the left of the window at X = 0; the slide is measured from there.
        container.Pivot = new Vector2(1f, 0.5f);
        r.killMessageContainer = container;
        var bg = Ui.Panel(container.Transform, "killMessageBackground", HudStyle.Right, new Vector2(-150f, 0f), new Vector2(340f, 88f), Color.White, 0.35f);
        r.killMessageBackground = bg;
        r.killTitle = HudStyle.Text(bg.Transform, "killTitle", Localization.Get("_KILLED"), HudStyle.Top, new Vector2(20f, -20f), new Vector2(240f, 30f), 24f, Color.Black);
        r.killMessagePseudo = HudStyle.Text(bg.Transform, "killMessagePseudo", "", HudStyle.Bottom, new Vector2(20f, 28f), new Vector2(260f, 44f), 36f, Color.White, TextAlign.Center, true);
    }

    private void BuildGameOver(Transform parent)
    {
        var r = references;
        var panel = Ui.Rect(parent, "GameOverPanel", HudStyle.Centre, Vector2.Zero, Vector2.Zero).Stretch();
        r.GameOverPanel = panel.SceneObject;
        // Clear at first: ShowGameOverPanel darkens it. It lies outside GameOver_Container, so its
        // fade and the container's run separately.
        var bg = Ui.Panel(panel.Transform, "backgroundGameOverImage", HudStyle.Centre, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0f), 0f, false);
        bg.Shape = UiShape.Rectangle;
        HudStyle.RectOf(bg).Stretch();
        r.backgroundGameOverImage = bg;
        var containerRect = Ui.Rect(panel.Transform, "GameOver_Container", HudStyle.Centre, Vector2.Zero, Vector2.Zero).Stretch();
        // One alpha for everything inside, which lets FadeInContainer bring in the cards and
        // buttons together.
        r.GameOver_Container = containerRect.SceneObject.AddComponent<CanvasGroup>();
        var c = containerRect.Transform;
        BuildMainPanel(c);
        BuildSatellitePanel(c);

        var x3 = PushButton.Build(c, PushButton.TripleStarsName, Localization.Get("_COLLECT_X3"), HudStyle.Centre, new Vector2(0f, -210f), new Vector2(340f, 84f), HudStyle.Gold, HudStyle.GoldShadow, () => GameManager.Instance?.BUTTON_CollectX2(), out var collect);
        collect.Outline = true;
        r.CollectText = collect;
        r.Collectx3Shadows.Add(collect);
        // The returned button sits two levels below its group, and hiding the button alone would
        // leave the rest on screen. This, like the same step for the two buttons below, depends on
        // the nesting made by PushButton.Build.
        var x3Group = x3.Transform.Parent!.Parent!.SceneObject;
        HudStyle.Image(x3.Transform, "Play", UiShape.TriangleRight, HudStyle.Left, new Vector2(40f, 0f), new Vector2(30f, 30f), Color.White);
        // OnGameOver shows this group only when a rewarded video is on offer.
        r.ShowWhenRV.Add(x3Group);

        var cont = PushButton.Build(c, "continueButton", Localization.Get("_CONTINUE"), HudStyle.Centre, new Vector2(0f, -304f), new Vector2(250f, 56f), Color.White, HudStyle.Track, () => GameManager.Instance?.BUTTON_ReturnHome(), out var contLabel);
        contLabel.Color = HudStyle.Ink;
        // The one button carries both roles. The lookup relies on PushButton.Build having put a
        // UiButton on the returned object.
        cont.SceneObject.GetComponent<UiButton>()!.Role = ButtonRole.Primary | ButtonRole.Back;
        r.CollectNoRVText = contLabel;
        r.continueButton = cont.Transform.Parent!.Parent!.SceneObject;
        // Declared before the button because the click handler captures the variable, while the
        // component can only be added once the button exists. The handler reads it when pressed,
        // by which time it is set.
        ReplayKeepButton? keeper = null;
        var keep = PushButton.Build(c, ReplayKeepButton.ButtonName, Localization.Get("_SAVE_REPLAY"), HudStyle.Centre, new Vector2(320f, -304f), new Vector2(250f, 56f), Color.White, HudStyle.Track, () => keeper?.Keep(), out var keepLabel);
        keepLabel.Color = HudStyle.Ink;
        keeper = keep.SceneObject.AddComponent<ReplayKeepButton>();
        keeper.Caption = keepLabel;
        keeper.Group = keep.Transform.Parent!.Parent!.SceneObject;
        var delay = containerRect.SceneObject.AddComponent<GameOver>();
        delay.But = r.continueButton;
        r.Percent100WinMessage = HudStyle.Text(c, "Percent100WinMessage", Localization.Get("_PLANET_CAPTURED"), HudStyle.Top, new Vector2(0f, -60f), new Vector2(700f, 80f), 60f, HudStyle.Gold, TextAlign.Center, true).SceneObject;
        // Hidden last, when the fields above are filled: OnGameOver's activation then enables the
        // components inside, and ReplayKeepButton chooses its visibility in OnEnable.
        panel.SceneObject.SetActive(false);
    }

    private void BuildMainPanel(Transform parent)
    {
        var r = references;
        var card = Ui.Panel(parent, "Panel_MainPlanet", HudStyle.Centre, new Vector2(0f, 66f), new Vector2(540f, 430f), HudStyle.Card, 0.1f);
        r.Panel_MainPlanet = card.SceneObject;
        var t = card.Transform;
        var band = Ui.Panel(t, "Header", HudStyle.Top, new Vector2(0f, -42f), new Vector2(540f, 84f), Color.White, 0.1f, false);
        // White is only a start: OnGameOver gives the images in this list the player's main
        // colour, here the header and the coverage bar.
        r.ImageToColor.Add(band);
        r.GameOverTitle = HudStyle.Text(band.Transform, "Title", Localization.Get("_GAME_OVER"), HudStyle.Centre, Vector2.Zero, new Vector2(480f, 64f), 42f, Color.White, TextAlign.Center, true);
        r.PercentText = HudStyle.Text(t, "PercentText", "0%", HudStyle.Top, new Vector2(0f, -138f), new Vector2(400f, 90f), 80f, HudStyle.Ink);
        r.PercentMask = HudStyle.Bar(t, "PercentBar", HudStyle.Top, new Vector2(0f, -200f), new Vector2(440f, 30f), HudStyle.Track, Color.White, out _);
        r.ImageToColor.Add(r.PercentMask);

        HudStyle.Text(t, "CoverageLabel", Localization.Get("_COVERAGE"), HudStyle.TopLeft, new Vector2(150f, -258f), new Vector2(220f, 40f), 28f, HudStyle.SoftInk, TextAlign.Left);
        HudStyle.Star(t, "PercentStarIcon", HudStyle.TopRight, new Vector2(-60f, -258f), 34f);
        r.PercentStars = HudStyle.Text(t, "PercentStars", "0", HudStyle.TopRight, new Vector2(-140f, -258f), new Vector2(100f, 40f), 32f, HudStyle.Ink, TextAlign.Right);
        // The count here is a placeholder; MainPlanetPanel rewrites the whole label with the
        // match's kills.
        r.KillCounter = HudStyle.Text(t, "KillCounter", Localization.Get("_KILLS") + " x0", HudStyle.TopLeft, new Vector2(150f, -306f), new Vector2(220f, 40f), 28f, HudStyle.SoftInk, TextAlign.Left);
        HudStyle.Star(t, "KillStarIcon", HudStyle.TopRight, new Vector2(-60f, -306f), 34f);
        r.KillStars = HudStyle.Text(t, "KillStars", "0", HudStyle.TopRight, new Vector2(-140f, -306f), new Vector2(100f, 40f), 32f, HudStyle.Ink, TextAlign.Right);
        var line = Ui.Panel(t, "Divider", HudStyle.Top, new Vector2(0f, -336f), new Vector2(460f, 3f), HudStyle.Track, 0.5f, false);
        line.Shape = UiShape.Rectangle;
        HudStyle.Text(t, "TotalLabel", Localization.Get("_TOTAL"), HudStyle.TopLeft, new Vector2(150f, -384f), new Vector2(220f, 50f), 34f, HudStyle.Ink, TextAlign.Left);
        HudStyle.Star(t, "TotalStarIcon", HudStyle.TopRight, new Vector2(-64f, -384f), 58f);
        r.TotalStars = HudStyle.Text(t, "TotalStars", "0", HudStyle.TopRight, new Vector2(-172f, -384f), new Vector2(140f, 60f), 54f, HudStyle.Ink, TextAlign.Right);

        var bestPanel = Ui.Panel(t, "BestPanel", HudStyle.Right, new Vector2(-20f, 60f), new Vector2(160f, 52f), HudStyle.Gold, 0.5f);
        // Kept as a rect and not as an object, because OnGameOver slides it by its anchored
        // position.
        r.BestPanel = HudStyle.RectOf(bestPanel);
        r.BestStars = HudStyle.Text(bestPanel.Transform, "BestStars", "+ 0", HudStyle.Centre, Vector2.Zero, new Vector2(140f, 44f), 30f, Color.White, TextAlign.Center, true);
        // stars for a new best are always 0 in this game: the panel is built but stays hidden
        bestPanel.SceneObject.SetActive(false);
    }

    private void BuildSatellitePanel(Transform parent)
    {
        var r = references;
        var card = Ui.Panel(parent, "Panel_Satellite", HudStyle.Centre, new Vector2(0f, 60f), new Vector2(540f, 340f), HudStyle.Card, 0.1f);
        r.Panel_Satellite = card.SceneObject;
        var t = card.Transform;
        var band = Ui.Panel(t, "Header", HudStyle.Top, new Vector2(0f, -42f), new Vector2(540f, 84f), Color.White, 0.1f, false);
        r.ImageToColor.Add(band);
        // Although it is the card's title, it is stored among the collect labels, so OnGameOver
        // outlines it in the skin's shadow colour.
        r.CollectSatelliteText = HudStyle.Text(band.Transform, "Title", Localization.Get("_SATELLITE"), HudStyle.Centre, Vector2.Zero, new Vector2(480f, 64f), 42f, Color.White, TextAlign.Center, true);
        r.PercentSatelliteText = HudStyle.Text(t, "PercentSatelliteText", "0%", HudStyle.Top, new Vector2(0f, -150f), new Vector2(400f, 100f), 88f, HudStyle.Ink);
        r.PercentSatelliteMask = HudStyle.Bar(t, "PercentSatelliteBar", HudStyle.Top, new Vector2(0f, -226f), new Vector2(440f, 34f), HudStyle.Track, Color.White, out _);
        r.ImageToColor.Add(r.PercentSatelliteMask);
        var badge = Ui.Panel(t, "newBestSatellite", HudStyle.Bottom, new Vector2(0f, 48f), new Vector2(220f, 50f), HudStyle.Gold, 0.5f);
        HudStyle.Text(badge.Transform, "Text", Localization.Get("_NEW_BEST"), HudStyle.Centre, Vector2.Zero, new Vector2(200f, 44f), 30f, Color.White, TextAlign.Center, true);
        r.newBestSatellite = badge.SceneObject;
        // Stands on the same spot as the new-best badge, so only one of them may be visible;
        // ShowSkinUnlocked hides the badge before showing this.
        var unlocked = Ui.Rect(t, "SkinUnlocked", HudStyle.Bottom, new Vector2(0f, 48f), new Vector2(480f, 56f));
        r.SkinUnlockedSwatch = HudStyle.Image(unlocked.Transform, "Swatch", UiShape.Circle, HudStyle.Left, new Vector2(30f, 0f), new Vector2(48f, 48f), Color.White);
        r.SkinUnlockedSwatch.OutlineWidth = 3f;
        r.SkinUnlockedSwatch.OutlineColor = HudStyle.Gold;
        // ShowSkinUnlocked reaches the notice through this text's parent, so an extra level
        // between them would make it animate the wrong object.
        r.SkinUnlockedText = HudStyle.Text(unlocked.Transform, "Text", Localization.Get("_NEW_SKIN_UNLOCKED"), HudStyle.Centre, new Vector2(30f, 0f), new Vector2(400f, 50f), 32f, HudStyle.Ink);
        unlocked.SceneObject.SetActive(false);
        // Holds only until the count starts: MainPlanetPanel and SatellitePanel each set both
        // cards.
        card.SceneObject.SetActive(false);
    }
}
