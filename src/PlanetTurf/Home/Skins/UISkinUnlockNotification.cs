/*
 * Shows one unlock notice and slides it in and out with a single tween sequence. Build must run
 * once first; then SetIcon and SetCondition fill the card and ShowNotification starts it. The
 * sequence ends in CloseNotification, which hides the card and calls back, while ForceClose hides
 * it and drops the callback. Both go through Hide, which resets the shared state.
 */
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Home.Skins;

/// <summary>The in-match notice: slides down from the top edge with the skin and its mission, stays 3 s, slides back.</summary>
public sealed class UISkinUnlockNotification : Component
{
    /// <summary>
    /// Time at rest between the slides. With 0.3 s in and 0.3 s out, a notice takes 3.6 s in all.
    /// </summary>
    public const float ShownSeconds = 3f;

    private UiRect _rect = null!;
    private UiRect _iconSlot = null!;
    private UiLabel _condition = null!;
    private Sequence? _sequence;
    private Action? _onClose;

    public bool IsShown { get; private set; }

    /// <summary>The skin id on show, for tests and the report.</summary>
    public string? ShownSkinId { get; private set; }

    internal void Build(Transform canvas)
    {
        _rect = Ui.Rect(canvas, "UISkinUnlockNotification", HudStyle.Top, new Vector2(0f, 100f), new Vector2(560f, 110f));
        var card = Ui.Panel(_rect.Transform, "Card", HudStyle.Centre, Vector2.Zero, new Vector2(560f, 110f), HudStyle.Card, 0.3f);
        var badge = HudStyle.Image(card.Transform, "Badge", UiShape.Circle, HudStyle.Left, new Vector2(62f, 0f), new Vector2(92f, 92f), new Platform.Mathx.Color(1f, 0.93f, 0.6f));
        badge.Shadow = false;
        _iconSlot = Ui.Rect(card.Transform, "Icon", HudStyle.Left, new Vector2(62f, 0f), new Vector2(86f, 86f));
        HudStyle.Text(card.Transform, "Title", Content.Texts.Localization.Get("_NEW_SKIN_UNLOCKED"), HudStyle.Left, new Vector2(330f, 24f), new Vector2(420f, 40f), 30f, HudStyle.Ink, TextAlign.Left);
        _condition = HudStyle.Text(card.Transform, "Condition", "", HudStyle.Left, new Vector2(330f, -20f), new Vector2(420f, 36f), 22f, HudStyle.SoftInk, TextAlign.Left);
        _rect.SceneObject.SetActive(false);
    }

    public void SetIcon(Skin skin)
    {
        // ToArray takes a snapshot, since destroying children may change the list being walked.
        foreach (var child in _iconSlot.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        SkinIconArt.ColorIcon(_iconSlot.Transform, skin, 86f);
        ShownSkinId = skin.id;
    }

    public void SetCondition(string text) => _condition.Text = text;

    public void ShowNotification(Action? onClose)
    {
        _onClose = onClose;
        IsShown = true;
        _rect.SceneObject.SetActive(true);
        _rect.AnchoredPosition = new Vector2(0f, 100f);
        // Stops a sequence still running, or two of them would move the same rect and the older
        // one would close the new notice early.
        _sequence?.Kill();
        _sequence = Tween.Sequence();
        _sequence.Append(Move(-100f, Ease.OutBack));
        _sequence.AppendInterval(ShownSeconds);
        _sequence.Append(Move(100f, Ease.InBack));
        _sequence.AppendCallback(CloseNotification);
        _sequence.SetUpdate(true).SetLink(SceneObject);
    }

    /// <summary>Hides the notice and calls its close callback (the next queued notice follows).</summary>
    public void CloseNotification()
    {
        // The order matters: the callback may show the next notice at once. IsShown must be false
        // by then or the manager would refuse, and _onClose must be cleared before the call, not
        // after, or the new notice's callback would be lost.
        Hide();
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }

    /// <summary>Hides at once without calling back: a scene change took the notice's place.</summary>
    public void ForceClose()
    {
        _onClose = null;
        Hide();
    }

    private void Hide()
    {
        _sequence?.Kill();
        _sequence = null;
        IsShown = false;
        ShownSkinId = null;
        _rect.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Reads the position through a getter, so a slide sets off from where the card is. y 100 is
    /// the hidden place above the top edge and -100 the shown one.
    /// </summary>
    private Tween Move(float y, Ease ease) =>
        Tween.To(() => _rect.AnchoredPosition, p => _rect.AnchoredPosition = p, new Vector2(0f, y), 0.3f).SetEase(ease);
}
