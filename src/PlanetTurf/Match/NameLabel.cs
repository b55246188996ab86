using System.Globalization;
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Match;

/// <summary>
/// A player's name and percent badge, drawn on the interface at the screen position of its anchor
/// above the body. Hidden while the anchor is behind the camera or inactive.
/// </summary>
public sealed class NameLabel : Component
{
    public const string CanvasName = "WorldLabels";

    private UiLabel? _name;
    private UiLabel? _percent;
    private UiRect? _rect;

    /// <summary>Off in headless matches, where nothing is drawn.</summary>
    public static bool Shown { get; set; } = true;

    public string Text => _name?.Text ?? "";

    public string PercentText => _percent?.Text ?? "";

    protected override void Awake()
    {
        if (!Shown)
        {
            return;
        }

        var canvas = FindCanvas();
        var root = Ui.Rect(canvas.Transform, "Label " + Name, Vector2.Zero, Vector2.Zero, new Vector2(260f, 64f));
        _rect = root;
        _name = Ui.Label(root.Transform, "Name", "", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(260f, 30f), 24f, Color.Black);
        _name.Bold = true;
        _percent = Ui.Label(root.Transform, "Percent", "", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(120f, 26f), 20f, Color.White);
        _percent.Outline = true;
        root.SceneObject.SetActive(false);
    }

    protected override void OnDisable() => _rect?.SceneObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (_rect is not null)
        {
            SceneObject.Destroy(_rect.SceneObject);
        }
    }

    public void SetName(string name, Color color)
    {
        if (_name is not null)
        {
            _name.Text = name;
            _name.Color = color;
        }

        if (_percent is not null)
        {
            _percent.Color = Color.Lerp(color, Color.White, 0.15f);
        }
    }

    /// <summary>The percent badge, for the interface's full-coverage punch.</summary>
    public Transform? PercentBadge => _percent?.Transform;

    public void SetPercent(float score)
    {
        if (_percent is not null)
        {
            _percent.Text = (score * 100f).ToString("F1", CultureInfo.InvariantCulture) + "%";
        }
    }

    protected override void LateUpdate()
    {
        if (_rect is null || Camera.Main is not { } camera)
        {
            return;
        }

        var screen = World.Input.ScreenSize;
        var p = camera.WorldToScreenPoint(Transform.Position, screen);

        // a player round the back of the planet is hidden by it: no label either
        var centre = MatchPlanet.Instance?.Centre ?? Vector3.Zero;
        var facing = Vector3.Dot(Transform.Position - centre, camera.Transform.Position - Transform.Position) > 0f;
        var visible = p.Z > 0f && facing;
        if (_rect.SceneObject.ActiveSelf != visible)
        {
            _rect.SceneObject.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        var canvas = UiLayout.FindCanvas(_rect.Transform);
        var scale = canvas?.ScaleFor(screen) ?? 1f;
        _rect.AnchoredPosition = new Vector2(p.X / scale, (screen.Y - p.Y) / scale);
    }

    private static Canvas FindCanvas()
    {
        foreach (var obj in World.Current.Objects)
        {
            if (obj.Name == CanvasName && obj.GetComponent<Canvas>() is { } found && !obj.PendingDestroy)
            {
                return found;
            }
        }

        return Ui.Canvas(CanvasName, -10);
    }
}
