/*
 * Shows one unlocked skin in a card that scales up and waits for its button. Build comes first,
 * then SetIcon and OpenPopup for each skin. ClosePopup shrinks the card, and when that ends it
 * hides the card and calls back so the next skin can follow. Both animations share _scale, which
 * also blocks input while one is playing.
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

/// <summary>The notice manager's popup on the home screen: scales in, closes on its button.</summary>
public sealed class UISkinUnlockPopup : Component
{
    private UiRect _rect = null!;
    private UiRect _iconSlot = null!;
    private Tween? _scale;
    private Action? _onClose;

    public bool IsShown { get; private set; }

    internal void Build(Transform canvas)
    {
        _rect = Ui.Rect(canvas, "UISkinUnlockPopup", HudStyle.Centre, Vector2.Zero, new Vector2(460f, 420f));
        var card = Ui.Panel(_rect.Transform, "Card", HudStyle.Centre, Vector2.Zero, new Vector2(460f, 420f), HudStyle.Card, 0.12f);
        HudStyle.Text(card.Transform, "Title", Localization.Get("_NEW_SKIN_UNLOCKED"), HudStyle.Top, new Vector2(0f, -50f), new Vector2(420f, 60f), 36f, HudStyle.Ink);
        _iconSlot = Ui.Rect(card.Transform, "Icon", HudStyle.Centre, new Vector2(0f, 10f), new Vector2(180f, 180f));
        var close = Ui.Button(card.Transform, "Close", Localization.Get("_COLLECT"), HudStyle.Bottom, new Vector2(0f, 56f), new Vector2(260f, 76f), NewSkinPopup.CollectLight, Color.White, ClosePopup);
        // The roles are combined as flags, so this one button answers both the main action and
        // going back.
        close.Role = ButtonRole.Primary | ButtonRole.Back;
        _rect.SceneObject.SetActive(false);
    }

    public void SetIcon(Skin skin)
    {
        foreach (var child in _iconSlot.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        SkinIconArt.ColorIcon(_iconSlot.Transform, skin, 180f);
    }

    public void OpenPopup(Action? onClose)
    {
        if (_scale is { IsActive: true })
        {
            return;
        }

        _onClose = onClose;
        IsShown = true;
        _rect.SceneObject.SetActive(true);
        // Starts from zero so the card doesn't appear at full size before the tween takes over.
        _rect.Transform.LocalScale = Vector3.Zero;
        _scale = _rect.Transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void ClosePopup()
    {
        // Ignores presses while the card is growing or shrinking, and when it is closed, so a
        // double press cannot run the close callback twice.
        if (_scale is { IsActive: true } || !IsShown)
        {
            return;
        }

        _scale = _rect.Transform.DOScale(0f, 0.3f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() =>
        {
            // IsShown drops after the 0.3 s shrink, not at the press. State is reset before the
            // callback runs, because that callback may open the popup again and store a new
            // _onClose.
            IsShown = false;
            _rect.SceneObject.SetActive(false);
            var close = _onClose;
            _onClose = null;
            close?.Invoke();
        });
    }
}
