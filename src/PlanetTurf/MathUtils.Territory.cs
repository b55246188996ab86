using System.Numerics;
using Point = TesslyClass.Point;

namespace PlanetTurf;

public static partial class MathUtils
{
    /// <summary>Area of the closed ring through the given map positions (shoelace, absolute).</summary>
    public static float GetPolygonSurface(IReadOnlyList<Vector2> path)
    {
        var count = path.Count;
        var sum = 0.0;
        for (var i = 0; i < count; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % count];
            sum += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        return (float)Math.Abs(0.5 * sum);
    }

    /// <summary>The same area over the map positions of a ring of points, without copying them out.</summary>
    public static float GetPolygonSurface(List<Point> ring)
    {
        var count = ring.Count;
        var sum = 0.0;
        for (var i = 0; i < count; i++)
        {
            var a = ring[i].worldPosition2D;
            var b = ring[(i + 1) % count].worldPosition2D;
            sum += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        return (float)Math.Abs(0.5 * sum);
    }
}
