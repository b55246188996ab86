using System.Numerics;

namespace PlanetTurf.Platform.Input;

/// <summary>
/// Input as the game sees it during a step. The back end writes the device state with the Set
/// methods; <see cref="BeginStep"/> turns changes into pressed and released edges seen by one step.
/// Presses and releases the back end reports between two steps are latched, so a tap shorter than a
/// frame (or a click that starts and ends between two polls) still reaches one step as both edges.
/// Pointer positions are in window pixels, y down.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _raw = new bool[(int)Key.Count];
    private readonly bool[] _rawPressed = new bool[(int)Key.Count];
    private readonly bool[] _rawReleased = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly List<char> _typedRaw = [];
    private readonly List<char> _typed = [];
    private bool _rawPointer;
    private bool _rawPointerPressed;
    private bool _rawPointerReleased;
    private Vector2 _rawPointerPressPosition;
    private float _rawWheel;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer went down in this step's press (the position of a tap that is already over).</summary>
    public Vector2 PointerPressPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Left stick of the first gamepad, each axis -1..1, y up.</summary>
    public Vector2 Stick { get; private set; }

    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The window has the keyboard focus (always, without a window).</summary>
    public bool Focused { get; private set; } = true;

    public IReadOnlyList<char> Typed => _typed;

    /// <summary>Set while a text field takes the typed keys, so letter shortcuts stay quiet.</summary>
    public bool TextEntryActive { get; set; }

    /// <summary>Mouse-wheel notches turned during this step; positive away from the user.</summary>
    public float Wheel { get; private set; }

    public bool IsDown(Key key) => _down[(int)key];

    public bool WasPressed(Key key) => _pressed[(int)key];

    public bool WasReleased(Key key) => _released[(int)key];

    /// <summary>The key's state now; a change from the last call is latched until the next step.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_raw[i])
        {
            _rawPressed[i] = true;
        }
        else if (!down && _raw[i])
        {
            _rawReleased[i] = true;
        }

        _raw[i] = down;
    }

    /// <summary>A press and release that both happened since the last poll (the back end saw the edges, not the held state).</summary>
    public void TapKey(Key key)
    {
        var i = (int)key;
        _rawPressed[i] = true;
        _rawReleased[i] = true;
    }

    public void SetPointer(Vector2 position, bool down)
    {
        if (down && !_rawPointer)
        {
            _rawPointerPressed = true;
            _rawPointerPressPosition = position;
        }
        else if (!down && _rawPointer)
        {
            _rawPointerReleased = true;
        }

        PointerPosition = position;
        _rawPointer = down;
    }

    /// <summary>A click whose press and release both happened since the last poll.</summary>
    public void TapPointer(Vector2 position)
    {
        PointerPosition = position;
        _rawPointerPressPosition = position;
        _rawPointerPressed = true;
        _rawPointerReleased = true;
    }

    public void SetStick(Vector2 stick) => Stick = stick;

    public void SetScreenSize(Vector2 size) => ScreenSize = size;

    public void SetFocused(bool focused) => Focused = focused;

    public void AddTyped(char c) => _typedRaw.Add(c);

    /// <summary>Adds wheel notches turned since the last poll; they reach the next step together.</summary>
    public void AddWheel(float notches) => _rawWheel += notches;

    public void BeginStep()
    {
        for (var i = 0; i < _raw.Length; i++)
        {
            _pressed[i] = _rawPressed[i];
            _released[i] = _rawReleased[i];
            _down[i] = _raw[i];
            _rawPressed[i] = false;
            _rawReleased[i] = false;
        }

        PointerPressed = _rawPointerPressed;
        PointerReleased = _rawPointerReleased;
        if (PointerPressed)
        {
            PointerPressPosition = _rawPointerPressPosition;
        }

        PointerDown = _rawPointer;
        _rawPointerPressed = false;
        _rawPointerReleased = false;
        _typed.Clear();
        _typed.AddRange(_typedRaw);
        _typedRaw.Clear();
        Wheel = _rawWheel;
        _rawWheel = 0f;
    }
}
