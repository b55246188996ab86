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
    private static PlanetContent? s_content;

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
        if (body is not null && !body.HasData)
        {
            body.Load();
        }

        return body;
    }

    public static void Build(World world)
    {
        var setup = world.Service<MatchSetup>();
        var body = FindBody(setup.PlanetName);
        if (body is null || !body.HasData)
        {
            Log.Error($"Unknown or unplayable planet \"{setup.PlanetName}\"; playing {MatchSetup.DefaultPlanet}");
            body = FindBody(MatchSetup.DefaultPlanet) ?? throw new InvalidOperationException("No playable planet");
        }

        NameLabel.Shown = !setup.Headless;
        Trail3D.UploadMeshes = !setup.Headless;
        GameManager.Constants = Constants.CreateShipped();

        var settings = world.Service<RenderSettings>();
        settings.SkyTop = new Color(0.55f, 0.78f, 0.98f);
        settings.SkyBottom = new Color(0.98f, 0.92f, 0.96f);
        settings.Fog = false;
        settings.Ambient = new Color(0.58f, 0.58f, 0.62f);
        settings.LightColor = new Color(0.55f, 0.53f, 0.5f);

        CustomPool.GetOrCreate();
        EnsureSkins(world);

        var root = new SceneObject(world, "Match");
        new SceneObject(world, "WorldMapManager", root.Transform).AddComponent<WorldMapManager>();
        var planet = new SceneObject(world, "Planet", root.Transform).AddComponent<MatchPlanet>();
        planet.SetBody(body);
        if (WorldMapManager.Instance is { } map)
        {
            map.CurrentPlanet = body;
        }

        new SceneObject(world, "PoolManager", root.Transform).AddComponent<PoolManager>();
        new SceneObject(world, "SteeringManager", root.Transform).AddComponent<SteeringManager>();
        new SceneObject(world, "InputManager", root.Transform).AddComponent<InputManager>();
        new SceneObject(world, "SpawnManager", root.Transform).AddComponent<SpawnManager>();
        BuildCameras(world, root.Transform);
        if (!setup.Headless)
        {
            var ui = new SceneObject(world, "UIManager", root.Transform).AddComponent<Hud.UIManager>();
            ui.Progress = Hud.MatchProgress.ForBody(Content.Planets, body);
            new SceneObject(world, "FXManager", root.Transform).AddComponent<FXManager>();
        }

        var manager = new SceneObject(world, "GameManager", root.Transform).AddComponent<GameManager>();
        manager.Autopilot = setup.Autopilot;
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
        var skins = SkinManager.Instance;
        if (skins is not null && skins.World == world)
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
