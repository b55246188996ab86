using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Progression;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

/// <summary>
/// A player of the match, human or bot: identity, score and kills, the 3D body with its labels and trail
/// ribbon, and its life from spawn to death. Its <see cref="MirrorCharacter"/> does the map work; this
/// class feeds it one point per step and forwards its territory changes to the mesh builder.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed partial class Character : Component
{
    public References references = new();
    public Skin? ColorItem;
    public Trail3D? trail3D;
    public bool init;
    public bool IA;
    public int OwnerId;
    public Action? OnDestroyCallback;
    public Action? OnCheckExistCallback;
    public readonly List<FlatZone> addFlatZones = [];
    public readonly List<FlatZone> removeFlatZones = [];
    public Routine? worldManagerEvent;

    private CharacterMovements? _characterMovements;
    private Vector3 _lastPointAdded;
    private Bounds _playerBounds;
    private bool _dead;
    private float _score;
    private float _sizeZone;
    private string _pseudo = "";
    private int _killsCounter;
    private bool _waitingForRespawn;
    private Vector2 _startPosition;
    private bool _hasRespawned;
    private bool _fever;
    private float _speedBonus = 1f;
    private int _feverBonusCounter;
    private float _timeExitZone;
    private int _killInARow;
    private int _checkTimeOutsideZoneFrameCount;
    private bool _actualPointKept;
    private bool _lastPointKept;

    public CharacterMovements MoveComp => _characterMovements ??= SceneObject.GetComponent<CharacterMovements>()!;

    public Bounds PlayerBounds => _playerBounds;

    public bool Dead => _dead;

    public float Score => _score;

    public float SizeZone => _sizeZone;

    public string Pseudo => _pseudo;

    public int KillsCounter => _killsCounter;

    public bool WaitingForRespawn => _waitingForRespawn;

    public Vector2 StartPosition => _startPosition;

    public bool HasRespawned => _hasRespawned;

    public bool Fever => _fever;

    public float SpeedBonus => _speedBonus;

    public int FeverBonusCounter => _feverBonusCounter;

    public int KillInARow => _killInARow;

    /// <summary>True while the trail ribbon is laid (outside the own territory).</summary>
    public bool Drawing => trail3D is not null;

    public MirrorCharacter? Mirror => references.MirrorCharacter;

    /// <summary>Raised when a planned death of this player was cancelled because it reached home first.</summary>
    public event Action<Character>? DeathCancelled;

    protected override void Awake()
    {
        _characterMovements = SceneObject.GetComponent<CharacterMovements>();
        references.playerContainer?.SceneObject.SetActive(false);
        references.nameContainer?.SceneObject.SetActive(false);
        _timeExitZone = Platform.Timing.Time.TimeSinceStart;
    }

    protected override void LateUpdate()
    {
        if (init && !_dead)
        {
            CheckTrailContacts();
        }
    }

    protected override void OnDestroy()
    {
        StopDrawing();
        if (IA && ColorItem is not null)
        {
            SkinManager.Instance?.ReturnColor(ColorItem);
            ColorItem = null;
        }

        OnDestroyCallback?.Invoke();
    }

    /// <summary>Places the player at a texture coordinate, picks its colour and builds its body.</summary>
    public void Init(Vector2 startPosition)
    {
        if (!IA && BestToStartFrom() is { flatZoneDatas.Count: > 0 } best)
        {
            startPosition = best.startPosition;
        }

        _startPosition = startPosition;
        MoveComp.Init(startPosition, false);
        MoveComp.LookUp();
        var skins = SkinManager.Instance;
        ColorItem = IA ? skins?.GetBotRandomColor() : skins?.MainPlayerColor ?? skins?.GetRandomColor();
        BuildBody();
    }

    /// <summary>One frame after <see cref="Init"/>: the start territory, or the stored best of the body (a lone stored mesh is a full planet or a first visit).</summary>
    public void OnCharacterInitialized()
    {
        if (IA || BestToStartFrom() is not { flatZoneDatas.Count: > 0 } best || best.meshData.Count == 1)
        {
            DrawStartShape();
            return;
        }

        DrawBestShape();
    }

    public void DrawBestShape()
    {
        var name = MatchPlanet.Instance!.Body.planetName;
        Mirror?.InitFromBest(PlanetsData.GetPointsZones(name) ?? [], id => PlanetsData.IsHoley(id, name));
        FinishInitialization();
    }

    // The stored best of the body played, when the match starts from it.
    private PlanetsData.PlanetData? BestToStartFrom() =>
        PlanetManager.Instance is { StartFromBest: true } manager && manager && MatchPlanet.Instance is { HasBody: true } planet
        && Replays.MatchReplay.Current?.Play is null
            ? PlanetsData.GetData(planet.Body.planetName)
            : null;

    public void DrawStartShape()
    {
        if (IA && SceneObject.GetComponent<BotController>() is null)
        {
            SceneObject.AddComponent<BotController>();
        }

        var skins = SkinManager.Instance;
        var shape = IA
            ? skins?.GetRandomBotStartShape() ?? SkinManager.GetPositionArray(null)
            : skins?.GetRandomMainPlayerStartShape() ?? SkinManager.GetPositionArray(null);
        var points = new List<TesslyClass.Point>(shape.Length);
        var t = Transform;
        foreach (var offset in shape)
        {
            var position = t.Position - (t.Forward * offset.Y) + (t.Right * offset.X);
            var p = RaycastPoint(position, -t.Up);
            if (p is not null)
            {
                points.Add(p);
            }
        }

        if (IsStartAreaTaken() || points.Count < 3)
        {
            SpawnManager.Instance?.OnSpawnRejected(this);
            KillPlayer(false);
            return;
        }

        Mirror?.Init(points);
        FinishInitialization();
    }

    /// <summary>A new planet point under a 3D position, or none when the ray misses the planet.</summary>
    public static TesslyClass.Point? RaycastPoint(Vector3 origin, Vector3 direction)
    {
        var planet = MatchPlanet.Instance;
        if (planet is null || !planet.Raycast(origin - (direction * 100f), direction, 200f, out var hit))
        {
            return null;
        }

        return new TesslyClass.Point(hit.point, planet.GetNormal(hit), hit.textureCoord, hit.triangleIndex, -1, false, -1);
    }

    public void FinishInitialization()
    {
        references.playerContainer?.SceneObject.SetActive(true);
        string name;
        if (IA)
        {
            references.minimapContainer?.SceneObject.SetActive(false);
            name = BotNames.GetRandomName(World.Random);
        }
        else
        {
            references.trailLayer = Layers.NameToLayer(MatchLayers.TrailMainPlayer);
            references.minimapContainer?.SceneObject.SetActive(true);
            if (SceneObject.GetComponent<PlayerController>() is null)
            {
                SceneObject.AddComponent<PlayerController>();
            }

            if (GameManager.Instance is { Autopilot: true } && SceneObject.GetComponent<BotController>() is null)
            {
                SceneObject.AddComponent<BotController>().autopilot = true;
            }

            references.trailShapeSizeUp = 0.2f;
            name = PreferenceNames.PlayerName();
        }

        _pseudo = name;
        if (references.label is { } label)
        {
            label.SetName(name, ColorItem?.ShadowColor ?? Color.Black);
            label.SetPercent(_score);
        }

        if (references.minimapContainer is { } minimap && CameraManager.Instance is { } cameras)
        {
            var s = cameras.maxBounds * GameManager.Constants.PlayerMinimapScale;
            minimap.LocalScale = new Vector3(s);
            minimap.LocalPosition = Vector3.UnitY * (s * 0.5f);
        }

        references.nameContainer?.SceneObject.SetActive(true);
        references.DigController?.Setup();
        init = true;
        GameManager.Instance?.OnPlayerReady(this);
    }

    /// <summary>One movement step: feeds the mirror and, every DistancePoint of travel, its trail.</summary>
    public void OnMovementUpdated(SurfaceHit hit, SurfaceHit hitForward, Vector3 normalInterpolate)
    {
        var mirror = Mirror;
        if (hit.HasCollider && mirror is not null)
        {
            // the point that stops being the last one is re-filled, unless the trail took it
            var free = _lastPointKept ? null : mirror.LastPoint;
            mirror.LastPoint = mirror.ActualPoint;
            _lastPointKept = _actualPointKept;
            mirror.ActualPoint = Probe(free, hit.point, normalInterpolate, hit.textureCoord, hit.triangleIndex);
            _actualPointKept = false;
            mirror.ForwardPoint = Probe(mirror.ForwardPoint, hitForward.point, normalInterpolate, hitForward.textureCoord, hitForward.triangleIndex);
            mirror.Move(hit.textureCoord);
            if (Vector3.Distance(_lastPointAdded, hit.point) > GameManager.Constants.DistancePoint)
            {
                _lastPointAdded = hit.point;
                _actualPointKept = true;
                mirror.AddPoint(mirror.ActualPoint);
            }
        }

        // the character stands on the ground: its trench's floor lies there
        if (hit.HasCollider && MoveComp.characterRenderer is { } frame)
        {
            references.DigController?.UpdateProcess(Transform.Position, normalInterpolate, frame.Right);
        }

        _checkTimeOutsideZoneFrameCount++;
        if (_checkTimeOutsideZoneFrameCount % 30 == 0)
        {
            if (!IA && mirror is { InZone: false })
            {
                Progression.AchievementManager.Instance?.SetBestPersistentData(Progression.AchievementKeys.SecondsOutsideZone, (int)MathF.Round(TimeOutsideZone));
            }

            _checkTimeOutsideZoneFrameCount = 0;
        }
    }

    private static TesslyClass.Point Probe(TesslyClass.Point? reuse, Vector3 point, Vector3 normal, Vector2 uv, int triangle)
    {
        if (reuse is null)
        {
            return new TesslyClass.Point(point, normal, uv, triangle, -1, false, -1);
        }

        reuse.Reset(point, normal, uv, triangle);
        return reuse;
    }

    public void OnZoneExit()
    {
        if (trail3D is null)
        {
            StartDrawing();
        }

        _timeExitZone = Platform.Timing.Time.TimeSinceStart;
    }

    public void OnZoneEnter()
    {
        _killInARow = 0;
        references.DigController?.Clear();
    }

    /// <summary>Seconds since the player last left its territory.</summary>
    public float TimeOutsideZone => Platform.Timing.Time.TimeSinceStart - _timeExitZone;

    /// <summary>Editor references of a player.</summary>
    public sealed class References
    {
        public MirrorCharacter? MirrorCharacter;
        public Template? trailTemplate;
        public Transform? minimapContainer;
        public Transform? nameContainer;
        public Transform? playerContainer;
        public SceneObject? FeverFX;

        /// <summary>The trenches this player ploughs through other players' slabs.</summary>
        public DigController? DigController;

        /// <summary>The bonus slots with their collect icon, and the fever timer bar.</summary>
        public FeverGauge? FeverGauge;
        public NameLabel? label;

        /// <summary>Layer of the ribbons this player lays ("Trail" for bots, "TrailMainPlayer" for the human player).</summary>
        public int trailLayer = -1;

        public float trailShapeSizeUp = 1f;
    }
}
