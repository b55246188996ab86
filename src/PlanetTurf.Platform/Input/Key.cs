namespace PlanetTurf.Platform.Input;

/// <summary>The keys the game reads; back ends map their own codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    F11,
    F12,
    M,
    Tab,
    O,
    Count,
}
