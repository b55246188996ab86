/*
 * Checks that the top edge of a trail ribbon lies above the raised territory, for the human and
 * for a bot. A match on autopilot runs until the chosen drawer has a full cross-section, whose top
 * corners are then measured against the ground by raycast.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class TrailHeightTests
{
    /// <summary>Height above the planet's surface of a point, measured down the given up axis.</summary>
    private static float HeightAboveGround(Vector3 point, Vector3 up)
    {
        // Starting 10 above the point, the 40 long ray reaches 30 below it, so a point sunk under
        // the surface is measured too, as a negative height.
        const float from = 10f;
        Assert.True(MatchPlanet.Instance!.Raycast(point + (up * from), -up, 40f, out var hit), "no ground under the ribbon");
        return Vector3.Dot(point - hit.point, up);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ribbon_top_stands_clear_of_the_territory_slabs(bool bot)
    {
        using var match = new MatchWorld("Map_Cube", 11, autopilot: true);
        // Looked up afresh on each call, as which bot is drawing can change. It gives null while
        // no bot qualifies, which the pattern in the wait below rejects.
        Character Drawer() => bot
            ? match.Spawner.Players.FirstOrDefault(static p => p && p.IA && p.init && p.trail3D is { lastVertices.Count: 4 })!
            : match.Human;
        match.TickUntil(() => Drawer() is { trail3D.lastVertices.Count: 4 } c && !c.MoveComp.blockMovement, 60 * 60);

        var trail = Drawer().trail3D!;
        var v = trail.lastVertices;
        // Corners 0 and 1 share a side, bottom to top; corners 1 and 2 are the top edge.
        var up = Vector3.Normalize(v[1] - v[0]);
        var slabTop = GameManager.Constants.ZoneDisplacement;
        foreach (var top in new[] { v[1], v[2] })
        {
            Assert.True(HeightAboveGround(top, up) >= slabTop + 0.35f, $"ribbon top {HeightAboveGround(top, up)} above the ground, slab top {slabTop}");
        }
    }
}
