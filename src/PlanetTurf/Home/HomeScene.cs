/*
 * Builds the home scene in code: sky, camera, character, particle burst and the whole canvas. The
 * builders share one References object, and each stores there the pieces that HomeManager later
 * moves, fills or hides. The order in Build matters: the followers, top bar and play buttons must
 * exist before the skin panel receives them, and the HomeManager comes last with the finished
 * references. The buttons look up HomeManager.Instance when clicked, so they can be built before
 * it exists.
 */
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Shell;

namespace PlanetTurf.Home;

/// <summary>The scene "Home": the camera, the interface and the home manager that runs them.</summary>
public static class HomeScene
{
    /// <summary>
    /// The language button loads the scene by this name again to rebuild it.
    /// </summary>
    public const string SceneName = "Home";

    /// <summary>
    /// Anchor for pieces placed from a screen position: with the anchor in the corner, their
    /// offsets count from the canvas's lower left.
    /// </summary>
    private static readonly Vector2 s_follow = Vector2.Zero;

    public static void Build(World world)
    {
        var settings = world.Service<RenderSettings>();
        settings.SkyTop = new Color(0.5f, 0.74f, 0.98f);
        settings.SkyBottom = new Color(0.98f, 0.9f, 0.95f);
        settings.Fog = false;
        // Comes before the HomeManager is added, because its Awake looks for a PlanetManager and
        // goes back to the start scene without one. It looks for a SkinManager too, which is not
        // created here.
        PlanetManager.Ensure(world);

        // Filled in by the builders below and handed to the HomeManager at the end.
        var refs = new HomeManager.References();
        var cam = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        // HomeManager also reads this angle to decide which planets are in view, so changing it
        // moves the culling limits as well.
        camera.FieldOfView = 50f;
        camera.FarClip = 200f;
        refs.mainCamera = camera;

        // the character stands in the lower left corner of the view, in front of the carousel
        var character = new SceneObject(world, "Character Container", cam.Transform);
        // Relative to the camera, so the character stays put on screen while the carousel scrolls.
        // At depth 5 the view reaches about 2.33 down and, at 16:9, about 4.1 to the side, which
        // leaves this point inside the corner. A narrower window brings the edge closer to it.
        character.Transform.LocalPosition = new Vector3(-3.1f, -1.35f, 5f);
        character.Transform.LocalScale = new Vector3(0.42f);
        var characterRenderer = new SceneObject(world, "Character Renderer", character.Transform);
        refs.characterContainer = character.Transform;
        refs.characterRenderer = characterRenderer.Transform;

        var marker = new SceneObject(world, "Locked Satellite 3D");
        var markerRenderer = marker.AddComponent<MeshRenderer>();
        markerRenderer.Mesh = SphereMesh.Build(0.08f, 12, 8, HudStyle.Gold, HudStyle.GoldShadow);
        markerRenderer.Material = new Material("lit") { Color = Color.White };
        refs.lockedSatellite3D = marker;

        var burst = new SceneObject(world, "Parts Unlock 100 Percent").AddComponent<ParticleBurst>();
        // The burst stays silent when the scene opens and waits to be played through the
        // references.
        burst.PlayOnAwake = false;
        burst.Count = 60;
        burst.MinSpeed = 1.5f;
        burst.MaxSpeed = 3.5f;
        burst.Gravity = 2f;
        burst.MinSize = 0.05f;
        burst.MaxSize = 0.14f;
        refs.parts_Unlock100Percent = burst;

        var canvas = Ui.Canvas("HomeCanvas");
        refs.canvas = canvas;
        var t = canvas.Transform;
        BuildFollowers(t, refs);
        BuildTopBar(world, t, refs);
        BuildPlayButtons(t, refs);

        var stars = Ui.Rect(t, "StarEarning Container", HudStyle.Centre, Vector2.Zero, Vector2.Zero);
        // Stretched over the canvas, so the container covers both ends of the stars' path: the
        // start point below and the star icon that BuildTopBar stored as the end.
        stars.Stretch();
        refs.starEarning_Container = stars;
        refs.starEarning_StartPosition = Ui.Rect(t, "StarEarning Start", HudStyle.Bottom, new Vector2(0f, 200f), new Vector2(10f, 10f));

        canvas.SceneObject.AddComponent<QuitDialogOnHome>();
        canvas.SceneObject.AddComponent<SettingsOnHome>();
        // Takes the references as they are now, so the three builders above must already have run;
        // a piece not built yet would go into the list as null. A new piece that belongs with
        // these has to be added to this list by hand.
        var skins = Skins.SkinPanelLayout.Build(world, t, [refs.PlayButtonPlanet, refs.PlayButtonSatellite, refs.PlayFromBestContainer, refs.percentBarreContainer, refs.satellitePercentBarreContainer, refs.lockNextPlanetBubbleContainer, refs.lockedSatelliteButtonInfo, refs.giftSatelliteButtonInfo, refs.lockedSatelliteMarker], refs.playerName is { } field ? HudStyle.RectOf(field) : null, refs.characterContainer);
        canvas.SceneObject.AddComponent(new Guide.SkinGuidanceHighlight { Target = skins.references.openButton });
        var home = new SceneObject(world, "HomeManager");
        // The references are set in the initializer, before the component is attached, because
        // Awake reads the constants, the name field and the bubble from them.
        home.AddComponent(new HomeManager { references = refs });
    }

    private static void BuildTopBar(World world, Transform t, HomeManager.References refs)
    {
        var money = Ui.Panel(t, "Stars", HudStyle.TopLeft, new Vector2(140f, -58f), new Vector2(220f, 76f), HudStyle.Card, 0.5f);
        var icon = HudStyle.Star(money.Transform, "Icon", HudStyle.Left, new Vector2(44f, 0f), 56f);
        // The icon itself is the target of the earned stars, so moving the card moves the end of
        // their path too.
        refs.starEarning_EndPosition = HudStyle.RectOf(icon);
        refs.moneyText = HudStyle.Text(money.Transform, "Count", "0", HudStyle.Centre, new Vector2(28f, 0f), new Vector2(140f, 64f), 46f, HudStyle.Ink);

        var nameCard = Ui.Panel(t, "PlayerNameField", HudStyle.Top, new Vector2(0f, -58f), new Vector2(340f, 70f), HudStyle.Card, 0.5f);
        var nameButton = nameCard.SceneObject.AddComponent<UiButton>();
        var nameLabel = HudStyle.Text(nameCard.Transform, "Name", "", HudStyle.Centre, new Vector2(0f, 8f), new Vector2(310f, 46f), 34f, HudStyle.Ink);
        HudStyle.Text(nameCard.Transform, "NameHint", Localization.Get("_NAME_HINT"), HudStyle.Bottom, new Vector2(0f, 14f), new Vector2(320f, 20f), 16f, HudStyle.SoftInk);
        refs.inputFieldName = nameLabel;
        // The field edits the same label that is stored as inputFieldName, and the whole card is
        // its button. HomeManager.Awake puts the stored name in, so the label starts empty.
        refs.playerName = nameCard.SceneObject.AddComponent(new NameField { label = nameLabel, button = nameButton });

        // The texts are fetched once, while the scene is built, so a change of language shows only
        // after the scene is loaded again. The three buttons in this column are 66 apart and 56
        // high, which leaves a gap of 10.
        Ui.Button(t, "Language", Localization.Get("_LANGUAGE"), HudStyle.TopRight, new Vector2(-110f, -58f), new Vector2(170f, 56f), HudStyle.Card, HudStyle.Ink, () =>
        {
            Localization.ToggleLanguage();
            world.Scenes.LoadScene(HomeScene.SceneName);
        });
        Ui.Button(t, "Settings", Localization.Get("_SETTINGS"), HudStyle.TopRight, new Vector2(-110f, -124f), new Vector2(170f, 56f), HudStyle.Card, HudStyle.Ink, static () => Setting.Open());
        Ui.Button(t, "Records", Localization.Get("_RECORDS"), HudStyle.TopRight, new Vector2(-110f, -190f), new Vector2(170f, 56f), HudStyle.Card, HudStyle.Ink, () =>
        {
            // Does nothing while no planet is in front, or when RecordsPanel.Open already returns
            // something, so repeated clicks do not stack panels.
            if (HomeManager.Instance?.PlanetInFront is { } planet && RecordsPanel.Open(world) is null)
            {
                var body = planet.MainPlanetObject;
                // The first name identifies the body and the second is the one shown; a body with
                // an empty public name is shown under planetName.
                RecordsPanel.Show(world, body.planetName, body.publicPlanetName.Length > 0 ? body.publicPlanetName : body.planetName);
            }
        });
    }

    private static void BuildPlayButtons(Transform t, HomeManager.References refs)
    {
        // The -1 is the same value that HomeManager.ID uses for the main planet instead of a
        // satellite.
        var play = PushButton.Build(t, "NextMatch", Localization.Get("_PLAY"), HudStyle.Bottom, new Vector2(0f, 80f), new Vector2(300f, 96f), HudStyle.Go, HudStyle.GoShadow, static () => HomeManager.Instance?.Button_PlayPlanet(-1), out var caption);
        play.SceneObject.GetComponent<UiButton>()!.Role = ButtonRole.Primary;
        caption.Outline = true;
        caption.OutlineColor = HudStyle.GoShadow;
        // The button returned by PushButton.Build lies two levels below the object stored here.
        // Hiding or moving the stored one takes the whole button along, so this climb must match
        // the hierarchy that PushButton builds.
        refs.PlayButtonPlanet = play.SceneObject.Transform.Parent!.Parent!.SceneObject.GetComponent<UiRect>();

        var satellite = PushButton.Build(t, "PlaySatellite", Localization.Get("_PLAY_SATELLITE"), HudStyle.Bottom, new Vector2(170f, 80f), new Vector2(300f, 96f), HudStyle.Gold, HudStyle.GoldShadow, static () => HomeManager.Instance?.Button_PlaySatellite(), out var satCaption);
        satCaption.Outline = true;
        satCaption.OutlineColor = HudStyle.GoldShadow;
        refs.PlayButtonSatellite = satellite.SceneObject.Transform.Parent!.Parent!.SceneObject.GetComponent<UiRect>();
        // Starts hidden. It is built 170 from the play button and both are 300 wide, so at these
        // positions the two overlap.
        refs.PlayButtonSatellite!.SceneObject.SetActive(false);

        // Its centre is 340 left of the play button's, and half of both widths is 165 + 150 = 315,
        // which leaves a gap of 25.
        var best = PushButton.Build(t, "PlayFromBest", Localization.Get("_PLAY_FROM_BEST"), HudStyle.Bottom, new Vector2(-340f, 80f), new Vector2(330f, 96f), HudStyle.Go, HudStyle.GoShadow, static () => HomeManager.Instance?.Button_PLayPlanetFromBest(-1), out _);
        refs.PlayFromBestContainer = best.SceneObject.Transform.Parent!.Parent!.SceneObject.GetComponent<UiRect>();
        // Hidden at first; HomeManager listens for a loaded rewarded video only when the
        // PlayFromBest feature is on.
        refs.PlayFromBestContainer!.SceneObject.SetActive(false);

        var gift = Ui.Panel(t, "GiftSatelliteInfo", HudStyle.Bottom, new Vector2(260f, 176f), new Vector2(150f, 40f), HudStyle.Heart, 0.5f);
        HudStyle.Text(gift.Transform, "Text", Localization.Get("_SATELLITE_GIFT"), HudStyle.Centre, Vector2.Zero, new Vector2(140f, 36f), 22f, Color.White);
        refs.giftSatelliteButtonInfo = HudStyle.RectOf(gift);
        gift.SceneObject.SetActive(false);

        var lockedInfo = Ui.Button(t, "LockedSatelliteInfo", Localization.Get("_SATELLITE"), HudStyle.Bottom, new Vector2(290f, 88f), new Vector2(220f, 64f), new Color(0.85f, 0.87f, 0.92f), HudStyle.SoftInk, static () => HomeManager.Instance?.Button_ShowHideLockedSatelliteBubbleInfo());
        // Gets the button's own colour as background, so the hole in the shackle looks cut out.
        // Change both colours together.
        Padlock(lockedInfo.Transform, new Vector2(-88f, 0f), 0.8f, new Color(0.85f, 0.87f, 0.92f));
        refs.lockedSatelliteButtonInfo = HudStyle.RectOf(lockedInfo);
        lockedInfo.SceneObject.SetActive(false);
    }

    // Interface pieces that follow a body on screen: anchored at the lower left corner, placed every frame.
    private static void BuildFollowers(Transform t, HomeManager.References refs)
    {
        // Followers start at -500, -500. The widest is 420, so they lie wholly off the canvas
        // until they are given a position.
        var bar = Ui.Rect(t, "PercentBarreContainer", s_follow, new Vector2(-500f, -500f), new Vector2(250f, 60f));
        refs.percentBarreContainer = bar;
        // The group lets the bar fade as one piece, with its card, fill and texts.
        refs.percentBarreContainerAlpha = bar.SceneObject.AddComponent<CanvasGroup>();
        var card = Ui.Panel(bar.Transform, "Card", HudStyle.Centre, Vector2.Zero, new Vector2(250f, 60f), HudStyle.Card, 0.5f);
        var fill = HudStyle.Bar(card.Transform, "Bar", HudStyle.Left, new Vector2(84f, 0f), new Vector2(140f, 26f), HudStyle.Track, HudStyle.Go, out var track);
        refs.percentBarreMask = fill;
        refs.percentBarreLight.Add(fill);
        track.OutlineWidth = 2f;
        refs.percentBarreShadow.Add(track);
        // Each percentage is drawn twice, with the shadow copy 2 right and 2 down of the light
        // one. Both have to be given the same text. Only the shadow copies go into UIText.
        var shadowText = HudStyle.Text(card.Transform, "PercentShadow", "0.0%", HudStyle.Right, new Vector2(-52f, -2f), new Vector2(100f, 44f), 30f, HudStyle.Ink);
        var lightText = HudStyle.Text(card.Transform, "Percent", "0.0%", HudStyle.Right, new Vector2(-54f, 0f), new Vector2(100f, 44f), 30f, HudStyle.Ink);
        refs.UIText.Add(shadowText);

        var satBar = Ui.Rect(t, "SatellitePercentBarreContainer", s_follow, new Vector2(-500f, -500f), new Vector2(180f, 40f));
        refs.satellitePercentBarreContainer = satBar;
        refs.satellitePercentBarreAlpha = satBar.SceneObject.AddComponent<CanvasGroup>();
        // The card hangs 58 below the container's centre, so the container can sit on the body's
        // screen point while the card stays clear of it.
        var satCard = Ui.Panel(satBar.Transform, "Card", HudStyle.Centre, new Vector2(0f, -58f), new Vector2(200f, 44f), HudStyle.Card, 0.5f);
        var moon = HudStyle.Image(satCard.Transform, "Moon", UiShape.Circle, HudStyle.Left, new Vector2(22f, 0f), new Vector2(24f, 24f), HudStyle.Gold);
        moon.Shadow = false;
        refs.satellitePercentBarreMask = HudStyle.Bar(satCard.Transform, "Bar", HudStyle.Left, new Vector2(82f, 0f), new Vector2(80f, 18f), HudStyle.Track, HudStyle.Gold, out _);
        var satShadow = HudStyle.Text(satCard.Transform, "PercentShadow", "0.0%", HudStyle.Right, new Vector2(-34f, -2f), new Vector2(64f, 30f), 20f, HudStyle.Ink);
        var satLight = HudStyle.Text(satCard.Transform, "Percent", "0.0%", HudStyle.Right, new Vector2(-35f, 0f), new Vector2(64f, 30f), 20f, HudStyle.Ink);
        refs.UIText.Add(satShadow);
        // Shadows come first, then lights, with planet before satellite in each half: the planet's
        // texts are at 0 and 2, the satellite's at 1 and 3. Code that fills them by index depends
        // on this order.
        refs.percentBarreText = [shadowText, satShadow, lightText, satLight];
        satBar.SceneObject.SetActive(false);

        // The container is what gets placed and faded, while the bubble inside is a separate
        // rectangle that can be animated without disturbing that position.
        var bubbleContainer = Ui.Rect(t, "LockNextPlanetBubbleContainer", s_follow, new Vector2(-500f, -500f), new Vector2(230f, 100f));
        refs.lockNextPlanetBubbleContainer = bubbleContainer;
        refs.lockNextPlanetBubbleAlpha = bubbleContainer.SceneObject.AddComponent<CanvasGroup>();
        var bubble = Ui.Panel(bubbleContainer.Transform, "LockNextPlanetBubble", HudStyle.Centre, Vector2.Zero, new Vector2(230f, 96f), HudStyle.Card, 0.35f);
        refs.lockNextPlanetBubble = HudStyle.RectOf(bubble);
        // The negative height turns the triangle over, so the tail points down from the bubble's
        // lower edge.
        HudStyle.Image(bubble.Transform, "Tail", UiShape.Triangle, HudStyle.Bottom, new Vector2(0f, -10f), new Vector2(30f, -20f), HudStyle.Card).Shadow = false;
        refs.lockNextPlanetPadlock = Padlock(bubble.Transform, new Vector2(-84f, 14f), 1f, HudStyle.Card);
        var price = HudStyle.Star(bubble.Transform, "Star", HudStyle.Centre, new Vector2(-40f, 16f), 30f);
        _ = price;
        refs.lockNextPlanetPrice = HudStyle.Text(bubble.Transform, "Price", "0 / 0", HudStyle.Centre, new Vector2(40f, 16f), new Vector2(130f, 40f), 30f, HudStyle.Ink);
        refs.lockNextPlanetProgression = HudStyle.Bar(bubble.Transform, "Progress", HudStyle.Centre, new Vector2(0f, -24f), new Vector2(190f, 20f), HudStyle.Track, HudStyle.Gold, out _);
        // Belongs to the container and not to the bubble, so scaling or hiding the bubble leaves
        // the triangle alone.
        var up = HudStyle.Image(bubbleContainer.Transform, "UpTriangle", UiShape.Triangle, HudStyle.Top, new Vector2(0f, 22f), new Vector2(40f, 28f), HudStyle.Card);
        refs.lockNextPlanetUpTriangle = HudStyle.RectOf(up);
        up.SceneObject.SetActive(false);

        var lockIcon = Ui.Panel(t, "LockedSatelliteMarker", s_follow, new Vector2(-500f, -500f), new Vector2(40f, 40f), new Color(0.16f, 0.19f, 0.31f, 0.85f), 0.5f, false);
        lockIcon.Shape = UiShape.Circle;
        // The same colour as the panel but opaque: the hole has to cover the shackle behind it,
        // and the panel's 0.85 alpha would let the shackle show through.
        Padlock(lockIcon.Transform, Vector2.Zero, 0.7f, new Color(0.16f, 0.19f, 0.31f));
        refs.lockedSatelliteMarker = HudStyle.RectOf(lockIcon);
        lockIcon.SceneObject.SetActive(false);

        var hint = Ui.Panel(t, "LockedSatelliteBubble", s_follow, new Vector2(-500f, -500f), new Vector2(420f, 76f), HudStyle.Card, 0.4f);
        refs.lockedSatelliteBubble = HudStyle.RectOf(hint);
        hint.SceneObject.SetActive(false);
        // Both texts fill the same spot and are built active, so whoever shows the bubble must
        // switch one off. HomeManager.Awake also sets the bubble's scale to zero, so activating it
        // is not enough to make it visible.
        refs.lockedSatellitePopupText = HudStyle.Text(hint.Transform, "Locked", Localization.Get("_SATELLITE_LOCKED"), HudStyle.Centre, Vector2.Zero, new Vector2(400f, 66f), 24f, HudStyle.Ink);
        refs.unlockedSatellitePopupText = HudStyle.Text(hint.Transform, "Unlocked", Localization.Get("_SATELLITE_OPEN"), HudStyle.Centre, Vector2.Zero, new Vector2(400f, 66f), 24f, HudStyle.Ink);
    }

    /// <summary>A small padlock: a rounded shackle with the background showing through, over a gold body.</summary>
    private static UiRect Padlock(Transform parent, Vector2 position, float scale, Color background)
    {
        // Sizes and offsets are all multiplied by the scale, which keeps the proportions: at 0.8
        // the root is 25.6 by 28.8.
        var root = Ui.Rect(parent, "Padlock", HudStyle.Centre, position, new Vector2(32f, 36f) * scale);
        var shackle = HudStyle.Image(root.Transform, "Shackle", UiShape.RoundedRectangle, HudStyle.Centre, new Vector2(0f, 8f) * scale, new Vector2(20f, 22f) * scale, HudStyle.GoldShadow);
        shackle.Roundness = 1f;
        shackle.Shadow = false;
        // The parts are layered in the order they are made. At scale 1 the shackle spans -3 to 19
        // in height and the hole 1 to 15, leaving a rim of 4 on top and 4.5 at the sides. The
        // body, made last, spans -16 to 4 and covers the lower ends of both.
        var hole = HudStyle.Image(root.Transform, "Hole", UiShape.RoundedRectangle, HudStyle.Centre, new Vector2(0f, 8f) * scale, new Vector2(11f, 14f) * scale, background);
        hole.Roundness = 1f;
        hole.Shadow = false;
        HudStyle.Image(root.Transform, "Body", UiShape.RoundedRectangle, HudStyle.Centre, new Vector2(0f, -6f) * scale, new Vector2(28f, 20f) * scale, HudStyle.Gold).Shadow = false;
        return root;
    }
}
