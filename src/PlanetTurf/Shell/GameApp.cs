using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>Wires the game into a world: preferences, scenes, the first scene.</summary>
public static class GameApp
{
    /// <summary>The first scene: creates the long-lived managers.</summary>
    public const string StartScene = "Start";

    public const string PreferencesFile = "preferences.json";

    public static string Version => typeof(GameApp).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Opens the preference store of the data folder (when one is set) and registers every scene.</summary>
    public static void Configure(World world, CommandLineOptions options)
    {
        if (DataFolder.IsSet)
        {
            PreferenceStore.Shared = new PreferenceStore(DataFolder.Combine(PreferencesFile));
        }

        // headless matches and the scripted previews play without touching the player's progress
        Planet.PlanetsData.UseFolder(DataFolder.IsSet && !options.Headless && options.Scene?.StartsWith("HudPreview.", StringComparison.Ordinal) != true ? DataFolder.Path : null);

        // the interface's pointer and key routing, the same in the window, headless runs and tests
        world.Service<UiEventSystem>();
        // the tunes are made on a worker while the loading cover shows; a headless run has no use for them
        SoundManager.Ensure(world).PlaysMusic = !options.Headless;
        if (options.UiReportPath is { } report)
        {
            world.SetSystem(new UiReport(report));
        }

        // a headless run stays reproducible (seed 0 unless given), and so does the frame benchmark, skin
        // draws included; every other launch of the window plays new matches
        var seed = options.Seed ?? (options.Headless ? 0 : options.Scene == BenchScene.SceneName ? BenchScene.Seed : System.Random.Shared.Next());
        world.Random.InitState(seed);
        Log.Info($"Match generator seed {seed}");

        world.Scenes.Register(StartScene, FirstScene.Build);
        var match = world.Service<Match.MatchSetup>();
        match.PlanetName = options.Planet ?? match.PlanetName;
        match.Headless = options.Headless;
        match.SeenEffects = !options.Headless;
        match.Autopilot = options.Headless || options.Autopilot;
        match.ValidateTerritory = options.Headless;
        match.Seed = options.Seed;
        world.Scenes.Register(Match.MatchScene.SceneName, Match.MatchScene.Build);
        KeepReplays(world, options);
        Match.MatchScene.Unplayable = static (w, message) =>
        {
            // back to the first screen, with the reason on it
            StartupNotice.Show(w, message);
            w.Scenes.LoadScene(StartScene);
        };
        Hud.HudPreview.Register(world);
        Match.EffectsPreview.Register(world);
        if (!world.Scenes.Has(Home.HomeScene.SceneName))
        {
            world.Scenes.Register(Home.HomeScene.SceneName, Home.HomeScene.Build);
        }

        world.Scenes.Register(PlanetViewerScene.SceneName, PlanetViewerScene.Build);
        world.Scenes.Register(SlabsScene.SceneName, SlabsScene.Build);
        world.Scenes.Register(BenchScene.SceneName, BenchScene.Build);
        if (options.Planet is not null)
        {
            SlabsScene.BodyName = options.Planet;
        }

        if (options.ViewPlanet is not null)
        {
            PlanetViewerScene.BodyName = options.ViewPlanet;
        }

        Log.Info($"Planet Turf {Version} ready");
    }

    // every match of a run with a data folder leaves its replay there (a played-back one is already a file);
    // the player's own matches, not autopilot or scripted ones, may set records
    private static void KeepReplays(World world, CommandLineOptions options)
    {
        var replays = Replays.MatchReplay.Of(world);
        if (Replays.ReplayLibrary.OfDataFolder() is not { } library)
        {
            return;
        }

        var ownMatches = !options.Headless && !options.Autopilot && options.Scene is null or Match.MatchScene.SceneName;
        replays.Closed += replay =>
        {
            if (replays.Play is not null)
            {
                return;
            }

            library.SaveRecent(replay);
            if (ownMatches && !replay.Rules.Autopilot)
            {
                Replays.RecordBook.Load(library.Folder).Update(replay);
            }
        };
    }

    /// <summary>Loads the scene the options ask for, else the first scene. False with a log line when it is unknown.</summary>
    public static bool Start(World world, CommandLineOptions options)
    {
        // Long-lived managers first, so they survive the scene load below. A headless match stays the
        // same match for its seed: no cohort switches there.
        if (!options.Headless)
        {
            Content.Features.FeatureContent.Ensure(world);
            var housekeeping = new SceneObject(world, "PreferenceHousekeeping");
            housekeeping.DontDestroyOnLoad();
            housekeeping.AddComponent<Progression.Migration>();
            housekeeping.AddComponent<Progression.Versionning>();
            _ = Match.MatchScene.Preload(world.Service<Match.MatchSetup>().PlanetName);
        }

        var scene = options.Scene ?? (options.ViewPlanet is not null ? PlanetViewerScene.SceneName : StartScene);
        if (!world.Scenes.Has(scene))
        {
            Log.Error($"Unknown scene \"{scene}\"; starting at \"{StartScene}\"");
            world.Scenes.LoadScene(StartScene);
            ShowStartupNotice(world);
            return false;
        }

        world.Scenes.LoadScene(scene);
        ShowStartupNotice(world);
        return true;
    }

    // the player learns on screen, not only in the log, that saved settings were reset
    private static void ShowStartupNotice(World world)
    {
        if (StartupNotice.MessageFor(PreferenceStore.Shared) is { } message)
        {
            StartupNotice.Show(world, message);
        }
    }
}
