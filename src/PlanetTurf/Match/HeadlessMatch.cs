/*
 * Runs a match without a player and gathers counts, timings and territory checks into a summary.
 * The constructor subscribes to the log and the world's match events, whose handlers only count or
 * set flags. Begin loads the scene and installs the automatic revive, Step ticks the world once,
 * measures it and validates changed territory, and Summarize turns the figures into a result; Run
 * does these three in order. Begin does not reset the counters, so an instance serves one match.
 * Dispose ends the subscriptions.
 */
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
    private readonly MatchEvents _events;
    /// <summary>
    /// One entry per Step, in line with _stepBytes; the first entry also holds the start of the
    /// match, so Summarize leaves it out of the statistics.
    /// </summary>
    private readonly List<double> _stepMs = [];
    private readonly List<long> _stepBytes = [];
    private readonly SortedDictionary<string, int> _deaths = [];
    private readonly SortedDictionary<string, int> _diagnostics = [];
    private readonly List<MirrorCharacter> _mirrors = [];
    /// <summary>
    /// Land sample of the previous check; it and _landNext swap roles after each check, so the two
    /// dictionaries are reused.
    /// </summary>
    private Dictionary<MirrorCharacter, LandSample> _land = [];
    private Dictionary<MirrorCharacter, LandSample> _landNext = [];
    private int _conservationViolations;
    private readonly List<string> _changes = [];
    private int _humanSeamCaptures;
    private int _humanPoleCaptures;
    /// <summary>
    /// Result of the previous check, so that a pole held over many checks counts as one capture.
    /// </summary>
    private bool _humanHeldPole;
    private string? _firstConservationViolation;
    private int _captures;
    private int _humanCaptures;
    private int _botCaptures;
    private int _cuts;
    private int _errors;
    private int _cancellations;
    private int _violations;
    private Replays.MatchReplay? _replay;
    private int _offSurfaceRespawns;
    private string? _firstViolation;
    private string? _firstError;
    /// <summary>
    /// Raised by the event and cleared by Step, so many changes within one step cost a single
    /// check.
    /// </summary>
    private bool _territoryChanged;
    private int _validations;
    private double _validationMs;
    private float _lastCoverage;
    private int _lastKills;
    private bool _disposed;
    private readonly Stopwatch _wall = new();
    private readonly Stopwatch _step = new();
    private long _stepsLeft;
    private double _start;

    /// <param name="world">A world configured for the match ("Game" registered, <see cref="MatchSetup"/> filled).</param>
    public HeadlessMatch(World world)
    {
        _world = world;
        _events = world.Service<MatchEvents>();
        // This event is static, unlike the ones below that belong to the world's service: it keeps
        // this object reachable, and counting, until Dispose.
        Log.MessageLogged += OnLog;
        _events.PlayerKilled += OnKilled;
        _events.DiagnosticRaised += OnDiagnostic;
        _events.CaptureMade += OnCapture;
        _events.CutMade += OnCut;
        _events.TerritoryChanged += OnTerritoryChanged;
        _events.RespawnedOffSurface += OnRespawnedOffSurface;
    }

    public World World => _world;

    /// <summary>
    /// When off, CheckTerritory doesn't run, so the conservation and pole-capture figures stay at
    /// zero as well.
    /// </summary>
    public bool Validate { get; set; } = true;

    /// <summary>Loads "Game" and plays until <paramref name="seconds"/> of match time passed or the match ended.</summary>
    public MatchSummary Run(float seconds, int seed) => Run((long)Math.Ceiling(seconds / _world.Clock.FixedStep), seed);

    /// <summary>Loads "Game" and plays <paramref name="steps"/> steps, or until the match ended or its record (or playback) closed.</summary>
    public MatchSummary Run(long steps, int seed)
    {
        Begin(steps);
        while (Step())
        {
        }

        return Summarize(seed);
    }

    /// <summary>Loads "Game"; then <see cref="Step"/> plays it one step at a time (matches side by side take turns).</summary>
    public void Begin(float seconds) => Begin((long)Math.Ceiling(seconds / _world.Clock.FixedStep));

    /// <summary>As <see cref="Begin(float)"/> for a number of steps; the match's record closes at the last one.</summary>
    public void Begin(long steps)
    {
        _replay = Replays.MatchReplay.Of(_world);
        // Steps count from 0, so 600 steps close the record at step 599. A stop already set on the
        // replay is kept, and Min keeps a very long run within int.
        _replay.StopAtStep ??= (int)Math.Min(int.MaxValue, steps - 1);
        if (Shell.SoundManager.For(_world) is { } sounds)
        {
            sounds.PlaysEffects = false;
        }

        // Must come before the lookups below: GameManager.Instance resolves through the current
        // world.
        _world.MakeCurrent();
        _world.Scenes.LoadScene(MatchScene.SceneName);
        _world.EndFrame();
        // Looked up only after the scene has loaded, because the manager registers itself in its
        // Awake.
        var manager = GameManager.Instance;
        if (manager is not null)
        {
            // Both settings are needed: CheckKillMessage ends the match if there is no offer, and
            // otherwise may hold the offer back until an advert is ready.
            manager.ReviveWithoutAdvert = true;
            manager.ReviveOffer = OfferRevive;
        }

        _stepsLeft = steps;
        // The simulated time is measured from here, so a clock that doesn't start at zero does no
        // harm.
        _start = _world.Clock.Time;
        _wall.Restart();
    }

    /// <summary>One step of the match; false once the time is up or the match ended.</summary>
    public bool Step()
    {
        if (_stepsLeft <= 0)
        {
            return false;
        }

        _stepsLeft--;
        // Repeated on each step, since another match may have made its own world current in
        // between.
        _world.MakeCurrent();
        // Runs only inside a step once the first one is over, so time spent on other matches in
        // between is not charged to this one.
        _wall.Start();
        // Counts allocations of this thread only; those of worker threads don't appear.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _step.Restart();
        _world.Tick();
        _step.Stop();
        // The difference is taken before either list grows, which keeps this bookkeeping out of
        // the figure.
        _stepBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
        _stepMs.Add(_step.Elapsed.TotalMilliseconds);
        // Runs after the tick's time has been stored, so the check is charged to _validationMs and
        // not to the step. It still counts as wall time.
        if (_territoryChanged && Validate)
        {
            _territoryChanged = false;
            _step.Restart();
            CheckTerritory();
            _validations++;
            _validationMs += _step.Elapsed.TotalMilliseconds;
        }

        Remember();
        if (GameManager.Instance is { gamePhase: GamePhase.GameOver } || _replay?.Finished is not null)
        {
            // Makes this call and later ones return false.
            _stepsLeft = 0;

            // a match that ended after the record's look in its step closes it in the next one
            for (var extra = 0; _replay is { Active: true } && extra < 2; extra++)
            {
                // Not recorded as a step: neither its time nor its allocations enter the lists,
                // and the territory is not checked after it.
                _world.Tick();
            }
        }

        _wall.Stop();
        return _stepsLeft > 0;
    }

    /// <summary>The summary of what was played so far.</summary>
    public MatchSummary Summarize(int seed)
    {
        _world.MakeCurrent();
        var wall = _wall;
        var start = _start;
        var simulated = _world.Clock.Time - start;
        var spawner = SpawnManager.Instance;
        // the first step begins the match (players, camera, first use of most code): load time, reported apart
        var firstStep = _stepMs.Count > 0 ? _stepMs[0] : 0;
        var sorted = _stepMs.Skip(1).ToArray();
        var bytes = _stepBytes.Skip(1).ToArray();
        // The order is needed below: the maximum is read as the last element, and the medians and
        // percentiles by position. With four values the byte median takes index 2, while
        // Percentile at 0.5 takes index 1.
        Array.Sort(bytes);
        Array.Sort(sorted);
        var (waited, runOnMainThread) = MeshServices.WorkerWaits(_world);
        // The slow share is a share of time, not of steps: steps of 0.2, 0.3 and 1.5 ms give 1.5 /
        // 2.0 = 0.75. The tiny lower bounds in the divisors prevent a division by zero.
        return new MatchSummary
        {
            planet = PlayedPlanet(_world.Service<MatchSetup>().PlanetName),
            requestedPlanet = _world.Service<MatchSetup>().PlanetName,
            offSurfaceRespawns = _offSurfaceRespawns,
            seed = seed,
            simulatedSeconds = Math.Round(simulated, 3),
            wallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3),
            realTimeFactor = Math.Round(simulated / Math.Max(1e-6, wall.Elapsed.TotalSeconds), 1),
            gameOver = GameManager.Instance is { gamePhase: GamePhase.GameOver },
            won = GameManager.Instance?.Won ?? false,
            humanCoverage = Math.Round(_lastCoverage, 5),
            humanKills = _lastKills,
            humanRevives = _replay?.Revives ?? 0,
            captures = _captures,
            humanCaptures = _humanCaptures,
            humanCapturesAcrossBorder = _humanSeamCaptures,
            humanCapturesOfAPole = _humanPoleCaptures,
            botCaptures = _botCaptures,
            cuts = _cuts,
            deathsByCause = _deaths,
            botsSpawned = spawner?.BotsSpawned ?? 0,
            rejectedSpawns = spawner?.RejectedSpawns ?? 0,
            errors = _errors,
            designedCancellations = _cancellations,
            cancellationsByMessage = _diagnostics,
            validatorViolations = _violations,
            conservationViolations = _conservationViolations,
            firstConservationViolation = _firstConservationViolation,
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
            workerWaitMs = Math.Round(waited.TotalMilliseconds, 1),
            jobsRunOnMainThread = runOnMainThread,
            stepAllocatedBytesMean = Math.Round(bytes.Length == 0 ? 0 : bytes.Average(), 1),
            stepAllocatedBytesMedian = bytes.Length == 0 ? 0 : bytes[bytes.Length / 2],
            steps = _replay?.Finished?.Steps ?? 0,
            finalHash = _replay?.Finished is { } closed ? Replays.MatchStateHash.Text(closed.FinalHash) : "",
        };
    }

    /// <summary>
    /// Undoes the constructor's subscriptions, and does nothing on a second call. The world is not
    /// disposed; it stays with whoever passed it in.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.MessageLogged -= OnLog;
        _events.PlayerKilled -= OnKilled;
        _events.DiagnosticRaised -= OnDiagnostic;
        _events.CaptureMade -= OnCapture;
        _events.CutMade -= OnCut;
        _events.TerritoryChanged -= OnTerritoryChanged;
        _events.RespawnedOffSurface -= OnRespawnedOffSurface;
    }

    /// <summary>The body played, by the name it was asked for; after a fallback, the fallback's own name.</summary>
    private static string PlayedPlanet(string requested)
    {
        if (MatchPlanet.Instance is not { HasBody: true } planet)
        {
            return "";
        }

        var body = planet.Body;
        // Either of the body's two names counts as a match and is returned as requested, so a
        // result that differs from the request shows that another body was played.
        return requested == body.planetName || requested == body.publicPlanetName ? requested : body.planetName;
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending array, without interpolation: for 5 values and q =
    /// 0.5, ceil(2.5) - 1 gives index 2, the third value. The clamp covers q = 0, which would give
    /// -1; an empty array gives 0.
    /// </summary>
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
        // Answers at once as if the video had been watched. It goes through OnRewardedShown, not
        // straight to the respawn, so the replay can defer the answer as in a live match.
        GameManager.Instance?.OnRewardedShown(true);
        _ = human;
    }

    /// <summary>
    /// Keeps the last values seen, so the summary still has coverage and kills if the human player
    /// is gone by then.
    /// </summary>
    private void Remember()
    {
        if (SpawnManager.Instance?.MainPlayer is { } human && human)
        {
            _lastCoverage = human.Score;
            _lastKills = human.KillsCounter;
        }
    }

    /// <summary>
    /// Checks the territories as they stand after a step, in two ways: whether they are valid now,
    /// and whether land was lost since the previous check. It also counts the human player's pole
    /// captures.
    /// </summary>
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
            // Only the first violation is kept as text, with the match time and the changes since
            // the last check, which point to its cause.
            _firstViolation ??= Platform.Timing.Time.TimeSinceStart.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " s: " + violation
                + " after " + string.Join(", ", _changes);
        }

        // Compares with the sample of the previous check. The swap that follows happens even after
        // a loss, so the next check measures from the new state and doesn't report the old loss
        // again.
        var lost = TerritoryValidator.CheckConservation(_land, _mirrors, _landNext);
        (_land, _landNext) = (_landNext, _land);

        // a win takes the winner's territories off the planet by design
        if (lost is not null && GameManager.Instance is not { gamePhase: GamePhase.GameOver })
        {
            _conservationViolations++;
            _firstConservationViolation ??= Platform.Timing.Time.TimeSinceStart.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " s: " + lost
                + " after " + string.Join(", ", _changes);
        }

        // Cleared only after both messages above could use it.
        _changes.Clear();
        var pole = SpawnManager.Instance?.MainPlayer is { } human && human && human.Mirror is { } m
            && m.Zones.Any(static z => z.ZonePoints.Any(static p => p.isCorner));
        // Counts the change from not holding to holding: none, held, held, none, held makes two
        // captures.
        if (pole && !_humanHeldPole)
        {
            _humanPoleCaptures++;
        }

        _humanHeldPole = pole;
    }

    /// <summary>
    /// A message logged while no world is current counts here too; levels other than Error are
    /// ignored.
    /// </summary>
    private void OnLog(LogLevel level, string message)
    {
        // another world stepping on this thread logs its own faults
        if (World.CurrentOrNull is { } current && current != _world)
        {
            return;
        }

        if (level == LogLevel.Error)
        {
            _errors++;
            _firstError ??= message;
        }
    }

    private void OnKilled(Character? killer, Character victim, string cause)
    {
        // A bot killed by its own trail is filed as "bot: Trail crossed (own)".
        var key = (victim.IA ? "bot: " : "human: ") + (string.IsNullOrEmpty(cause) ? "unknown" : cause) + (killer == victim ? " (own)" : "");
        _deaths[key] = _deaths.GetValueOrDefault(key) + 1;
    }

    private void OnDiagnostic(Character? character, string message)
    {
        _cancellations++;
        // A diagnostic without a character is filed under "bot: ".
        var key = (character is { IA: false } ? "human: " : "bot: ") + message;
        _diagnostics[key] = _diagnostics.GetValueOrDefault(key) + 1;
    }

    private void OnCapture(Character character)
    {
        _captures++;
        // Kept as text for the violation messages, until the next check clears it.
        _changes.Add("capture by " + character.Name);
        if (!character.IA && character.Mirror is { PointsLists.Count: >= 2 })
        {
            // the trail was split where it crossed the map border
            _humanSeamCaptures++;
        }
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
        _cuts++;
        _changes.Add("cut of " + victim.Name + " by " + cutter.Name);
    }

    /// <summary>
    /// Only sets a flag, because the event is raised in the middle of a tick; the check waits until
    /// the step has finished.
    /// </summary>
    private void OnTerritoryChanged() => _territoryChanged = true;

    private void OnRespawnedOffSurface(Character character)
    {
        _ = character;
        _offSurfaceRespawns++;
    }
}
