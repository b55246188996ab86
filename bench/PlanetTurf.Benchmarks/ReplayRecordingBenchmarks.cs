using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Replays;

namespace PlanetTurf.Benchmarks;

/// <summary>
/// What recording costs a step: a 3-minute match's steps with a heading that turns every step, once with
/// the match's record open and once without any replay, in a world that does nothing else.
/// </summary>
[MemoryDiagnoser]
public class ReplayRecordingBenchmarks
{
    private const int MatchSteps = 3 * 60 * 60;
    private World _world = null!;
    private GameManager _manager = null!;
    private MatchReplay? _replay;

    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
        var managerObject = new SceneObject(_world, "GameManager");
        _manager = managerObject.AddComponent<GameManager>();
        // the record looks at the manager's phase; the manager's own work is not what is measured here
        managerObject.SetActive(false);
        var player = new SceneObject(_world, "Player");
        var movement = player.AddComponent<CharacterMovements>();
        player.AddComponent<Steerer>().Movement = movement;
        if (Recording)
        {
            _replay = MatchReplay.Of(_world);
        }

        _world.Tick(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = MatchSteps)]
    public void RecordedStep()
    {
        _replay?.OnMatchBegun(_manager);
        for (var i = 0; i < MatchSteps; i++)
        {
            _world.Tick();
        }
    }

    /// <summary>Turns the heading a little every step, through the record as the player's controller does.</summary>
    public sealed class Steerer : Component
    {
        private float _angle;

        public CharacterMovements Movement { get; set; } = null!;

        protected override void Update()
        {
            _angle += 0.013f;
            Vector2? wanted = new Vector2(MathF.Sin(_angle), MathF.Cos(_angle));
            if (MatchReplay.Current is { } replay)
            {
                wanted = replay.Steer(Movement, wanted);
            }

            if (wanted is { } direction)
            {
                Movement.SetDirection(direction);
            }
        }
    }
}
