using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Steering;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

/// <summary>
/// A bot's brain: loops of waypoints out of its territory and back, danger markers on its own trail,
/// and now and then a hunt for the human player's trail. It reasons on the map; the steering package
/// picks the direction and the movement turns it into a heading.
/// </summary>
public sealed class BotController : Component
{
    public const string SeekInterestLabel = "Seek Interest";
    public const string SeekDangerLabel = "Seek Danger";
    public const float ReachDistance = 2.5f;
    public const float RunThroughDistance = 6f;
    public const float WorldBorderMargin = 10f;

    private static readonly int s_trailColliderMask = Layers.GetMask(TrailCollider.TrailTag);

    private Character? _owner;
    private MirrorCharacter? _owner2d;
    private FlatZone? _zone;
    private Vector3 _pointToReach;
    private readonly List<Vector3> _waypoints = [];
    private Vector2 _wanderDistance = new(1f, 3f);
    private float _huntingDistance;
    private bool _hunting;
    private Transform? _transform2d;
    private readonly List<SceneObject> _trailObstacles = [];
    private SceneObject? _destinationObject;
    private SeekBehaviour? _interestEnvironment;
    private SeekBehaviour? _dangerEvironment;
    private SteeringContext? _aimContext;
    private readonly int _trailObstacleFrameRatio = 3;
    private int _trailFrameCount;
    private int _frameCheckHuntCount;
    private int _frameCheckHuntFrequency = 10;
    private readonly List<RaycastHit2D> _hits = [];

    /// <summary>Set when this brain steers the human player (headless autopilot): it never hunts its own trail.</summary>
    public bool autopilot;

    private bool? _explores;
    private int _loops;

    /// <summary>
    /// Loops that also cross the map border and run once around a pole, so that autopilot play reaches
    /// the territory rules of the seam and the poles; on by default for the autopilot only (the bots'
    /// destinations stay inside the margins by design). Waypoints are then kept unwrapped in x and met on
    /// the planet by their nearest image.
    /// </summary>
    public bool explores
    {
        get => _explores ?? autopilot;
        set => _explores = value;
    }

    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    public bool Hunting => _hunting;

    public Vector2 WanderDistance => _wanderDistance;

    public float HuntingDistance => _huntingDistance;

    public FlatZone? HomeZone => _zone;

    protected override void Awake()
    {
        _pointToReach = Vector3.Zero;
        _wanderDistance = new Vector2(1f, 3f);
        _huntingDistance = GameManager.Constants.HuntDistance;
        _owner = SceneObject.GetComponent<Character>();
        _owner2d = _owner?.Mirror;
        _transform2d = _owner2d?.Transform;
        if (_owner2d is not null)
        {
            _aimContext = _owner2d.SceneObject.GetComponent<SteeringContext>() ?? AddSteering(_owner2d.SceneObject);
        }
    }

    protected override void Start()
    {
        var size = MatchPlanet.Instance is { HasBody: true } planet ? planet.Body.planetSize : GameManager.CurrentWorldSize;
        var k = size / GameManager.CurrentWorldSize;
        if (k > 0f)
        {
            _wanderDistance /= k;
            _huntingDistance /= k;
        }

        DrawHuntFrequency();
        if (_owner2d is { Zones.Count: > 0 } mirror)
        {
            _zone = mirror.Zones[0];
        }

        if (_owner2d is not null)
        {
            foreach (var seek in _owner2d.SceneObject.Components)
            {
                if (seek is SeekBehaviour s)
                {
                    if (s.Label == SeekInterestLabel)
                    {
                        _interestEnvironment = s;
                    }
                    else if (s.Label == SeekDangerLabel)
                    {
                        _dangerEvironment = s;
                    }
                }
            }

            if (_owner2d.SceneObject.GetComponent<SteeringFilter>() is { } filter)
            {
                filter.Perceiver = SteeringManager.Instance?.SteeringPerceiver;
            }

            _owner2d.PointAddedEv.AddListener(AddObstacle);
            _owner2d.ClearTrailEv.AddListener(RemoveObstacles);
        }
    }

    protected override void Update()
    {
        if (_owner is null || _owner.Dead)
        {
            return;
        }

        GetPointToReach();
        if (GetDirection() is { } direction)
        {
            // steering the human player, the brain's heading goes through the match's record like a player's
            var steer = autopilot && Replays.MatchReplay.Current is { } replay ? replay.Steer(_owner.MoveComp, direction) : direction;
            if (steer is { } heading)
            {
                _owner.MoveComp.SetDirection(heading);
            }

            _owner.MoveComp.Move(true);
        }
    }

    protected override void OnDestroy()
    {
        RemoveObstacles();
        ClearDestination();
        if (_owner2d)
        {
            _owner2d!.PointAddedEv.RemoveListener(AddObstacle);
            _owner2d.ClearTrailEv.RemoveListener(RemoveObstacles);
        }
    }

    public Vector2 GetPointToReach()
    {
        if (_waypoints.Count == 0)
        {
            ChooseDestinations();
            if (_waypoints.Count == 0)
            {
                return Vector2.Zero;
            }
        }

        _frameCheckHuntCount++;
        if (!_hunting && _frameCheckHuntFrequency > 0 && _frameCheckHuntCount % _frameCheckHuntFrequency == 0)
        {
            CheckHunting();
            _frameCheckHuntCount = 0;
            DrawHuntFrequency();
        }

        _pointToReach = explores ? NearestImage(_waypoints[0]) : _waypoints[0];
        var position = MapPosition;
        if (Vector2.Distance(new Vector2(_pointToReach.X, _pointToReach.Y), position) <= ReachDistance)
        {
            _waypoints.RemoveAt(0);
            if (_hunting && _transform2d is not null)
            {
                var ahead = position + (new Vector2(_transform2d.Up.X, _transform2d.Up.Y) * RunThroughDistance);
                _waypoints.Insert(0, new Vector3(ahead, 0f));
            }

            _hunting = false;
        }

        if (_waypoints.Count > 0)
        {
            var first = explores ? NearestImage(_waypoints[0]) : _waypoints[0];
            if (_destinationObject is null || !_destinationObject || !_destinationObject.ActiveSelf || _destinationObject.Transform.Position != first)
            {
                ClearDestination();
                SetDestination(first);
            }
        }

        return new Vector2(_pointToReach.X, _pointToReach.Y);
    }

    /// <summary>A loop of four waypoints: to the border, two wander steps outside, back to the border.</summary>
    public void ChooseDestinations()
    {
        if (explores && ChooseExploration())
        {
            return;
        }

        var z1 = ChooseRandomZoneDest();
        var z2 = ChooseRandomZoneDest();
        var w1 = ChooseRandomWorldDest(z1);
        var w2 = ChooseRandomWorldDest(w1);
        _waypoints.Add(z1);
        _waypoints.Add(w1);
        _waypoints.Add(w2);
        _waypoints.Add(z2);
    }

    /// <summary>
    /// Two loops in three stay near home; the third leaves home, crosses the border (there and back, or
    /// once around a pole at a height near it) and comes home. False for a loop near home.
    /// </summary>
    private bool ChooseExploration()
    {
        if (_owner2d is not { Zones.Count: > 0 } mirror)
        {
            return false;
        }

        var home = mirror.Zones[World.Random.Range(0, mirror.Zones.Count)].ZonePoints;
        if (home.Count == 0)
        {
            return false;
        }

        var size = GameManager.CurrentWorldSize;
        var z1 = home[World.Random.Range(0, home.Count)].worldPosition2D;
        var z2 = home[World.Random.Range(0, home.Count)].worldPosition2D;
        // every third loop explores, by turns over the border and round a pole
        _loops++;
        if (_loops % 3 != 0)
        {
            return false;
        }

        var kind = _loops % 6 == 0 ? 2 : 1;

        _waypoints.Add(new Vector3(z1, 0f));
        var toRight = z1.X > size * 0.5f;
        var direction = toRight ? 1f : -1f;
        if (kind == 1)
        {
            // Over the nearer border and back: two crossings of the seam.
            var over = (toRight ? size - z1.X : z1.X) + World.Random.Range(4f, 12f);
            var y = Math.Clamp(z1.Y + World.Random.Range(-12f, 12f), 8f, size - 8f);
            _waypoints.Add(new Vector3(z1.X + (direction * over), y, 0f));
            _waypoints.Add(new Vector3(z1.X + (direction * over), Math.Clamp(y + World.Random.Range(-8f, 8f), 8f, size - 8f), 0f));
        }
        else
        {
            // Once round the planet near a pole: the trail crosses the seam once and encloses the pole.
            var top = z1.Y > size * 0.5f;
            var height = top ? size - World.Random.Range(6f, 14f) : World.Random.Range(6f, 14f);
            for (var k = 0; k <= 4; k++)
            {
                _waypoints.Add(new Vector3(z1.X + (direction * k * size * 0.25f), height, 0f));
            }
        }

        _waypoints.Add(new Vector3(z2, 0f));
        return true;
    }

    /// <summary>The image of an unwrapped waypoint nearest the player across the seam.</summary>
    private Vector3 NearestImage(Vector3 waypoint)
    {
        var size = GameManager.CurrentWorldSize;
        var dx = waypoint.X - MapPosition.X;
        dx -= size * MathF.Round(dx / size);
        return new Vector3(MapPosition.X + dx, waypoint.Y, 0f);
    }

    public Vector3 ChooseRandomZoneDest()
    {
        if (_zone is null || !_zone || _zone.ZonePoints.Count == 0)
        {
            return Vector3.Zero;
        }

        var ring = _zone.ZonePoints;
        var p = ring[World.Random.Range(0, ring.Count)].worldPosition2D;
        return new Vector3(p, 0f);
    }

    public Vector3 ChooseRandomWorldDest(Vector3 origin)
    {
        var size = GameManager.CurrentWorldSize;
        float Step(float c)
        {
            var length = World.Random.Range(_wanderDistance.X, _wanderDistance.Y);
            var sign = World.Random.Value < 0.5f ? -1f : 1f;
            return Math.Clamp(c + (sign * length), WorldBorderMargin, size - WorldBorderMargin);
        }

        var x = Step(origin.X);
        var y = Step(origin.Y);
        return new Vector3(x, y, 0f);
    }

    public void SetDestination(Vector3 point)
    {
        var marker = PoolManager.instance?.GetDestinationObject();
        if (marker is null)
        {
            return;
        }

        marker.Transform.Position = new Vector3(point.X, point.Y, 0f);
        _destinationObject = marker;
        _interestEnvironment?.Objects.Add(marker);
    }

    public void ClearDestination()
    {
        if (_destinationObject is not null && _destinationObject)
        {
            _destinationObject.SetActive(false);
        }

        _destinationObject = null;
        _interestEnvironment?.Objects.Clear();
    }

    /// <summary>Ahead, ahead-right and ahead-left along the map frame: the first that finds the human player's trail wins.</summary>
    public void CheckHunting()
    {
        if (autopilot || _transform2d is null)
        {
            return;
        }

        var up = new Vector2(_transform2d.Up.X, _transform2d.Up.Y);
        var right = new Vector2(_transform2d.Right.X, _transform2d.Right.Y);
        Span<Vector2> directions = [up, right + up, -right + up];
        foreach (var d in directions)
        {
            var found = RaycastHunting(Vector2.Normalize(d), _huntingDistance);
            if (found != Vector2.Zero)
            {
                var target = new Vector3(found, 0f);
                if (_waypoints.Count > 0)
                {
                    _waypoints[0] = target;
                }
                else
                {
                    _waypoints.Add(target);
                }

                _hunting = true;
                return;
            }
        }
    }

    public Vector2 RaycastHunting(Vector2 direction, float length)
    {
        _hits.Clear();
        Physics2D.RaycastAll(MapPosition, direction, length, s_trailColliderMask, _hits);
        var result = Vector2.Zero;
        foreach (var hit in _hits)
        {
            var collider = hit.Collider;
            if (collider is null || !collider.CompareTag(TrailCollider.TrailTag))
            {
                continue;
            }

            if (collider.SceneObject.GetComponent<TrailCollider>() is { Owner: { IA: false } })
            {
                result = hit.Point;
            }
        }

        return result;
    }

    /// <summary>The heading toward the steering decision, or none when the planet has no point there.</summary>
    public Vector2? GetDirection()
    {
        if (_aimContext is null || _owner is null)
        {
            return null;
        }

        var size = GameManager.CurrentWorldSize;
        var decided = _aimContext.decidedDirection;
        var target = MapPosition + (new Vector2(decided.X, decided.Y) * 10f);
        if (explores)
        {
            // across the seam the planet goes on at the other side of the map
            target.X -= size * MathF.Floor(target.X / size);
        }

        var point = WorldMapManager.Instance?.GetPointAtUVCoordinate(target / size, false);
        if (point is null)
        {
            return null;
        }

        var t = Transform;
        var up = _owner.references.playerContainer?.Up ?? t.Up;
        var a = MathUtil.SignedAngle(t.Forward, point.worldPosition3D - t.Position, up) * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    public void AddObstacle()
    {
        // every third notification, starting with the first: the fresh start of a trail is the part a
        // bot turning back toward home runs into
        _trailFrameCount++;
        if (_trailFrameCount % _trailObstacleFrameRatio != 1)
        {
            return;
        }

        var marker = PoolManager.instance?.GetTrailObstacle();
        if (marker is null)
        {
            return;
        }

        marker.Transform.Position = new Vector3(MapPosition, 0f);
        _trailObstacles.Add(marker);
        _dangerEvironment?.Objects.Add(marker);
    }

    public void RemoveObstacles()
    {
        foreach (var marker in _trailObstacles)
        {
            if (marker)
            {
                marker.SetActive(false);
            }
        }

        _trailObstacles.Clear();
        _dangerEvironment?.Objects.Clear();
        _trailFrameCount = 0;
    }

    private Vector2 MapPosition => _transform2d is null ? Vector2.Zero : new Vector2(_transform2d.Position.X, _transform2d.Position.Y);

    private void DrawHuntFrequency()
    {
        var (min, max) = GameManager.Constants.HuntCheckFrequencyMinMax;
        _frameCheckHuntFrequency = World.Random.Range(min, Math.Max(min + 1, max));
    }

    /// <summary>The steering objects a bot's mirror carries: a context, the two seek behaviours and a filter.</summary>
    public static SteeringContext AddSteering(SceneObject mirror)
    {
        var context = mirror.AddComponent<SteeringContext>();
        context.Axes = SteeringAxes.MapPlane;
        context.Resolution = 24;
        context.Smoothing = 0.4f;
        var interest = mirror.AddComponent<SeekBehaviour>();
        interest.Label = SeekInterestLabel;
        interest.Role = SteeringRole.Interest;
        var danger = mirror.AddComponent<SeekBehaviour>();
        danger.Label = SeekDangerLabel;
        danger.Role = SteeringRole.Danger;

        // own trail markers within four map units close a wide cone of directions toward them: with a
        // narrower or shorter reach, bots turning for home cut across their fresh trail (18 of 24 bot
        // deaths in a 3-minute match were their own; with these values 0 to 3)
        danger.Radius = 4f;
        danger.DangerSpread = 60f;
        danger.Weight = 2f;
        mirror.AddComponent<SteeringFilter>();
        return context;
    }
}
