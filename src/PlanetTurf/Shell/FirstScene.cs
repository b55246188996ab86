using PlanetTurf.Content.Features;
using PlanetTurf.Content.Missions;
using PlanetTurf.Content.Skins;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Progression;

namespace PlanetTurf.Shell;

/// <summary>
/// The scene the game starts in: it creates the long-lived managers (each keeps itself unique and survives
/// scene changes), starts preparing the planets' data on a worker, and the loading screen then goes "Home".
/// The planet manager needs that data, so home makes it once the cover has waited for the worker.
/// </summary>
public static class FirstScene
{
    public static void Build(World world)
    {
        var app = new SceneObject(world, "AppTemplate");
        app.AddComponent<AppTemplate>();
        if (world.Local<SkinManager>() is not { } skins || !skins)
        {
            SkinManager.Create(world, SkinContent.References()).Init();
        }

        if (world.Local<AchievementManager>() is not { } missions || !missions)
        {
            AchievementManager.Create(world, MissionContent.Build).SceneObject.AddComponent<PassiveDailyCheck>();
        }

        if (world.Local<Home.Skins.UISkinUnlockManager>() is not { } notices || !notices)
        {
            Home.Skins.UISkinUnlockManager.Create(world, world.Local<SkinManager>()!);
            Home.Skins.NewSkinPopup.Create(world, world.Local<SkinManager>()!);
        }

        FeatureContent.Ensure(world);
        CustomPool.GetOrCreate();

        var loading = new SceneObject(world, "LoadingScreen").AddComponent<LoadingScreen>();
        if (loading.Enabled)
        {
            // a first start bakes the planets' data: behind the cover, never in a frozen window
            // (the first match's body and a warm-up of the capture code too), then the home's light satellite meshes
            loading.Preparing ??= MatchScene.Preload(world.Service<MatchSetup>().PlanetName).ContinueWith(
                static _ =>
                {
                    try
                    {
                        Home.HomeMeshes.Warm(MatchScene.Content.Planets);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                    {
                        Log.Error($"Preparing the planets failed: {e.Message}");
                    }
                },
                TaskScheduler.Default);
        }
    }
}
