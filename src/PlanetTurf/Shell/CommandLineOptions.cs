namespace PlanetTurf.Shell;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public bool Help { get; init; }

    public bool Version { get; init; }

    public bool Headless { get; init; }

    public bool? Fullscreen { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public int? Seed { get; init; }

    public string? Planet { get; init; }

    public float Seconds { get; init; } = 60f;

    public string? Scene { get; init; }

    public string? ViewPlanet { get; init; }

    public string? ScreenshotPath { get; init; }

    public int? Frames { get; init; }

    public string? DataDir { get; init; }

    /// <summary>A file kept up to date with the scene and the live buttons, for tools that drive the window.</summary>
    public string? UiReportPath { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>A replay file to watch (in the window) or to check (headless).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>A bot's brain steers the human player of a match.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Frame-time percentiles per stage are printed at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Anti-aliasing for this run only; none keeps the stored or detected choice.</summary>
    public Platform.Rendering.AntiAliasing? AntiAliasing { get; init; }

    /// <summary>Percent of the window's resolution the 3D scene is drawn at, for this run only.</summary>
    public int? RenderScale { get; init; }

    /// <summary>Shadows on or off for this run only; none leaves the choice to the renderer.</summary>
    public bool? Shadows { get; init; }
}
