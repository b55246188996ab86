using System.Numerics;

namespace PlanetTurf.Territory;

/// <summary>
/// Which spread points a player's territories hold, worked out on a worker thread from a snapshot of
/// the outlines: the points a capture newly covers (with their distance from the player), or the
/// decorated points a cut left outside.
/// </summary>
public sealed class SkinJob
{
    public required List<ECSPoint> Points;
    public required List<ECSPoint> ChangePoints;
    public required List<float> Distances;
    public Vector3 characterPosition;
    public required Vector2[] flatZonePoint;
    public int flatZonePointParse;
    public required ECSPoint[] spawnPoints;
    public bool isCutted;

    public void Execute()
    {
        if (isCutted)
        {
            foreach (var p in Points)
            {
                if (!CheckPointInside(p.worldPosition2D))
                {
                    ChangePoints.Add(p);
                }
            }

            return;
        }

        var taken = new HashSet<int>(Points.Count);
        foreach (var p in Points)
        {
            taken.Add(p.id);
        }

        foreach (var p in spawnPoints)
        {
            if (!taken.Contains(p.id) && CheckPointInside(p.worldPosition2D))
            {
                ChangePoints.Add(p);
                Distances.Add(Vector3.Distance(p.worldPosition3D, characterPosition));
            }
        }

        // nearest first: a capture placed over several frames then never holds back a near copy
        if (ChangePoints.Count > 1 && Distances.Count == ChangePoints.Count)
        {
            var keys = Distances.ToArray();
            var items = ChangePoints.ToArray();
            Array.Sort(keys, items);
            ChangePoints.Clear();
            ChangePoints.AddRange(items);
            Distances.Clear();
            Distances.AddRange(keys);
        }
    }

    /// <summary>Even-odd test against each territory's block of the snapshot, up to its first (−1, −1) slot.</summary>
    public bool CheckPointInside(Vector2 point)
    {
        var parse = flatZonePointParse;
        if (parse <= 0)
        {
            return false;
        }

        for (var block = 0; block + parse <= flatZonePoint.Length; block += parse)
        {
            var count = 0;
            while (count < parse && !(flatZonePoint[block + count].X < 0f && flatZonePoint[block + count].Y < 0f))
            {
                count++;
            }

            var inside = false;
            for (int i = 0, j = count - 1; i < count; j = i++)
            {
                var pi = flatZonePoint[block + i];
                var pj = flatZonePoint[block + j];
                if (((pi.Y <= point.Y && point.Y < pj.Y) || (pj.Y <= point.Y && point.Y < pi.Y))
                    && point.X < ((point.Y - pi.Y) * (pj.X - pi.X) / (pj.Y - pi.Y)) + pi.X)
                {
                    inside = !inside;
                }
            }

            if (inside)
            {
                return true;
            }
        }

        return false;
    }
}
