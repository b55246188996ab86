/*
 * Sets up the world, the preferences and the long-lived managers that the home tests run against,
 * and puts shared statics back on Dispose. Tests prepare their saved state, call Open, advance
 * with Tick or Settle, and use Find, Shown and Click to reach active objects by name.
 */
using PlanetTurf.Content.Skins;
using PlanetTurf.Home;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;

namespace PlanetTurf.Tests.Home;

/// <summary>A headless run with the long-lived managers of the first scene and fresh preferences, for the home screen.</summary>
internal sealed class HomeWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the store before it is
    /// replaced.
    /// </summary>
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;

    public HomeWorld()
    {
        World.MakeCurrent();
        // Comes before Install, which is handed the shared store.
        PreferenceStore.Shared = new PreferenceStore();
        PlanetsData.UseFolder(null);
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false }, PreferenceStore.Shared, new AnalyticsLog(null));
        GameApp.Configure(World, new CommandLineOptions { Headless = true, Seed = 3 });
        SkinManager.Create(World, SkinContent.References()).Init();
        CustomPool.GetOrCreate();
    }

    public World World { get; } = new();

    public PreferenceStore Prefs => PreferenceStore.Shared;

    public HomeManager Home => HomeManager.Instance!;

    /// <summary>Opens the home screen and runs its first step.</summary>
    public HomeManager Open(List<global::PlanetTurf.Planet.Planet>? planets = null)
    {
        if (planets is not null)
        {
            // The list must be in place before the scene is loaded and builds from it.
            PlanetManager.Ensure(World, planets);
        }

        World.Scenes.LoadScene(HomeScene.SceneName);
        World.EndFrame();
        World.Tick();
        return Home;
    }

    /// <summary>Steps until the reward flows are over (or the time runs out).</summary>
    public void Settle(float seconds = 20f)
    {
        // At 60 steps a second, 20 seconds allow 1200 steps; running out raises no error, so
        // callers assert the outcome.
        for (var i = 0; i < seconds * 60f && (Home.IsBankingOrUnlocking || Home.IsRevealing || Home.blockInput); i++)
        {
            World.Tick();
        }

        World.Tick(90);
    }

    /// <summary>
    /// Throws when no active object has the name, where Shown returns false.
    /// </summary>
    public SceneObject Find(string name) => World.Objects.First(o => o.Name == name && o.ActiveInHierarchy);

    public bool Shown(string name) => World.Objects.Any(o => o.Name == name && o.ActiveInHierarchy);

    public void Click(string name) => Find(name).GetComponent<UiButton>()!.Click();

    public void Dispose()
    {
        // The objects go while the run's own store is still shared; the statics reset after it
        // outlive the world and would otherwise carry over into the next test.
        WorldCleanup.DestroyAll(World);
        PreferenceStore.Shared = _previousStore;
        GameManager.Constants = Constants.CreateShipped();
        PlanetsData.UseFolder(null);
        HomeManager.NameFilter = PlanetTurf.Guide.WordListNames.Instance;
    }
}
