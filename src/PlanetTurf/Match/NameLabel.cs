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
    public const float LabelHeight = 64f;

    /// <summary>Screen pixels between the top of the body and the bottom of the label.</summary>
    private const float GapPixels = 4f;

    private UiLabel? _name;
    private UiLabel? _percent;
    private UiRect? _rect;

    public string Text => _name?.Text ?? "";

    public string PercentText => _percent?.Text ?? "";

    /// <summary>Half the body's width, in world units: the label clears the body by its size on screen.</summary>
    public float BodyRadius { get; set; } = 0.75f;

    /// <summary>The label's box on its canvas, or none when labels are off.</summary>
    public UiRect? Rect => _rect;

    /// <summary>The canvas of the players' labels (made on first use).</summary>
    public static Canvas LabelCanvas() => FindCanvas();

    protected override void Awake()
    {
        if (!World.Service<MatchRendering>().NameLabels)
        {
            return;
        }

        var canvas = FindCanvas();
        var root = Ui.Rect(canvas.Transform, "Label " + Name, Vector2.Zero, Vector2.Zero, new Vector2(260f, LabelHeight));

        // the label stands on a point above the body, so neither name nor percent covers it
        root.Pivot = new Vector2(0.5f, 0f);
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

        var visible = TryPlace(camera, World.Input.ScreenSize, out var bottom);
        if (_rect.SceneObject.ActiveSelf != visible)
        {
            _rect.SceneObject.SetActive(visible);
        }

        if (visible)
        {
            _rect.AnchoredPosition = bottom;
        }
    }

    /// <summary>
    /// Where the bottom centre of the label goes on its canvas (units from the bottom-left): just above the
    /// body as seen by <paramref name="camera"/>. False while the player is behind the camera or round the
    /// back of the planet.
    /// </summary>
    public bool TryPlace(Camera camera, Vector2 screen, out Vector2 bottom)
    {
        bottom = default;
        var position = Transform.Position;
        var p = camera.WorldToScreenPoint(position, screen);
        var centre = MatchPlanet.Instance?.Centre ?? Vector3.Zero;
        var facing = Vector3.Dot(position - centre, camera.Transform.Position - position) > 0f;
        if (p.Z <= 0f || !facing)
        {
            return false;
        }

        // seen from above the anchor lies on the body: lift the label by the body's size on screen
        var side = camera.WorldToScreenPoint(position + (camera.Transform.Right * BodyRadius), screen);
        var lift = MathF.Abs(side.X - p.X) + GapPixels;
        var scale = (_rect is not null ? UiLayout.FindCanvas(_rect.Transform) : null)?.ScaleFor(screen) ?? 1f;
        bottom = new Vector2(p.X, screen.Y - p.Y + lift) / scale;
        return true;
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
