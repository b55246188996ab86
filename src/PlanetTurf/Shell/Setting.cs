using System.Collections;
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>
/// The settings panel: sound and vibration switches (each button's first child is the mark shown while it
/// is off), the privacy policy and the feedback page.
/// </summary>
public sealed class Setting : Component
{
    public const string CanvasName = "SettingsCanvas";
    public const int SortOrder = 880;

    public UiButton? Voice;
    public UiButton? Shake;
    public UiButton? Yinsi;
    public UiButton? FeedBack;
    public FeedBackPanel? _FeedBackPanel;

    protected override void Awake()
    {
        Wire(Voice, ToggleVoice);
        Wire(Shake, ToggleShake);
        Wire(Yinsi, OpenPrivacy);
        Wire(FeedBack, OpenFeedBack);
        UpdateData();
    }

    protected override void Start() => StartRoutine(ApplyLater());

    // the M key can flip the sound switch while the panel is open
    protected override void LateUpdate() => UpdateData();

    protected override void OnDestroy()
    {
        Unwire(Voice, ToggleVoice);
        Unwire(Shake, ToggleShake);
        Unwire(Yinsi, OpenPrivacy);
        Unwire(FeedBack, OpenFeedBack);
    }

    /// <summary>The marks follow the switches: shown while the setting is off.</summary>
    public void UpdateData()
    {
        SetMark(Shake, TesslyManager.IsVibrate != 0);
        SetMark(Voice, TesslyManager.IsVoice != 0);
    }

    public void SetAudio() => SetAUdioSource(TesslyManager.IsVoice == 1);

    public static void SetAUdioSource(bool mute) => SettingsAudio.Apply(mute);

    public void ToggleVoice()
    {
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
        yield return new WaitForSecondsRealtime(1f);
        SetAudio();
    }

    private static void SetMark(UiButton? button, bool off)
    {
        if (button is null || button.Transform.Children.Count == 0)
        {
            return;
        }

        button.Transform.Children[0].SceneObject.SetActive(off);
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

    /// <summary>The panel over a dimmed screen: two switches, the privacy and feedback pages, a close button.</summary>
    public static Setting Open()
    {
        var canvas = Ui.Canvas(CanvasName, SortOrder);
        canvas.Modal = true;
        var root = canvas.Transform;
        var holder = new SceneObject("Setting", root);
        holder.SetActive(false);
        var dim = Ui.Panel(root, "Dim", HudStyle.Centre, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.05f, 0.1f, 0.55f), 0f, false);
        dim.Shape = UiShape.Rectangle;
        HudStyle.RectOf(dim).Stretch();
        var card = Ui.Panel(root, "SettingsCard", HudStyle.Centre, Vector2.Zero, new Vector2(520f, 530f), HudStyle.Card, 0.1f);
        var t = card.Transform;
        HudStyle.Text(t, "Title", Localization.Get("_SETTINGS"), HudStyle.Top, new Vector2(0f, -50f), new Vector2(440f, 60f), 44f, HudStyle.Ink);
        var setting = holder.AddComponent<Setting>();
        setting.Voice = Switch(t, "Voice", Localization.Get("_SOUND"), -150f);
        setting.Shake = Switch(t, "Shake", Localization.Get("_VIBRATION"), -250f);
        setting.Yinsi = Ui.Button(t, "Yinsi", Localization.Get("_PRIVACY_POLICY"), HudStyle.Top, new Vector2(0f, -350f), new Vector2(400f, 70f), HudStyle.Track, HudStyle.Ink, static () => { });
        setting.FeedBack = Ui.Button(t, "FeedBack", Localization.Get("_FEEDBACK"), HudStyle.Top, new Vector2(0f, -440f), new Vector2(400f, 70f), HudStyle.Track, HudStyle.Ink, static () => { });
        var close = Ui.Button(t, "SettingsClose", "x", HudStyle.TopRight, new Vector2(-10f, -10f), new Vector2(60f, 60f), HudStyle.Ink, Color.White, () => World.Destroy(canvas.SceneObject));
        close.SceneObject.GetComponent<UiImage>()!.Shape = UiShape.Circle;
        close.Role = ButtonRole.Back;
        setting._FeedBackPanel = holder.AddComponent<FeedBackPanel>();
        holder.SetActive(true);
        card.Transform.LocalScale = new Vector3(0.85f);
        card.Transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
        return setting;
    }

    // A switch: the caption on the left, a pill on the right whose first child is the red "off" mark.
    private static UiButton Switch(Transform parent, string name, string caption, float y)
    {
        var button = Ui.Panel(parent, name, HudStyle.Top, new Vector2(0f, y), new Vector2(400f, 76f), HudStyle.Track, 0.5f, false).SceneObject.AddComponent<UiButton>();
        var b = button.Transform;
        var off = Ui.Panel(b, "Off", HudStyle.Right, new Vector2(-70f, 0f), new Vector2(110f, 50f), HudStyle.Heart, 0.5f, false);
        HudStyle.Text(off.Transform, "Text", Localization.Get("_OFF"), HudStyle.Centre, Vector2.Zero, new Vector2(100f, 44f), 26f, Color.White);
        var on = Ui.Panel(b, "On", HudStyle.Right, new Vector2(-70f, 0f), new Vector2(110f, 50f), HudStyle.Go, 0.5f, false);
        HudStyle.Text(on.Transform, "Text", Localization.Get("_ON"), HudStyle.Centre, Vector2.Zero, new Vector2(100f, 44f), 26f, Color.White);
        HudStyle.Text(b, "Caption", caption, HudStyle.Left, new Vector2(130f, 0f), new Vector2(230f, 56f), 32f, HudStyle.Ink, TextAlign.Left);
        return button;
    }
}
