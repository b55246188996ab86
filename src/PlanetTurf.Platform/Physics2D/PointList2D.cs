/*
 * Presents the points of an EdgeIndex2D as a read-only list without copying them, so a rebuild of
 * the index shows through at once.
 */
using System.Collections;
using System.Numerics;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>A read-only live view of a collider's points, so reading them allocates nothing.</summary>
internal sealed class PointList2D : IReadOnlyList<Vector2>
{
    private readonly EdgeIndex2D _index;

    public PointList2D(EdgeIndex2D index)
    {
        _index = index;
    }

    public int Count => _index.PointCount;

    /// <summary>
    /// The unsigned comparison rejects negative indexes too. The bound is PointCount because the
    /// buffer behind it may be longer.
    /// </summary>
    public Vector2 this[int index] => (uint)index < (uint)_index.PointCount ? _index.GetPoint(index) : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerator<Vector2> GetEnumerator()
    {
        for (var i = 0; i < _index.PointCount; i++)
        {
            yield return _index.GetPoint(i);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
