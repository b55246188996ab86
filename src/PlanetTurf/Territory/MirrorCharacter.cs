using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Clipper2Lib;
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>
/// The 2D twin of one player on the unwrapped map: owns the player's territories and trail, notices
/// leaving and re-entering its own territory, and on re-entry builds the capture and cuts opponents.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed partial class MirrorCharacter : Component
{
    public readonly TrailEvent PointAddedEv = new();
    public readonly TrailEvent ClearTrailEv = new();
    public References references = new();

    private readonly List<FlatZone> _zones = [];
    private readonly List<List<Point>> _pointsLists = [];
    private bool _inZone;
    private Vector2 _lastPos;

    public Character? Owner;

    /// <summary>The match this mirror captures in; the current world's spawner when none was given.</summary>
    public ITerritoryHost? Host;

    private FlatZone? _zoneStart;
    private FlatZone? _zoneEnd;
    private FlatZone? _currentZone;
    private Point? _pointStart;

    public Point? ActualPoint;
    public Point? ForwardPoint;
    public Point? LastPoint;
    public readonly List<Character> cutCharacters = [];
    public readonly List<Vector2> trailPoints2D = [];
    public bool trailCutted;

    private int _pointObstacleCounter;
    private readonly int _pointObstacleModulo = 2;

    public List<FlatZone> Zones => _zones;

    internal ITerritoryHost TerritoryHost => Host ?? CurrentHost;

    private static ITerritoryHost CurrentHost => SpawnManager.Instance ?? (ITerritoryHost)DetachedTerritoryHost.Instance;

    /// <summary>The host a cut of <paramref name="victim"/>'s land reports to.</summary>
    internal static ITerritoryHost HostOf(Character? victim) => victim?.Mirror is { } mirror ? mirror.TerritoryHost : CurrentHost;

    public List<List<Point>> PointsLists => _pointsLists;

    public bool InZone => _inZone;

    public FlatZone? ZoneStart => _zoneStart;

    public FlatZone? ZoneEnd => _zoneEnd;

    public FlatZone? ZoneCurrent => _currentZone;

    public Point? PointStart => _pointStart;

    public Vector2 LastPos => _lastPos;

    public void Init(List<Point> startPoints)
    {
        foreach (var p in startPoints)
        {
            p.initialStartZonePoint = true;
        }

        var zone = AddZone(startPoints);
        _zoneStart = zone;
        _zoneEnd = zone;
        Owner?.AddZone(zone);
        TakeBodyCollider();
    }

    /// <summary>Rebuilds saved territories; <paramref name="isHoley"/> gives the saved flag of ring i.</summary>
    public void InitFromBest(List<List<Point>> pointsZones, Func<int, bool>? isHoley = null)
    {
        for (var id = 0; id < pointsZones.Count; id++)
        {
            var zone = AddZone(pointsZones[id]);
            zone.IsHoley = isHoley?.Invoke(id) ?? false;
            Owner?.AddZone(zone);
        }

        TakeBodyCollider();
    }

    public void Move(Vector2 uvCoordinate)
    {
        var size = GameManager.CurrentWorldSize;
        var position = new Vector2(uvCoordinate.X * size, uvCoordinate.Y * size);
        Transform.Position = new Vector3(position, 0f);
        if (ForwardPoint is not null && ActualPoint is not null)
        {
            var dir = ForwardPoint.worldPosition2D - ActualPoint.worldPosition2D;
            if (dir.LengthSquared() > 0f)
            {
                // Turn about the map normal so that local up runs along dir.
                var angle = MathF.Atan2(-dir.X, dir.Y);
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }
        }

        _lastPos = position;
    }

    /// <summary>Appends a trail point, splitting the trail where it crosses the map seam.</summary>
    public void AddPoint(Point point)
    {
        point.junction = null;
        if (_inZone)
        {
            return;
        }

        if (_zoneStart is null)
        {
            TerritoryHost.LogCaptureError(Owner, "Trail point : zonestart is null");
            return;
        }

        if (_pointsLists.Count == 0)
        {
            _pointsLists.Add([]);
        }

        var section = _pointsLists[^1];

        // A step of more than half the map's width went round the short way, over the seam: near a
        // pole a short step on the planet spans much of the map, so no fixed band by the seam serves.
        var crosses = section.Count > 0 && MathF.Abs(point.uvcoordinate.X - section[^1].uvcoordinate.X) > 0.5f;
        var inside = _zoneStart.IsPointInside(point.worldPosition2D);
        if (inside && !crosses)
        {
            TerritoryHost.LogCaptureError(Owner, "Trail point is in zone");
            return;
        }

        if (section.Count > 0)
        {
            var prev = section[^1];
            if (crosses)
            {
                StickPointToEdge(prev);
                trailPoints2D.Add(prev.worldPosition2D);
                ApplyTrailPoints();
                StickPointToEdge(point);
                point.uvcoordinate = new Vector2(point.uvcoordinate.X, prev.uvcoordinate.Y);
                point.worldPosition2D = new Vector2(point.worldPosition2D.X, prev.worldPosition2D.Y);
                point.IntPoint = Point.ToIntPoint(point.worldPosition2D);
                prev.isEdgeOfTheWorld = true;
                point.isEdgeOfTheWorld = true;
                point.junction = new Point(prev.worldPosition3D, prev.worldNormal, prev.uvcoordinate, prev.triangleIndex, prev.outlineID, true, prev.index)
                {
                    FlatZone = prev.FlatZone,
                };
                prev.junction = new Point(point.worldPosition3D, point.worldNormal, point.uvcoordinate, point.triangleIndex, point.outlineID, true, point.index)
                {
                    FlatZone = point.FlatZone,
                };
                section = [];
                _pointsLists.Add(section);
                trailPoints2D.Clear();
                if (inside)
                {
                    // Back over the seam straight into the land on the border: the trail ends at the seam.
                    section.Add(point);
                    return;
                }

                AddTrailCollider();
            }
        }

        section.Add(point);
        _pointObstacleCounter++;
        if (_pointObstacleCounter % _pointObstacleModulo == 0)
        {
            PointAddedEv.Invoke();
            _pointObstacleCounter = 0;
        }

        trailPoints2D.Add(point.worldPosition2D);
        if (!_inZone)
        {
            ApplyTrailPoints();
        }
    }

    public void KillAnimation()
    {
        RemoveTrailColliders();
        trailCutted = true;
    }

    public void DestroyZones()
    {
        foreach (var zone in _zones)
        {
            SceneObject.Destroy(zone.SceneObject);
        }

        _zones.Clear();
    }

    public void Check100percent() => RemoveAllZones();

    public void Kill()
    {
    }

    /// <summary>Makes a territory of the player from a ring; the list becomes the ring itself.</summary>
    public FlatZone AddZone(List<Point> zonePoints)
    {
        var template = references.ZoneTemplate ?? FlatZone.DefaultTemplate;
        var obj = template.Instantiate();
        obj.Name = "Zone2D " + (Owner is null ? Name : Owner.Name);
        var zone = obj.GetComponent<FlatZone>() ?? obj.AddComponent<FlatZone>();
        zone.Owner = Owner;
        CutSystem.SetIds(zonePoints);
        zone.StartZone(zonePoints);
        _zones.Add(zone);
        RemoveZonesInside(zone);
        return zone;
    }

    public void RemoveZone(FlatZone zone)
    {
        Owner?.RemoveZone(zone);
        _zones.Remove(zone);
        SceneObject.Destroy(zone.SceneObject);
    }

    /// <summary>Removes every other own territory that <paramref name="zone"/> covers completely.</summary>
    public void RemoveZonesInside(FlatZone zone)
    {
        if (_zones.Count < 2)
        {
            return;
        }

        var covering = ConvertZoneToIntPoint(zone);
        List<FlatZone>? inside = null;
        foreach (var other in _zones)
        {
            if (other == zone)
            {
                continue;
            }

            if (SubstractZones(covering, ConvertZoneToIntPoint(other)).Count == 0)
            {
                (inside ??= []).Add(other);
            }
        }

        if (inside is null)
        {
            return;
        }

        foreach (var other in inside)
        {
            RemoveZone(other);
        }
    }

    /// <summary>The ring at the 10^9 scale used to test coverage between own territories.</summary>
    public static Path64 ConvertZoneToIntPoint(FlatZone zone)
    {
        var ring = zone.ZonePoints;
        var path = new Path64(ring.Count);
        foreach (var p in ring)
        {
            path.Add(new Point64((long)(p.worldPosition2D.X * 1e9f), (long)(p.worldPosition2D.Y * 1e9f)));
        }

        return path;
    }

    /// <summary>The parts of the substracted ring outside the substracter ring (difference, even-odd).</summary>
    public static Paths64 SubstractZones(Path64 substracterZonePoints, Path64 substractedZonePoints)
    {
        var engine = s_insideEngine;
        engine.Clear();
        engine.AddSubject(substractedZonePoints);
        engine.AddClip(substracterZonePoints);
        var solution = new Paths64();
        engine.Execute(ClipType.Difference, FillRule.EvenOdd, solution);
        return solution;
    }

    /// <summary>Moves a point onto the nearer side of the seam, in place, integer position included.</summary>
    public static Point StickPointToEdge(Point point)
    {
        var size = GameManager.CurrentWorldSize;
        var v = point.uvcoordinate.Y;
        if (point.uvcoordinate.X > 0.5f)
        {
            point.uvcoordinate = new Vector2(1f, v);
            point.worldPosition2D = new Vector2(size, v * size);
        }
        else
        {
            point.uvcoordinate = new Vector2(0f, v);
            point.worldPosition2D = new Vector2(0f, v * size);
        }

        // Cuts clip the integer outline: left where the point was made (near a pole that can be half the
        // map away), it would cut the ring along a chord and give up the land between chord and seam.
        point.IntPoint = Point.ToIntPoint(point.worldPosition2D);
        return point;
    }

    /// <summary>Forgets the trail: the sections themselves are left as they are.</summary>
    public void DrawShapeEnded()
    {
        _pointsLists.Clear();
        ClearTrailEv.Invoke();
        _pointObstacleCounter = 0;
    }

    [ThreadStatic]
    private static Clipper64? t_insideEngine;
    private static Clipper64 s_insideEngine => t_insideEngine ??= new Clipper64();

    public void RemoveTrailColliders() => ReleaseTrailColliders();

    partial void TakeBodyCollider();

    partial void ApplyTrailPoints();

    partial void AddTrailCollider();

    partial void ReleaseTrailColliders();


    /// <summary>Editor references of a mirror.</summary>
    public sealed class References
    {
        /// <summary>The template every territory object is made from; the built-in one when unset.</summary>
        public Template? ZoneTemplate;
    }
}
