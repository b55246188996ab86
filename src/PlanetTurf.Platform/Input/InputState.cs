using System.Numerics;

namespace PlanetTurf.Platform.Input;

/// <summary>
/// Input as the game sees it during a step. The back end writes the device state with the Set
/// methods; <see cref="BeginStep"/> turns changes into pressed and released edges seen by one step.
/// Pointer positions are in window pixels, y down.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _raw = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly List<char> _typedRaw = [];
    private readonly List<char> _typed = [];
    private bool _rawPointer;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Left stick of the first gamepad, each axis -1..1, y up.</summary>
    public Vector2 Stick { get; private set; }

    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    public IReadOnlyList<char> Typed => _typed;

    public bool IsDown(Key key) => _down[(int)key];

    public bool WasPressed(Key key) => _pressed[(int)key];

    public bool WasReleased(Key key) => _released[(int)key];

    public void SetKey(Key key, bool down) => _raw[(int)key] = down;

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        _rawPointer = down;
    }

    public void SetStick(Vector2 stick) => Stick = stick;

    public void SetScreenSize(Vector2 size) => ScreenSize = size;

    public void AddTyped(char c) => _typedRaw.Add(c);

    public void BeginStep()
    {
        for (var i = 0; i < _raw.Length; i++)
        {
            _pressed[i] = _raw[i] && !_down[i];
            _released[i] = !_raw[i] && _down[i];
            _down[i] = _raw[i];
        }

        PointerPressed = _rawPointer && !PointerDown;
        PointerReleased = !_rawPointer && PointerDown;
        PointerDown = _rawPointer;
        _typed.Clear();
        _typed.AddRange(_typedRaw);
        _typedRaw.Clear();
    }
}
