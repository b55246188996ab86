namespace PlanetTurf.Platform.UI;

/// <summary>What a button means to the keyboard: Enter/Space press the primary one, Escape the back one.</summary>
[Flags]
public enum ButtonRole
{
    None = 0,
    Primary = 1,
    Back = 2,
}
