/*
 * Checks that land cut from a killed player is still sent on while the revive offer is open.
 */
using PlanetTurf.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class ReviveTests
{
    [Fact]
    public void A_cut_while_the_revive_offer_waits_reaches_the_meshes()
    {
        using var match = new MatchWorld("Map_Cube", 7);
        var human = match.Human;
        match.TickUntil(() => human.init && human.LastSentZones.Count > 0 && match.Spawner.Players.Any(static p => p && p.IA && p.init));
        human.KillPlayer(false);
        Assert.True(human.WaitingForRespawn);

        // Kept for the NotSame check: the cut must lead to a newly sent list, and comparing with
        // the mirror alone would not show that one was sent.
        var sent = human.LastSentZones;
        match.ReadyBot().SubstractZone(human);
        match.Tick(2);

        Assert.NotSame(sent, human.LastSentZones);
        Assert.Equal(human.Mirror!.Zones, human.LastSentZones);
    }
}
