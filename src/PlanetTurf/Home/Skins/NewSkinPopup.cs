/*
 * Shows a newly won skin in a modal popup and reports when it has been put away. Create builds the
 * parts once on a hidden canvas and gives Show and Hide to the skin manager, which calls them
 * through its presenter and hider. The collect button only calls back into the manager, so the
 * popup does not unlock or save anything itself. Show and Hide share one sequence field, and each
 * kills the earlier sequence before starting its own.
 */
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Home.Skins;

/// <summary>
/// The new-skin popup of the skin manager: a dimmed backdrop, the skin's icon and a collect button in the
/// skin's colours. It lives for the whole run so a skin won at the end of a match can still be collected
/// at home. Its animations run in real time: the popup may be shown while the game is paused.
/// </summary>
public sealed class NewSkinPopup : Component
{
    public static readonly Color CollectLight = new(0.6392157f, 0.8666667f, 0.11764706f);
    public static readonly Color CollectShadow = new(0.43529412f, 0.7254902f, 0.16470589f);

    /// <summary>
    /// The backdrop fades to half-transparent black, so the screen behind stays visible.
    /// </summary>
    private const float BackdropAlpha = 0.5f;

    private Canvas _canvas = null!;
    private UiImage _backdrop = null!;
    private UiRect _panel = null!;
    private UiRect _iconSlot = null!;
    private UiLabel _text = null!;
    private UiImage _buttonLight = null!;
    private UiImage _buttonShadow = null!;
    private UiButton _button = null!;
    private Sequence? _popupShowSequence;

    /// <summary>The skin on show, or none.</summary>
    public Skin? Shown { get; private set; }

    /// <summary>
    /// Stays true during the hide animation, as the canvas is switched off only at its end.
    /// </summary>
    public bool IsShown => _canvas.SceneObject.ActiveSelf;

    /// <summary>Builds the popup on its own long-lived canvas and hands it to the skin manager.</summary>
    public static NewSkinPopup Create(World world, SkinManager skins)
    {
        var obj = new SceneObject(world, "NewSkinPopup");
        obj.DontDestroyOnLoad();
        var popup = obj.AddComponent<NewSkinPopup>();
        var canvas = Ui.Canvas("NewSkinPopupCanvas", 60);
        // The canvas is a separate object from the popup component, so it has to be kept across
        // scene loads as well.
        canvas.SceneObject.DontDestroyOnLoad();
        popup.Build(canvas);
        // Handed over only after Build, because both methods use parts that Build creates.
        skins.PopupPresenter = popup.Show;
        skins.PopupHider = popup.Hide;
        return popup;
    }

    private void Build(Canvas canvas)
    {
        _canvas = canvas;
        canvas.Modal = true;
        var t = canvas.Transform;
        _backdrop = Ui.Panel(t, "Backdrop", HudStyle.Centre, Vector2.Zero, Vector2.Zero, Color.Clear, 0f, false);
        _backdrop.Shape = UiShape.Rectangle;
        // Created with zero size and then stretched over the canvas, so it needs no fixed screen
        // size.
        HudStyle.RectOf(_backdrop).Stretch();
        var container = Ui.Rect(t, "PopupContainer", HudStyle.Centre, Vector2.Zero, new Vector2(560f, 520f));
        _panel = container;
        var card = Ui.Panel(container.Transform, "PopupPanel", HudStyle.Centre, Vector2.Zero, new Vector2(540f, 500f), HudStyle.Card, 0.12f);
        _text = HudStyle.Text(card.Transform, "PopupUnlockText", "", HudStyle.Top, new Vector2(0f, -60f), new Vector2(500f, 70f), 42f, HudStyle.Ink);
        var halo = HudStyle.Image(card.Transform, "Glow", UiShape.Circle, HudStyle.Centre, new Vector2(0f, 10f), new Vector2(250f, 250f), new Color(1f, 0.93f, 0.6f, 0.55f));
        halo.Shadow = false;
        _iconSlot = Ui.Rect(card.Transform, "SkinIcon", HudStyle.Centre, new Vector2(0f, 10f), new Vector2(220f, 220f));
        _buttonShadow = Ui.Panel(card.Transform, "CollectButtonShadow", HudStyle.Bottom, new Vector2(0f, 64f), new Vector2(300f, 90f), CollectShadow, 0.5f, false);
        // A child of the shadow panel, offset by 8 and slightly lower in height, so an edge of the
        // shadow colour shows around it.
        _buttonLight = Ui.Panel(_buttonShadow.Transform, "CollectButtonLight", HudStyle.Centre, new Vector2(0f, 8f), new Vector2(300f, 84f), CollectLight, 0.5f, false);
        var caption = HudStyle.Text(_buttonLight.Transform, "Caption", Localization.Get("_COLLECT"), HudStyle.Centre, Vector2.Zero, new Vector2(280f, 70f), 40f, Color.White, TextAlign.Center, true);
        _ = caption;
        // The button sits on the shadow, the parent of the light face and caption, so Interactable
        // is switched in one place.
        _button = _buttonShadow.SceneObject.AddComponent<UiButton>();
        _button.Role = ButtonRole.Primary | ButtonRole.Back;
        // The manager is looked up at the moment of the click, and without one the click does
        // nothing.
        _button.Clicked += static () => SkinManager.Instance?.Button_CollectSkin();
        canvas.SceneObject.SetActive(false);
    }

    /// <summary>Shows the popup for <paramref name="skin"/> in its colours.</summary>
    public void Show(Skin skin)
    {
        Shown = skin;
        // Copied to an array first, because destroying the icons may change the child list during
        // the loop.
        foreach (var child in _iconSlot.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        // A start shape is shown in the player's current colours, with fixed ones as fallback when
        // there is no player colour.
        var player = SkinManager.Instance?.MainPlayerColor;
        if (skin.skinType == Skin.SkinType.ShapeStart)
        {
            SkinIconArt.ShapeIcon(_iconSlot.Transform, skin, 200f, out var main, out var thickness, out _);
            Tint(main, player?.MainColor ?? Color.White);
            Tint(thickness, player?.ShadowColor ?? Color.Gray);
            _buttonLight.Color = player?.MainColor ?? CollectLight;
            _buttonShadow.Color = player?.ShadowColor ?? CollectShadow;
            _text.Text = Localization.Get("_NEW_ZONE_UNLOCKED");
        }
        else
        {
            SkinIconArt.ColorIcon(_iconSlot.Transform, skin, 210f);
            // Set again for a colour skin, since an earlier shape may have left the button in the
            // player's colours.
            _buttonLight.Color = CollectLight;
            _buttonShadow.Color = CollectShadow;
            _text.Text = Localization.Get("_NEW_SKIN_UNLOCKED");
        }

        // The last Hide left the panel out of view, so its position is reset before the canvas is
        // switched on.
        _panel.AnchoredPosition = Vector2.Zero;
        _backdrop.Color = new Color(0f, 0f, 0f, 0f);
        _canvas.SceneObject.SetActive(true);
        _popupShowSequence?.Kill();
        _popupShowSequence = Tween.Sequence();
        // The backdrop takes 0.5 seconds while the panel, joined to the same start, is at full
        // size after 0.3.
        _popupShowSequence.Append(Tween.To(() => _backdrop.Color.A, a => _backdrop.Color = new Color(0f, 0f, 0f, a), BackdropAlpha, 0.5f).SetEase(Ease.Linear));
        _popupShowSequence.Join(_panel.Transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack));
        // The panel starts at 0.6 of its size, and OutBack carries it slightly past 1 before it
        // settles.
        _panel.Transform.LocalScale = new Vector3(0.6f);
        _popupShowSequence.SetUpdate(true).SetLink(SceneObject);
    }

    /// <summary>Fades the backdrop and slides the panel up out of view, then hides and calls <paramref name="done"/>.</summary>
    public void Hide(Action done)
    {
        _popupShowSequence?.Kill();
        // The screen width in canvas units is used as the distance to slide: 1080 pixels at a
        // scale of 0.5 give 2160. The lower bound on the scale prevents a division by zero.
        var width = World.Input.ScreenSize.X / MathF.Max(_canvas.ScaleFor(World.Input.ScreenSize), 1e-4f);
        // Blocked during the 0.3 seconds of the animation, so a second click cannot collect again.
        _button.Interactable = false;
        _popupShowSequence = Tween.Sequence();
        _popupShowSequence.Append(Tween.To(() => _backdrop.Color.A, a => _backdrop.Color = new Color(0f, 0f, 0f, a), 0f, 0.3f).SetEase(Ease.Linear));
        _popupShowSequence.Join(Tween.To(() => _panel.AnchoredPosition, p => _panel.AnchoredPosition = p, new Vector2(0f, width), 0.3f).SetEase(Ease.InBack));
        // The popup is back in its idle state before done runs, so done may show the next skin
        // without having its canvas hidden or Shown cleared afterwards.
        _popupShowSequence.AppendCallback(() =>
        {
            _canvas.SceneObject.SetActive(false);
            _button.Interactable = true;
            Shown = null;
            done();
        });
        _popupShowSequence.SetUpdate(true).SetLink(SceneObject);
    }

    private static void Tint(List<UiImage> images, Color color)
    {
        foreach (var image in images)
        {
            image.Color = color;
        }
    }
}
