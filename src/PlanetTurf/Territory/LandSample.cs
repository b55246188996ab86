using System.Collections;
using System.Numerics;
using PlanetTurf.Match;

namespace PlanetTurf.Territory;

/// <summary>
/// Which points of a regular grid over the map a player's territories cover, with a copy of their
/// outlines: two samples tell what land a change took from a player, whatever the rings look like.
/// </summary>
public sealed class LandSample
{
    /// <summary>Samples per map axis: one per map unit, at the cell centres.</summary>
    public const int Resolution = 100;

    /// <summary>Map units from an outline within which a sample may flip as the outline is rebuilt.</summary>
    public const float BoundaryTolerance = 0.35f;

    private readonly BitArray _bits = new(Resolution * Resolution);
    private readonly List<Vector2[]> _outlines = [];
    private readonly List<float> _crossings = [];

    private LandSample()
    {
    }

    public int Count { get; private set; }

    public static LandSample Of(MirrorCharacter mirror) => Of(mirror.Zones);

    public static LandSample Of(IEnumerable<FlatZone> zones)
    {
        var sample = new LandSample();
        foreach (var zone in zones)
        {
            if (zone.Destroyed || zone.ZonePoints.Count < 3)
            {
                continue;
            }

            var outline = new Vector2[zone.ZonePoints.Count];
            for (var i = 0; i < outline.Length; i++)
            {
                outline[i] = zone.ZonePoints[i].worldPosition2D;
            }

            sample._outlines.Add(outline);
            sample.Fill(outline);
        }

        return sample;
    }

    public bool Holds(int column, int row) => _bits[(row * Resolution) + column];

    /// <summary>The map position of a sample.</summary>
    public static Vector2 Position(int column, int row)
    {
        var cell = GameManager.CurrentWorldSize / Resolution;
        return new Vector2((column + 0.5f) * cell, (row + 0.5f) * cell);
    }

    /// <summary>Whether <paramref name="p"/> lies within <paramref name="distance"/> of any outline edge (seam runs included).</summary>
    public bool NearOutline(Vector2 p, float distance)
    {
        var d2 = distance * distance;
        foreach (var outline in _outlines)
        {
            for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            {
                if (DistanceSquaredToSegment(p, outline[j], outline[i]) <= d2)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Samples held here and not in <paramref name="after"/>, away from both outlines.</summary>
    public IEnumerable<(int Column, int Row)> LostIn(LandSample after)
    {
        for (var row = 0; row < Resolution; row++)
        {
            for (var column = 0; column < Resolution; column++)
            {
                var k = (row * Resolution) + column;
                if (!_bits[k] || after._bits[k])
                {
                    continue;
                }

                var p = Position(column, row);
                if (!NearOutline(p, BoundaryTolerance) && !after.NearOutline(p, BoundaryTolerance))
                {
                    yield return (column, row);
                }
            }
        }
    }

    /// <summary>Even-odd fill of one ring, row by row, as <see cref="FlatZone.ContainsPoint(List{TesslyClass.Point}, Vector2)"/> counts crossings.</summary>
    private void Fill(Vector2[] ring)
    {
        var cell = GameManager.CurrentWorldSize / Resolution;
        for (var row = 0; row < Resolution; row++)
        {
            var y = (row + 0.5f) * cell;
            _crossings.Clear();
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                var a = ring[i];
                var b = ring[j];
                if ((y >= a.Y && y < b.Y) || (y < a.Y && y >= b.Y))
                {
                    _crossings.Add(((y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) + a.X);
                }
            }

            _crossings.Sort();
            for (var k = 0; k + 1 < _crossings.Count; k += 2)
            {
                var from = Math.Max(0, (int)MathF.Ceiling((_crossings[k] / cell) - 0.5f));
                var to = Math.Min(Resolution - 1, (int)MathF.Ceiling((_crossings[k + 1] / cell) - 0.5f) - 1);
                for (var column = from; column <= to; column++)
                {
                    var bit = (row * Resolution) + column;
                    if (!_bits[bit])
                    {
                        _bits[bit] = true;
                        Count++;
                    }
                }
            }
        }
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t));
    }
}
