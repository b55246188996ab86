using PlanetTurf.Planet;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Territory;

/// <summary>The first loops of a real match, drawn from the small free start land and back into it.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class StartLandTests
{
    [Theory]
    [InlineData("Map_Cube", 22)]
    [InlineData("Map_Cube", 40)]
    [InlineData("mapDuck", 7)]
    public void Every_loop_back_into_the_start_land_captures(string planet, int seed)
    {
        using var match = new MatchWorld(planet, seed);
        var mirror = match.Human.Mirror!;
        var returns = 0;
        var wasInside = mirror.InZone;
        var trail = 0;
        var before = 0f;
        var cut = false;
        var said = new List<string>();
        void Listen(PlanetTurf.Match.Character? c, string m)
        {
            if (c is { IA: false })
            {
                said.Add(m);
            }
        }

        PlanetTurf.Match.GameManager.DiagnosticRaised += Listen;
        try
        {
        for (var step = 0; step < 60 * 30 && returns < 4 && !match.Human.Dead; step++)
        {
            if (!mirror.InZone)
            {
                trail = mirror.PointsLists.Sum(static s => s.Count);
                cut = mirror.trailCutted;
                before = mirror.Zones.Sum(static z => MathUtils.GetPolygonSurface(z.ZonePoints));
            }

            match.Tick();
            if (match.Human.SceneObject.GetComponent<PlanetTurf.Match.BotController>() is { explores: true } brain)
            {
                // short loops around home, as a new player draws them
                brain.explores = false;
            }

            if (mirror.InZone && !wasInside && trail >= 6 && !cut && mirror.PointsLists.Count == 0)
            {
                // a trail of a few steps out and back encloses land; a burnt trail is given up by design
                returns++;
                var after = mirror.Zones.Sum(static z => MathUtils.GetPolygonSurface(z.ZonePoints));
                Assert.True(after > before, $"return {returns} with {trail} trail points: land {before} -> {after}; " + string.Join(" | ", said));
            }

            wasInside = mirror.InZone;
        }
        }
        finally
        {
            PlanetTurf.Match.GameManager.DiagnosticRaised -= Listen;
        }

        Assert.True(returns >= 2, $"only {returns} returns were seen");
    }
}
