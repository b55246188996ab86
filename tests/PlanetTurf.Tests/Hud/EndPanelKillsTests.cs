/*
 * Plays a match in which the human player kills two bots and then dies with no land left, and
 * checks that both kills still reach the end screen. The expected stars come from the same award
 * computation and constants that the game uses, so retuning the constants does not break the test.
 */
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class EndPanelKillsTests
{
    [Fact]
    public void A_human_gone_without_land_keeps_its_kills_on_the_label_and_in_the_stars()
    {
        using var match = MatchWorld.Drawn();
        match.WaitForPlayers();
        var human = match.Human;
        GameManager.KillPlayerInstant(human, match.ReadyBot(), "test");
        GameManager.KillPlayerInstant(human, match.ReadyBot(), "test");

        // all its land taken: the human player's object is destroyed with the death
        human.DestroyZones();
        GameManager.KillPlayerInstant(match.ReadyBot(), human, "test");
        match.Tick();
        // A destroyed object counts as false, so this proves the later checks run without the
        // human's object.
        Assert.False(human);
        match.TickUntil(() => match.Ui.GameOverShown);

        var ui = match.Ui;
        var c = GameManager.Constants;
        // The 2 is the number of kills made above; only the Kill part of the result is compared.
        var expected = StarAward.Compute(c.StarsByPlanet.Evaluate(ui.Progress.PlanetID), c.PercentForce, c.KillForce, 0f, 2, false, 0f);
        Assert.True(expected.Kill > 0);
        Assert.Equal(expected.Kill, ui.starsKill);
        // The shown star count is waited for, up to 1800 steps, before the label is read.
        match.TickUntil(() => ui.CountedStars.Kill == expected.Kill, 60 * 30);
        Assert.Equal("KILLS x2", ui.references.KillCounter!.Text);
    }
}
