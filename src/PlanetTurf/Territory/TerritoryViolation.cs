using PlanetTurf.Match;

namespace PlanetTurf.Territory;

/// <summary>The first broken invariant found in a player's territories.</summary>
public sealed record TerritoryViolation(Character? Player, FlatZone? Zone, int ZoneIndex, string Rule, string Detail)
{
    public override string ToString() =>
        $"{Player?.Name ?? "no player"} (Ownerid = {Player?.OwnerId}) {(Zone is null ? "land" : $"zone {ZoneIndex} ({Zone.ZonePoints.Count} points)")}: {Rule}: {Detail}";
}
