using PlanetTurf.Match;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Shell;

/// <summary>
/// The frame-time benchmark: a fixed-seed autopilot match on one body for a fixed length of match time,
/// drawn unpaced. The human player is revived on the spot instead of being offered a revive, so neither
/// the revive offer nor the end panel ever shows and every run measures the same scene; then the window closes.
/// </summary>
public sealed class BenchScene : Component
{
    public const string SceneName = "Bench";
    public const string PlanetName = "Map_Diamond";
    public const int Seed = 20;
    public const float Seconds = 60f;

    private double _startTime = -1;

    public static void Build(World world)
    {
        var setup = world.Service<MatchSetup>();
        var (planet, autopilot) = (setup.PlanetName, setup.Autopilot);
        setup.PlanetName = PlanetName;
        setup.Autopilot = true;
        setup.Seed = Seed;
        MatchScene.Build(world);
        setup.PlanetName = planet;
        setup.Autopilot = autopilot;
        world.Service<FramePacing>().TargetFrameRate = 0;
        new SceneObject(world, "Bench").AddComponent<BenchScene>();
    }

    protected override void Update()
    {
        // the interface sets its own revive offer when it starts: take it back every step
        if (GameManager.Instance is { } manager)
        {
            manager.ReviveWithoutAdvert = true;
            manager.ReviveOffer = ReviveAtOnce;
        }

        if (_startTime < 0)
        {
            _startTime = World.Clock.Time;
        }

        if (World.Clock.Time - _startTime >= Seconds && !World.QuitRequested)
        {
            Log.Info($"Bench: {Seconds:F0} s played on {PlanetName}");
            World.QuitRequested = true;
        }

        if (GameManager.Instance is { gamePhase: GamePhase.GameOver })
        {
            Log.Warning("Bench: the match ended early (the human player lost every zone); the figures cover a shorter run");
            World.QuitRequested = true;
        }
    }

    private static void ReviveAtOnce(Character human)
    {
        _ = human;
        GameManager.Instance?.OnRewardedShown(true);
    }
}
