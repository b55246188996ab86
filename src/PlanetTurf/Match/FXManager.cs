using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Match;

/// <summary>
/// The match's small feedback: the floating text of the human player's coverage gain and the burst of
/// pieces where a player dies.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed class FXManager : Component
{
    public const float DeathBurstLifetime = 10f;

    public References references = new();

    private Camera? _camera;
    private Sequence? _addTextAnimation;
    private UiRect? _textRect;

    public static FXManager? Instance => World.CurrentOrNull?.Local<FXManager>();

    /// <summary>The text of the running (or last) floating gain.</summary>
    public string AddZoneText => references.addZoneText?.Text ?? "";

    public bool AddZoneTextShown => references.addZoneText is { } t && t.SceneObject.ActiveSelf;

    /// <summary>Pieces in the dead player's colour thrown up from its body, falling back onto the planet.</summary>
    public static Template DefaultDeathBurst { get; } = new("DeadPlayerParts", static obj =>
    {
        obj.Layer = Layers.NameToLayer(MatchLayers.Zone3D);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Count = 28;
        burst.Duration = 1.1f;
        burst.MinSpeed = 5f;
        burst.MaxSpeed = 13f;
        burst.Spread = 0.9f;
        burst.Gravity = 22f;
        burst.MinSize = 0.35f;
        burst.MaxSize = 0.9f;
    });

    protected override void Awake()
    {
        World.SetLocal(this);
        references.deadPlayerParts ??= DefaultDeathBurst;
        references.addZoneText ??= BuildText();
        _textRect = references.addZoneText.SceneObject.GetComponent<UiRect>();
        Planet.WorldMapManager.LightVibration = static () => VibrationUtils.Vibrate(VibrationUtils.VibrationType.Light);
    }

    protected override void Start()
    {
        _camera = Camera.Main;
        var label = references.addZoneText!;
        label.SceneObject.SetActive(false);
        if (SkinManager.Instance?.MainPlayerColor is { } skin)
        {
            label.Color = skin.MainColor;
            label.OutlineColor = skin.ShadowColor;
        }
    }

    protected override void OnDestroy()
    {
        _addTextAnimation?.Kill();
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<FXManager>(null);
            Planet.WorldMapManager.LightVibration = null;
        }
    }

    /// <summary>Shows the coverage just gained (a fraction) over the human player; a new gain restarts it.</summary>
    public void AddZone(float add)
    {
        var label = references.addZoneText;
        if (label is null || _textRect is null)
        {
            return;
        }

        var c = GameManager.Constants;
        var p = MathF.Max(add * 100f, 0.01f);
        label.Text = "+" + p.ToString("F2", CultureInfo.InvariantCulture) + "%";
        var screen = World.Input.ScreenSize;
        var scale = UiLayout.FindCanvas(label.Transform)?.ScaleFor(screen) ?? 1f;
        var (start, end) = GainTextPath(ScreenPosition(screen, scale), screen / scale, _textRect.SizeDelta, c.FX_TextAnimationStartY, c.FX_TextAnimationDistanceY);
        var tint = label.Color;
        _addTextAnimation?.Kill();
        var seq = Tween.Sequence();
        seq.OnStart(() =>
        {
            label.FontSize = c.FX_TextAnimationFontSize;
            label.Color = tint with { A = 1f };
            _textRect.AnchoredPosition = start;
            label.SceneObject.SetActive(true);
        });
        var rise = Tween.To(() => _textRect.AnchoredPosition, v => _textRect.AnchoredPosition = v, end, c.FX_TextAnimationTime).SetEase(Ease.OutQuad);
        var fade = Tween.Value(1f, 0f, c.FX_TextAnimationTime, a => label.Color = label.Color with { A = a }).SetEase(Ease.InQuad);
        seq.Append(rise).Join(fade);
        seq.OnComplete(() => label.SceneObject.SetActive(false));
        seq.SetLink(SceneObject);
        _addTextAnimation = seq;
    }

    /// <summary>
    /// Where the gain text starts and ends its rise, in canvas units from the bottom-left: above the player,
    /// moved in so the whole label stays in the window from start to end (also for a player near an edge
    /// or off screen).
    /// </summary>
    public static (Vector2 Start, Vector2 End) GainTextPath(Vector2 player, Vector2 canvasSize, Vector2 labelSize, float startY, float riseY)
    {
        var half = labelSize * 0.5f;
        var x = Math.Clamp(player.X, half.X, MathF.Max(half.X, canvasSize.X - half.X));
        var lowest = half.Y + MathF.Max(0f, -riseY);
        var highest = MathF.Max(lowest, canvasSize.Y - half.Y - MathF.Max(0f, riseY));
        var y = Math.Clamp(player.Y + startY, lowest, highest);
        var start = new Vector2(x, y);
        return (start, start + new Vector2(0f, riseY));
    }

    /// <summary>A burst in <paramref name="playerColor"/> at the dead player's body, removed after 10 s.</summary>
    public void DeadPlayerParts(Color playerColor, Vector3 position, Quaternion rotation)
    {
        var template = references.deadPlayerParts;
        if (template is null)
        {
            return;
        }

        var obj = template.Instantiate(Transform);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        if (obj.GetComponent<ParticleBurst>() is { } burst)
        {
            burst.StartColor = playerColor;
        }

        StartRoutine(DestroyLater(obj, DeathBurstLifetime));
    }

    private static IEnumerator DestroyLater(SceneObject obj, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneObject.Destroy(obj);
    }

    /// <summary>The human player's screen point, in canvas units from the bottom-left.</summary>
    private Vector2 ScreenPosition(Vector2 screen, float scale)
    {
        _camera ??= Camera.Main;
        var human = SpawnManager.Instance?.MainPlayer;
        if (_camera is null || human is null || !human)
        {
            return new Vector2(screen.X * 0.5f, screen.Y * 0.5f) / scale;
        }

        var anchor = human.references.playerContainer ?? human.Transform;
        var p = _camera.WorldToScreenPoint(anchor.Position, screen);
        return new Vector2(p.X, screen.Y - p.Y) / scale;
    }

    private UiLabel BuildText()
    {
        var canvas = Ui.Canvas("FXCanvas", 20);
        canvas.Transform.SetParent(Transform);
        var label = Ui.Label(canvas.Transform, "AddZoneText", "", Vector2.Zero, Vector2.Zero, new Vector2(400f, 80f), 42f, Color.White);
        label.Bold = true;
        label.Outline = true;
        label.BestFit = false;
        return label;
    }

    /// <summary>Editor references of the effects.</summary>
    public sealed class References
    {
        public Template? deadPlayerParts;
        public UiLabel? addZoneText;
    }
}
