using System.Buffers;
using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>Convex hull by Andrew's monotone chain with exact orientation tests.</summary>
public static class ConvexHull
{
    /// <summary>
    /// Writes the indices of the hull's corners into <paramref name="hull"/>, counter-clockwise (x
    /// right, y up) from the lowest-x, then lowest-y point, and returns their count. Points on an
    /// edge, duplicates and non-finite points are left out; all-collinear input gives its two ends,
    /// a single distinct point gives one. <paramref name="hull"/> needs room for points.Length + 1.
    /// </summary>
    public static int Compute(ReadOnlySpan<Vector2> points, Span<int> hull)
    {
        if (hull.Length < points.Length + 1)
        {
            throw new ArgumentException("The hull buffer needs room for one more index than there are points.", nameof(hull));
        }

        int n = 0;
        ulong[] keys = ArrayPool<ulong>.Shared.Rent(Math.Max(1, points.Length));
        int[] order = ArrayPool<int>.Shared.Rent(Math.Max(1, points.Length));
        try
        {
            for (int i = 0; i < points.Length; i++)
            {
                if (float.IsFinite(points[i].X) && float.IsFinite(points[i].Y))
                {
                    keys[n] = ((ulong)SortableBits(points[i].X) << 32) | SortableBits(points[i].Y);
                    order[n] = i;
                    n++;
                }
            }

            keys.AsSpan(0, n).Sort(order.AsSpan(0, n));
            return Chain(points, order.AsSpan(0, n), hull);
        }
        finally
        {
            ArrayPool<ulong>.Shared.Return(keys);
            ArrayPool<int>.Shared.Return(order);
        }
    }

    /// <summary>Convenience form of <see cref="Compute(ReadOnlySpan{Vector2}, Span{int})"/> that allocates its result.</summary>
    public static int[] Compute(ReadOnlySpan<Vector2> points)
    {
        var hull = new int[points.Length + 1];
        int count = Compute(points, hull);
        return hull[..count];
    }

    private static int Chain(ReadOnlySpan<Vector2> points, ReadOnlySpan<int> sorted, Span<int> hull)
    {
        int n = sorted.Length;
        if (n == 0)
        {
            return 0;
        }

        int k = 0;

        // Lower chain left to right, then upper chain right to left; only strict left turns stay.
        for (int i = 0; i < n; i++)
        {
            Vector2 p = points[sorted[i]];
            if (i > 0 && p == points[sorted[i - 1]])
            {
                continue;
            }

            while (k >= 2 && RobustPredicates.Orient2D(points[hull[k - 2]], points[hull[k - 1]], p) <= 0)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        int lower = k + 1;
        for (int i = n - 2; i >= 0; i--)
        {
            Vector2 p = points[sorted[i]];
            if (p == points[sorted[i + 1]])
            {
                continue;
            }

            while (k >= lower && RobustPredicates.Orient2D(points[hull[k - 2]], points[hull[k - 1]], p) <= 0)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        // The upper chain ends where the lower one started.
        return k > 1 ? k - 1 : k;
    }

    // Maps a float to an unsigned key with the same order (negative values reversed below positives).
    private static uint SortableBits(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value == 0 ? 0f : value);
        return (bits & 0x80000000) != 0 ? ~bits : bits | 0x80000000;
    }
}
