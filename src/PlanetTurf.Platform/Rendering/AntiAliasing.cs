namespace PlanetTurf.Platform.Rendering;

/// <summary>Multisampling of the window's picture; the value is the sample count.</summary>
public enum AntiAliasing
{
    Off = 1,
    X2 = 2,
    X4 = 4,
}
