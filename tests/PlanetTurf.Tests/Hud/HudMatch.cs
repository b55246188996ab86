/*
 * Sets up a complete match for tests and gives short access to its controller, interface, spawner
 * and players. The constructor replaces the process-wide preferences and constants, builds a
 * world, loads the match scene and runs the first step; tests then advance time themselves through
 * the Tick methods. Dispose destroys the world and puts the shared state back, so each instance
 * needs a using.
 */
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;

namespace PlanetTurf.Tests.Hud;

/// <summary>A drawn match ("Game" with its interface) on the null back end, stepped by hand, with fresh preferences.</summary>
internal sealed class HudMatch : IDisposable
{
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;

    /// <summary>
    /// The order matters: the services take the shared store as it is at that moment, so the fresh
    /// one must be in place first, and the world must exist before the game is configured on it.
    /// </summary>
    public HudMatch(int seed = 5, bool adverts = false, Vector2? screen = null)
    {
        PreferenceStore.Shared = new PreferenceStore();

        // the record lives for the process: each test starts from the shipped values
        GameManager.Constants = Constants.CreateShipped();
        World = new World();
        World.MakeCurrent();
        if (screen is { } size)
        {
            World.Input.SetScreenSize(size);
        }

        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = adverts }, PreferenceStore.Shared, new AnalyticsLog(null));
        GameApp.Configure(World, new CommandLineOptions { Planet = "Map_Cube", Seed = seed });
        // Switched on before the scene loads, so the match has it from its first step.
        World.Service<MatchSetup>().Autopilot = true;
        World.Scenes.LoadScene(MatchScene.SceneName);
        World.EndFrame();
        World.Tick();
    }

    public World World { get; }

    /// <summary>
    /// The accessors read static instances and throw a named error when there is none, so a failed
    /// start is not mistaken for a null reference in a test.
    /// </summary>
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No match controller");

    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("No interface");

    public SpawnManager Spawner => SpawnManager.Instance ?? throw new InvalidOperationException("No spawner");

    public Character Human => Spawner.MainPlayer ?? throw new InvalidOperationException("No human player");

    public void Tick(int steps = 1) => World.Tick(steps);

    /// <summary>
    /// Counts 60 steps to the second and rounds to whole steps: 0.5 s gives 30.
    /// </summary>
    public void Seconds(float seconds) => Tick((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// The default limit is 1200 steps, 20 seconds of play.
    /// </summary>
    public void TickUntil(Func<bool> condition, int maxSteps = 60 * 20) => World.TickUntil(condition, maxSteps);

    /// <summary>The match has begun: every starting player is in the ranking.</summary>
    public void WaitForPlayers() => TickUntil(() => Human.init && Spawner.Players.Count(static p => p && p.IA && p.init) >= 3);

    /// <summary>
    /// Throws when no living bot is ready, so call WaitForPlayers first. The bare p skips destroyed
    /// players that are still in the list.
    /// </summary>
    public Character ReadyBot() => Spawner.Players.First(static p => p && p.IA && p.init && !p.Dead);

    public void Dispose()
    {
        WorldCleanup.DestroyAll(World);
        PreferenceStore.Shared = _previousStore;
        GameManager.Constants = Constants.CreateShipped();
        // A static as well: a value set by one test would otherwise reach the next.
        RVPanel.IsGuidanceComplete = null;
    }
}
