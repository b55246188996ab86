/*
 * Keeps the territory's trigger collider in step with its ring. Awake looks the collider up,
 * ApplyColliderPath copies the ring's map positions into it, and CheckColliderPath reports where
 * the two differ. With a collider present, ApplyColliderPath must run after a ring change, or
 * IsPointInside goes on answering from the old outline.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics2D;

namespace PlanetTurf.Territory;

public sealed partial class FlatZone
{
    private PolygonCollider2D? _zone2DCollider;
    private Vector2[] _pathBuffer = [];

    public PolygonCollider2D? Collider => _zone2DCollider;

    protected override void Awake()
    {
        _zone2DCollider = SceneObject.GetComponent<PolygonCollider2D>();
        if (_zone2DCollider is not null)
        {
            _zone2DCollider.IsTrigger = true;
        }
    }

    /// <summary>Whether a map position lies inside the territory's trigger outline (the ring itself without one).</summary>
    public bool IsPointInside(Vector2 p) => _zone2DCollider is null ? ContainsPoint(_zonePoints, p) : _zone2DCollider.OverlapPoint(p);

    partial void ApplyColliderPath()
    {
        if (_zone2DCollider is null)
        {
            return;
        }

        var n = _zonePoints.Count;
        // The buffer is kept between calls and grows to at least double: 10 slots become 20 for 12
        // points. Slots past n may hold old positions, so only the first n are passed on.
        if (_pathBuffer.Length < n)
        {
            _pathBuffer = new Vector2[Math.Max(n, _pathBuffer.Length * 2)];
        }

        for (var i = 0; i < n; i++)
        {
            _pathBuffer[i] = _zonePoints[i].worldPosition2D;
        }

        _zone2DCollider.SetPath(new ReadOnlySpan<Vector2>(_pathBuffer, 0, n));
    }

    partial void CheckColliderPath(ref string? mismatch)
    {
        if (_zone2DCollider is null)
        {
            return;
        }

        var path = _zone2DCollider.Points;
        if (path.Count != _zonePoints.Count)
        {
            mismatch = $"outline has {path.Count} points, ring {_zonePoints.Count}";
            return;
        }

        // Positions are compared exactly and the first difference ends the check; on a full match,
        // mismatch keeps the value it came in with.
        for (var i = 0; i < path.Count; i++)
        {
            if (path[i] != _zonePoints[i].worldPosition2D)
            {
                mismatch = $"outline point {i} is {path[i]}, ring point {_zonePoints[i].worldPosition2D}";
                return;
            }
        }
    }
}
