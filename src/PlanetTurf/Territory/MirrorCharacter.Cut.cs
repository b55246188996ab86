/*
 * Cuts other players' land with the owner's current rings. CutOtherZones works through
 * cutCharacters, the list of players to cut, which ScanTotallyInside first extends with players
 * whose points lie in the owner's territories. A player covered completely is killed during the
 * scan and leaves the list, while the others have each of their territories cut against the
 * owner's. The list is emptied at the end, ready for the next excursion.
 */
using System.Globalization;
using PlanetTurf.Match;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class MirrorCharacter
{
    private readonly List<Point> _scanPoints = [];

    /// <summary>Cuts every player touched by the excursion, and kills those swallowed whole.</summary>
    public void CutOtherZones()
    {
        if (_zones.Count == 0)
        {
            TerritoryHost.LogCaptureError(Owner, "Totaly inside : Cutter player (Ownerid = " + (Owner?.OwnerId ?? 0).ToString(CultureInfo.InvariantCulture) + ") zone count is null");
        }
        else
        {
            ScanTotallyInside();
        }

        for (var c = 0; c < cutCharacters.Count; c++)
        {
            var victim = cutCharacters[c];
            var victimZones = victim.Mirror?.Zones;
            if (victimZones is not null)
            {
                for (var i = 0; i < victimZones.Count; i++)
                {
                    victimZones[i].CutFromZones(_zones, Owner);
                }
            }

            Owner?.SubstractZone(victim);
        }

        cutCharacters.Clear();
    }

    private void ScanTotallyInside()
    {
        var players = TerritoryHost.Players;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (cutCharacters.Contains(player) || player == Owner)
            {
                continue;
            }

            _scanPoints.Clear();
            foreach (var zone in player.Mirror?.Zones ?? [])
            {
                _scanPoints.AddRange(zone.ZonePoints);
            }

            // Without this check a player with no points would keep allInside true and be killed
            // as swallowed.
            if (_scanPoints.Count == 0)
            {
                continue;
            }

            var allInside = true;
            foreach (var p in _scanPoints)
            {
                if (!InsideOwnZone(p))
                {
                    allInside = false;
                    break;
                }

                // The first inside point lists the player. A later outside point ends the loop but
                // leaves it listed, so the caller cuts it.
                if (!cutCharacters.Contains(player))
                {
                    cutCharacters.Add(player);
                }
            }

            if (!allInside)
            {
                continue;
            }

            // Unlisted before the kill, so the caller does not also cut a swallowed player.
            cutCharacters.Remove(player);
            var before = players.Count;
            TerritoryHost.Kill(Owner, player, "Totally inside new zone");

            // The match controller drops the dead player at once: look at the one that took its place.
            if (players.Count < before)
            {
                i--;
            }
        }
    }

    /// <summary>
    /// One own territory per point is enough, so a victim lying across several own territories
    /// still counts as swallowed.
    /// </summary>
    private bool InsideOwnZone(Point p)
    {
        foreach (var zone in _zones)
        {
            if (zone.IsPointInside(p.worldPosition2D))
            {
                return true;
            }
        }

        return false;
    }
}
