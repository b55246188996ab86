namespace PlanetTurf.Platform.Rendering;

/// <summary>The drawn frame rate the game asks for (0 = as the display allows); back ends that can pace apply it.</summary>
public sealed class FramePacing
{
    public int TargetFrameRate { get; set; }
}
