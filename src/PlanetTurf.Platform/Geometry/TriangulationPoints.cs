using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Free points that many triangulation requests share (a surface's fixed sample points): their records
/// and positions are read once, here, instead of once per request. The set never changes afterwards,
/// so workers read it without copies.
/// </summary>
public sealed class TriangulationPoints<T>
{
    public TriangulationPoints(IReadOnlyList<T> points, Func<T, Vector2> position)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(position);
        Records = new T[points.Count];
        Positions = new Vector2[points.Count];
        for (int i = 0; i < Records.Length; i++)
        {
            Records[i] = points[i];
            Positions[i] = position(points[i]);
        }
    }

    public int Count => Records.Length;

    internal T[] Records { get; }

    internal Vector2[] Positions { get; }
}
