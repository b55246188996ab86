using System.Numerics;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>
/// The area inside a closed path (even-odd, so a path that crosses itself is fine), of any size and
/// shape. The path's edges are indexed, so tests stay cheap for rings of thousands of vertices.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly EdgeIndex2D _index = new();
    private readonly PointList2D _view;

    public PolygonCollider2D()
    {
        _view = new PointList2D(_index);
    }

    /// <summary>The path in local coordinates; setting it is <see cref="SetPath(IReadOnlyList{Vector2})"/>.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _view;
        set => SetPath(value);
    }

    public int PointCount => _index.PointCount;

    /// <summary>Replaces the path (copied); contacts that end with it get their exit at the next step.</summary>
    public void SetPath(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _index.Build(points, true);
        ShapeChanged();
    }

    public void SetPath(ReadOnlySpan<Vector2> points)
    {
        _index.Build(points, true);
        ShapeChanged();
    }

    internal override bool HasShape => _index.PointCount >= 3;

    internal override bool HasArea => _index.PointCount >= 3;

    internal override int SegmentCount => _index.EdgeCount;

    internal override Vector2 LocalMin => _index.Min;

    internal override Vector2 LocalMax => _index.Max;

    internal override bool ContainsLocal(Vector2 p) => _index.ContainsEvenOdd(p);

    internal override bool OverlapsCircleLocal(Vector2 c, float r) => _index.ContainsEvenOdd(c) || _index.WithinDistance(c, r);

    internal override bool IntersectsSegmentLocal(Vector2 a, Vector2 b) => _index.IntersectsSegment(a, b);

    internal override void GetSegmentLocal(int i, out Vector2 a, out Vector2 b) => _index.GetEdge(i, out a, out b);

    internal override Vector2 AnyLocalPoint() => _index.GetPoint(0);

    internal override bool RaycastBoundaryLocal(Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal) =>
        _index.Raycast(o, d, maxT, out t, out normal);
}
