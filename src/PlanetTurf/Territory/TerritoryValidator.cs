using System.Globalization;
using System.Runtime.InteropServices;
using PlanetTurf.Match;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>
/// Checks the invariants every territory ring keeps after any change: positions and ids, the outline
/// equal to the ring, border points on the seam, corners in pairs of one height, and no point object
/// held at two places. Used by tests and by the soak mode.
/// </summary>
public static class TerritoryValidator
{
    [ThreadStatic]
    private static Dictionary<Point, FlatZone>? s_seen;

    /// <summary>The first violation among the territories of the given mirrors, or null.</summary>
    public static TerritoryViolation? Validate(IEnumerable<MirrorCharacter> mirrors)
    {
        // the soak validates after every change: the table of points seen keeps its room between calls
        var seen = s_seen ??= new Dictionary<Point, FlatZone>(ReferenceEqualityComparer.Instance);
        try
        {
            foreach (var mirror in mirrors)
            {
                var violation = Validate(mirror, seen);
                if (violation is not null)
                {
                    return violation;
                }
            }

            return null;
        }
        finally
        {
            // no point or territory stays reachable from here once the check is done
            seen.Clear();
        }
    }

    public static TerritoryViolation? Validate(MirrorCharacter mirror) =>
        Validate(mirror, new Dictionary<Point, FlatZone>(ReferenceEqualityComparer.Instance));

    private static TerritoryViolation? Validate(MirrorCharacter mirror, Dictionary<Point, FlatZone> seen)
    {
        var zones = mirror.Zones;
        for (var z = 0; z < zones.Count; z++)
        {
            var zone = zones[z];
            var violation = ValidateZone(zone, z) ?? CheckShared(zone, z, seen);
            if (violation is not null)
            {
                return violation;
            }

            if (zone.Destroyed)
            {
                return new TerritoryViolation(zone.Owner, zone, z, "live", "a removed territory is still in the player's list");
            }

            if (zone.Owner != mirror.Owner)
            {
                return new TerritoryViolation(mirror.Owner, zone, z, "owner", "the territory belongs to another player");
            }
        }

        return null;
    }

    /// <summary>The first violation of one ring's own invariants, or null.</summary>
    public static TerritoryViolation? ValidateZone(FlatZone zone, int zoneIndex = 0)
    {
        var ring = zone.ZonePoints;
        TerritoryViolation Fail(string rule, string detail) => new(zone.Owner, zone, zoneIndex, rule, detail);

        if (ring.Count < 3)
        {
            return Fail("size", "a ring needs at least 3 points");
        }

        int tl = 0, tr = 0, bl = 0, br = 0;
        for (var i = 0; i < ring.Count; i++)
        {
            var p = ring[i];
            if (p.index != i)
            {
                return Fail("index", Invariant($"point at {i} has index {p.index}"));
            }

            if (p.outlineID != i && p.outlineID != -2)
            {
                return Fail("outlineID", Invariant($"point at {i} has outlineID {p.outlineID}"));
            }

            if (p.isEdgeOfTheWorld && !OnSeam(p))
            {
                return Fail("seam", Invariant($"border point at {i} is at u {p.uvcoordinate.X}, x {p.worldPosition2D.X}"));
            }

            if (p.isCorner)
            {
                var right = p.uvcoordinate.X > 0.5f;
                if (p.uvcoordinate.Y > 0.5f)
                {
                    _ = right ? tr++ : tl++;
                }
                else if (p.uvcoordinate.Y < 0.5f)
                {
                    _ = right ? br++ : bl++;
                }
            }
        }

        if ((tl > 0) != (tr > 0))
        {
            return Fail("corners", Invariant($"top corners unpaired (TL {tl}, TR {tr})"));
        }

        if ((bl > 0) != (br > 0))
        {
            return Fail("corners", Invariant($"bottom corners unpaired (BL {bl}, BR {br})"));
        }

        var mismatch = zone.FirstColliderMismatch();
        return mismatch is null ? null : Fail("collider", mismatch);
    }

    private static TerritoryViolation? CheckShared(FlatZone zone, int zoneIndex, Dictionary<Point, FlatZone> seen)
    {
        var ring = zone.ZonePoints;
        seen.EnsureCapacity(seen.Count + ring.Count);
        for (var i = 0; i < ring.Count; i++)
        {
            // one hash per point: the lookup and the claim are the same probe
            ref var holder = ref CollectionsMarshal.GetValueRefOrAddDefault(seen, ring[i], out var held);
            if (held)
            {
                var where = ReferenceEquals(holder, zone) ? "twice in this ring" : "also in " + holder;
                return new TerritoryViolation(zone.Owner, zone, zoneIndex, "shared", Invariant($"point at {i} is held {where}"));
            }

            holder = zone;
        }

        return null;
    }

    /// <summary>
    /// Land conservation between two moments: every sample a living player held in <paramref name="before"/>
    /// is still held by it, or by another player who took it (a capture never gives up its owner's land;
    /// a cut takes only what the cutter's territory now covers). Fills <paramref name="after"/> with the
    /// samples of <paramref name="mirrors"/> now, for the next call.
    /// </summary>
    public static TerritoryViolation? CheckConservation(
        IReadOnlyDictionary<MirrorCharacter, LandSample> before, IReadOnlyList<MirrorCharacter> mirrors, Dictionary<MirrorCharacter, LandSample> after)
    {
        after.Clear();
        foreach (var mirror in mirrors)
        {
            after[mirror] = LandSample.Of(mirror);
        }

        foreach (var mirror in mirrors)
        {
            if (!before.TryGetValue(mirror, out var was) || mirror.Owner is not { } owner || !owner || owner.Dead)
            {
                continue;
            }

            var now = after[mirror];
            foreach (var (column, row) in was.LostIn(now))
            {
                var taken = false;
                foreach (var other in mirrors)
                {
                    if (other != mirror && after[other].Holds(column, row))
                    {
                        taken = true;
                        break;
                    }
                }

                if (!taken)
                {
                    var p = LandSample.Position(column, row);
                    return new TerritoryViolation(owner, null, -1, "conservation",
                        Invariant($"land at ({p.X}, {p.Y}) was given up to nobody ({was.Count} -> {now.Count} samples)"));
                }
            }
        }

        return null;
    }

    private static bool OnSeam(Point p) =>
        (p.uvcoordinate.X == 0f && p.worldPosition2D.X == 0f)
        || (p.uvcoordinate.X == 1f && p.worldPosition2D.X == GameManager.CurrentWorldSize);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
