/*
 * Presents an open polyline to Collider2D by passing its shape queries to one EdgeIndex2D, which
 * holds the points. Having no area, it fails point tests, and a ray that starts on the line goes
 * through the segment test instead of counting as an inside hit. Each change of points rebuilds
 * the index and then calls ShapeChanged, so the next Refresh picks up the new bounds.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>An open polyline of zero thickness: it has no inside, rays and shapes meet its segments.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private readonly EdgeIndex2D _index = new();
    private readonly PointList2D _view;

    public EdgeCollider2D()
    {
        _view = new PointList2D(_index);
    }

    public IReadOnlyList<Vector2> Points
    {
        get => _view;
        set => SetPoints(value);
    }

    public int PointCount => _index.PointCount;

    /// <summary>Replaces the points (copied); fewer than two points make a collider that meets nothing.</summary>
    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        // Null is refused before the index is touched, so the earlier points stay.
        ArgumentNullException.ThrowIfNull(points);
        _index.Build(points, false);
        ShapeChanged();
    }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _index.Build(points, false);
        ShapeChanged();
    }

    /// <summary>
    /// Without a segment there is no shape: Refresh shrinks the world box to the object's position
    /// and RaycastWorld returns before asking the index.
    /// </summary>
    internal override bool HasShape => _index.PointCount >= 2;

    internal override bool HasArea => false;

    internal override int SegmentCount => _index.EdgeCount;

    internal override Vector2 LocalMin => _index.Min;

    internal override Vector2 LocalMax => _index.Max;

    internal override bool ContainsLocal(Vector2 p) => false;

    internal override bool OverlapsCircleLocal(Vector2 c, float r) => _index.WithinDistance(c, r);

    internal override bool IntersectsSegmentLocal(Vector2 a, Vector2 b) => _index.IntersectsSegment(a, b);

    internal override void GetSegmentLocal(int i, out Vector2 a, out Vector2 b) => _index.GetEdge(i, out a, out b);

    internal override Vector2 AnyLocalPoint() => _index.GetPoint(0);

    internal override bool RaycastBoundaryLocal(Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal) =>
        _index.Raycast(o, d, maxT, out t, out normal);
}
