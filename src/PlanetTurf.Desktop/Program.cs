using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using PlanetTurf.Platform.Hosting;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Raylib;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Match;
using PlanetTurf.Shell;

namespace PlanetTurf.Desktop;

internal static class Program
{
    private const int ExitUsage = 2;
    private const int ExitDataFolder = 3;
    private const int ExitNoDisplay = 4;

    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine($"Planet Turf {GameApp.Version}");
            return 0;
        }

        try
        {
            DataFolder.Use(options.DataDir);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitDataFolder;
        }

        // a headless run prints exactly one JSON object on the console
        Log.ConsoleEnabled = !options.Headless;
        Log.OpenFile(DataFolder.Combine("planet-turf.log"));
        Log.Info(string.Join(' ', ["Started with:", .. args]));
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            PreferenceStore.Shared.Flush();
            Log.CloseFile();
        }
    }

    private static int RunHeadless(CommandLineOptions options)
    {
        Log.ConsoleEnabled = false;
        if (options.Scene is null or MatchScene.SceneName)
        {
            return RunHeadlessMatch(options);
        }

        using var world = new World();
        using var backend = new NullBackend();
        GameApp.Configure(world, options);
        GameApp.Start(world, options);
        var host = new GameHost(world, backend);
        var frames = options.Frames ?? (long)Math.Ceiling(options.Seconds / world.Clock.FixedStep);
        var watch = Stopwatch.StartNew();
        host.Run(frames);
        watch.Stop();
        var simulated = world.Clock.Time;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $$"""{"scene":"{{world.Scenes.ActiveScene}}","steps":{{world.Clock.FrameCount}},"simulatedSeconds":{{simulated:F2}},"wallSeconds":{{watch.Elapsed.TotalSeconds:F3}},"realTimeFactor":{{simulated / Math.Max(1e-6, watch.Elapsed.TotalSeconds):F1}}}"""));
        return 0;
    }

    /// <summary>A match on the fixed-step clock with the autopilot; prints its summary as one JSON object.</summary>
    private static int RunHeadlessMatch(CommandLineOptions options)
    {
        using var world = new World();
        world.MakeCurrent();
        GameApp.Configure(world, options);

        // a headless match neither reads nor changes the player's choices: the seed alone decides it
        PreferenceStore.Shared = new PreferenceStore();
        using var match = new HeadlessMatch(world);
        var summary = match.Run(options.Seconds, options.Seed ?? 0);
        Console.WriteLine(JsonSerializer.Serialize(summary));
        return 0;
    }

    private static int RunWindow(CommandLineOptions options)
    {
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new WindowOptions(options.Width, options.Height, "Planet Turf", options.Fullscreen ?? false, options.VSync));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitNoDisplay;
        }

        using (backend)
        {
            using var world = new World();
            GameApp.Configure(world, options);
            GameApp.Start(world, options);
            var host = new GameHost(world, backend);
            var frames = options.Frames ?? long.MaxValue;
            if (options.ScreenshotPath is not null)
            {
                frames = options.Frames ?? 60;
                if (frames == 1)
                {
                    backend.RequestScreenshot(options.ScreenshotPath);
                }
            }

            host.Run(frames, rendered =>
            {
                if (options.ScreenshotPath is not null && rendered == frames - 1)
                {
                    backend.RequestScreenshot(options.ScreenshotPath);
                }
            });

            if (options.ScreenshotPath is not null)
            {
                if (!backend.LastScreenshotSaved)
                {
                    Console.Error.WriteLine($"The screenshot could not be written to {options.ScreenshotPath}");
                    return 1;
                }

                Console.WriteLine($"Screenshot saved to {Path.GetFullPath(options.ScreenshotPath)}");
            }
        }

        return 0;
    }
}
