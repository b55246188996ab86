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

    public bool VSync { get; init; } = true;

    /// <summary>A bot's brain steers the human player of a match.</summary>
    public bool Autopilot { get; init; }
}
