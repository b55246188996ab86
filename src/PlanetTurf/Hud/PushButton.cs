using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Shell;

namespace PlanetTurf.Hud;

/// <summary>
/// A button that looks pressable: its face sits above a shadow and sinks onto it while held. On the
/// triple-stars button ("sanbeijiangli") it also decides, a second after it shows, whether the reward is offered.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed class PushButton : Component
{
    public const string TripleStarsName = "sanbeijiangli";
    public const string FullCoveragePlacement = "level_win_mfzs";
    public const string CoveragePlacement = "double_mfzs";

    public EditorReferences references = new();

    private UiButton? _button;
    private bool _wasPressed;

    /// <summary>Whether the end panel's coverage bar is full; the score display answers it.</summary>
    public static Func<bool>? CoverageBarFull
    {
        get => WorldHooks.Current?.CoverageBarFull;
        set => WorldHooks.ForSetting()?.CoverageBarFull = value;
    }

    public bool IsDown { get; private set; }

    protected override void Awake() => _button = SceneObject.GetComponent<UiButton>();

    protected override void OnEnable()
    {
        OnTouchRelease();
        if (Name == TripleStarsName)
        {
            StartRoutine(GetADLater());
        }
    }

    protected override void Update()
    {
        // The event system only reports the held state; presses and releases are its edges.
        var pressed = _button is { IsPressed: true };
        if (pressed && !_wasPressed)
        {
            OnTouchPress();
        }
        else if (!pressed && _wasPressed)
        {
            OnTouchRelease();
        }

        _wasPressed = pressed;
    }

    public void OnTouchPress()
    {
        if (_button is { Interactable: true })
        {
            ForcePress();
        }
    }

    public void OnTouchRelease() => ForceRelease();

    public void ForcePress()
    {
        IsDown = true;
        if (references.buttonTransform is { } rect)
        {
            rect.AnchoredPosition = references.downPosition;
        }

        if (references.shadowImage is { } shadow)
        {
            shadow.Enabled = false;
        }
    }

    public void ForceRelease()
    {
        IsDown = false;
        if (references.buttonTransform is { } rect)
        {
            rect.AnchoredPosition = references.upPosition;
        }

        if (references.shadowImage is { } shadow)
        {
            shadow.Enabled = true;
        }
    }

    private IEnumerator GetADLater()
    {
        yield return new WaitForSeconds(1f);
        GetAD();
    }

    /// <summary>Shows the button's group exactly when the matching channel video is ready.</summary>
    public void GetAD()
    {
        var group = Transform.Parent?.Parent;
        if (group is null)
        {
            return;
        }

        var placement = CoverageBarFull?.Invoke() == true ? FullCoveragePlacement : CoveragePlacement;
        group.SceneObject.SetActive(ADManager.Instance.IsAdReady(placement));
    }

    /// <summary>
    /// A push button: a group holding a shadow plate, the face above it (with this component) and its caption.
    /// </summary>
    public static PushButton Build(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, PlanetTurf.Platform.Mathx.Color face, PlanetTurf.Platform.Mathx.Color shadow, Action onClick, out UiLabel label)
    {
        var group = Ui.Rect(parent, name + "Group", anchor, position, size + new Vector2(0f, 16f));
        var plate = Ui.Panel(group.Transform, name + "Shadow", HudStyle.Centre, Vector2.Zero, size, shadow, 0.5f, false);
        var plateRect = HudStyle.RectOf(plate);
        plateRect.AnchorMin = plateRect.AnchorMax = new Vector2(0.5f, 0f);
        plateRect.Pivot = new Vector2(0.5f, 0f);
        plateRect.AnchoredPosition = Vector2.Zero;
        var faceImage = Ui.Panel(plate.Transform, name, HudStyle.Centre, Vector2.Zero, size, face, 0.5f, false);
        var faceRect = HudStyle.RectOf(faceImage);
        faceRect.AnchorMin = faceRect.AnchorMax = new Vector2(0.5f, 0f);
        faceRect.Pivot = new Vector2(0.5f, 0f);
        var button = faceImage.SceneObject.AddComponent<UiButton>();
        button.Clicked += onClick;
        label = HudStyle.Text(faceImage.Transform, "Caption", caption, HudStyle.Centre, Vector2.Zero, size, size.Y * 0.42f, PlanetTurf.Platform.Mathx.Color.White);
        HudStyle.RectOf(label).Stretch(14f, 4f, 14f, 4f);
        var push = faceImage.SceneObject.AddComponent<PushButton>();
        push.references.buttonTransform = faceRect;
        push.references.shadowImage = plate;
        push.ForceRelease();
        return push;
    }

    /// <summary>Editor references of the button.</summary>
    public sealed class EditorReferences
    {
        public UiRect? buttonTransform;
        public UiImage? shadowImage;
        public Vector2 upPosition = new(0f, 16f);
        public Vector2 downPosition = new(0f, 9f);
    }
}
