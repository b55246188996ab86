using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>
/// One territory of one player on the unwrapped map: a closed ring of shared points, mirrored into a
/// 2D trigger outline. The ring is the single source of truth; the outline is regenerated from it.
/// </summary>
public sealed partial class FlatZone : Component
{
    public const string ZoneTag = "Zone";
    public const string ZoneLayerName = "Zone2D";

    private Vector3 _playerExitPosition;
    private int _indexEnter;
    private int _indexExit = -1;

    public Character? Owner;

    private List<Point> _zonePoints = [];

    public Vector2 Offset = new(0.5f, 0.5f);
    public bool IsHoley;
    public bool Destroyed;

    /// <summary>The built-in territory object: a trigger outline tagged "Zone" on the layer "Zone2D".</summary>
    public static Template DefaultTemplate { get; } = new("Zone2D", static obj =>
    {
        obj.Tag = ZoneTag;
        obj.Layer = Layers.NameToLayer(ZoneLayerName);
        obj.AddComponent<PolygonCollider2D>().IsTrigger = true;
        obj.AddComponent<FlatZone>();
    });

    public int IndexExit => _indexExit;

    public int IndexEnter => _indexEnter;

    public Vector3 PlayerExitPosition => _playerExitPosition;

    public List<Point> ZonePoints
    {
        get => _zonePoints;
        set => _zonePoints = value;
    }

    public void StartZone(List<Point> startPoints)
    {
        GenerateZoneCollider(startPoints);
        ReorderAntiClockwiseWhileEdges();
        SetIds();
    }

    public void GenerateZoneCollider(List<Point> points) => GenerateZoneCollider(points, []);

    /// <summary>Makes the larger candidate the ring (ties to the first); 1 for the first, 2 for the second.</summary>
    public int GenerateZoneCollider(List<Point> pointsShort, List<Point> pointsLong)
    {
        var shortWins = MathUtils.GetPolygonSurface(pointsShort) >= MathUtils.GetPolygonSurface(pointsLong);
        var chosen = shortWins ? pointsShort : pointsLong;
        if (chosen.Count > 0)
        {
            _zonePoints = chosen;
            ApplyColliderPath();
        }

        return shortWins ? 1 : 2;
    }

    public void SetIds() => SetIds(_zonePoints);

    internal static void SetIds(List<Point> points)
    {
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p.outlineID != -2)
            {
                p.outlineID = i;
            }

            p.index = i;
        }
    }

    /// <summary>
    /// A ring that holds corners on both sides runs along the pole border from TR to TL (top) or from
    /// BL to BR (bottom), so the mesh builder always sees the same orientation.
    /// </summary>
    public void ReorderAntiClockwiseWhileEdges()
    {
        if (!IsOnBothCorner())
        {
            return;
        }

        SetIds();
        Point? tl = null, tr = null, bl = null, br = null;
        foreach (var p in _zonePoints)
        {
            if (!p.isEdgeOfTheWorld || !p.isCorner)
            {
                continue;
            }

            var top = p.uvcoordinate.Y > 0.5f;
            var right = p.uvcoordinate.X > 0.5f;
            if (top && right)
            {
                tr = p;
            }
            else if (top)
            {
                tl = p;
            }
            else if (p.uvcoordinate.Y < 0.5f)
            {
                if (right)
                {
                    br = p;
                }
                else
                {
                    bl = p;
                }
            }
        }

        var reverse = false;
        if (tr is not null)
        {
            var tlIndex = tl?.index ?? -1;
            reverse = (tr.index == 0 && tlIndex != 1) || (tr.index != 0 && tlIndex != 0 && tlIndex < tr.index);
        }
        else if (bl is not null)
        {
            var brIndex = br?.index ?? -1;
            reverse = (bl.index == 0 && brIndex != 1) || (bl.index != 0 && brIndex != 0 && brIndex < bl.index);
        }

        if (reverse)
        {
            // The outline follows the ring, also in its order.
            _zonePoints.Reverse();
            ApplyColliderPath();
        }

        SetIds();
    }

    public void SetPlayerExitPosition(Vector2 position)
    {
        SetIndexExit(position);
        if (_zonePoints.Count > 0 && _indexExit >= 0 && _indexExit < _zonePoints.Count)
        {
            var p = _zonePoints[_indexExit].worldPosition2D;
            _playerExitPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    public void SetIndexExit(Vector2 position)
    {
        var best = 10_000_000f;
        for (var i = 0; i < _zonePoints.Count; i++)
        {
            var d = Vector2.Distance(_zonePoints[i].worldPosition2D, position);
            if (d < best)
            {
                best = d;
                _indexExit = i;
            }
        }
    }

    public void ReinitPlayerExitPosition()
    {
        _indexExit = -1;
        _playerExitPosition = Vector3.Zero;
    }

    /// <summary>Mirrors the ring into the trigger outline; the outline exists once physics is attached.</summary>
    partial void ApplyColliderPath();

    /// <summary>Why the outline differs from the ring, or null when it matches.</summary>
    internal string? FirstColliderMismatch()
    {
        string? mismatch = null;
        CheckColliderPath(ref mismatch);
        return mismatch;
    }

    partial void CheckColliderPath(ref string? mismatch);

    public override string ToString() => $"Zone2D of {Owner?.Name ?? "nobody"} ({_zonePoints.Count} points)";
}
