using System.Collections;
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.Tweens;

namespace PlanetTurf.Match;

/// <summary>
/// Moves a character forward over the planet: turns toward the steering direction, glues the frame to
/// the surface with short probe rays, keeps it upright on the smoothed normal and reports every step.
/// </summary>
public sealed class CharacterMovements : Component
{
    private const float ProbeBack = 1f;
    private const float ProbeLength = 2f;
    private const float DropHeight = 15f;
    /// <summary>Height of the body above the ground once it landed; the trail is laid from there.</summary>
    public const float RestHeight = 0.5f;

    /// <summary>Longest time a character may stand with no surface under it before it is put back on the planet.</summary>
    public const float NoSurfaceLimit = 1f;

    private float _offSurface;
    private float _lastNoRaycastLog = float.NegativeInfinity;

    private Character? _owner;
    private PlayerController? _playerController;

    private Character? Owner => _owner ??= SceneObject.GetComponent<Character>();
    private float _cameraLerp = 10f;
    private Sequence? _dropIn;

    /// <summary>The visible body: its local yaw is the heading, its forward axis the direction of travel.</summary>
    public Transform? characterRenderer;

    /// <summary>Follows the surface alignment almost at once.</summary>
    public Transform? pivotTurn;

    public Transform? pivotNormal;

    public Vector2 direction;
    public SurfaceHit hit;
    public SurfaceHit hitForward;
    public Vector3 Normal = Vector3.UnitY;
    public Quaternion targetRotation = Quaternion.Identity;
    public bool blockMovement;

    public float cameraLerp => _cameraLerp;

    /// <summary>Raised when a character that found no surface for longer than <see cref="NoSurfaceLimit"/> was put back: for match diagnostics.</summary>
    public static event Action<Character>? RespawnedOffSurface
    {
        add => MatchEvents.ForListener.RespawnedOffSurface += value;
        remove => MatchEvents.ForListener.RespawnedOffSurface -= value;
    }

    /// <summary>Set for the human player (its speed is <see cref="Constants.ZMoveSpeed"/>).</summary>
    public bool IsHumanDriven => _playerController is not null && _playerController || (_playerController = SceneObject.GetComponent<PlayerController>()) is not null;


    protected override void Start()
    {
        var maxBounds = CameraManager.Instance?.maxBounds ?? 50f;
        _cameraLerp = GameManager.Constants.CameraLerp.Evaluate(maxBounds);
        if (_cameraLerp <= 0f)
        {
            // an empty curve would freeze the alignment; keep the character upright anyway
            _cameraLerp = 10f;
        }
    }

    protected override void OnDestroy() => _dropIn?.Kill();

    public void Init(Vector2 startPosition, bool respawn)
    {
        var point = WorldMapManager.Instance?.GetPointAtUVCoordinate(startPosition, true);
        if (point is not null)
        {
            Transform.Up = point.worldNormal;
            Transform.Position = point.worldPosition3D;
        }
        else
        {
            Log.Warning($"No planet point at {startPosition} for {Name}");
        }

        SetDirection(Vector2.Zero);
        SetPosition(true);
        SetRotation(false);
        if (!respawn)
        {
            StartRoutine(RotationDelayed());
        }

        Owner?.OnMovementUpdated(hit, hitForward, Normal);
        StartDropIn();
    }

    /// <summary>Faces the planet's north: forward toward a point far up the world's vertical axis.</summary>
    public void LookUp()
    {
        var toNorth = new Vector3(0f, 1000f, 0f) - Transform.Position;
        var up = Transform.Up;
        var forward = MathUtil.ProjectOnPlane(toNorth, up);
        if (forward.LengthSquared() < 1e-8f)
        {
            // at the pole itself any heading is north
            return;
        }

        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward), up);
    }

    public void SetDirection(Vector2 pDirection) => direction = pDirection;

    public void Move(bool move)
    {
        SetRotation(true);
        if (blockMovement)
        {
            return;
        }

        SetPosition(move);
        Owner?.OnMovementUpdated(hit, hitForward, Normal);
    }

    public void SetRotation(bool lerp)
    {
        if (direction == Vector2.Zero)
        {
            direction = new Vector2(0f, 1f);
        }

        if (hit.HasCollider && MatchPlanet.Instance is { } planet)
        {
            Normal = planet.GetNormal(hit);
        }

        var dt = Time.DeltaTime;
        if (characterRenderer is not null)
        {
            var yaw = MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);
            var target = MathUtil.Euler(0f, yaw, 0f);
            characterRenderer.LocalRotation = lerp
                ? MathUtil.Lerp(characterRenderer.LocalRotation, target, dt * GameManager.Constants.TurnSpeed)
                : target;
        }

        targetRotation = MathUtil.FromToRotation(Transform.Up, Normal) * Transform.Rotation;
        Transform.Rotation = lerp ? MathUtil.Slerp(Transform.Rotation, targetRotation, dt * _cameraLerp) : targetRotation;
        if (pivotTurn is not null)
        {
            pivotTurn.Rotation = MathUtil.Slerp(Transform.Rotation, targetRotation, dt * 200f);
        }
    }

    public void SetPosition(bool move)
    {
        var constants = GameManager.Constants;
        var speed = IsHumanDriven ? constants.ZMoveSpeed : constants.MoveSpeed;
        var dt = Time.DeltaTime;
        var bonus = Owner?.SpeedBonus ?? 1f;
        var step = move ? speed * bonus * dt : 0f;
        var body = characterRenderer ?? Transform;
        var forward = body.Forward;
        var rotation = body.Rotation;
        hit = RaycastPlanet(Transform.Position + (forward * step), rotation);
        hitForward = RaycastPlanet(hit.point + (forward * speed * dt), rotation);
        Transform.Position = hit.point;
        if (hit.HasCollider)
        {
            _offSurface = 0f;
            return;
        }

        // one line a second per player is enough to see the fault without flooding the log
        var now = Time.TimeSinceStart;
        if (now - _lastNoRaycastLog >= 1f)
        {
            _lastNoRaycastLog = now;
            Log.Warning("NO RAYCAST for " + Name);
        }

        _offSurface += dt;
        if (_offSurface > NoSurfaceLimit)
        {
            PutBackOnSurface();
        }
    }

    /// <summary>Back on the planet: on its own land when it has some, else at its start point.</summary>
    private void PutBackOnSurface()
    {
        _offSurface = 0f;
        var owner = Owner;
        if (owner is null)
        {
            return;
        }

        var coordinate = owner.StartPosition;
        if (owner.Mirror is { } mirror && mirror.Zones.Count > 0 && mirror.Zones[0].ZonePoints.Count > 0)
        {
            var ring = mirror.Zones[0].ZonePoints;
            coordinate = ring[ring.Count / 2].uvcoordinate;
        }

        Log.Warning($"{Name} had no surface under it for over {NoSurfaceLimit} s; put back at {coordinate}");
        Init(coordinate, true);
        MatchEvents.RaiseRespawnedOffSurface(World, owner);
    }

    // the probe's tilts, 0° to 80° by 10°: two probes per player and step would otherwise rebuild them
    private static readonly Quaternion[] s_probeTilts = [.. Enumerable.Range(0, 9).Select(static k => MathUtil.Euler(10f * k, 0f, 0f))];

    /// <summary>Straight down under the body first, then tilted toward its back by 10° steps up to 80°.</summary>
    public static SurfaceHit RaycastPlanet(Vector3 _origin, Quaternion _rotation)
    {
        var planet = MatchPlanet.Instance;
        for (var k = 0; k < s_probeTilts.Length; k++)
        {
            var dir = Vector3.Transform(-Vector3.UnitY, _rotation * s_probeTilts[k]);
            var origin = _origin - (dir * ProbeBack);
            if (planet is not null && planet.Raycast(origin, dir, ProbeLength, out var found))
            {
                return found;
            }
        }

        return SurfaceHit.None;
    }

    private IEnumerator RotationDelayed()
    {
        yield return null;
        SetRotation(false);
        Owner?.OnCharacterInitialized();
    }

    private void StartDropIn()
    {
        if (characterRenderer is null)
        {
            return;
        }

        var body = characterRenderer;
        _dropIn?.Kill();
        var sequence = Tween.Sequence();
        sequence.OnStart(() =>
        {
            blockMovement = true;
            body.LocalPosition = Vector3.UnitY * DropHeight;
        });
        sequence.Append(Tween.To(() => body.LocalPosition.Y, y => body.LocalPosition = new Vector3(body.LocalPosition.X, y, body.LocalPosition.Z), RestHeight, 0.5f).SetEase(Ease.InSine));
        sequence.AppendCallback(() => blockMovement = false);
        sequence.Append(body.DOPunchScale(new Vector3(0.5f), 0.5f, 10, 8f));
        sequence.SetLink(SceneObject);
        _dropIn = sequence;

        // the sequence starts on its first advance; the character must not step before that
        blockMovement = true;
        body.LocalPosition = Vector3.UnitY * DropHeight;
    }
}
