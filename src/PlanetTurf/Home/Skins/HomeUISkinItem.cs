/*
 * Draws one selectable skin card and reports clicks on it to the callback given to Build. Build
 * stacks the panels and wires the button, then SetSkin fills in the icon and sets the marks from
 * SkinManager. A click only passes the skin on; the receiver decides which items to highlight or
 * select through the setters. Refresh updates just the lock and background, so it can follow an
 * unlock without touching the other marks.
 */
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Home.Skins;

/// <summary>One entry of the skin panel: the skin's icon on a card, with highlight, selected and lock marks.</summary>
public sealed class HomeUISkinItem : Component
{
    public static readonly Color UnlockedBackground = new(1f, 1f, 1f);
    public static readonly Color LockedBackground = new(0.78f, 0.81f, 0.88f);

    private Skin? _currentSkin;
    private UiImage _background = null!;
    private UiRect _iconSlot = null!;
    /// <summary>
    /// The outline images that ShapeIcon hands out, kept for SetColor to repaint. They start as
    /// empty lists, so SetColor is harmless before a shape is set.
    /// </summary>
    private List<UiImage> _main = [];
    private List<UiImage> _thickness = [];
    private UiImage _highlight = null!;
    private UiImage _highlight2 = null!;
    private UiRect _selectedMark = null!;
    private UiRect _lockMark = null!;
    private Action<Skin>? _onHighlight;

    public Skin? CurrentSkin => _currentSkin;

    /// <summary>
    /// Reading one of the two highlight panels is enough, because SetHightlighted switches both
    /// together.
    /// </summary>
    public bool IsHighlighted => _highlight2.SceneObject.ActiveSelf;

    public bool IsSelected => _selectedMark.SceneObject.ActiveSelf;

    public bool IsLockShown => _lockMark.SceneObject.ActiveSelf;

    public UiButton Button { get; private set; } = null!;

    /// <summary>Builds an empty entry card of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static HomeUISkinItem Build(Transform parent, Vector2 position, float size, Action<Skin> onHighlight)
    {
        // This local is the root object that holds the component and the button, not the panel
        // stored in _highlight2. With a size of 100 the root and outer highlight are 114 wide, the
        // inner highlight 106 and the background 100, which leaves rims of 7 and 3 around the
        // card.
        var highlight2 = Ui.Panel(parent, "SkinItem", HudStyle.Centre, position, new Vector2(size + 14f), Color.White, 0.28f, false);
        var item = highlight2.SceneObject.AddComponent<HomeUISkinItem>();
        item._onHighlight = onHighlight;
        item._highlight2 = Ui.Panel(highlight2.Transform, "Highlight2", HudStyle.Centre, Vector2.Zero, new Vector2(size + 14f), Color.White, 0.28f, false);
        item._highlight = Ui.Panel(highlight2.Transform, "Highlight", HudStyle.Centre, Vector2.Zero, new Vector2(size + 6f), Color.White, 0.28f, false);
        item._background = Ui.Panel(highlight2.Transform, "Background", HudStyle.Centre, Vector2.Zero, new Vector2(size), UnlockedBackground, 0.25f);
        item._iconSlot = Ui.Rect(highlight2.Transform, "Icon", HudStyle.Centre, Vector2.Zero, new Vector2(size * 0.8f));
        var check = HudStyle.Image(highlight2.Transform, "Selected", UiShape.Circle, HudStyle.Centre, new Vector2(size * 0.38f, -size * 0.38f), new Vector2(34f), HudStyle.Go);
        check.OutlineWidth = 3f;
        check.OutlineColor = Color.White;
        HudStyle.Image(check.Transform, "Dot", UiShape.Circle, HudStyle.Centre, Vector2.Zero, new Vector2(12f), Color.White).Shadow = false;
        item._selectedMark = HudStyle.RectOf(check);
        var lockBadge = HudStyle.Image(highlight2.Transform, "Lock", UiShape.Circle, HudStyle.Centre, new Vector2(size * 0.36f, size * 0.36f), new Vector2(38f), HudStyle.Ink);
        Padlock(lockBadge.Transform);
        item._lockMark = HudStyle.RectOf(lockBadge);
        // The root stays invisible but active, so the button on it works whether or not the
        // highlight children are switched on.
        highlight2.Color = Color.Clear;
        item.Button = highlight2.SceneObject.AddComponent<UiButton>();
        item.Button.Clicked += item.Button_OnHighlightSkin;
        // Both marks start hidden; SetSkin turns them on if they apply.
        item.SetHightlighted(false);
        item.SetSelected(false);
        return item;
    }

    public void SetSkin(Skin skin)
    {
        _currentSkin = skin;
        SceneObject.Name = "Skin_" + skin.id;
        foreach (var child in _iconSlot.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        // The slot was built at 0.8 of the card size, so a card of 100 gives an icon of 80.
        var size = _iconSlot.SizeDelta.X;
        if (skin.skinType == Skin.SkinType.ShapeStart)
        {
            SkinIconArt.ShapeIcon(_iconSlot.Transform, skin, size, out _main, out _thickness, out _);
        }
        else
        {
            SkinIconArt.ColorIcon(_iconSlot.Transform, skin, size);
        }

        Refresh();
        // Without a SkinManager the left side is null, which does not equal the given skin, so
        // both marks stay off.
        var isPlayers = SkinManager.Instance?.MainPlayerColor == skin;
        SetHightlighted(isPlayers);
        SetSelected(isPlayers);
    }

    public void Refresh()
    {
        // An item with no skin, or with no SkinManager to ask, counts as locked.
        var unlocked = _currentSkin is not null && SkinManager.Instance is { } skins && skins.IsSkinUnlock(_currentSkin);
        _lockMark.SceneObject.SetActive(!unlocked);
        _background.Color = unlocked ? UnlockedBackground : LockedBackground;
    }

    public void SetHightlighted(bool highlighted)
    {
        _highlight.SceneObject.SetActive(highlighted);
        _highlight2.SceneObject.SetActive(highlighted);
    }

    public void SetSelected(bool selected) => _selectedMark.SceneObject.SetActive(selected);

    public void SetHightlightColor(Color color)
    {
        _highlight2.Color = color;
        // The inner panel takes the same colour at 0.2 alpha, whatever alpha was passed in, while
        // the outer one uses the colour as given.
        _highlight.Color = color with { A = 0.2f };
    }

    /// <summary>Paints a start shape's outline in a colour skin's colours.</summary>
    public void SetColor(Skin skin)
    {
        // The main images take the skin's main colour and the thickness images its shadow colour,
        // so both lists must be painted to keep the outline consistent.
        foreach (var image in _main)
        {
            image.Color = skin.MainColor;
        }

        foreach (var image in _thickness)
        {
            image.Color = skin.ShadowColor;
        }
    }

    public void Button_OnHighlightSkin()
    {
        // A click before SetSkin has run has no skin to report and is ignored.
        if (_currentSkin is not null)
        {
            _onHighlight?.Invoke(_currentSkin);
        }
    }

    private static void Padlock(Transform parent)
    {
        // The padlock is three stacked shapes: a gold shackle, a smaller hole in the badge's own
        // ink colour that makes it look like a ring, and a gold body. The shackle reaches down to
        // -4 and the body up to 2.5, so they overlap and leave no gap.
        var shackle = HudStyle.Image(parent, "Shackle", UiShape.RoundedRectangle, HudStyle.Centre, new Vector2(0f, 5f), new Vector2(16f, 18f), HudStyle.Gold);
        shackle.Roundness = 1f;
        shackle.Shadow = false;
        var hole = HudStyle.Image(parent, "Hole", UiShape.RoundedRectangle, HudStyle.Centre, new Vector2(0f, 5f), new Vector2(8f, 11f), HudStyle.Ink);
        hole.Roundness = 1f;
        hole.Shadow = false;
        HudStyle.Image(parent, "Body", UiShape.RoundedRectangle, HudStyle.Centre, new Vector2(0f, -5f), new Vector2(22f, 15f), HudStyle.Gold).Shadow = false;
    }
}
