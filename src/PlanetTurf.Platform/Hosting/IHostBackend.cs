using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Hosting;

/// <summary>What a host needs of a device: real time, input, drawing the world, screenshots.</summary>
public interface IHostBackend : IDisposable
{
    /// <summary>False for the null back end: the host then steps as fast as it can.</summary>
    bool RealTime { get; }

    bool ShouldClose { get; }

    /// <summary>Seconds since the back end started.</summary>
    double Now { get; }

    void PollInput(World world);

    void Render(World world);

    /// <summary>Saves the next rendered frame as PNG at this path; see <see cref="LastScreenshotSaved"/>.</summary>
    void RequestScreenshot(string path);

    /// <summary>Whether the last requested screenshot was written (false for back ends that cannot draw).</summary>
    bool LastScreenshotSaved { get; }
}
