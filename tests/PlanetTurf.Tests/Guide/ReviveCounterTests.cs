/*
 * Runs a real match on a fixed seed, kills and revives the human player once, and compares the
 * stored mission counter with and without the tutorial marked as done.
 */
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Guide;

/// <summary>The revive mission counts the player's revivals once the tutorial is over, not its free ones.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class ReviveCounterTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_revival_counts_for_the_mission_only_after_the_tutorial(int guidanceDone, int counted)
    {
        using var match = new MatchWorld("Map_Cube", seed: 5);
        AchievementManager.Create(match.World, static _ => { });
        PreferenceStore.Shared.SetInt(PreferenceKeys.GuidanceUI, guidanceDone);
        var human = match.Human;
        // Waits until the player is set up and has been sent zones, so that the kill hits a player
        // already in play.
        match.TickUntil(() => human.init && human.LastSentZones.Count > 0);

        human.KillPlayer(false);
        match.Tick();
        human.Respawn();
        match.Tick();

        // The counter is stored under the enum or member name itself, "Revive", and reads 0 if
        // nothing was counted.
        Assert.Equal(counted, PreferenceStore.Shared.GetInt(nameof(AchievementKeys.Revive), 0));
    }
}
