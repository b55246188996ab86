/*
 * Turns the argument list into a CommandLineOptions record and checks that a screenshot can be
 * stored where it was asked for. Parse walks the arguments once from left to right, replacing the
 * record with a changed copy for each option, so a repeated option keeps its last value. The first
 * bad argument ends the walk with null and a message, and the options read until then are dropped.
 * PrepareScreenshotFolder is a separate step that touches the disk, which Parse does not do; it
 * returns its problem as text instead of throwing for the usual path and access failures.
 */
using System.Globalization;

namespace PlanetTurf.Shell;

/// <summary>Parses the game's command line; an unknown or malformed flag is an error with the usage.</summary>
public static class CommandLine
{
    /// <summary>The longest headless run: a match ends long before (the tuning's match time is minutes).</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>
    /// The limits in this text are written by hand, so a change to MaxSeconds or to an accepted
    /// range has to be made here as well.
    /// </summary>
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
          --seconds S              simulated seconds of a headless run (default 60, at most 3600)
          --autopilot              a bot's brain steers the player (always on with --headless)
          --scene NAME             start in that scene
          --view-planet NAME       the planet viewer for designers
          --screenshot PATH        save the last of --frames frames as PNG, then exit
          --frames N               frames to render before exiting
          --data-dir DIR           where preferences, progress, analytics and logs go
          --replay FILE            watch a recorded match; with --headless, play it and check its end
          --ui-report FILE         keep FILE up to date with the scene and the buttons a player can press
          --stats                  print frame-time percentiles per stage at exit (window runs)
          --aa off|2|4             anti-aliasing for this run (default: the stored choice, else by renderer)
          --render-scale N         draw the 3D scene at N % of the window (50-100) for this run
          --shadows on|off         shadows of slabs and bodies for this run (default: on with a GPU, off on a software renderer)
        """;

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the value that follows the current option and moves the loop past it, or
            // returns null when there is none. A following word that starts with two dashes counts
            // as the next option, so "--planet --headless" reports a missing planet instead of
            // playing a body called "--headless". A single dash is let through, which is what
            // allows "--seed -5".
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
                // Parsing goes on after this, so a bad argument later in the line still gives an
                // error instead of the help.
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
                // Shares one setting with --fullscreen; when both are given, the later one wins.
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
                    // A missing value leaves parts null and "1280" alone gives one part; both fail
                    // the length pattern before any number is read. "1280x720" gives 1280 and 720,
                    // which then have to reach the minimum size.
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
                    // Zero and negative seeds are accepted; a missing value, a fraction or a
                    // number outside the int range is not.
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
                    // The comparisons are negated so that NaN, which the parser accepts as a
                    // number, is refused too: it is neither above 0 nor at most the limit. Written
                    // as "s <= 0f || s > MaxSeconds", the test would let it through. Exponents
                    // work, so "1e3" means 1000 seconds.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f) || !(s <= MaxSeconds))
                    {
                        error = string.Create(CultureInfo.InvariantCulture, $"--seconds needs a number above 0 and at most {MaxSeconds}, got \"{v}\"");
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

                // These options take free text, and only a missing or blank value is refused here;
                // whether the name or path exists is not checked. An option added to this case
                // needs its own arm in the switch below, or its value ends up in DataDir.
                case "--planet" or "--scene" or "--view-planet" or "--screenshot" or "--data-dir" or "--ui-report" or "--replay":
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
                        "--ui-report" => o with { UiReportPath = v },
                        "--replay" => o with { ReplayPath = v },
                        _ => o with { DataDir = v },
                    };
                    break;
                }

                case "--stats":
                    o = o with { Stats = true };
                    break;
                case "--aa":
                {
                    var v = Next();
                    if (!Platform.Rendering.GraphicsSettings.TryParseAntiAliasing(v, out var aa))
                    {
                        error = $"--aa needs off, 2 or 4, got \"{v}\"";
                        return null;
                    }

                    o = o with { AntiAliasing = aa };
                    break;
                }

                case "--shadows":
                {
                    var v = Next();
                    // The match is exact, so "On" or "true" is an error.
                    if (v is not ("on" or "off"))
                    {
                        error = $"--shadows needs on or off, got \"{v}\"";
                        return null;
                    }

                    o = o with { Shadows = v == "on" };
                    break;
                }

                case "--render-scale":
                {
                    // The percent sign is optional: "75%" and "75" both give 75. The message below
                    // quotes the value without it.
                    var v = Next()?.TrimEnd('%');
                    if (!TryPositive(v, out var scale) || scale < Platform.Rendering.GraphicsSettings.MinRenderScale || scale > Platform.Rendering.GraphicsSettings.MaxRenderScale)
                    {
                        error = $"--render-scale needs a percentage from 50 to 100, got \"{v}\"";
                        return null;
                    }

                    o = o with { RenderScale = scale };
                    break;
                }

                // Names are compared exactly, so "--Seed" ends here, and so does a stray word that
                // no option before it has taken as its value.
                default:
                    error = $"Unknown option \"{a}\"";
                    return null;
            }
        }

        // Checked after the loop, so the order in which the two options were given does not
        // matter.
        if (o.ScreenshotPath is not null && o.Headless)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }


        return o;
    }

    /// <summary>
    /// Makes the folder a screenshot goes to; a one-line reason when it cannot exist (a file in the way, a
    /// read-only or special file system) or the path names a folder. Null when the shot can be saved there.
    /// </summary>
    public static string? PrepareScreenshotFolder(string path)
    {
        try
        {
            // A relative path is resolved against the current directory; an empty one throws here
            // and is turned into a message by the catch below.
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return $"--screenshot: \"{path}\" is a folder; give a file name such as shot.png";
            }

            var folder = Path.GetDirectoryName(full);
            if (folder is not null)
            {
                // Creates missing parent folders as well and does nothing when the folder is
                // already there. For "shots/day/a.png" it makes "shots/day"; the image file itself
                // is not created or tested.
                Directory.CreateDirectory(folder);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--screenshot: the folder for \"{path}\" cannot be made: {e.Message}";
        }
    }

    /// <summary>
    /// Reads digits only: a sign, a space or a decimal point fails, as do null and a number too
    /// large for an int. "0" parses but is refused by the second test, so a true result means a
    /// value of at least 1.
    /// </summary>
    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
