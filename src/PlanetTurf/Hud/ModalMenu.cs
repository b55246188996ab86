using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Hud;

/// <summary>
/// A small card over a dimmed screen with a title and a column of buttons (the pause menu, the quit
/// question). Game time is frozen while it shows; any button closes it, restores the time scale, then acts.
/// </summary>
public sealed class ModalMenu : Component
{
    /// <summary>Above the match's panels, below the advert overlay.</summary>
    public const int SortOrder = 900;

    private float _previousTimeScale = 1f;

    /// <summary>The menu open in this world, if any.</summary>
    public static ModalMenu? Open(World world) => world.FindObjectOfType<ModalMenu>();

    public string Title { get; private set; } = "";

    public IReadOnlyList<UiButton> Buttons { get; private set; } = [];

    /// <summary>Shows a menu; each entry is a text key, its keyboard role and what it does.</summary>
    public static ModalMenu Show(string name, string titleKey, params (string TextKey, ButtonRole Role, Action Action)[] entries)
    {
        var canvas = Ui.Canvas(name, SortOrder);
        canvas.Modal = true;
        var menu = canvas.SceneObject.AddComponent<ModalMenu>();
        menu.Build(canvas.Transform, titleKey, entries);
        return menu;
    }

    public void Close()
    {
        if (SceneObject.IsDestroyed)
        {
            return;
        }

        Time.TimeScale = _previousTimeScale;
        World.Destroy(SceneObject);
    }

    private void Build(Transform root, string titleKey, (string TextKey, ButtonRole Role, Action Action)[] entries)
    {
        _previousTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        var dim = Ui.Panel(root, "Dim", HudStyle.Centre, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.05f, 0.1f, 0.55f), 0f, false);
        dim.Shape = UiShape.Rectangle;
        HudStyle.RectOf(dim).Stretch();
        const float rowHeight = 96f;
        var height = 150f + (entries.Length * rowHeight);
        var card = Ui.Panel(root, "Card", HudStyle.Centre, Vector2.Zero, new Vector2(440f, height), HudStyle.Card, 0.12f);
        Title = Localization.Get(titleKey);
        HudStyle.Text(card.Transform, "Title", Title, HudStyle.Top, new Vector2(0f, -62f), new Vector2(400f, 64f), 44f, HudStyle.Ink);
        var buttons = new List<UiButton>();
        for (var i = 0; i < entries.Length; i++)
        {
            var (key, role, action) = entries[i];
            var primary = (role & ButtonRole.Primary) != 0;
            var push = PushButton.Build(card.Transform, key.Trim('_'), Localization.Get(key), HudStyle.Top, new Vector2(0f, -150f - (i * rowHeight)), new Vector2(320f, 72f), primary ? HudStyle.Go : HudStyle.Track, primary ? HudStyle.GoShadow : HudStyle.SoftInk, () =>
            {
                Close();
                action();
            }, out var caption);
            caption.Color = primary ? Color.White : HudStyle.Ink;
            var button = push.SceneObject.GetComponent<UiButton>()!;
            button.Role = role;
            buttons.Add(button);
        }

        Buttons = buttons;
        card.Transform.LocalScale = new Vector3(0.85f);
        card.Transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
