/*
 * Meets the host's device contract with empty operations, so GameHost.Run steps without pacing and
 * Render only counts frames.
 */
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Hosting;

/// <summary>No window, no drawing: headless runs and tests.</summary>
public sealed class NullBackend : IHostBackend
{
    public bool RealTime => false;

    /// <summary>
    /// GameHost.Run checks this before each loop, so setting it mid-frame still lets that frame
    /// finish.
    /// </summary>
    public bool ShouldClose { get; set; }

    public double Now => 0;

    public int RenderedFrames { get; private set; }

    public void PollInput(World world)
    {
    }

    public void Render(World world) => RenderedFrames++;

    public void RequestScreenshot(string path)
    {
    }

    public bool LastScreenshotSaved => false;

    public void Dispose()
    {
    }
}
