namespace PlanetTurf.Platform.Rendering;

/// <summary>An off-screen target a camera can draw into and an interface image can show.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Owned by the back end (its texture handle).</summary>
    public object? NativeHandle { get; set; }
}
