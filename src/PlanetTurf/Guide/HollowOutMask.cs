using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Guide;

/// <summary>
/// A full-screen dark overlay with a rectangular hole over its target. The overlay is four pressable
/// pieces around the hole, so a touch inside the hole reaches the element below and a touch elsewhere is
/// caught; with no target one piece covers the screen and catches every touch. Enter or Space presses the
/// target: the pieces make the overlay the topmost panel, so the key goes to its stand-in for the hole.
/// </summary>
public sealed class HollowOutMask : Component
{
    public static readonly Color Shade = new(0.04f, 0.05f, 0.1f, 0.7f);

    private readonly UiRect[] _pieces = new UiRect[4];
    private UiButton? _holeKey;
    private UiRect? _target;
    private Vector2 _targetMin;
    private Vector2 _targetMax;
    private Vector2 _screen;
    private bool _canRefresh = true;

    public UiRect? Target => _target;

    /// <summary>The hole in screen pixels (y down), as last measured.</summary>
    public ScreenRect Hole => new(_targetMin.X, _targetMin.Y, _targetMax.X - _targetMin.X, _targetMax.Y - _targetMin.Y);

    protected override void Awake()
    {
        for (var i = 0; i < _pieces.Length; i++)
        {
            var piece = Ui.Panel(Transform, "Shade" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, Shade, 0f, false);
            piece.Shape = UiShape.Rectangle;
            piece.SceneObject.AddComponent<UiButton>();
            _pieces[i] = piece.SceneObject.GetComponent<UiRect>()!;
        }

        // a zero-size rectangle: no touch lands on it, only the primary key
        var hole = new SceneObject("HoleKey", Transform);
        hole.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(-1f), Vector2.Zero);
        _holeKey = hole.AddComponent<UiButton>();
        _holeKey.Role = ButtonRole.Primary;
        _holeKey.Clicked += PressTarget;
    }

    private void PressTarget()
    {
        if (_target is { } target && target && target.SceneObject.GetComponent<UiButton>() is { } button)
        {
            button.Click();
        }
    }

    /// <summary>Measures the hole again from the current target.</summary>
    public void SetTarget() => SetTarget(_target);

    public void SetTarget(UiRect? target)
    {
        _target = target;
        _canRefresh = true;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var screen = World.Input.ScreenSize;
        Vector2 min;
        Vector2 max;
        if (_target is { } target && target && target.SceneObject.ActiveInHierarchy)
        {
            var r = UiLayout.GetScreenRect(target, screen);
            min = new Vector2(r.X, r.Y);
            max = new Vector2(r.X + r.Width, r.Y + r.Height);
        }
        else
        {
            // no hole: the first piece covers the screen
            min = max = new Vector2(-1f);
        }

        if (!_canRefresh && min == _targetMin && max == _targetMax && screen == _screen)
        {
            return;
        }

        _canRefresh = false;
        _targetMin = min;
        _targetMax = max;
        _screen = screen;
        var scale = UiLayout.FindCanvas(Transform)?.ScaleFor(screen) ?? 1f;
        var size = screen / scale;
        if (min.X < 0f && max.X < 0f)
        {
            Place(_pieces[0], 0f, 0f, size.X, size.Y);
            for (var i = 1; i < 4; i++)
            {
                Place(_pieces[i], 0f, 0f, 0f, 0f);
            }

            return;
        }

        // canvas units from the lower left corner; the screen's y grows downwards
        var left = min.X / scale;
        var right = max.X / scale;
        var top = size.Y - (min.Y / scale);
        var bottom = size.Y - (max.Y / scale);
        Place(_pieces[0], 0f, top, size.X, size.Y - top);
        Place(_pieces[1], 0f, 0f, size.X, bottom);
        Place(_pieces[2], 0f, bottom, left, top - bottom);
        Place(_pieces[3], right, bottom, size.X - right, top - bottom);
    }

    private static void Place(UiRect piece, float x, float y, float w, float h)
    {
        w = MathF.Max(w, 0f);
        h = MathF.Max(h, 0f);
        piece.Place(Vector2.Zero, new Vector2(x + (w * 0.5f), y + (h * 0.5f)), new Vector2(w, h));
        piece.SceneObject.SetActive(w > 0f && h > 0f);
    }
}
