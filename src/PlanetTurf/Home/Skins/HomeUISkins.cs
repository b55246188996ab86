/*
 * Runs the skin panel: it builds the entry lists, opens and closes with slides and fades, switches
 * between the two tabs and reads keys and wheel. Awake registers the instance, and Init has to run
 * before the first opening because it creates the entries and records the header positions that
 * closing puts back. While open, _currentPlayerSkin is the confirmed colour and _selectedSkin the
 * entry last touched; a preview is dropped by comparing the former with the skin manager. Touches
 * and keys both end in OnChangeCurrentSkin, which fills the header.
 */
using System.Numerics;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Home.Skins;

/// <summary>
/// The skin panel of the home screen: colour skins (tab "Skin") and start shapes (tab "Zone"). Touching an
/// entry previews it on the home character; only the select button confirms it, and closing the panel or
/// switching tabs puts the confirmed colour back.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The field references and its record References are both named by the game's data model.")]
public sealed partial class HomeUISkins : Component
{
    /// <summary>
    /// The same placement is used to ask whether an ad is ready and to open it, so the two cannot
    /// disagree.
    /// </summary>
    public const string VideoPlacement = "skin_mfzs";
    public const float PanelWidth = 900f;
    public const float OpenX = 170f;

    private readonly List<HomeUISkinItem> _currentSkinItems = [];
    private readonly List<HomeUISkinItem> _currentZoneItems = [];
    /// <summary>
    /// Each group is kept with the alpha it had on opening, which is the value it fades back to.
    /// </summary>
    private readonly List<(CanvasGroup Group, float Alpha)> _hiddenHomeElements = [];
    /// <summary>
    /// Runs parallel to references.centredWhileOpen: the same index means the same rect.
    /// </summary>
    private readonly List<float> savedXPositionForHeader = [];
    private TabState _currentState;
    private bool _isOpen;
    /// <summary>
    /// The confirmed colour. Previews leave it alone, so it is what closing or switching tabs goes
    /// back to.
    /// </summary>
    private Skin? _currentPlayerSkin;
    /// <summary>
    /// Follows touches as well as confirmations, unlike the colour field; it is read again from the
    /// manager when the zone tab opens.
    /// </summary>
    private Skin? _currentPlayerZone;
    private Skin? _selectedSkin;
    private Vector3 _previewScale = Vector3.One;
    private float _adCheck;
    private Event_CallBack? _updateNum;

    public enum TabState
    {
        Skin = 0,
        Zone = 1,
    }

    /// <summary>
    /// Null when there is no current world or no panel has registered in it.
    /// </summary>
    public static HomeUISkins? Instance => World.CurrentOrNull?.Local<HomeUISkins>();

    public References references { get; set; } = new();

    public bool IsOpen => _isOpen;

    public TabState CurrentState => _currentState;

    public Skin? SelectedSkin => _selectedSkin;

    public Skin? CurrentPlayerSkin => _currentPlayerSkin;

    public IReadOnlyList<HomeUISkinItem> SkinItems => _currentSkinItems;

    public IReadOnlyList<HomeUISkinItem> ZoneItems => _currentZoneItems;

    private static SkinManager? Skins => SkinManager.Instance;

    protected override void Awake()
    {
        World.SetLocal(this);
        // Kept in a field so that OnDestroy can remove the very delegate that was added here.
        _updateNum = UpdateNum;
        if (World.TryGetService<EventManager>(out var events))
        {
            events.AddEventListener("UpdateNum", _updateNum);
        }
    }

    protected override void OnDestroy()
    {
        if (_updateNum is not null && World.TryGetService<EventManager>(out var events))
        {
            events.RemoveEventListener("UpdateNum", _updateNum);
        }

        // Cleared only while this panel is the registered one, so a newer panel's registration
        // survives the end of an older one.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<HomeUISkins>(null);
        }
    }

    protected override void Update()
    {
        // Unscaled time keeps the ad check running about once a second even when the game's time
        // scale is 0.
        _adCheck += Platform.Timing.Time.UnscaledDeltaTime;
        if (_adCheck >= 1f)
        {
            _adCheck = 0f;
            UpdateAD();
        }

        if (_isOpen)
        {
            ReadKeys();
        }
    }

    // the home screen's own code fades some of these elements every frame: the panel has the last word
    protected override void LateUpdate()
    {
        if (!_isOpen)
        {
            return;
        }

        foreach (var (group, _) in _hiddenHomeElements)
        {
            // A group destroyed while the panel is open is skipped.
            if (group)
            {
                group.Alpha = 0f;
            }
        }
    }

    /// <summary>
    /// Builds both entry lists and leaves the panel hidden. It may be called again, as old entries
    /// are destroyed first. Without a skin manager it returns before touching anything.
    /// </summary>
    public void Init()
    {
        if (Skins is not { } skins)
        {
            return;
        }

        foreach (var item in _currentSkinItems.Concat(_currentZoneItems))
        {
            SceneObject.Destroy(item.SceneObject);
        }

        _currentSkinItems.Clear();
        _currentZoneItems.Clear();
        var free = skins.GetSkin(Save.GetLastUsedSkin());
        // The list offers one colour beside the achievement skins. It is the last used one, unless
        // that is unknown or itself an achievement skin; then a random colour takes its place.
        if (free is null || free.unlockMode == Skin.SkinUnlockMode.Achievement)
        {
            free = skins.GetRandomColor();
        }

        var sorted = skins.references.colorData.OrderBy(static s => s.order).ToList();
        // Sorted by order, so the free colour stands where its own order puts it and not at an
        // end.
        var listed = sorted.Where(s => s.unlockMode == Skin.SkinUnlockMode.Achievement || s == free).ToList();
        for (var i = 0; i < listed.Count; i++)
        {
            // The row is centred on 0 with steps of 140: four entries stand at -210, -70, 70 and
            // 210, a single one at 0.
            var item = HomeUISkinItem.Build(references.skinList!.Transform, ItemPosition(i, listed.Count), 132f, OnChangeCurrentSkin);
            item.SetSkin(listed[i]);
            _currentSkinItems.Add(item);
        }

        savedXPositionForHeader.Clear();
        foreach (var rect in references.centredWhileOpen)
        {
            // Has to be read while the rects are in their resting place, because opening
            // overwrites X with 0.
            savedXPositionForHeader.Add(rect.AnchoredPosition.X);
        }

        var zones = skins.references.StartZones;
        for (var i = 0; i < zones.Count; i++)
        {
            var item = HomeUISkinItem.Build(references.zoneList!.Transform, ItemPosition(i, zones.Count), 120f, OnChangeCurrentSkin);
            item.SetSkin(zones[i]);
            _currentZoneItems.Add(item);
        }

        references.skinItemTemplate?.SceneObject.SetActive(false);
        references.zoneItemTemplate?.SceneObject.SetActive(false);
        references.panel?.SceneObject.SetActive(false);
    }

    /// <summary>Entries stand in one row, centred, 150 apart.</summary>
    private static Vector2 ItemPosition(int index, int count) => new((index - ((count - 1) / 2f)) * 140f, 0f);

    /// <summary>
    /// Acts as a toggle: pressed while open, it closes the panel. The time scale is set to 1 and
    /// stored in both cases.
    /// </summary>
    public void Button_OpenSkinPanel()
    {
        PreferenceStore.Shared.SetInt(PreferenceKeys.TimeScale, 1);
        Platform.Timing.Time.TimeScale = 1f;
        Guide.HollowOutPanel._instance?.CloseHollowOut();
        if (_isOpen)
        {
            Button_CloseSkinPanel();
            return;
        }

        foreach (var rect in references.centredWhileOpen)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { X = 0f };
        }

        Quelmar.HideCrossPromo();
        // Read from the manager on each opening, so a colour changed elsewhere since then becomes
        // the one to go back to.
        _currentPlayerSkin = Skins?.MainPlayerColor;
        MarkSkinEntries(_currentPlayerSkin);
        HideHeader();
        references.selectedMark?.SceneObject.SetActive(true);
        references.panel?.SceneObject.SetActive(true);
        if (references.canvas is { } canvas)
        {
            canvas.Modal = true;
        }

        // put away by their group's alpha: a parent's scale does not shrink its children's rectangles here
        _hiddenHomeElements.Clear();
        foreach (var rect in references.homeElementsToHide)
        {
            // An existing group is reused, so that its own alpha is the one remembered.
            var group = rect.SceneObject.GetComponent<CanvasGroup>() ?? rect.SceneObject.AddComponent<CanvasGroup>();
            // The alpha has to be stored before it is set to 0, or closing would fade the element
            // back to nothing.
            _hiddenHomeElements.Add((group, group.Alpha));
            group.Alpha = 0f;
        }

        references.nicknameField?.SceneObject.SetActive(false);
        if (references.backgroundPanel is { } background)
        {
            // Starts off to the side at 170 + 900 + 300 = 1370 and slides to 170.
            background.AnchoredPosition = new Vector2(OpenX + PanelWidth + 300f, background.AnchoredPosition.Y);
            Slide(background, OpenX, Ease.OutBack);
        }

        ShowList(references.skinList, 0f, true);
        // Parked one panel width to the left and inactive, ready to slide in when its tab opens.
        ShowList(references.zoneList, -PanelWidth, false);
        references.closeButton?.SceneObject.SetActive(true);
        references.zoneTabPanel?.SceneObject.SetActive(true);
        if (_currentPlayerSkin is { } skin)
        {
            UpdateUIColor(skin);
        }

        SetTab(TabState.Skin);
        if (references.previewContainer is { } preview)
        {
            // The scale is remembered before the preview grows by a fifth; closing returns to this
            // value.
            _previewScale = preview.LocalScale;
            preview.DOScale(_previewScale * 1.2f, 0.3f).SetEase(Ease.OutBack);
        }

        _isOpen = true;
        if (_currentPlayerSkin is { } current)
        {
            // Shows the header for the confirmed colour, although nothing has been touched yet.
            FillHeader(current);
        }
    }

    /// <summary>
    /// Drops an unconfirmed preview and slides the panel out. The home elements, header positions
    /// and nickname field come back only in Finish, after the slide.
    /// </summary>
    public void Button_CloseSkinPanel()
    {
        if (!_isOpen)
        {
            return;
        }

        references.zoneTabPanel?.SceneObject.SetActive(false);
        RestoreConfirmedColor();
        if (references.canvas is { } canvas)
        {
            canvas.Modal = false;
        }

        // Must be false before the home elements fade in, because LateUpdate sets their alpha to 0
        // in each frame the panel is open.
        _isOpen = false;
        references.previewContainer?.DOScale(_previewScale, 0.3f).SetEase(Ease.InBack);
        var done = false;
        // The done flag lets the clean-up run once for this closing, however often it is called.
        void Finish()
        {
            if (done)
            {
                return;
            }

            done = true;
            foreach (var (group, alpha) in _hiddenHomeElements)
            {
                if (group)
                {
                    // Each element waits its own random 0.1 to 0.3 seconds, so they return one
                    // after another. The link ties the tween to the element it changes.
                    Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, 0.2f).SetDelay(World.CosmeticRandom.Range(0.1f, 0.3f)).SetLink(group.SceneObject);
                }
            }

            // Bounded by both lists, so rects added after Init, which have no stored X, are left
            // where they are.
            for (var i = 0; i < references.centredWhileOpen.Count && i < savedXPositionForHeader.Count; i++)
            {
                var rect = references.centredWhileOpen[i];
                rect.AnchoredPosition = rect.AnchoredPosition with { X = savedXPositionForHeader[i] };
            }

            Quelmar.ShowCrossPromo();
            references.panel?.SceneObject.SetActive(false);
            references.nicknameField?.SceneObject.SetActive(true);
            references.closeButton?.SceneObject.SetActive(false);
        }

        if (references.backgroundPanel is { } background)
        {
            Slide(background, OpenX + PanelWidth + 300f, Ease.InBack).OnComplete(Finish);
        }
        else
        {
            // With no background to slide there is nothing to wait for, so the clean-up runs at
            // once.
            Finish();
        }
    }

    /// <summary>
    /// Works only from the zone tab, so pressing Up on the colour tab does not restart the slide.
    /// </summary>
    public void Button_OpenSkinTab()
    {
        if (_currentState != TabState.Zone)
        {
            return;
        }

        ShowList(references.skinList, 0f, true);
        if (references.zoneList is { } zones)
        {
            // Switched off only when the slide ends, so the list stays visible on its way out.
            Slide(zones, -PanelWidth, Ease.OutQuad).OnComplete(() => zones.SceneObject.SetActive(false));
        }

        // Marks the confirmed colour again, replacing any highlight left by an earlier preview.
        MarkSkinEntries(_currentPlayerSkin);
        HideHeader();
        SetTab(TabState.Skin);
        if (_currentPlayerSkin is { } skin)
        {
            FillHeader(skin);
        }
    }

    public void Button_OpenZoneTab()
    {
        if (_currentState != TabState.Skin)
        {
            return;
        }

        // The preview is dropped first, so the character wears the confirmed colour while shapes
        // are browsed.
        RestoreConfirmedColor();
        if (_currentPlayerSkin is { } current)
        {
            // Touching a colour had also tinted the panel, so the tint goes back together with the
            // character.
            UpdateUIColor(current);
        }

        if (references.skinList is { } skins)
        {
            Slide(skins, PanelWidth, Ease.OutQuad).OnComplete(() => skins.SceneObject.SetActive(false));
        }

        // Placed at -900 and made active before the slide, so it enters from the left.
        ShowList(references.zoneList, -PanelWidth, true);
        if (references.zoneList is { } zones)
        {
            Slide(zones, 0f, Ease.OutQuad);
        }

        // Touching a shape overwrites this field, so the confirmed one is fetched again to mark
        // the right entry.
        _currentPlayerZone = Skins?.MainPlayerStartShape;
        foreach (var item in _currentZoneItems)
        {
            var mine = item.CurrentSkin == _currentPlayerZone;
            item.SetHightlighted(mine);
            item.SetSelected(mine);
            if (_currentPlayerSkin is { } colour)
            {
                // Shapes are drawn in the player's confirmed colour, which may have changed since
                // the entries were built.
                item.SetColor(colour);
            }

            item.Refresh();
        }

        HideHeader();
        SetTab(TabState.Zone);
        if (_currentPlayerZone is { } zone)
        {
            FillHeader(zone);
        }
    }

    /// <summary>
    /// Records the tab and tints the two tab backgrounds. Moving the lists and filling the header
    /// is left to the callers.
    /// </summary>
    public void SetTab(TabState state)
    {
        _currentState = state;
        if (references.skinTabBackground is { } skinTab)
        {
            skinTab.Color = state == TabState.Skin ? references.tabSelected : references.tabUnselected;
        }

        if (references.zoneTabBackground is { } zoneTab)
        {
            zoneTab.Color = state == TabState.Zone ? references.tabSelected : references.tabUnselected;
        }
    }

    /// <summary>
    /// Used for previews as well as for the confirmed colour. The entries of both lists get their
    /// highlight colour here, so the hidden tab matches when it opens.
    /// </summary>
    public void UpdateUIColor(Skin skin)
    {
        foreach (var image in references.baseColorItems)
        {
            image.Color = skin.MainColor;
        }

        foreach (var label in references.textColorItems)
        {
            label.Color = skin.ShadowColor;
        }

        foreach (var item in _currentSkinItems.Concat(_currentZoneItems))
        {
            item.SetHightlightColor(skin.MainColor);
        }
    }

    /// <summary>Refreshes every colour entry's lock (a skin was collected).</summary>
    public void RefreshList()
    {
        foreach (var item in _currentSkinItems)
        {
            item.Refresh();
        }
    }

    /// <summary>Arrows and the wheel move along the open list; Up and Down switch tabs.</summary>
    private void ReadKeys()
    {
        var input = World.Input;
        var step = 0;
        // Forward keys are tested first, so pressing both directions in one frame moves forward.
        if (input.WasPressed(Key.Right) || input.WasPressed(Key.D) || input.Wheel < 0f)
        {
            step = 1;
        }
        else if (input.WasPressed(Key.Left) || input.WasPressed(Key.A) || input.Wheel > 0f)
        {
            step = -1;
        }

        // Handled before the step, so if both come in the same frame the step moves within the
        // newly opened list.
        if (input.WasPressed(Key.Down) || input.WasPressed(Key.S))
        {
            Button_OpenZoneTab();
        }
        else if (input.WasPressed(Key.Up) || input.WasPressed(Key.W))
        {
            Button_OpenSkinTab();
        }

        if (step == 0)
        {
            return;
        }

        var items = _currentState == TabState.Skin ? _currentSkinItems : _currentZoneItems;
        if (items.Count == 0)
        {
            return;
        }

        // After a tab switch the selected skin usually belongs to the other list and is not found
        // here; the highlighted entry then serves as the starting point.
        var current = _selectedSkin is null ? -1 : items.FindIndex(i => i.CurrentSkin == _selectedSkin);
        if (current < 0)
        {
            current = items.FindIndex(i => i.IsHighlighted);
        }

        // The ends do not wrap. With five entries, a step forward from index 4 stays at 4. If no
        // entry was found, -1 plus a step either way lands on index 0.
        var next = Math.Clamp(current + step, 0, items.Count - 1);
        if (items[next].CurrentSkin is { } skin)
        {
            OnChangeCurrentSkin(skin);
        }
    }

    private void MarkSkinEntries(Skin? skin)
    {
        foreach (var item in _currentSkinItems)
        {
            var mine = item.CurrentSkin == skin;
            item.SetHightlighted(mine);
            item.SetSelected(mine);
        }
    }

    /// <summary>An unconfirmed colour preview is discarded: the confirmed colour goes back on the character.</summary>
    private void RestoreConfirmedColor()
    {
        // Skipped when no colour is confirmed or the manager already has it, so the character is
        // not changed without need.
        if (_currentPlayerSkin is { } confirmed && Skins?.MainPlayerColor != confirmed)
        {
            HomeManager.Instance?.ChangePlayerSkin(confirmed);
        }
    }

    /// <summary>
    /// Places the list at once, without a tween, and keeps its Y.
    /// </summary>
    private static void ShowList(UiRect? list, float x, bool shown)
    {
        if (list is null)
        {
            return;
        }

        list.AnchoredPosition = new Vector2(x, list.AnchoredPosition.Y);
        list.SceneObject.SetActive(shown);
    }

    /// <summary>
    /// Moves X only, since the target takes the rect's Y at the time of the call. The link ties the
    /// tween to the panel's own object, and the tween is returned so callers can add a completion
    /// step.
    /// </summary>
    private Tween Slide(UiRect rect, float x, Ease ease) =>
        Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, new Vector2(x, rect.AnchoredPosition.Y), 0.3f).SetEase(ease).SetLink(SceneObject);

}
