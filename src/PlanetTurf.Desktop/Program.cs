/*
 * Starts the game from the command line, either in a window or headless, and turns the outcome
 * into an exit code. Main settles the arguments, the data folder, the instance lock and the log,
 * in that order, before it hands over to a run method. A headless run simulates a scene or a match
 * and prints JSON; a windowed run sets up the raylib backend and drives the same world and host
 * classes. Both can take a replay, whose planet and seed then replace those of the command line.
 * The shared preference store is flushed at several points so that changes reach the disk.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using PlanetTurf.Platform.Hosting;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Raylib;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Match;
using PlanetTurf.Progression;
using PlanetTurf.Replays;
using PlanetTurf.Shell;

namespace PlanetTurf.Desktop;

internal static class Program
{
    private const int ExitUsage = 2;
    private const int ExitDataFolder = 3;
    private const int ExitNoDisplay = 4;
    private const int ExitAlreadyRunning = 5;
    private const string LogFileName = "planet-turf.log";

    private static int Main(string[] args)
    {
        // Null options mean the arguments were rejected, and error then holds the text to show.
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

        // a headless run leaves the player's own folder alone: only --data-dir gives it files
        if (options.Headless && options.DataDir is null)
        {
            // This path returns before the data folder, the lock and the log file are touched, so
            // several such runs can go on side by side.
            Log.ConsoleEnabled = false;
            return RunHeadless(options);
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

        // The lock is declared outside the try below, so it is released after the finally block
        // has flushed the preferences and closed the log. Releasing it earlier would let a second
        // instance open the same files during those writes.
        using var instance = InstanceLock.TryAcquire(DataFolder.Path, out var running);
        if (instance is null)
        {
            Console.Error.WriteLine(running);
            return ExitAlreadyRunning;
        }

        // a headless run prints exactly one JSON object on the console
        Log.ConsoleEnabled = !options.Headless;
        Log.OpenFile(DataFolder.Combine(LogFileName));
        Log.Info(string.Join(' ', ["Started with:", .. args]));
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            // Runs on exceptions too, and before the log closes, so that anything logged by the
            // flush can still be written.
            PreferenceStore.Shared.Flush();
            Log.CloseFile();
        }
    }

    private static int RunHeadless(CommandLineOptions options)
    {
        Log.ConsoleEnabled = false;
        // No scene given counts as the match; any other scene takes the generic path below, which
        // has no summary or replay.
        if (options.Scene is null or MatchScene.SceneName)
        {
            return RunHeadlessMatch(options);
        }

        using var world = new World();
        using var backend = new NullBackend();
        GameApp.Configure(world, options);
        GameApp.Start(world, options);
        var host = new GameHost(world, backend);
        // An explicit frame count wins over the seconds. Otherwise a partial step is rounded up: a
        // duration of 2.5 fixed steps runs 3.
        var frames = options.Frames ?? (long)Math.Ceiling(options.Seconds / world.Clock.FixedStep);
        var watch = Stopwatch.StartNew();
        host.Run(frames);
        watch.Stop();
        var simulated = world.Clock.Time;
        // The lower bound of 1e-6 seconds keeps the factor finite if the measured time is zero.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $$"""{"scene":"{{world.Scenes.ActiveScene}}","steps":{{world.Clock.FrameCount}},"simulatedSeconds":{{simulated:F2}},"wallSeconds":{{watch.Elapsed.TotalSeconds:F3}},"realTimeFactor":{{simulated / Math.Max(1e-6, watch.Elapsed.TotalSeconds):F1}}}"""));
        return 0;
    }

    /// <summary>A match on the fixed-step clock with the autopilot, or a replay played back; prints its summary as one JSON object.</summary>
    private static int RunHeadlessMatch(CommandLineOptions options)
    {
        Replay? replay = null;
        if (options.ReplayPath is { } path)
        {
            replay = ReplayFiles.Load(path, out var problem);
            if (replay is null)
            {
                Console.Error.WriteLine(problem);
                return ExitUsage;
            }

            // This must come before the world is configured, which reads the options; the replay's
            // inputs only fit the planet and seed they were recorded with.
            options = options with { Planet = replay.Planet, Seed = replay.Seed };
        }

        using var world = new World();
        world.MakeCurrent();
        GameApp.Configure(world, options);

        // a headless match neither reads nor changes the player's choices: the seed alone decides it;
        // what was salvaged from a damaged file in --data-dir is saved first, not dropped
        PreferenceStore.Shared.Flush();
        // From here on the shared store is a fresh one, so the order matters: flushing after the
        // swap would miss what the old store still held.
        PreferenceStore.Shared = new PreferenceStore();
        MatchSummary summary;
        try
        {
            if (replay is not null)
            {
                summary = HeadlessReplay.Play(world, replay, out _);
            }
            else
            {
                using var match = new HeadlessMatch(world);
                summary = match.Run(options.Seconds, options.Seed ?? 0);
            }
        }
        catch (Exception e) when (replay is null && MatchReplay.Of(world).Active)
        {
            SaveFault(MatchReplay.Of(world).CloseNow($"{e.GetType().Name}: {e.Message}"));
            throw;
        }

        Console.WriteLine(JsonSerializer.Serialize(summary));
        // An empty planet name in the summary marks a match that did not start. The JSON has been
        // printed by then, so its reader gets a result in this case as well.
        if (summary.planet.Length == 0)
        {
            Console.Error.WriteLine($"No planet data could be loaded or baked into {MatchScene.Content.Cache.Folder}; the match did not start (first error: {summary.firstError})");
            return 1;
        }

        // Any value but "match" is a failed check and is passed on as the reason.
        if (replay is not null && summary.replayCheck != "match")
        {
            Console.Error.WriteLine($"Replay mismatch: {summary.replayCheck}");
            return 1;
        }

        // A match that ran to its end can still have broken a rule. The first violation takes
        // precedence over the first conservation violation, and the one chosen is stored in a copy
        // of the recording. The exit code stays 0.
        if (replay is null && MatchReplay.Of(world).Finished is { } recorded && (summary.firstViolation ?? summary.firstConservationViolation) is { } fault)
        {
            SaveFault(recorded with { Fault = fault });
        }

        return 0;
    }

    // the replay and the log side by side, and one line that says where
    private static void SaveFault(Replay replay)
    {
        // Without a data folder there is no library to save into, so the fault is only reported,
        // with a hint how to keep it.
        if (ReplayLibrary.OfDataFolder() is not { } library)
        {
            Console.Error.WriteLine($"Fault at step {replay.Steps}: {replay.Fault} (run with --data-dir to keep its replay)");
            return;
        }

        var path = library.SaveFault(replay, DataFolder.Combine(LogFileName));
        Console.Error.WriteLine(path is null
            ? $"Fault at step {replay.Steps}: {replay.Fault} (its replay could not be saved)"
            : $"Fault at step {replay.Steps}: {replay.Fault}; replay {path}, log {Path.ChangeExtension(path, ".log")}");
    }

    private static int RunWindow(CommandLineOptions options)
    {
        Replay? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            replay = ReplayFiles.Load(replayPath, out var problem);
            if (replay is null)
            {
                Console.Error.WriteLine(problem);
                return ExitUsage;
            }

            // A replay also forces the match scene, whatever scene the command line asked for.
            options = options with { Scene = MatchScene.SceneName, Planet = replay.Planet, Seed = replay.Seed };
        }

        // Checked before a window opens and while relative paths still refer to the caller's
        // folder.
        if (options.ScreenshotPath is not null && CommandLine.PrepareScreenshotFolder(options.ScreenshotPath) is { } shotProblem)
        {
            Console.Error.WriteLine(shotProblem);
            return ExitUsage;
        }

        // raylib saves its own F12 picture into the working folder (numbered from 0 every run, so it
        // would overwrite older ones): keep it out of the player's folders; the game saves its own
        options = options with
        {
            ScreenshotPath = options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null,
            UiReportPath = options.UiReportPath is { } report ? Path.GetFullPath(report) : null,
        };
        // The two output paths were made absolute just above because a relative one would resolve
        // into this scratch folder once it is the working folder, and be deleted with it.
        var scratch = Directory.CreateTempSubdirectory("planet-turf-");
        Directory.SetCurrentDirectory(scratch.FullName);
        try
        {
            return RunWindowIn(options, replay);
        }
        finally
        {
            // The process has to leave the scratch folder first, since Windows refuses to delete a
            // folder that is some process's working folder.
            Directory.SetCurrentDirectory(Path.GetTempPath());
            try
            {
                scratch.Delete(true);
            }
            catch (IOException)
            {
                // a leftover scratch folder in the temp folder harms nothing
            }
        }
    }

    private static int RunWindowIn(CommandLineOptions options, Replay? replay)
    {
        RaylibBackend backend;
        try
        {
            // Creation sits in its own try so that an InvalidOperationException from the later run
            // is not mistaken for a missing display.
            backend = new RaylibBackend(new WindowOptions(options.Width, options.Height, "Planet Turf", options.Fullscreen ?? false, options.VSync), new Content.Shaders.GameShaders(), new Content.Icons.GameIcons());
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitNoDisplay;
        }

        using (backend)
        {
            // Declared inside the backend's using block, so the world is disposed first, while the
            // backend still exists.
            using var world = new World();
            backend.ScreenshotFolder = DataFolder.Combine("Screenshots");
            GameApp.Configure(world, options);

            // picture settings: the stored choice, overridden for this run (and not stored) by the command line
            var graphics = world.Service<GraphicsSettings>();
            graphics.Load(PreferenceStore.Shared, PreferenceKeys.AntiAliasing, PreferenceKeys.RenderScale);
            graphics.AntiAliasing = options.AntiAliasing ?? graphics.AntiAliasing;
            graphics.Shadows = options.Shadows ?? graphics.Shadows;
            graphics.RenderScale = options.RenderScale ?? graphics.RenderScale;
            var stats = world.Service<FrameStats>();
            stats.Enabled = options.Stats;
            if (replay is not null)
            {
                // Progress is set aside and the replay loaded before the game starts, so that the
                // starting scene finds the replay in place.
                ReplayWatching.SetProgressAside();
                MatchReplay.Of(world).Load(replay, world.Service<MatchSetup>());
            }

            GameApp.Start(world, options);
            var host = new GameHost(world, backend);
            if (replay is not null)
            {
                ReplayViewer.Ensure(world);
            }

            // Holds the focus state of the previous callback; the flush happens on the change from
            // focused to unfocused, not on each frame in the background.
            var focused = true;
            var frames = options.Frames ?? long.MaxValue;
            if (options.ScreenshotPath is not null)
            {
                // A screenshot run ends by itself, after 60 frames unless a count was given. A run
                // of one frame gets its request before the loop; longer ones make it in the
                // callback when rendered reaches frames - 1, which is 59 for the default.
                frames = options.Frames ?? 60;
                if (frames == 1)
                {
                    backend.RequestScreenshot(options.ScreenshotPath);
                }
            }

            host.Run(frames, rendered =>
            {
                // progress reaches the disk when the player switches away, not only at exit
                if (focused && !backend.IsFocused)
                {
                    PreferenceStore.Shared.Flush();
                }

                focused = backend.IsFocused;
                if (options.ScreenshotPath is not null && rendered == frames - 1)
                {
                    backend.RequestScreenshot(options.ScreenshotPath);
                }
            });

            if (options.Stats)
            {
                // Both reports are printed inside the using block because they read from objects
                // that are disposed at its end.
                Console.WriteLine(backend.DrawReport(graphics));
                Console.WriteLine(stats.Report());
            }

            if (options.ScreenshotPath is not null)
            {
                // A run whose purpose was the picture fails with 1 when the picture was not saved.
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
