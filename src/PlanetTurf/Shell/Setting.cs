/*
 * Builds the settings panel and connects it to the stored settings. Open creates the widgets while
 * the component's holder is inactive and then activates it, so that Awake finds its fields filled
 * and can attach the handlers. The values live in TesslyManager, SoundSettings and
 * GraphicsSettings; the panel changes them there and redraws the switch marks from them in each
 * LateUpdate. The close button destroys the canvas, and OnDestroy then detaches the handlers and
 * commits the sound settings.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Shell;

/// <summary>
/// The settings panel: sound, vibration and background-quiet switches (each button's first child is the
/// mark shown while it is off), the master, music and effects volumes, the privacy policy and the feedback
/// page. Up and Down choose a volume, Left and Right move it.
/// </summary>
public sealed class Setting : Component
{
    public const string CanvasName = "SettingsCanvas";
    public const int SortOrder = 880;

    /// <summary>
    /// Open fills these fields before Awake runs. The wiring and the marks skip a button that is
    /// null.
    /// </summary>
    public UiButton? Voice;
    public UiButton? Shake;
    public UiButton? Yinsi;
    public UiButton? FeedBack;
    public FeedBackPanel? _FeedBackPanel;
    public UiButton? Background;
    public List<VolumeSlider> Volumes = [];

    /// <summary>
    /// An index into Volumes that only Select changes; it stays 0 until another slider is chosen.
    /// </summary>
    private int _selected;

    /// <summary>The volume that the arrow keys move.</summary>
    public VolumeSlider? SelectedVolume => _selected < Volumes.Count ? Volumes[_selected] : null;

    /// <summary>Whether a settings panel is up in <paramref name="world"/> (the home screen's own keys keep still then).</summary>
    public static bool IsOpen(World world) => world.FindObjectOfType<Setting>() is { } open && open;

    protected override void Awake()
    {
        Wire(Voice, ToggleVoice);
        Wire(Shake, ToggleShake);
        Wire(Yinsi, OpenPrivacy);
        Wire(FeedBack, OpenFeedBack);
        Wire(Background, ToggleBackground);
        foreach (var v in Volumes)
        {
            v.Touched += Select;
        }

        // Highlights the first volume at the start. With an empty list SelectedVolume is null and
        // nothing is marked.
        Select(SelectedVolume);
        UpdateData();
    }

    protected override void Start() => StartRoutine(ApplyLater());

    protected override void Update()
    {
        var input = World.Input;
        // The keys rest while text is being typed or the feedback page is up. The test for an
        // empty list also protects the remainder below from a division by zero.
        if (Volumes.Count == 0 || input.TextEntryActive || (_FeedBackPanel?.Panel is { IsDestroyed: false } page && page.ActiveSelf))
        {
            return;
        }

        // Down or S counts +1, Up or W counts -1, and both directions in one frame cancel out.
        var move = (input.WasPressed(Key.Down) || input.WasPressed(Key.S) ? 1 : 0) - (input.WasPressed(Key.Up) || input.WasPressed(Key.W) ? 1 : 0);
        if (move != 0)
        {
            // Adding the count keeps the index from going negative: with three volumes, Up from
            // the first gives (0 - 1 + 3) % 3 = 2, the last.
            Select(Volumes[(_selected + move + Volumes.Count) % Volumes.Count]);
        }

        var change = (input.WasPressed(Key.Right) || input.WasPressed(Key.D) ? 1 : 0) - (input.WasPressed(Key.Left) || input.WasPressed(Key.A) ? 1 : 0);
        if (change != 0)
        {
            // Only the direction, +1 or -1, is passed on; the size of a step is the slider's
            // business.
            SelectedVolume?.Step(change);
        }
    }

    // the M key can flip the sound switch while the panel is open
    protected override void LateUpdate() => UpdateData();

    protected override void OnDestroy()
    {
        // Method references to the same target and method compare equal, so these remove exactly
        // the handlers that Awake added.
        Unwire(Voice, ToggleVoice);
        Unwire(Shake, ToggleShake);
        Unwire(Yinsi, OpenPrivacy);
        Unwire(FeedBack, OpenFeedBack);
        Unwire(Background, ToggleBackground);
        foreach (var v in Volumes)
        {
            v.Touched -= Select;
        }

        // a drag that ended with the panel stays stored
        SoundSettings.Commit();
    }

    /// <summary>The marks follow the switches: shown while the setting is off.</summary>
    public void UpdateData()
    {
        // Vibration and sound are stored the other way round from their captions: 0 means on, and
        // any other value shows the "off" mark. The background switch is a plain true for on,
        // hence the negation.
        SetMark(Shake, TesslyManager.IsVibrate != 0);
        SetMark(Voice, TesslyManager.IsVoice != 0);
        SetMark(Background, !SoundSettings.PauseInBackground);
    }

    public void ToggleBackground()
    {
        SoundSettings.PauseInBackground = !SoundSettings.PauseInBackground;
        UpdateData();
    }

    private void Select(VolumeSlider? slider)
    {
        for (var i = 0; i < Volumes.Count; i++)
        {
            // Each slider is compared with the chosen one, so the old highlight goes out in the
            // same pass. A null argument clears all highlights but leaves the index alone.
            Volumes[i].Selected = Volumes[i] == slider;
            if (Volumes[i] == slider)
            {
                _selected = i;
            }
        }
    }

    /// <summary>
    /// A stored 1 means muted, so it is passed on directly as the mute flag.
    /// </summary>
    public void SetAudio() => SetAUdioSource(TesslyManager.IsVoice == 1);

    public static void SetAUdioSource(bool mute) => SettingsAudio.Apply(mute);

    public void ToggleVoice()
    {
        // The new value has to be stored first, because both calls below read it back. Any value
        // other than 0 returns to 0.
        TesslyManager.IsVoice = TesslyManager.IsVoice == 0 ? 1 : 0;
        UpdateData();
        SetAudio();
    }

    public void ToggleShake()
    {
        TesslyManager.IsVibrate = TesslyManager.IsVibrate == 0 ? 1 : 0;
        UpdateData();
    }

    private static void OpenPrivacy() => CoreManager.Instance.OpenPrivacyPolicy();

    private void OpenFeedBack() => _FeedBackPanel?.SetVisble(true);

    private IEnumerator ApplyLater()
    {
        // Counted in real time, so a frozen game clock does not hold back the sound setting.
        yield return new WaitForSecondsRealtime(1f);
        SetAudio();
    }

    private static void SetMark(UiButton? button, bool off)
    {
        // A button without children has no mark to switch, so it is left as it is.
        if (button is null || button.Transform.Children.Count == 0)
        {
            return;
        }

        button.Transform.Children[0].SceneObject.SetActive(off);
        // The second child is optional; where it exists, it is the "on" mark and shows exactly
        // when the first one is hidden.
        if (button.Transform.Children.Count > 1)
        {
            button.Transform.Children[1].SceneObject.SetActive(!off);
        }
    }

    private static void Wire(UiButton? button, Action action)
    {
        if (button is not null)
        {
            button.Clicked += action;
        }
    }

    private static void Unwire(UiButton? button, Action action)
    {
        if (button is not null)
        {
            button.Clicked -= action;
        }
    }

    /// <summary>
    /// Picture quality beside the volumes: each press takes the next anti-aliasing (off, 2x, 4x) or the next
    /// render scale (100 % down to 50 % in tens, then round again), applied at once by the window and stored.
    /// </summary>
    private static void PictureButtons(Transform parent, Vector2 at)
    {
        var graphics = World.Current.Service<GraphicsSettings>();
        // Two buttons of width 235, set 122 to either side of the given point, leave a gap of 9
        // between them.
        var size = new Vector2(235f, 64f);
        // Declared before the buttons because the local function and the click actions capture
        // them. They are assigned at the end, so Show must not run earlier.
        UiLabel? aaCaption = null;
        UiLabel? scaleCaption = null;
        void Show()
        {
            // unchosen, the window's own pick by renderer is what shows
            var aa = graphics.AntiAliasing ?? graphics.AppliedAntiAliasing ?? AntiAliasing.Off;
            aaCaption!.Text = Localization.Get("_ANTI_ALIASING") + " " + (aa == AntiAliasing.Off ? Localization.Get("_OFF") : ((int)aa).ToString(CultureInfo.InvariantCulture) + "x");
            scaleCaption!.Text = Localization.Get("_RENDER_SCALE") + " " + graphics.RenderScale.ToString(CultureInfo.InvariantCulture) + "%";
        }

        // Saves both picture settings together, whichever button was pressed.
        void Store() => graphics.Save(PreferenceStore.Shared, PreferenceKeys.AntiAliasing, PreferenceKeys.RenderScale);
        var aa = Ui.Button(parent, "AntiAliasing", "", HudStyle.Top, at - new Vector2(122f, 0f), size, HudStyle.Track, HudStyle.Ink, () =>
        {
            // Counts on from the value on display, not from the stored choice alone: if nothing
            // was chosen and the window applied 2x, the first press gives 4x.
            graphics.AntiAliasing = (graphics.AntiAliasing ?? graphics.AppliedAntiAliasing ?? AntiAliasing.Off) switch
            {
                AntiAliasing.Off => AntiAliasing.X2,
                AntiAliasing.X2 => AntiAliasing.X4,
                _ => AntiAliasing.Off,
            };
            Store();
            Show();
        });
        var scale = Ui.Button(parent, "RenderScale", "", HudStyle.Top, at + new Vector2(122f, 0f), size, HudStyle.Track, HudStyle.Ink, () =>
        {
            // From 60 a press gives 50, the minimum, and the next one returns to the maximum. A
            // stored value below the minimum would also go to the maximum.
            graphics.RenderScale = graphics.RenderScale <= GraphicsSettings.MinRenderScale ? GraphicsSettings.MaxRenderScale : graphics.RenderScale - 10;
            Store();
            Show();
        });
        // The caption is taken as the button's first child, so this depends on the order in which
        // a button creates its children.
        aaCaption = aa.SceneObject.Transform.Children[0].SceneObject.GetComponent<UiLabel>();
        scaleCaption = scale.SceneObject.Transform.Children[0].SceneObject.GetComponent<UiLabel>();
        Show();
    }

    /// <summary>The panel over a dimmed screen: two switches, the privacy and feedback pages, a close button.</summary>
    public static Setting Open()
    {
        var canvas = Ui.Canvas(CanvasName, SortOrder);
        canvas.Modal = true;
        var root = canvas.Transform;
        var holder = new SceneObject("Setting", root);
        // Kept inactive so that adding the component does not run Awake yet; otherwise the
        // handlers would be attached while the button fields are still null.
        holder.SetActive(false);
        // The visible widgets go under the canvas root or the card, not under the holder, which
        // only carries the components.
        var dim = Ui.Panel(root, "Dim", HudStyle.Centre, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.05f, 0.1f, 0.55f), 0f, false);
        dim.Shape = UiShape.Rectangle;
        HudStyle.RectOf(dim).Stretch();
        var card = Ui.Panel(root, "SettingsCard", HudStyle.Centre, Vector2.Zero, new Vector2(1080f, 540f), HudStyle.Card, 0.1f);
        var t = card.Transform;
        HudStyle.Text(t, "Title", Localization.Get("_SETTINGS"), HudStyle.Top, new Vector2(0f, -50f), new Vector2(440f, 60f), 44f, HudStyle.Ink);
        var setting = holder.AddComponent<Setting>();

        // switches and pages on the left, the volumes on the right
        const float left = -270f;
        const float right = 270f;
        setting.Voice = Switch(t, "Voice", Localization.Get("_SOUND"), new Vector2(left, -135f));
        setting.Shake = Switch(t, "Shake", Localization.Get("_VIBRATION"), new Vector2(left, -220f));
        setting.Background = Switch(t, "Background", Localization.Get("_PAUSE_IN_BACKGROUND"), new Vector2(left, -305f));
        // The click actions are empty here because Awake attaches the real ones.
        setting.Yinsi = Ui.Button(t, "Yinsi", Localization.Get("_PRIVACY_POLICY"), HudStyle.Top, new Vector2(left, -390f), new Vector2(440f, 64f), HudStyle.Track, HudStyle.Ink, static () => { });
        setting.FeedBack = Ui.Button(t, "FeedBack", Localization.Get("_FEEDBACK"), HudStyle.Top, new Vector2(left, -468f), new Vector2(440f, 64f), HudStyle.Track, HudStyle.Ink, static () => { });
        // Each slider gets a pair of functions that read and write its sound setting directly. The
        // order of these three calls is also the order in which Up and Down walk through them.
        setting.Volumes.Add(VolumeSlider.Build(t, "MasterVolume", Localization.Get("_MASTER_VOLUME"), new Vector2(right, -135f), static () => SoundSettings.MasterVolume, static v => SoundSettings.MasterVolume = v));
        setting.Volumes.Add(VolumeSlider.Build(t, "MusicVolume", Localization.Get("_MUSIC_VOLUME"), new Vector2(right, -220f), static () => SoundSettings.MusicVolume, static v => SoundSettings.MusicVolume = v));
        setting.Volumes.Add(VolumeSlider.Build(t, "EffectsVolume", Localization.Get("_EFFECTS_VOLUME"), new Vector2(right, -305f), static () => SoundSettings.EffectsVolume, static v => SoundSettings.EffectsVolume = v));
        HudStyle.Text(t, "VolumeKeys", Localization.Get("_VOLUME_KEYS"), HudStyle.Top, new Vector2(right, -380f), new Vector2(480f, 36f), 20f, HudStyle.SoftInk);
        PictureButtons(t, new Vector2(right, -468f));
        // Destroying the canvas takes the holder with it, which leads to OnDestroy and its commit.
        var close = Ui.Button(t, "SettingsClose", "x", HudStyle.TopRight, new Vector2(-10f, -10f), new Vector2(60f, 60f), HudStyle.Ink, Color.White, () => World.Destroy(canvas.SceneObject));
        close.SceneObject.GetComponent<UiImage>()!.Shape = UiShape.Circle;
        close.Role = ButtonRole.Back;
        // Added before the holder is activated, so the panel already has its feedback page when
        // its handlers go live.
        setting._FeedBackPanel = holder.AddComponent<FeedBackPanel>();
        // From here on Awake can run, with all fields filled.
        holder.SetActive(true);
        // The card starts at 85 % and grows to full size in a quarter of a second, a little past
        // it on the way because of the easing. SetUpdate(true) makes the tween independent of the
        // time scale, so it also plays while the game is frozen.
        card.Transform.LocalScale = new Vector3(0.85f);
        card.Transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
        return setting;
    }

    // A switch: the caption on the left, a pill on the right whose first child is the red "off" mark.
    private static UiButton Switch(Transform parent, string name, string caption, Vector2 position)
    {
        var button = Ui.Panel(parent, name, HudStyle.Top, position, new Vector2(440f, 76f), HudStyle.Track, 0.5f, false).SceneObject.AddComponent<UiButton>();
        var b = button.Transform;
        // This must remain the first child and "On" the second, because SetMark finds them by
        // index; the caption is therefore added last.
        var off = Ui.Panel(b, "Off", HudStyle.Right, new Vector2(-70f, 0f), new Vector2(110f, 50f), HudStyle.Heart, 0.5f, false);
        HudStyle.Text(off.Transform, "Text", Localization.Get("_OFF"), HudStyle.Centre, Vector2.Zero, new Vector2(100f, 44f), 26f, Color.White);
        // Sits exactly on top of the "off" pill, which works because only one of the two is active
        // once UpdateData has run.
        var on = Ui.Panel(b, "On", HudStyle.Right, new Vector2(-70f, 0f), new Vector2(110f, 50f), HudStyle.Go, 0.5f, false);
        HudStyle.Text(on.Transform, "Text", Localization.Get("_ON"), HudStyle.Centre, Vector2.Zero, new Vector2(100f, 44f), 26f, Color.White);
        HudStyle.Text(b, "Caption", caption, HudStyle.Left, new Vector2(150f, 0f), new Vector2(270f, 56f), 30f, HudStyle.Ink, TextAlign.Left);
        return button;
    }
}
