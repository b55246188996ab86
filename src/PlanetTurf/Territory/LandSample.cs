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

    private const int Words = ((Resolution * Resolution) + 63) / 64;

    private readonly ulong[] _bits = new ulong[Words];
    private readonly List<Vector2[]> _outlines = [];
    // per outline: min x, min y, max x, max y, for skipping outlines far from a sample
    private readonly List<Vector4> _bounds = [];
    // crossings of one ring, per sample row; scratch reused by every sample filled on this thread
    [ThreadStatic]
    private static List<float>[]? s_crossings;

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
            sample._bounds.Add(Bounds(outline));
            sample.Fill(outline);
        }

        return sample;
    }

    public bool Holds(int column, int row) => Bit((row * Resolution) + column);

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
        // twice the distance, so rounding in the segment test can never reach a skipped outline
        var margin = 2f * distance;
        for (var o = 0; o < _outlines.Count; o++)
        {
            var box = _bounds[o];
            if (p.X < box.X - margin || p.Y < box.Y - margin || p.X > box.Z + margin || p.Y > box.W + margin)
            {
                continue;
            }

            var outline = _outlines[o];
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
        for (var w = 0; w < Words; w++)
        {
            var lost = _bits[w] & ~after._bits[w];
            while (lost != 0)
            {
                var k = (w * 64) + BitOperations.TrailingZeroCount(lost);
                lost &= lost - 1;
                var column = k % Resolution;
                var row = k / Resolution;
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
        var crossingsByRow = s_crossings ??= new List<float>[Resolution];
        for (var row = 0; row < Resolution; row++)
        {
            (crossingsByRow[row] ??= []).Clear();
        }

        // each edge visits only the rows it may span (one more each side for rounding); the exact test decides
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            var a = ring[i];
            var b = ring[j];
            var first = RowIndex((MathF.Min(a.Y, b.Y) / cell) - 0.5f) - 1;
            var last = RowIndex((MathF.Max(a.Y, b.Y) / cell) - 0.5f) + 1;
            for (var row = Math.Max(0, first); row <= Math.Min(Resolution - 1, last); row++)
            {
                var y = (row + 0.5f) * cell;
                if ((y >= a.Y && y < b.Y) || (y < a.Y && y >= b.Y))
                {
                    crossingsByRow[row].Add(((y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) + a.X);
                }
            }
        }

        for (var row = 0; row < Resolution; row++)
        {
            var crossings = crossingsByRow[row];
            if (crossings.Count < 2)
            {
                continue;
            }

            crossings.Sort();
            for (var k = 0; k + 1 < crossings.Count; k += 2)
            {
                var from = Math.Max(0, (int)MathF.Ceiling((crossings[k] / cell) - 0.5f));
                var to = Math.Min(Resolution - 1, (int)MathF.Ceiling((crossings[k + 1] / cell) - 0.5f) - 1);
                for (var column = from; column <= to; column++)
                {
                    var bit = (row * Resolution) + column;
                    var mask = 1UL << (bit & 63);
                    if ((_bits[bit >> 6] & mask) == 0)
                    {
                        _bits[bit >> 6] |= mask;
                        Count++;
                    }
                }
            }
        }
    }

    /// <summary>A row near <paramref name="r"/>, kept in a range that cannot overflow; NaN gives a row the exact test rejects.</summary>
    private static int RowIndex(float r) => (int)Math.Clamp(MathF.Floor(r), -2f, Resolution + 1f);

    private bool Bit(int k) => (_bits[k >> 6] & (1UL << (k & 63))) != 0;

    private static Vector4 Bounds(Vector2[] outline)
    {
        var min = outline[0];
        var max = outline[0];
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t));
    }
}
