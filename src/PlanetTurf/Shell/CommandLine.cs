using System.Globalization;

namespace PlanetTurf.Shell;

/// <summary>Parses the game's command line; an unknown or malformed flag is an error with the usage.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: PlanetTurf.Desktop [options]

          --help                   show this text and exit
          --version                print the version and exit
          --fullscreen | --windowed
          --resolution WxH         window size (default 1280x720)
          --no-vsync               draw as fast as possible (measurements)
          --headless               run without a window on the fixed-step clock, print a JSON summary
          --seed N                 seed of the match's random generator
          --planet NAME            the body to play (with --headless or --scene Game)
          --seconds S              simulated seconds of a headless run (default 60)
          --autopilot              a bot's brain steers the player (always on with --headless)
          --scene NAME             start in that scene
          --view-planet NAME       the planet viewer for designers
          --screenshot PATH        save the last of --frames frames as PNG, then exit
          --frames N               frames to render before exiting
          --data-dir DIR           where preferences, progress, analytics and logs go
        """;

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--windowed":
                    o = o with { Fullscreen = false };
                    break;
                case "--autopilot":
                    o = o with { Autopilot = true };
                    break;
                case "--no-vsync":
                    o = o with { VSync = false };
                    break;
                case "--resolution":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !TryPositive(parts[0], out var w) || !TryPositive(parts[1], out var h) || w < 320 || h < 240)
                    {
                        error = $"--resolution needs WIDTHxHEIGHT of at least 320x240, got \"{v}\"";
                        return null;
                    }

                    o = o with { Width = w, Height = h };
                    break;
                }

                case "--seed":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs an integer, got \"{v}\"";
                        return null;
                    }

                    o = o with { Seed = seed };
                    break;
                }

                case "--seconds":
                {
                    var v = Next();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f) || float.IsInfinity(s))
                    {
                        error = $"--seconds needs a positive number, got \"{v}\"";
                        return null;
                    }

                    o = o with { Seconds = s };
                    break;
                }

                case "--frames":
                {
                    var v = Next();
                    if (!TryPositive(v, out var n))
                    {
                        error = $"--frames needs a positive integer, got \"{v}\"";
                        return null;
                    }

                    o = o with { Frames = n };
                    break;
                }

                case "--planet" or "--scene" or "--view-planet" or "--screenshot" or "--data-dir":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"{a} needs a value";
                        return null;
                    }

                    o = a switch
                    {
                        "--planet" => o with { Planet = v },
                        "--scene" => o with { Scene = v },
                        "--view-planet" => o with { ViewPlanet = v },
                        "--screenshot" => o with { ScreenshotPath = v },
                        _ => o with { DataDir = v },
                    };
                    break;
                }

                default:
                    error = $"Unknown option \"{a}\"";
                    return null;
            }
        }

        if (o.ScreenshotPath is not null && o.Headless)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }

        return o;
    }

    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
