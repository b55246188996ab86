using System.Numerics;
using PlanetTurf.Tests.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;

namespace PlanetTurf.Tests.Match;

[Collection(TerritoryCollection.Name)]
public sealed class ReviveTrailTests : IDisposable
{
    private readonly TerritoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_trail_of_a_death_outside_the_land_is_not_captured_after_the_revive()
    {
        var (player, mirror) = _f.StartPlayer(1, Rect(40, 40, 60, 60), new Vector2(50, 50));
        _f.Walk(mirror, 0.5f, (50, 50), (50, 70), (55, 70));

        // killed at once (a cut or a fever trail), the revive offer waits
        player.KillPlayer(false);
        Assert.True(player.WaitingForRespawn);

        // the revive puts the player back inside its land, near where the old trail would have closed
        Place(mirror, new Vector2(55, 59.5f));
        _f.World.Tick();
        Place(mirror, new Vector2(55, 55));
        _f.World.Tick(2);

        Assert.InRange(Area(Assert.Single(mirror.Zones)), 399f, 401f);
    }
}
