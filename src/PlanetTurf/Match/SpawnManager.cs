using System.Collections;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Match;

/// <summary>
/// Creates the players of a match (the human player, the bots, the bots that replace dead ones), keeps
/// the list of living players, numbers them and applies the per-planet speed table.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed class SpawnManager : Component, ITerritoryHost
{
    /// <summary>Human player's speed on the named planets, in the order of <see cref="PlanetNames"/>.</summary>
    public static readonly float[] ZPlanetSpeed = [10f, 11f, 12f, 12f];

    /// <summary>Bots' speed on the named planets.</summary>
    public static readonly float[] PlanetSpeed = [8f, 9f, 10f, 11f];

    /// <summary>Bot respawn period on the named planets, seconds.</summary>
    public static readonly float[] PlanetTime = [5f, 4f, 3f, 2f];

    public static readonly string[] PlanetNames = ["Map_Cube", "Map_Croissant", "mapDuck", "Map_Diamond"];

    private readonly List<Character> _players = [];
    private Character? _mainPlayer;
    private bool _aiStarted;

    public References references = new();
    public int idCounter;
    public Routine? c_RespawnRoutine;
    public bool norespawn;

    public static SpawnManager? Instance => World.CurrentOrNull?.Local<SpawnManager>();

    /// <summary>Every created player not yet removed, the human player first.</summary>
    public List<Character> Players => _players;

    public Character? MainPlayer => _mainPlayer;

    IReadOnlyList<Character> ITerritoryHost.Players => _players;

    /// <summary>Bots created so far (rejected spawns included).</summary>
    public int BotsSpawned { get; private set; }

    /// <summary>Bots turned down because their start area was taken.</summary>
    public int RejectedSpawns { get; private set; }

    /// <summary>Raised for every player created, before its start territory exists.</summary>
    public event Action<Character>? PlayerCreated;

    private static PlanetObject? Body => MatchPlanet.Instance is { HasBody: true } planet ? planet.Body : null;

    protected override void Awake()
    {
        World.SetLocal(this);
        Shell.EventManager.GetInstance.AddEventListener(Guide.GuidanceUIManager.StartEvent, PlayAI);
    }

    protected override void OnDestroy()
    {
        if (World.TryGetService<Shell.EventManager>(out var events))
        {
            events.RemoveEventListener(Guide.GuidanceUIManager.StartEvent, PlayAI);
        }

        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<SpawnManager>(null);
        }
    }

    public void SpawnPlayers()
    {
        _players.Clear();
        CreatePlayer(false);

        // during the first-run guidance the bots wait for the tutorial's start event
        if (Hud.RVPanel.GuidanceComplete)
        {
            PlayAI(null);
        }
    }

    public Character CreatePlayer(bool isIA)
    {
        var characterTemplate = references.characterTemplate ?? MatchContent.CharacterTemplate;
        var mirrorTemplate = references.mirrorTemplate ?? MatchContent.MirrorTemplate;
        var obj = characterTemplate.Instantiate();
        obj.Name = "Player " + idCounter.ToString(CultureInfo.InvariantCulture);
        var character = obj.GetComponent<Character>() ?? obj.AddComponent<Character>();
        var mirrorObj = mirrorTemplate.Instantiate();
        mirrorObj.Name = "Mirror " + idCounter.ToString(CultureInfo.InvariantCulture);
        var mirror = mirrorObj.GetComponent<MirrorCharacter>() ?? mirrorObj.AddComponent<MirrorCharacter>();
        mirror.Owner = character;
        mirror.Host = this;
        character.references.MirrorCharacter = mirror;
        character.OwnerId = idCounter + 1;
        character.IA = isIA;
        PlayerCreated?.Invoke(character);

        var body = Body;
        var width = body?.width ?? 100f;
        var height = body?.height ?? 100f;
        var mx = Math.Clamp(10f / MathF.Max(width, 1e-3f), 0f, 0.5f);
        var my = Math.Clamp(20f / MathF.Max(height, 1e-3f), 0f, 0.5f);
        var random = World.Random;
        Vector2 start;
        if (isIA)
        {
            start = new Vector2(random.Range(mx, 1f - mx), random.Range(my, 1f - my));
            BotsSpawned++;
        }
        else
        {
            _mainPlayer = character;
            var r1 = random.Range(-1f, 1f);
            var r2 = random.Range(-1f, 1f);
            start = new Vector2(Math.Clamp(0.5f + (0.2f * r1), mx, 1f - mx), Math.Clamp(0.5f + (0.2f * r2), my, 1f - my));
        }

        character.Init(start);
        _players.Add(character);
        idCounter++;
        return character;
    }

    /// <summary>Writes the planet's row of the speed table, schedules the first bots and starts the respawn cycle.</summary>
    public void PlayAI(object? args)
    {
        _ = args;
        if (_aiStarted)
        {
            // one set of bots per match, however many times the start is asked for
            return;
        }

        _aiStarted = true;
        ApplyPlanetTable(Body?.planetName, GameManager.Constants);
        var bots = Body?.BotCounter ?? 0;
        var frame = Platform.Timing.Time.DeltaTime;
        for (var i = 1; i <= bots; i++)
        {
            StartRoutine(DelayedSpawnPlayer(frame * i * 5f, true));
        }

        c_RespawnRoutine = StartRoutine(RespawnRoutine(GameManager.Constants.BotRespawnDelay));
    }

    /// <summary>The speed-table row of a named planet written into the tuning record; other planets leave it unchanged.</summary>
    public static bool ApplyPlanetTable(string? planetName, Constants constants)
    {
        var i = Array.IndexOf(PlanetNames, planetName);
        if (i < 0)
        {
            return false;
        }

        constants.MoveSpeed = PlanetSpeed[i];
        constants.BotRespawnDelay = PlanetTime[i];
        constants.ZMoveSpeed = ZPlanetSpeed[i];
        return true;
    }

    public IEnumerator DelayedSpawnPlayer(float delay, bool isIA)
    {
        yield return new WaitForSeconds(delay);
        if (norespawn)
        {
            yield return null;
        }

        CreatePlayer(isIA);
    }

    public IEnumerator RespawnRoutine(float delay)
    {
        while (true)
        {
            if (norespawn)
            {
                yield break;
            }

            yield return new WaitForSeconds(delay);
            if (norespawn)
            {
                yield break;
            }

            var bots = Body?.BotCounter ?? 0;
            if (_players.Count < bots + 1)
            {
                CreatePlayer(true);
            }
        }
    }

    /// <summary>Lists a player made elsewhere (fixtures and tools).</summary>
    public void AddPlayer(Character character)
    {
        if (!_players.Contains(character))
        {
            _players.Add(character);
        }

        if (!character.IA && _mainPlayer is null)
        {
            _mainPlayer = character;
        }
    }

    /// <summary>A new player found its start area taken and removes itself.</summary>
    public void OnSpawnRejected(Character character)
    {
        RejectedSpawns++;
        RemovePlayer(character);
    }

    public void RemovePlayer(Character character)
    {
        _players.Remove(character);
        Hud.UIManager.Instance?.RemovePlayer(character);
    }

    /// <summary>Debug aid: every bot dies on behalf of the human player and no bot comes back.</summary>
    public void KillAll()
    {
        foreach (var bot in _players.ToArray())
        {
            if (bot.IA)
            {
                GameManager.KillPlayerInstant(_mainPlayer, bot, "KillAll");
            }
        }

        norespawn = true;
    }

    public void OnGameOver()
    {
        _mainPlayer?.HideFlatZones();
        if (c_RespawnRoutine is not null)
        {
            StopRoutine(c_RespawnRoutine);
            c_RespawnRoutine = null;
        }

        norespawn = true;
    }

    /// <summary>The templates of a player's 3D object and of its 2D mirror.</summary>
    public sealed class References
    {
        public Template? characterTemplate;
        public Template? mirrorTemplate;
    }

    void ITerritoryHost.LogCaptureError(Character? owner, string message) => GameManager.LogErrorIfMainPlayer(owner, message);

    TesslyClass.Point? ITerritoryHost.GetCornerPoint(Vector2 uv) => World.Local<Planet.WorldMapManager>()?.GetPointAtUVCoordinate(uv, true);

    TrailCollider ITerritoryHost.GetTrailCollider() =>
        World.Local<Planet.PoolManager>() is { } pools ? pools.GetTrailCollider() : TrailCollider.DefaultTemplate.Instantiate<TrailCollider>();

    void ITerritoryHost.Kill(Character? killer, Character? victim, string cause) => GameManager.KillPlayerInstant(killer, victim, cause);
}
