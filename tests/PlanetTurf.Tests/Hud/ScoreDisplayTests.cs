/*
 * Checks what the player reads about score, kills and stars, both during a match and on the end
 * panel. The tests raise real match events, such as a kill or OnScoreChange, and then advance the
 * match until the interface has caught up. Coverage enters as a share from 0 to 1 and is shown in
 * percent. The interface and effects are reached through the match or a static instance, which is
 * why the class belongs to the shared-state collection.
 */
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class ScoreDisplayTests
{
    [Fact]
    public void Two_quick_kills_show_two_messages_one_after_the_other()
    {
        using var match = MatchWorld.Drawn();
        match.WaitForPlayers();
        var first = match.ReadyBot();
        GameManager.KillPlayerInstant(match.Human, first, "test");
        var second = match.ReadyBot();
        GameManager.KillPlayerInstant(match.Human, second, "test");
        var r = match.Ui.references;

        // Both kills happened before this tick, so the first message is taken from the queue and
        // one is left waiting. The kill counter doesn't wait for the messages and already shows
        // x2.
        match.Tick();
        Assert.True(r.killMessageContainer!.SceneObject.ActiveSelf);
        Assert.Equal(first.Pseudo, r.killMessagePseudo!.Text);
        Assert.Single(match.Ui.killMessages);
        Assert.Equal("x2", r.KillCounterIG!.Text);

        // 2.2 seconds outlast one message but not two: the second is now on show and the queue is
        // empty. The same wait again ends the second and clears the animation.
        match.Seconds(2.2f);
        Assert.Equal(second.Pseudo, r.killMessagePseudo.Text);
        Assert.Empty(match.Ui.killMessages);

        match.Seconds(2.2f);
        Assert.False(r.killMessageContainer.SceneObject.ActiveSelf);
        Assert.Null(match.Ui.killMessageAnimation);
    }

    [Fact]
    public void The_bar_shows_coverage_against_the_best_and_the_crown_goes_to_the_leader()
    {
        using var match = MatchWorld.Drawn();
        match.Ui.Progress = match.Ui.Progress with { BestScore = 20f };
        match.WaitForPlayers();
        var human = match.Human;
        var ui = match.Ui;
        ui.bestScore = 20f;

        match.Manager.OnScoreChange(human, 0.05f, 100f);
        Assert.Equal("5.0%", ui.references.actualScoreText!.Text);
        // A share of 0.05 is 5 percent, and 5 against a best of 20 fills a quarter of the bar.
        Assert.Equal(0.25f, ui.references.actualScoreMask!.FillAmount, 4);

        match.Manager.OnScoreChange(human, 0.3f, 600f);
        // 30 percent against 20 would be 1.5, so the fill is capped at 1.
        Assert.Equal(1f, ui.references.actualScoreMask.FillAmount);
        // Completing the animation by hand puts the crown at its final scale and distance at once,
        // so both can be checked without waiting.
        ui.changeCrownTargetAnimation!.Complete();
        Assert.Same(human, ui.CrownCharacter);
        Assert.Equal(UIManager.CrownScale, ui.references.crown!.Transform.LocalScale);
        Assert.Equal(1f, ui.distanceCrown, 4);
        match.Tick();
        Assert.True(ui.references.crown.ActiveSelf);
    }

    [Fact]
    public void The_end_panel_counts_coverage_and_stars_and_stores_them_for_the_home_screen()
    {
        using var match = MatchWorld.Drawn();
        match.WaitForPlayers();
        var human = match.Human;
        GameManager.KillPlayerInstant(human, match.ReadyBot(), "test");
        // 0.125 becomes the 12.5 percent handed to StarAward below, where the single kill above is
        // the 1.
        match.Manager.OnScoreChange(human, 0.125f, 250f);
        match.Manager.ReviveWithoutAdvert = false;
        match.Ui.references.RewardedPopup!.HideRvPanel();
        match.Manager.GameOver();
        match.TickUntil(() => match.Ui.GameOverShown);

        var ui = match.Ui;
        // The expected stars are computed from the same constants the match uses, so retuning
        // those values doesn't break the test.
        var f = GameManager.Constants.StarsByPlanet.Evaluate(ui.Progress.PlanetID);
        var expected = StarAward.Compute(f, GameManager.Constants.PercentForce, GameManager.Constants.KillForce, 12.5f, 1, false, 0f);
        Assert.Equal((expected.Percent, expected.Kill), (ui.starsPercent, ui.starsKill));
        Assert.Equal(12.5f, ui.newScore, 3);

        // The stars are counted up over many frames, so the texts are compared only after the
        // running total has reached the award.
        match.TickUntil(() => ui.CountedStars.Total == expected.Total, 60 * 30);
        Assert.True(ui.PercentCounted);
        Assert.Equal("12.5%", ui.references.PercentText!.Text);
        Assert.Equal((expected.Percent, expected.Kill), (ui.CountedStars.Percent, ui.CountedStars.Kill));
        Assert.Equal(expected.Total.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.references.TotalStars!.Text);
        Assert.Equal(expected.Total, Save.GetLastSessionStars());
        Assert.Equal("KILLS x1", ui.references.KillCounter!.Text);
    }

    [Fact]
    public void Without_a_rewarded_video_the_triple_stars_button_stays_hidden()
    {
        using var match = MatchWorld.Drawn(adverts: false);
        match.WaitForPlayers();
        match.Manager.GameOver();
        match.TickUntil(() => match.Ui.GameOverShown);
        // Gives the end panel time to reveal its buttons; a check straight after it opens could
        // pass merely because nothing had appeared yet.
        match.Seconds(1.5f);

        Assert.All(match.Ui.references.ShowWhenRV, static o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_tiny_gain_shows_as_a_hundredth_and_a_second_gain_replaces_the_first()
    {
        using var match = MatchWorld.Drawn();
        match.WaitForPlayers();
        var fx = FXManager.Instance!;

        // As a percentage this is 0.00001, which would print as 0.00 with two decimals; the text
        // shows 0.01 instead, so a gain is never displayed as nothing.
        fx.AddZone(0.0000001f);
        match.Tick();
        Assert.Equal("+0.01%", fx.AddZoneText);
        Assert.True(fx.AddZoneTextShown);

        match.Seconds(0.2f);
        fx.AddZone(0.0342f);
        match.Tick();
        Assert.Equal("+3.42%", fx.AddZoneText);

        // The wait is measured from the second gain, with a tenth of a second to spare.
        match.Seconds(GameManager.Constants.FX_TextAnimationTime + 0.1f);
        Assert.False(fx.AddZoneTextShown);
    }

    [Fact]
    public void A_death_throws_a_burst_in_the_players_colour_that_is_gone_after_ten_seconds()
    {
        using var match = MatchWorld.Drawn();
        match.WaitForPlayers();
        var bot = match.ReadyBot();
        // Taken while the bot is still alive, so the comparison doesn't depend on what the death
        // leaves of it.
        var colour = bot.ColorItem!.MainColor;
        GameManager.KillPlayerInstant(match.Human, bot, "test");
        match.Tick();

        var bursts = new List<PlanetTurf.Platform.Rendering.ParticleBurst>();
        FXManager.Instance!.SceneObject.GetComponentsInChildren(bursts);
        Assert.True(bursts.Count == 1, $"{bursts.Count} bursts");
        var burst = bursts[0];
        Assert.Equal(colour, burst.StartColor);
        Assert.NotEmpty(burst.Particles);

        match.Seconds(10.1f);
        // The variable still refers to the managed object after the engine has destroyed it, so a
        // null reference check would not do.
        Assert.False(PlanetTurf.Platform.Runtime.EngineObject.IsAlive(burst));
    }
}
