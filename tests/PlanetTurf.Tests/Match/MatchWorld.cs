using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Match;

/// <summary>
/// A match on the null back end, "Game" loaded and stepped by hand, with preferences of its own (the
/// player's stored choices must not shift it): configured as the headless mode does, or drawn with its
/// interface (<see cref="Drawn"/>).
/// </summary>
internal sealed class MatchWorld : IDisposable
{
    // a test may stand in for the guidance; the next one gets the game's own check back
    private readonly Func<bool>? _guidance = RVPanel.IsGuidanceComplete;

    /// <param name="effects">build the effects that are only seen (trenches, decorations), as a window does</param>
    public MatchWorld(string planet, int seed, bool autopilot = true, bool effects = false)
        : this(new CommandLineOptions { Headless = true, Planet = planet, Seed = seed }, autopilot, null, effects)
    {
    }

    private MatchWorld(CommandLineOptions options, bool autopilot, Action<World>? prepare, bool? effects = null)
    {
        // a fresh process's record, and preferences of this world alone
        GameManager.Constants = Constants.CreateShipped();
        World = new World();
        World.MakeCurrent();
        World.SetLocal(new PreferenceStore());
        prepare?.Invoke(World);
        GameApp.Configure(World, options);
        World.Service<MatchSetup>().Autopilot = autopilot;
        if (effects is { } seen)
        {
            World.Service<MatchSetup>().SeenEffects = seen;
        }

        World.Scenes.LoadScene(MatchScene.SceneName);
        World.EndFrame();

        // the first step begins the match: planet, players, camera
        World.Tick();
    }

    /// <summary>A drawn match on Map_Cube with its interface, the outside services installed.</summary>
    public static MatchWorld Drawn(int seed = 5, bool adverts = false, Vector2? screen = null) =>
        new(new CommandLineOptions { Planet = "Map_Cube", Seed = seed }, true, world =>
        {
            if (screen is { } size)
            {
                world.Input.SetScreenSize(size);
            }

            DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = adverts }, PreferenceStore.Shared, new AnalyticsLog(null));
        });

    public World World { get; }

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No match controller");

    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("No interface");

    public SpawnManager Spawner => SpawnManager.Instance ?? throw new InvalidOperationException("No spawner");

    public Character Human => Spawner.MainPlayer ?? throw new InvalidOperationException("No human player");

    public void Tick(int steps = 1) => World.Tick(steps);

    public void Seconds(float seconds) => Tick((int)MathF.Round(seconds * 60f));

    public void TickUntil(Func<bool> condition, int maxSteps = 60 * 20) => World.TickUntil(condition, maxSteps);

    /// <summary>The match has begun: every starting player is in the ranking.</summary>
    public void WaitForPlayers() => TickUntil(() => Human.init && Spawner.Players.Count(static p => p && p.IA && p.init) >= 3);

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
        RVPanel.IsGuidanceComplete = _guidance;
    }
}
