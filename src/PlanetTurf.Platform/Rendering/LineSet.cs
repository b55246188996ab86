/*
 * Keeps a growing list of coloured segments, into which strips are broken up point by point, until
 * it is cleared.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Rendering;

/// <summary>Coloured 3D line segments in its object's space (guides, designer overlays).</summary>
public sealed class LineSet : Component
{
    private readonly List<(Vector3 A, Vector3 B, Color Color)> _segments = [];

    /// <summary>
    /// A live view, not a copy: later adds and clears show through it.
    /// </summary>
    public IReadOnlyList<(Vector3 A, Vector3 B, Color Color)> Segments => _segments;

    /// <summary>Drawn over the scene, ignoring depth.</summary>
    public bool OnTop { get; set; }

    public void Add(Vector3 a, Vector3 b, Color color) => _segments.Add((a, b, color));

    public void AddStrip(IReadOnlyList<Vector3> points, Color color, bool closed = false)
    {
        for (var i = 0; i + 1 < points.Count; i++)
        {
            Add(points[i], points[i + 1], color);
        }

        // Two points would only repeat their one segment backwards; four closed points give 3 + 1
        // segments.
        if (closed && points.Count > 2)
        {
            Add(points[^1], points[0], color);
        }
    }

    public void Clear() => _segments.Clear();
}
