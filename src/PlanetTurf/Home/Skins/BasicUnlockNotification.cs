/*
 * Slides a small card with a skin's icon and text into view and hides it again. Build creates the
 * card inactive, Set fills it, and Show plays the slide, so callers use them in that order. The
 * component lives on the canvas object while the card is a child, so switching the card off leaves
 * the component's own object active.
 */
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Home.Skins;

/// <summary>A short sliding notice with a skin's icon and mission text: down 160 in 0.5 s, 1 s on screen, back up.</summary>
public sealed class BasicUnlockNotification : Component
{
    private UiRect _rect = null!;
    private UiRect _iconSlot = null!;
    private UiLabel _text = null!;
    /// <summary>
    /// The latest slide, kept so that Show can stop it before starting another.
    /// </summary>
    private Sequence? _sequence;

    public bool IsShown => _rect.SceneObject.ActiveSelf;

    public static BasicUnlockNotification Build(Transform canvas)
    {
        var rect = Ui.Rect(canvas, "BasicUnlockNotification", HudStyle.Top, Vector2.Zero, new Vector2(480f, 96f));
        var notice = canvas.SceneObject.AddComponent<BasicUnlockNotification>();
        notice._rect = rect;
        var card = Ui.Panel(rect.Transform, "Card", HudStyle.Centre, Vector2.Zero, new Vector2(480f, 96f), HudStyle.Card, 0.3f);
        notice._iconSlot = Ui.Rect(card.Transform, "Icon", HudStyle.Left, new Vector2(52f, 0f), new Vector2(76f, 76f));
        notice._text = HudStyle.Text(card.Transform, "Text", "", HudStyle.Left, new Vector2(280f, 0f), new Vector2(360f, 70f), 24f, HudStyle.Ink, TextAlign.Left);
        rect.SceneObject.SetActive(false);
        return notice;
    }

    public void Set(Skin skin)
    {
        // Loops over a copy, since destroying a child may change the list being walked.
        foreach (var child in _iconSlot.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        if (skin.skinType == Skin.SkinType.ShapeStart)
        {
            SkinIconArt.ShapeIcon(_iconSlot.Transform, skin, 70f, out _, out _, out _);
        }
        else
        {
            SkinIconArt.ColorIcon(_iconSlot.Transform, skin, 76f);
        }

        _text.Text = UISkinUnlockManager.DescriptionFor(skin.id);
    }

    public void Show()
    {
        // An earlier slide must stop first, or its final callback would hide the card in the
        // middle of the new one.
        _sequence?.Kill();
        _rect.AnchoredPosition = Vector2.Zero;
        _rect.SceneObject.SetActive(true);
        _sequence = Tween.Sequence();
        _sequence.Append(Move(-160f));
        _sequence.AppendInterval(1f);
        _sequence.Append(Move(0f));
        // Runs after 0.5 + 1 + 0.5 = 2 seconds, once the card is back at its start position.
        _sequence.AppendCallback(() => _rect.SceneObject.SetActive(false));
        _sequence.SetUpdate(true).SetLink(SceneObject);
    }

    private Tween Move(float y) => Tween.To(() => _rect.AnchoredPosition, p => _rect.AnchoredPosition = p, new Vector2(0f, y), 0.5f);
}
