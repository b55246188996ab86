using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Match;

/// <summary>A match scene on the null back end: a world configured as the headless mode does, "Game" loaded, stepped by hand.</summary>
internal sealed class MatchWorld : IDisposable
{
    private readonly PreferenceStore _preferences = PreferenceStore.Shared;

    public MatchWorld(string planet, int seed, bool autopilot = true)
    {
        // the player's stored choices (colour, start shape) must not shift the match
        PreferenceStore.Shared = new PreferenceStore();

        // the record lives for the process: each test starts from the shipped values
        GameManager.Constants = Constants.CreateShipped();
        World = new World();
        World.MakeCurrent();
        GameApp.Configure(World, new CommandLineOptions { Headless = true, Planet = planet, Seed = seed });
        World.Service<MatchSetup>().Autopilot = autopilot;
        World.Scenes.LoadScene(MatchScene.SceneName);
        World.EndFrame();

        // the first step begins the match: planet, players, camera
        World.Tick();
    }

    public World World { get; }

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No match controller");

    public SpawnManager Spawner => SpawnManager.Instance ?? throw new InvalidOperationException("No spawner");

    public Character Human => Spawner.MainPlayer ?? throw new InvalidOperationException("No human player");

    public void Tick(int steps = 1) => World.Tick(steps);

    public void TickUntil(Func<bool> condition, int maxSteps = 60 * 20) => World.TickUntil(condition, maxSteps);

    /// <summary>A living bot that finished its start, one at home when there is one (no trail of its own to run into).</summary>
    public Character ReadyBot()
    {
        var ready = Spawner.Players.Where(static p => p && p.IA && p.init && !p.Dead).ToList();
        return ready.FirstOrDefault(static p => !p.Drawing) ?? ready[0];
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(World);
        GameManager.Constants = Constants.CreateShipped();
        PreferenceStore.Shared = _preferences;
    }
}
