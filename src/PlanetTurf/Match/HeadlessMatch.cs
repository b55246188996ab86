using System.Diagnostics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Geometry;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

/// <summary>
/// Plays a match on the fixed-step clock with an autopilot on the human player, checking the territory
/// after every change, and sums it up. The human player is revived while it still owns territory, as a
/// player who always watches the revive video would be.
/// </summary>
public sealed class HeadlessMatch : IDisposable
{
    private readonly World _world;
    private readonly List<double> _stepMs = [];
    private readonly SortedDictionary<string, int> _deaths = [];
    private readonly List<MirrorCharacter> _mirrors = [];
    private int _captures;
    private int _humanCaptures;
    private int _botCaptures;
    private int _cuts;
    private int _errors;
    private int _cancellations;
    private int _violations;
    private int _revives;
    private string? _firstViolation;
    private string? _firstError;
    private bool _territoryChanged;
    private int _validations;
    private double _validationMs;
    private float _lastCoverage;
    private int _lastKills;
    private bool _disposed;

    /// <param name="world">A world configured for the match ("Game" registered, <see cref="MatchSetup"/> filled).</param>
    public HeadlessMatch(World world)
    {
        _world = world;
        Log.MessageLogged += OnLog;
        GameManager.PlayerKilled += OnKilled;
        GameManager.DiagnosticRaised += OnDiagnostic;
        GameManager.CaptureMade += OnCapture;
        GameManager.CutMade += OnCut;
        GameManager.TerritoryChanged += OnTerritoryChanged;
    }

    public World World => _world;

    public bool Validate { get; set; } = true;

    /// <summary>Loads "Game" and plays until <paramref name="seconds"/> of match time passed or the match ended.</summary>
    public MatchSummary Run(float seconds, int seed)
    {
        _world.MakeCurrent();
        _world.Scenes.LoadScene(MatchScene.SceneName);
        _world.EndFrame();
        var manager = GameManager.Instance;
        if (manager is not null)
        {
            manager.ReviveWithoutAdvert = true;
            manager.ReviveOffer = OfferRevive;
        }

        var steps = (long)Math.Ceiling(seconds / _world.Clock.FixedStep);
        var wall = Stopwatch.StartNew();
        var step = new Stopwatch();
        var start = _world.Clock.Time;
        for (long i = 0; i < steps; i++)
        {
            step.Restart();
            _world.Tick();
            step.Stop();
            _stepMs.Add(step.Elapsed.TotalMilliseconds);
            DeliverGeometry();
            if (_territoryChanged && Validate)
            {
                _territoryChanged = false;
                step.Restart();
                CheckTerritory();
                _validations++;
                _validationMs += step.Elapsed.TotalMilliseconds;
            }

            Remember();
            if (GameManager.Instance is { gamePhase: GamePhase.GameOver })
            {
                break;
            }
        }

        wall.Stop();
        var simulated = _world.Clock.Time - start;
        var spawner = SpawnManager.Instance;
        // the first step begins the match (players, camera, first use of most code): load time, reported apart
        var firstStep = _stepMs.Count > 0 ? _stepMs[0] : 0;
        var sorted = _stepMs.Skip(1).ToArray();
        Array.Sort(sorted);
        return new MatchSummary
        {
            planet = _world.Service<MatchSetup>().PlanetName,
            seed = seed,
            simulatedSeconds = Math.Round(simulated, 3),
            wallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3),
            realTimeFactor = Math.Round(simulated / Math.Max(1e-6, wall.Elapsed.TotalSeconds), 1),
            gameOver = GameManager.Instance is { gamePhase: GamePhase.GameOver },
            won = GameManager.Instance?.Won ?? false,
            humanCoverage = Math.Round(_lastCoverage, 5),
            humanKills = _lastKills,
            humanRevives = _revives,
            captures = _captures,
            humanCaptures = _humanCaptures,
            botCaptures = _botCaptures,
            cuts = _cuts,
            deathsByCause = _deaths,
            botsSpawned = spawner?.BotsSpawned ?? 0,
            rejectedSpawns = spawner?.RejectedSpawns ?? 0,
            errors = _errors,
            designedCancellations = _cancellations,
            validatorViolations = _violations,
            validations = _validations,
            validationMs = Math.Round(_validationMs, 1),
            firstViolation = _firstViolation,
            firstError = _firstError,
            firstStepMs = Math.Round(firstStep, 3),
            stepMeanMs = Math.Round(sorted.Length == 0 ? 0 : sorted.Average(), 4),
            slowStepShare = Math.Round(sorted.Length == 0 ? 0 : sorted.Where(static t => t > 0.5).Sum() / Math.Max(1e-9, sorted.Sum()), 3),
            stepMedianMs = Math.Round(Percentile(sorted, 0.5), 4),
            stepP99Ms = Math.Round(Percentile(sorted, 0.99), 4),
            stepMaxMs = Math.Round(sorted.Length == 0 ? 0 : sorted[^1], 4),
        };
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.MessageLogged -= OnLog;
        GameManager.PlayerKilled -= OnKilled;
        GameManager.DiagnosticRaised -= OnDiagnostic;
        GameManager.CaptureMade -= OnCapture;
        GameManager.CutMade -= OnCut;
        GameManager.TerritoryChanged -= OnTerritoryChanged;
    }

    /// <summary>
    /// Every triangulation asked for in this step is handed back before the next one: a match then
    /// replays the same from its seed, whatever the worker threads' timing.
    /// </summary>
    private void DeliverGeometry()
    {
        var spin = new SpinWait();
        while (PendingGeometry() > 0)
        {
            if (MeshServices.ActivateCallbacks() == 0)
            {
                spin.SpinOnce();
            }
        }
    }

    private int PendingGeometry()
    {
        var pending = 0;
        if (_world.TryGetService<TriangulationService>(out var t))
        {
            pending += t.PendingCount;
        }

        if (_world.TryGetService<HullService>(out var h))
        {
            pending += h.PendingCount;
        }

        return pending;
    }

    private static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    private void OfferRevive(Character human)
    {
        _revives++;
        GameManager.Instance?.OnRewardedShown(true);
        _ = human;
    }

    private void Remember()
    {
        if (SpawnManager.Instance?.MainPlayer is { } human && human)
        {
            _lastCoverage = human.Score;
            _lastKills = human.KillsCounter;
        }
    }

    private void CheckTerritory()
    {
        _mirrors.Clear();
        foreach (var player in SpawnManager.Instance?.Players ?? [])
        {
            if (player && player.Mirror is { } mirror && mirror)
            {
                _mirrors.Add(mirror);
            }
        }

        var violation = TerritoryValidator.Validate(_mirrors);
        if (violation is not null)
        {
            _violations++;
            _firstViolation ??= violation.ToString();
        }
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            _errors++;
            _firstError ??= message;
        }
    }

    private void OnKilled(Character? killer, Character victim, string cause)
    {
        var key = (victim.IA ? "bot: " : "human: ") + (string.IsNullOrEmpty(cause) ? "unknown" : cause) + (killer == victim ? " (own)" : "");
        _deaths[key] = _deaths.GetValueOrDefault(key) + 1;
    }

    private void OnDiagnostic(Character? character, string message)
    {
        _ = character;
        _ = message;
        _cancellations++;
    }

    private void OnCapture(Character character)
    {
        _captures++;
        if (character.IA)
        {
            _botCaptures++;
        }
        else
        {
            _humanCaptures++;
        }
    }

    private void OnCut(Character cutter, Character victim)
    {
        _ = cutter;
        _ = victim;
        _cuts++;
    }

    private void OnTerritoryChanged() => _territoryChanged = true;
}
