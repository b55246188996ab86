using System.Numerics;
using PlanetTurf.Content.Planets;
using PlanetTurf.Content.Skins;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Progression;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Match;

/// <summary>Builds the scene "Game": the planet, the match's managers, the cameras and the interface.</summary>
public static class MatchScene
{
    public const string SceneName = "Game";

    private static readonly Lock s_contentLock = new();
    private static readonly Lock s_bodyLock = new();
    private static PlanetContent? s_content;
    private static Task? s_preload;

    /// <summary>The planets with their data files, prepared once per run.</summary>
    public static PlanetContent Content
    {
        get
        {
            lock (s_contentLock)
            {
                return s_content ??= PlanetContent.Prepare();
            }
        }
    }

    /// <summary>The body named <paramref name="name"/> (key or public name), with its data loaded; none when unknown.</summary>
    public static PlanetObject? FindBody(string name)
    {
        var body = PlanetViewer.FindBody(Content.Planets, name);
        if (body is not null)
        {
            lock (s_bodyLock)
            {
                if (!body.HasData)
                {
                    body.Load();
                }
            }
        }

        return body;
    }

    /// <summary>
    /// Starts, off the main thread, what the first match would otherwise do in its first frame: the
    /// planets' content, the data of the body to play, and a first run (compilation) of the capture's
    /// polygon and triangulation code. The match waits for whatever is not done yet.
    /// </summary>
    public static Task Preload(string planetName)
    {
        lock (s_contentLock)
        {
            return s_preload ??= Task.Run(() =>
            {
                try
                {
                    _ = FindBody(planetName);
                    CaptureWarmUp.Run();
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
                {
                    // the match start does the same work again and reports it
                    Log.Warning("Preparing the first match ahead failed: " + e.Message);
                }
            });
        }
    }

    /// <summary>Told (by the shell) when no body with valid data can be played: the match is not built.</summary>
    public static Action<World, string>? Unplayable { get; set; }

    public static void Build(World world)
    {
        var setup = world.Service<MatchSetup>();
        var planets = PlanetManager.Ensure(world);
        if (!planets.SelectBody(setup.PlanetName) || planets.actualPlanetObject is not { HasData: true })
        {
            Log.Error($"Unknown or unplayable planet \"{setup.PlanetName}\"; playing {MatchSetup.DefaultPlanet}");
            planets.SelectBody(MatchSetup.DefaultPlanet);
        }

        // a body without valid point data would put every player at one spot: no match rather than a broken one
        if (planets.actualPlanetObject is not { HasData: true })
        {
            var message = $"No planet data could be loaded or baked into {Content.Cache.Folder}; the match cannot start";
            Log.Error(message);
            Unplayable?.Invoke(world, message);
            return;
        }

        var body = planets.actualPlanetObject;

        var rendering = world.Service<MatchRendering>();
        rendering.NameLabels = !setup.Headless;
        rendering.UploadTrailMeshes = !setup.Headless;

        var settings = world.Service<RenderSettings>();
        settings.SkyTop = new Color(0.55f, 0.78f, 0.98f);
        settings.SkyBottom = new Color(0.98f, 0.92f, 0.96f);
        settings.Fog = false;
        settings.Shadows = true;
        settings.Ambient = new Color(0.58f, 0.58f, 0.62f);
        settings.LightColor = new Color(0.55f, 0.53f, 0.5f);

        CustomPool.GetOrCreate();
        EnsureSkins(world);

        var root = new SceneObject(world, "Match");
        new SceneObject(world, "WorldMapManager", root.Transform).AddComponent<WorldMapManager>();
        planets.CreatePlanetInGame(root.Transform);
        if (WorldMapManager.Instance is { } map)
        {
            map.CurrentPlanet = body;
            map.CurrentIsSatellite = IsSatellite(Content.Planets, body);
        }

        new SceneObject(world, "PoolManager", root.Transform).AddComponent<PoolManager>();
        if (setup.SeenEffects)
        {
            new SceneObject(world, "DigManager", root.Transform).AddComponent<DigManager>();
            new SceneObject(world, "SkinZoneECS", root.Transform).AddComponent<Territory.SkinZoneECS>();
        }

        new SceneObject(world, "SteeringManager", root.Transform).AddComponent<SteeringManager>();
        new SceneObject(world, "InputManager", root.Transform).AddComponent<InputManager>();
        new SceneObject(world, "SpawnManager", root.Transform).AddComponent<SpawnManager>();
        BuildCameras(world, root.Transform);
        if (!setup.Headless)
        {
            var ui = new SceneObject(world, "UIManager", root.Transform).AddComponent<Hud.UIManager>();
            ui.Progress = Hud.MatchProgress.ForBody(planets.planetList, body, PlanetsData.GetData(body.planetName).score, planets.StartFromBest);
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Match on {body.planetName}: best {ui.Progress.BestScore:F1} %{(ui.Progress.StartFromBest ? ", starting from it" : "")}"));
            new SceneObject(world, "FXManager", root.Transform).AddComponent<FXManager>();
            new SceneObject(world, Hud.PauseMenu.MenuName, root.Transform).AddComponent<Hud.PauseMenu>();
            // a replay being watched shows the match as it was, without the first-run hints
            if (!setup.Autopilot && Replays.MatchReplay.Of(world).Play is null)
            {
                Guide.GuidanceUIManager.Build();
            }
        }

        var manager = new SceneObject(world, "GameManager", root.Transform).AddComponent<GameManager>();
        manager.Autopilot = setup.Autopilot;
    }

    /// <summary>Whether <paramref name="body"/> is a satellite of one of the planets.</summary>
    public static bool IsSatellite(IReadOnlyList<Planet.Planet> planets, PlanetObject body)
    {
        foreach (var planet in planets)
        {
            if (Array.IndexOf(planet.SatelliteObject, body) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private static void BuildCameras(World world, Transform parent)
    {
        var camObj = new SceneObject(world, "Main Camera", parent) { Tag = "MainCamera" };
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 2000f;

        // the minimap's copies of the bodies are for the minimap camera only
        camera.CullingMask = ~Layers.GetMask(MatchLayers.Minimap);
        var minimap = new SceneObject(world, "Minimap Camera", parent);
        var pivot = new SceneObject(world, "GameOverCameraContainer", parent);
        var end = new SceneObject(world, "GameOverCamera", pivot.Transform);
        var endCamera = end.AddComponent<Camera>();
        endCamera.FieldOfView = 50f;
        endCamera.FarClip = 2000f;
        endCamera.CullingMask = ~Layers.GetMask(MatchLayers.Minimap);
        var cameras = new CameraManager();
        cameras.references.t_camera = camObj.Transform;
        cameras.references.t_minimapCamera = minimap.Transform;
        cameras.references.gameOverCameraContainer = pivot.Transform;
        cameras.references.gameOverCamera = end.Transform;
        new SceneObject(world, "CameraManager", parent).AddComponent(cameras);
    }

    /// <summary>The run's skin manager with the designer lists, when no earlier scene made it.</summary>
    private static void EnsureSkins(World world)
    {
        var skins = world.Local<SkinManager>();
        if (skins is not null)
        {
            if (skins.MainPlayerColor is null)
            {
                skins.SetMainPlayerColor(false);
            }

            return;
        }

        skins = SkinManager.Create(world, SkinContent.References());
        skins.Init();
        skins.SetMainPlayerColor(false);
    }
}
