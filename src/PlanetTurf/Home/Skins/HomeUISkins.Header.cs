/*
 * Fills the header above the entry lists of the skin panel and carries out what its buttons do. A
 * touched entry goes through OnChangeCurrentSkin, which hides the header parts, previews the entry
 * and lets FillHeader turn on what fits: the select button or mark, the achievement progress, the
 * planet progress, or the video button. Confirming writes the choice to the save, and a watched
 * video raises a stored count that unlocks the skin at its target. The selected skin, the
 * confirmed skin and the tab are state shared with the rest of the class. FillHeader mostly
 * switches parts on, so HideHeader has to run before it.
 */
using System.Globalization;
using System.Text;
using PlanetTurf.Content.Texts;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Home.Skins;

public sealed partial class HomeUISkins
{
    /// <summary>
    /// With a state of 3 and an objective of 10 this gives a coloured "3" followed by a plain " /
    /// 10".
    /// </summary>
    private static readonly CompositeFormat s_progressFormat = CompositeFormat.Parse("<color=#{0}>{1}</color> / {2}");
    private static readonly CompositeFormat s_percentFormat = CompositeFormat.Parse("<color=#{0}>{1}%</color>");

    /// <summary>The videos each video skin needs, by counting index (1: the order-1 skin, 6: the order-6 skin).</summary>
    public static int VideoTarget(int index) => index == 1 ? 6 : 10;

    /// <summary>The counting index of a skin's watched videos: 1 for "forest1", 6 for "boat01", else 0.</summary>
    public static int VideoIndex(string? skinId) => skinId switch
    {
        "forest1" => 1,
        "boat01" => 6,
        _ => 0,
    };

    /// <summary>
    /// A skin with no stored count reads as 0 videos watched.
    /// </summary>
    public static int VideoCount(int index) => PreferenceStore.Shared.GetInt(PreferenceKeys.SkinOrder(index), 0);

    /// <summary>An entry was touched: preview it and fill the header.</summary>
    public void OnChangeCurrentSkin(Skin skin)
    {
        // Set first, because the select button, the video button and the arrow keys act on this
        // skin.
        _selectedSkin = skin;
        HideHeader();
        if (skin.skinType == Skin.SkinType.ShapeStart)
        {
            // A touch already overwrites this field, so the confirmed start shape has to be read
            // from the skin manager.
            _currentPlayerZone = skin;
            Highlight(_currentZoneItems, skin);
        }
        else
        {
            // _currentPlayerSkin stays as it is here: it holds the confirmed colour that comes
            // back if the preview is dropped.
            UpdateUIColor(skin);
            Highlight(_currentSkinItems, skin);
            HomeManager.Instance?.ChangePlayerSkin(skin);
        }

        FillHeader(skin);
    }

    /// <summary>
    /// Picks one of three layouts: select button or mark for an unlocked entry, planet progress for
    /// a locked start shape, achievement progress for a locked colour. The header must have been
    /// hidden before, or parts of the previous entry stay visible.
    /// </summary>
    private void FillHeader(Skin skin)
    {
        // Without a skin manager the entry counts as locked.
        var unlocked = Skins?.IsSkinUnlock(skin) == true;
        if (skin.skinType == Skin.SkinType.ShapeStart)
        {
            if (!unlocked)
            {
                FillZoneHeader(skin);
            }
            else
            {
                // Compared with the manager's shape and not with _currentPlayerZone, which the
                // touch has just set to this very skin.
                ShowConfirm(skin == Skins?.MainPlayerStartShape);
            }

            return;
        }

        if (unlocked)
        {
            ShowConfirm(_currentPlayerSkin == skin);
            return;
        }

        var index = VideoIndex(skin.id);
        var video = VideoRoot;
        // Both tests must pass: the order has to be 1 or 6 and the id has to have a counting
        // index. Other locked colours show their achievement without the video button.
        if (skin.order is 1 or 6 && index != 0)
        {
            var count = VideoCount(index);
            // The button needs a ready ad and a count below the target: for index 1 it can show at
            // 5 videos and is hidden at 6.
            video?.SetActive(ADManager.Instance.IsAdReady(VideoPlacement) && count < VideoTarget(index));
            SetVideoCounter(index, count);
        }
        else
        {
            video?.SetActive(false);
        }

        references.missionHeader?.SceneObject.SetActive(true);
        var mission = AchievementManager.Instance?.GetAchievementForSkin(skin.id);
        // A skin without an achievement gets a placeholder text and an empty bar, so nothing from
        // the previous entry is left in the labels.
        if (mission is null)
        {
            SetText(references.missionText, Localization.Get("_MISSING_ACHIEVEMENT"));
            SetText(references.missionProgressText, "");
            SetFill(references.missionFill, 0f);
        }
        else
        {
            SetText(references.missionText, mission.GetDescription());
            SetText(references.missionProgressText, string.Format(CultureInfo.InvariantCulture, s_progressFormat, ColorUtils.ColorToHex(skin.ShadowColor), mission.GetStringCurrentState(), mission.GetStringObjective()));
            SetFill(references.missionFill, mission.GetPercent());
        }

        Paint(references.completeBar, references.completeBarShadow, skin);
    }

    /// <summary>
    /// Shows which planet unlocks the shape and how far the player has got there. The percentage
    /// and bar are painted in the confirmed player colour, not in the shape's own.
    /// </summary>
    private void FillZoneHeader(Skin shape)
    {
        references.zoneHeader?.SceneObject.SetActive(true);
        var planet = PlanetFor(shape);
        if (planet is null)
        {
            SetText(references.zoneText, Localization.Get("_MISSING_ACHIEVEMENT"));
            SetText(references.zoneProgressText, "");
            SetFill(references.zoneFill, 0f);
            return;
        }

        var name = planet.MainPlanetObject.publicPlanetName;
        // The name is put in by plain replacement, so other braces in the localized text are left
        // alone instead of being parsed as a format.
        SetText(references.zoneText, Localization.Get("_ZONE_FROM_PLANET").Replace("{0}", name, StringComparison.Ordinal));
        // Progress needs at least one satellite and a confirmed colour. If either is missing, the
        // planet's name stays but the percentage is blank and the bar empty.
        if (planet.SatelliteObject.Length > 0 && _currentPlayerSkin is { } colour)
        {
            // The score of the first satellite is used as a percentage: 37.5 is written as "37.5%"
            // and fills 0.375 of the bar.
            var score = PlanetsData.GetData(planet.SatelliteObject[0].planetName).score;
            SetText(references.zoneProgressText, string.Format(CultureInfo.InvariantCulture, s_percentFormat, ColorUtils.ColorToHex(colour.ShadowColor), score.ToString("F1", CultureInfo.InvariantCulture)));
            SetFill(references.zoneFill, score / 100f);
            Paint(references.zoneCompleteBar, references.zoneCompleteBarShadow, colour);
        }
        else
        {
            SetText(references.zoneProgressText, "");
            SetFill(references.zoneFill, 0f);
        }
    }

    /// <summary>The planet whose last satellite unlocks this skin, or none.</summary>
    public static Planet.Planet? PlanetFor(Skin skin)
    {
        // A manager that is null or tests false counts as no planet, and the header then shows its
        // placeholder text.
        if (PlanetManager.Instance is not { } planets || !planets)
        {
            return null;
        }

        // If several planets name the same skin, the first in list order wins.
        return planets.planetList.FirstOrDefault(p => p.UnlockSkin == skin.id);
    }

    /// <summary>
    /// Confirms the selected entry. Nothing happens without a selection, without a skin manager or
    /// while the skin is locked. A start shape is confirmed only on the zone tab and leaves the
    /// panel open; a colour closes it.
    /// </summary>
    public void Button_OnSelectButton()
    {
        if (_selectedSkin is not { } skin || Skins is not { } skins || !skins.IsSkinUnlock(skin))
        {
            return;
        }

        if (_currentState == TabState.Zone && skin.skinType == Skin.SkinType.ShapeStart)
        {
            // The manager gets the shape first, since FillHeader and Button_OpenZoneTab read the
            // confirmed shape from there.
            skins.MainPlayerStartShape = skin;
            _currentPlayerZone = skin;
            foreach (var item in _currentZoneItems)
            {
                item.SetSelected(item.CurrentSkin == skin);
            }

            Save.SetLastUsedZone(skin.id);
            Save.Flush();
            ShowConfirm(true);
            return;
        }

        if (skin.skinType != Skin.SkinType.Color)
        {
            return;
        }

        // The manager's current colour is what gets confirmed, with the selected skin as fallback.
        // Setting the field before the panel closes also keeps RestoreConfirmedColor from putting
        // the former colour back.
        _currentPlayerSkin = skins.MainPlayerColor ?? skin;
        foreach (var item in _currentSkinItems)
        {
            item.SetSelected(item.CurrentSkin == _currentPlayerSkin);
        }

        Save.SetLastUsedSkin(_currentPlayerSkin.id);
        Save.Flush();
        HomeManager.Instance?.SetColors(false);
        ShowConfirm(true);
        // Does nothing if the panel is already closed, which can be so when this method is reached
        // from OnVideoWatched.
        Button_CloseSkinPanel();
    }

    public void Button_OnVideoUnlock()
    {
        // The skin and index are captured before the ad opens, so touching another entry meanwhile
        // does not move the credit to that one.
        var skin = _selectedSkin;
        var index = VideoIndex(skin?.id);
        ADManager.Instance.OpenAd(VideoPlacement, completed => OnVideoWatched(skin, index, completed));
    }

    /// <summary>A video came back: a completed one counts towards its skin and may unlock it.</summary>
    public void OnVideoWatched(Skin? skin, int index, bool completed)
    {
        if (!completed)
        {
            return;
        }

        // With 5 videos stored for index 1 the new count is 6, which reaches the target of 6 and
        // goes on to the unlock below.
        var count = VideoCount(index) + 1;
        // Stored before the notice goes out, because UpdateNum reads the count back from the
        // preferences.
        PreferenceStore.Shared.SetInt(PreferenceKeys.SkinOrder(index), count);
        Save.MarkDirty();
        // The event reaches UpdateNum through the listener added in Awake; without an event
        // service it is called directly, so the counter is refreshed either way.
        if (World.TryGetService<EventManager>(out var events))
        {
            events.DispatchEvent("UpdateNum", index);
        }
        else
        {
            UpdateNum(index);
        }

        if (skin is null || count < VideoTarget(index))
        {
            return;
        }

        // The unlock has to come before Button_OnSelectButton, which returns early for a locked
        // skin.
        Skins?.UnlockSkin(skin, null);
        RefreshList();
        if (references.notification is { } notice)
        {
            notice.Set(skin);
            notice.Show();
        }

        // Selection and tab are forced to this colour, since the player may have moved to another
        // entry or tab while the video ran.
        _selectedSkin = skin;
        _currentState = TabState.Skin;
        Button_OnSelectButton();
    }

    /// <summary>
    /// Takes an object to fit the event callback. A value that is not an int is treated as index 0.
    /// </summary>
    public void UpdateNum(object index)
    {
        var i = index is int n ? n : 0;
        var count = VideoCount(i);
        SetVideoCounter(i, count);
        if (count >= VideoTarget(i))
        {
            VideoRoot?.SetActive(false);
        }
    }

    /// <summary>
    /// Only takes the button away when the ad is no longer ready. It comes back when FillHeader
    /// next runs for a skin that qualifies.
    /// </summary>
    public void UpdateAD()
    {
        if (!ADManager.Instance.IsAdReady(VideoPlacement))
        {
            VideoRoot?.SetActive(false);
        }
    }

    /// <summary>
    /// The shown count is capped at the target: 7 stored videos for index 1 still read "6/6".
    /// </summary>
    private void SetVideoCounter(int index, int count) =>
        SetText(references.videoCounterText, Localization.Get("_SKIN_VIDEO") + " " + Math.Min(count, VideoTarget(index)).ToString(CultureInfo.InvariantCulture) + "/" + VideoTarget(index).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The separate root is preferred, as it covers all the parts of the button; without one the
    /// button's own object is switched.
    /// </summary>
    private Platform.Runtime.SceneObject? SelectRoot => references.selectButtonRoot ?? references.selectButton?.SceneObject;

    private Platform.Runtime.SceneObject? VideoRoot => references.videoButtonRoot ?? references.videoButton?.SceneObject;

    /// <summary>The video button is up (for tests and the window report).</summary>
    public bool IsVideoButtonShown => VideoRoot is { ActiveSelf: true };

    public bool IsSelectButtonShown => SelectRoot is { ActiveSelf: true };

    private void HideHeader()
    {
        references.missionHeader?.SceneObject.SetActive(false);
        references.zoneHeader?.SceneObject.SetActive(false);
        SelectRoot?.SetActive(false);
        references.selectedMark?.SceneObject.SetActive(false);
        VideoRoot?.SetActive(false);
    }

    /// <summary>
    /// Mark and select button exclude each other: a chosen entry shows the mark, any other unlocked
    /// entry the button.
    /// </summary>
    private void ShowConfirm(bool alreadyChosen)
    {
        references.selectedMark?.SceneObject.SetActive(alreadyChosen);
        SelectRoot?.SetActive(!alreadyChosen);
    }

    /// <summary>
    /// Visits the whole list, so the former highlight is cleared in the same pass that sets the new
    /// one.
    /// </summary>
    private static void Highlight(List<HomeUISkinItem> items, Skin skin)
    {
        foreach (var item in items)
        {
            item.SetHightlighted(item.CurrentSkin == skin);
        }
    }

    private static void SetText(Platform.UI.UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Clamped to 0 to 1, so progress past the goal, such as 1.2, shows as a full bar.
    /// </summary>
    private static void SetFill(Platform.UI.UiImage? image, float fill)
    {
        if (image is not null)
        {
            image.FillAmount = Math.Clamp(fill, 0f, 1f);
        }
    }

    /// <summary>
    /// The bar takes the main colour, while the shadow image gets the skin's shadow colour as its
    /// outline.
    /// </summary>
    private static void Paint(Platform.UI.UiImage? bar, Platform.UI.UiImage? shadow, Skin skin)
    {
        if (bar is not null)
        {
            bar.Color = skin.MainColor;
        }

        if (shadow is not null)
        {
            shadow.OutlineColor = skin.ShadowColor;
        }
    }
}
