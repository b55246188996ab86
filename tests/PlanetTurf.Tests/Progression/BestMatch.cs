using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;

namespace PlanetTurf.Tests.Progression;

/// <summary>
/// A match whose progress lives in a real folder, so that what one match saves the next one reads; the
/// planet manager is made before "Game" loads, as the first scene does, so a test can set it up.
/// </summary>
internal sealed class BestMatch : IDisposable
{
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;

    public BestMatch(string folder, bool drawn, Action<PlanetManager>? before = null, int seed = 3, string planet = "Map_Cube")
    {
        PreferenceStore.Shared = new PreferenceStore();
        World = new World();
        World.MakeCurrent();
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false }, PreferenceStore.Shared, new AnalyticsLog(null));
        GameApp.Configure(World, new CommandLineOptions { Headless = !drawn, Planet = planet, Seed = seed });
        World.Service<MatchSetup>().Autopilot = true;
        PlanetsData.UseFolder(folder);
        Planets = PlanetManager.Ensure(World);
        before?.Invoke(Planets);
        World.Scenes.LoadScene(MatchScene.SceneName);
        World.EndFrame();
        World.Tick();
        if (GameManager.Instance is { } manager)
        {
            // a death before the end this test asks for is revived, as by a player who watches the video
            manager.ReviveWithoutAdvert = true;
            manager.ReviveOffer = static _ => GameManager.Instance?.OnRewardedShown(true);
        }
    }

    public World World { get; }

    public PlanetManager Planets { get; }

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No match controller");

    public Character Human => SpawnManager.Instance?.MainPlayer ?? throw new InvalidOperationException("No human player");

    public void Tick(int steps = 1) => World.Tick(steps);

    public void TickUntil(Func<bool> condition, int maxSteps = 60 * 20) => World.TickUntil(condition, maxSteps);

    /// <summary>Ends the match now and waits until its result was handled (and written when it was a best).</summary>
    public void End()
    {
        var handled = false;
        Assert.Equal(GamePhase.InGame, Manager.gamePhase);
        Manager.GameOverRoutine();

        // below full coverage the final meshes come back from a thread, a few steps later
        var map = WorldMapManager.Instance!;
        var inner = map.GameOverCallback!;
        map.GameOverCallback = meshes =>
        {
            inner(meshes);
            handled = true;
        };
        TickUntil(() => handled);
        PlanetsData.Files.WaitForWrites();
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(World);
        GameManager.Constants = Constants.CreateShipped();
        PreferenceStore.Shared = _previousStore;
        PlanetsData.UseFolder(null);
    }
}
