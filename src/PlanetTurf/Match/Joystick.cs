using System.Numerics;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Match;

/// <summary>
/// The desktop stand-in for the on-screen joystick: a mouse drag measured from where the press began
/// (y up), with a dead zone; the gamepad's left stick counts as a held joystick. Presses that start on a
/// button belong to the interface and never steer.
/// </summary>
public sealed class Joystick
{
    /// <summary>Drags shorter than this (pixels) read as no direction.</summary>
    public const float DeadZonePixels = 12f;

    /// <summary>Drag length (pixels) that gives full deflection.</summary>
    public const float HandleRangePixels = 90f;

    public const float StickDeadZone = 0.25f;

    private Vector2 _pressStart;
    private bool _dragging;

    /// <summary>Components in −1..1; zero while nothing holds it or it stays inside its dead zone.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>True while a drag or the stick holds the joystick.</summary>
    public bool Held { get; private set; }

    public Vector2 PressStart => _pressStart;

    public void Update(InputState input, UiEventSystem? ui, Func<bool>? pressOverUi = null) =>
        Update(input, (pressOverUi?.Invoke() ?? false) || (ui?.PointerCapturedByUi ?? false));

    /// <summary>One step; <paramref name="pointerTakenByUi"/>: the interface claimed the pointer (a press on a button).</summary>
    public void Update(InputState input, bool pointerTakenByUi)
    {
        if (input.PointerPressed)
        {
            _dragging = !pointerTakenByUi;
            _pressStart = input.PointerPressPosition;
        }

        if (!input.PointerDown)
        {
            _dragging = false;
        }

        var stick = input.Stick;
        if (stick.Length() > StickDeadZone)
        {
            Held = true;
            Direction = ClampUnit(stick);
            return;
        }

        if (_dragging)
        {
            Held = true;
            var drag = input.PointerPosition - _pressStart;

            // screen y grows downward; the joystick's y grows upward
            drag.Y = -drag.Y;
            Direction = drag.Length() < DeadZonePixels ? Vector2.Zero : ClampUnit(drag / HandleRangePixels);
            return;
        }

        Held = false;
        Direction = Vector2.Zero;
    }

    private static Vector2 ClampUnit(Vector2 v)
    {
        var length = v.Length();
        return length > 1f ? v / length : v;
    }
}
