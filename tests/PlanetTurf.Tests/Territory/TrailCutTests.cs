/*
 * Plays a seeded match for 1,200 ticks and, at each trail-crossing death, records whether the
 * victim's mirror already has its trail marked cut, reading the flag inside the kill event because
 * a later look could miss the order.
 */
using PlanetTurf.Match;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Territory;

/// <summary>A trail touched at its newest stretch burns out at once: the death must find the trail marked cut.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class TrailCutTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_burnt_trail_is_marked_cut_before_its_owner_dies(int seed)
    {
        var kills = new List<(string Name, bool Cut)>();
        void OnKilled(Character? killer, Character victim, string cause)
        {
            if (cause == GameManager.CauseTrailCrossed)
            {
                // A victim without a mirror counts as not cut and fails the test.
                kills.Add((victim.Name, victim.Mirror?.trailCutted ?? false));
            }
        }

        GameManager.PlayerKilled += OnKilled;
        try
        {
            using var match = new MatchWorld("Map_Cube", seed);
            match.Tick(60 * 20);
        }
        finally
        {
            // The event is static, so a handler left attached would outlive this test.
            GameManager.PlayerKilled -= OnKilled;
        }

        Assert.NotEmpty(kills);
        Assert.All(kills, k => Assert.True(k.Cut, k.Name + " died of a burn while its trail was not marked cut"));
    }
}
