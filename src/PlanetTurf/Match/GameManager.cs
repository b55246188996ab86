using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Shell;

namespace PlanetTurf.Match;

/// <summary>
/// The controller of a match: starts it in order, owns its phase, applies the kill rules, decides
/// between revive and the end, detects the win and closes the match.
/// </summary>
public sealed partial class GameManager : Component
{
    public const float DefaultWorldSize = 100f;
    public const string CauseTrailCrossed = "Trail crossed";
    public const string CauseFeverTrail = "Fever trail";
    public const string CauseCaughtInCut = "Caught inside the new zone";

    private float _currentWorldSize = DefaultWorldSize;
    private float _lastAutoFS;
    private float _gameStartTime;
    private readonly List<int> _autoFSPercentShown = [];
    private bool _gameOverStarted;
    private bool _started;

    public GamePhase gamePhase = GamePhase.InGame;

    public static GameManager? Instance => World.CurrentOrNull?.Local<GameManager>();

    /// <summary>The tuning record of the match.</summary>
    public static Constants Constants
    {
        get => MatchTuning.Current;
        set => MatchTuning.Current = value;
    }

    /// <summary>Raised for every kill with its cause, before the victim dies: for match diagnostics.</summary>
    public static event Action<Character?, Character, string>? PlayerKilled
    {
        add => MatchEvents.ForListener.PlayerKilled += value;
        remove => MatchEvents.ForListener.PlayerKilled -= value;
    }

    /// <summary>Raised for every error diagnostic of the territory engine (its designed cancellations), for any player, whether or not it is logged.</summary>
    public static event Action<Character?, string>? DiagnosticRaised
    {
        add => MatchEvents.ForListener.DiagnosticRaised += value;
        remove => MatchEvents.ForListener.DiagnosticRaised -= value;
    }

    /// <summary>Raised when a player's excursion closed into new territory.</summary>
    public static event Action<Character>? CaptureMade
    {
        add => MatchEvents.ForListener.CaptureMade += value;
        remove => MatchEvents.ForListener.CaptureMade -= value;
    }

    /// <summary>Raised when a capture cut another player's territory: cutter, victim.</summary>
    public static event Action<Character, Character>? CutMade
    {
        add => MatchEvents.ForListener.CutMade += value;
        remove => MatchEvents.ForListener.CutMade -= value;
    }

    /// <summary>Raised whenever a territory of any player was added, replaced or cut.</summary>
    public static event Action? TerritoryChanged
    {
        add => MatchEvents.ForListener.TerritoryChanged += value;
        remove => MatchEvents.ForListener.TerritoryChanged -= value;
    }

    /// <summary>Raised once when the match enters its game-over phase.</summary>
    public event Action? GameEnded;

    /// <summary>Side of the square unwrapped map; 100 in every match.</summary>
    public static float CurrentWorldSize => Instance is null ? DefaultWorldSize : Instance._currentWorldSize;

    public float GameStartTime => _gameStartTime;

    public bool Won { get; private set; }

    /// <summary>A bot's brain steers the human player (headless matches).</summary>
    public bool Autopilot { get; set; }

    protected override void Awake()
    {
        World.SetLocal(this);
        _currentWorldSize = DefaultWorldSize;
    }

    /// <summary>A scene with a planet to play on begins its match before the first frame.</summary>
    protected override void Start()
    {
        if (MatchPlanet.Instance is { HasBody: true })
        {
            BeginMatch();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<GameManager>(null);
        }
    }

    /// <summary>Planet, players, camera, then the clock of the match. Runs once.</summary>
    public void BeginMatch()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (World.Service<MatchSetup>().Seed is { } seed)
        {
            World.Random.InitState(seed);
        }

        Replays.MatchReplay.Of(World).OnMatchBegun(this);
        SpawnManager.Instance?.SpawnPlayers();
        CameraManager.Instance?.Init();
        Quelmar.OnGameStarted();
        _lastAutoFS = _gameStartTime = Platform.Timing.Time.TimeSinceStart;
        gamePhase = GamePhase.InGame;
        if (MatchSwitches.FeverMode && MatchSwitches.FEVERMODETYPE == FeverModeType.Collect)
        {
            StartRoutine(FeverBonusRoutine(World.Random.Range(3f, 6f)));
        }

        if (MatchSwitches.AutoFSPercent)
        {
            _autoFSPercentShown.Clear();
            foreach (var _ in MatchSwitches.AutoFSPercentValues)
            {
                _autoFSPercentShown.Add(0);
            }
        }
    }

    protected override void Update()
    {
        if (MatchSwitches.AutoFS && Platform.Timing.Time.TimeSinceStart - _lastAutoFS > 30f && Quelmar.IsInterstitialAvailable()
            && SpawnManager.Instance?.MainPlayer is { Dead: false })
        {
            Quelmar.ShowInterstitial(null, true);
            _lastAutoFS = Platform.Timing.Time.TimeSinceStart;
        }
    }

    /// <summary>Diagnostic line for the human player, only while <see cref="Constants.Debug"/> is set.</summary>
    public static void LogIfMainPlayer(Character? character, string message)
    {
        if (Constants.Debug && IsMainPlayer(character))
        {
            Log.Info(message);
        }
    }

    /// <summary>Diagnostic error for the human player, only while <see cref="Constants.Debug"/> is set.</summary>
    public static void LogErrorIfMainPlayer(Character? character, string message)
    {
        MatchEvents.RaiseDiagnostic(character is not null ? character.World : World.CurrentOrNull, character, message);
        if (Constants.Debug && IsMainPlayer(character))
        {
            Log.Error(message);
        }
    }

    /// <summary>Profiling marker; no effect in a build.</summary>
    public static void BeginSample(string name) => _ = name;

    public static void EndSample()
    {
    }

    /// <summary>The killer crossed the victim's trail: the victim dies once its ribbon has burnt to the end.</summary>
    public static void TryKillPlayer(Character killer, Character victim, TrailShapeCollider collider)
    {
        if (victim.Dead || victim.trail3D is null || victim.trail3D.IsBurning)
        {
            return;
        }

        victim.KillAnimation(collider, () => KillPlayerInstant(killer, victim, CauseTrailCrossed));
    }

    /// <summary>Kills <paramref name="victim"/> now in the name of <paramref name="killer"/>; <paramref name="debugmsg"/> names the cause.</summary>
    public static void KillPlayerInstant(Character? killer, Character? victim, string debugmsg = "")
    {
        if (victim is null || !victim || victim.Dead)
        {
            return;
        }

        MatchEvents.RaiseKilled(victim.World, killer, victim, debugmsg);
        if (killer is not null && victim != killer)
        {
            killer.AddKill(victim);
        }

        var manager = Instance;
        if (!victim.IA)
        {
            Log.Info($"The human player was killed by {killer?.Pseudo ?? "nobody"} ({debugmsg})");
            victim.KillPlayer(true);
            manager?.CheckKillMessage(killer, victim, debugmsg);
        }
        else
        {
            manager?.CheckKillMessage(killer, victim, debugmsg);
            victim.KillPlayer(true);
            if (killer is { IA: false } && MatchSwitches.FeverMode && MatchSwitches.FEVERMODETYPE == FeverModeType.Kill)
            {
                killer.CollectFeverBonus();
            }
        }

        if (victim.IA)
        {
            SpawnManager.Instance?.RemovePlayer(victim);
        }
    }

    public void CheckKillMessage(Character? killer, Character victim, string debugmsg)
    {
        _ = debugmsg;
        var killerHuman = killer is { IA: false };
        if (!killerHuman && victim.IA)
        {
            return;
        }

        if (killerHuman && victim != killer)
        {
            Hud.UIManager.Instance?.OnKillPlayer(victim);
        }

        if (!victim.IA)
        {
            if (victim.WaitingForRespawn && ReviveOffer is { } offer && (ReviveWithoutAdvert || !Hud.RVPanel.GuidanceComplete || ADManager.Instance.IsAdReady("revive_video")))
            {
                offer(victim);
                return;
            }

            GameOver();
        }
    }

    /// <summary>Shows the revive offer for the human player; none until the interface provides it.</summary>
    public Action<Character>? ReviveOffer { get; set; }

    /// <summary>The revive needs no advert placement (headless autopilot matches).</summary>
    public bool ReviveWithoutAdvert { get; set; }

    internal static void RaiseCapture(Character character)
    {
        MatchEvents.RaiseCapture(character.World, character);
    }

    internal static void RaiseCut(Character cutter, Character victim)
    {
        MatchEvents.RaiseCut(cutter.World, cutter, victim);
    }

    internal static void RaiseTerritoryChanged(World world) => MatchEvents.RaiseTerritoryChanged(world);

    private static bool IsMainPlayer(Character? character) => character is not null && !character.IA;
}
