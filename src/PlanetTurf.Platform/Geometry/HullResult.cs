using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>A convex hull whose corners carry the caller's records, counter-clockwise (x right, y up).</summary>
public sealed class HullResult<T>
{
    public HullResult(T[] vertices, Vector2[] positions, int[] indices)
    {
        Vertices = vertices;
        Positions = positions;
        Indices = indices;
    }

    public T[] Vertices { get; }

    public Vector2[] Positions { get; }

    /// <summary>Index of each corner in the request's point list.</summary>
    public int[] Indices { get; }
}
