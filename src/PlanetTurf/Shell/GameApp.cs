using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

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

        if (options.Seed is { } seed)
        {
            world.Random.InitState(seed);
        }

        world.Scenes.Register(StartScene, TitleCard.Build);
        var match = world.Service<Match.MatchSetup>();
        match.PlanetName = options.Planet ?? match.PlanetName;
        match.Headless = options.Headless;
        match.Autopilot = options.Headless || options.Autopilot;
        match.ValidateTerritory = options.Headless;
        match.Seed = options.Seed;
        world.Scenes.Register(Match.MatchScene.SceneName, Match.MatchScene.Build);
        Hud.HudPreview.Register(world);
        if (!world.Scenes.Has(HomePlaceholderScene.SceneName))
        {
            world.Scenes.Register(HomePlaceholderScene.SceneName, HomePlaceholderScene.Build);
        }

        world.Scenes.Register(PlanetViewerScene.SceneName, PlanetViewerScene.Build);
        world.Scenes.Register(SlabsScene.SceneName, SlabsScene.Build);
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

    /// <summary>Loads the scene the options ask for, else the first scene. False with a log line when it is unknown.</summary>
    public static bool Start(World world, CommandLineOptions options)
    {
        // Long-lived managers first, so they survive the scene load below. A headless match stays the
        // same match for its seed: no cohort switches there.
        if (!options.Headless)
        {
            Content.Features.FeatureContent.Ensure(world);
        }

        var scene = options.Scene ?? (options.ViewPlanet is not null ? PlanetViewerScene.SceneName : StartScene);
        if (!world.Scenes.Has(scene))
        {
            Log.Error($"Unknown scene \"{scene}\"; starting at \"{StartScene}\"");
            world.Scenes.LoadScene(StartScene);
            return false;
        }

        world.Scenes.LoadScene(scene);
        return true;
    }
}
