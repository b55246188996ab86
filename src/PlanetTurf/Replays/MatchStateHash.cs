using PlanetTurf.Match;

namespace PlanetTurf.Replays;

/// <summary>
/// One number for where a match stands: every player in spawn order with its territories (each ring's
/// points, exact bits), its score and its kills. Two runs that agree on it played the same match.
/// </summary>
public static class MatchStateHash
{
    public static ulong Of(IReadOnlyList<Character> players)
    {
        var h = new Fnv();
        h.Add(players.Count);
        foreach (var player in players)
        {
            if (!player)
            {
                h.Add(-1);
                continue;
            }

            h.Add(player.OwnerId);
            h.Add(player.IA ? 1 : 0);
            h.Add(player.Dead ? 1 : 0);
            h.Add(BitConverter.SingleToInt32Bits(player.Score));
            h.Add(player.KillsCounter);
            var zones = player.Mirror is { } mirror && mirror ? mirror.Zones : null;
            h.Add(zones?.Count ?? -1);
            if (zones is null)
            {
                continue;
            }

            foreach (var zone in zones)
            {
                var ring = zone.ZonePoints;
                h.Add(ring.Count);
                foreach (var p in ring)
                {
                    h.Add(BitConverter.SingleToInt32Bits(p.worldPosition2D.X));
                    h.Add(BitConverter.SingleToInt32Bits(p.worldPosition2D.Y));
                }
            }
        }

        return h.Value;
    }

    /// <summary>The match of the world now current, or 0 without one.</summary>
    public static ulong OfCurrentMatch() => SpawnManager.Instance is { } spawner && spawner ? Of(spawner.Players) : 0;

    public static string Text(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int v)
        {
            var h = Value;
            for (var i = 0; i < 4; i++)
            {
                h = (h ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            }

            Value = h;
        }
    }
}
