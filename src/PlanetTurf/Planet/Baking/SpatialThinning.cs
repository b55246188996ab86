using System.Numerics;

namespace PlanetTurf.Planet.Baking;

/// <summary>
/// Thins random positions so that no two kept ones are closer than a distance; of two close positions the
/// earlier one goes. Filed in a grid of cells one distance wide, each position is compared only with its
/// 27 surrounding cells instead of with every other position.
/// </summary>
public static class SpatialThinning
{
    public static List<Vector3> Thin(IReadOnlyList<Vector3> positions, float minDist)
    {
        var kept = new List<Vector3>();
        if (positions.Count == 0)
        {
            return kept;
        }

        if (!(minDist > 0f))
        {
            kept.AddRange(positions);
            return kept;
        }

        // a hair wider than the distance, so rounding in the division never hides a neighbour two cells away
        var cellSize = minDist * 1.001f;
        var cells = new Dictionary<(int, int, int), List<int>>();
        var keys = new (int, int, int)[positions.Count];
        for (var i = 0; i < positions.Count; i++)
        {
            var key = Cell(positions[i], cellSize);
            keys[i] = key;
            if (!cells.TryGetValue(key, out var list))
            {
                list = [];
                cells[key] = list;
            }

            list.Add(i);
        }

        for (var i = 0; i < positions.Count; i++)
        {
            if (!HasLaterNeighbour(i, positions, keys[i], cells, minDist))
            {
                kept.Add(positions[i]);
            }
        }

        return kept;
    }

    /// <summary>The plain quadratic form of the same rule, kept as the reference for tests.</summary>
    public static List<Vector3> ThinNaive(IReadOnlyList<Vector3> positions, float minDist)
    {
        var list = new List<Vector3>(positions);
        var index = 0;
        while (index < list.Count)
        {
            var close = false;
            for (var other = 0; other < list.Count; other++)
            {
                if (other != index && Vector3.Distance(list[index], list[other]) < minDist)
                {
                    close = true;
                    break;
                }
            }

            if (close)
            {
                list.RemoveAt(index);
            }
            else
            {
                index++;
            }
        }

        return list;
    }

    // A position goes when any later one is close: every later one is still there when it is judged, and
    // an earlier survivor cannot be close, or it would have gone itself.
    private static bool HasLaterNeighbour(int i, IReadOnlyList<Vector3> positions, (int X, int Y, int Z) key, Dictionary<(int, int, int), List<int>> cells, float minDist)
    {
        var p = positions[i];
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (!cells.TryGetValue((key.X + dx, key.Y + dy, key.Z + dz), out var list))
                    {
                        continue;
                    }

                    // cell lists are in increasing index order: start after i
                    var start = list.BinarySearch(i);
                    start = start >= 0 ? start + 1 : ~start;
                    for (var k = start; k < list.Count; k++)
                    {
                        if (Vector3.Distance(p, positions[list[k]]) < minDist)
                        {
                            return true;
                        }
                    }
                }
            }
        }

        return false;
    }

    private static (int, int, int) Cell(Vector3 p, float size) =>
        ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size), (int)MathF.Floor(p.Z / size));
}
