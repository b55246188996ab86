/*
 * Checks what becomes of the revive offer once the human has died in a drawn match. The tests
 * start from KillHumanWithOffer and then let the count run out, refuse, accept with no video to
 * play, or die while the guidance is unfinished. Match time moves as a test ticks it, so the order
 * of kill, waits and asserts decides what is seen. The class sits in the shared-state collection
 * because it touches static hooks, and xUnit doesn't run tests of one collection in parallel.
 */
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.UI;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class ReviveOfferTests
{
    /// <summary>
    /// Returns the panel whether or not it is shown, so the guidance test can use it too. The
    /// switch is set before the kill because the kill itself opens the offer, with no tick between.
    /// </summary>
    private static RVPanel KillHumanWithOffer(MatchWorld match)
    {
        match.WaitForPlayers();
        match.Manager.ReviveWithoutAdvert = true;
        GameManager.KillPlayerInstant(match.ReadyBot(), match.Human, "test");
        return match.Ui.references.RewardedPopup!;
    }

    [Fact]
    public void The_count_down_shows_4_at_once_the_refuse_hint_at_2_and_the_time_out_ends_the_match()
    {
        using var match = MatchWorld.Drawn();
        var panel = KillHumanWithOffer(match);
        var r = panel.references;
        Assert.True(panel.IsShown);
        Assert.True(match.Human.WaitingForRespawn);

        match.Tick();
        Assert.Equal("4", r.TimeText!.Text);
        Assert.False(r.RefuseText!.ActiveSelf);
        // The later texts are read near 1.5 and 2.5 seconds, midway between two changes, so a
        // frame of drift can't alter them; by 5.5 seconds the time has run out.
        match.Seconds(0.5f);
        Assert.True(r.AcceptRVButton!.Interactable);

        match.Seconds(1f);
        Assert.Equal("3", r.TimeText.Text);
        Assert.False(r.RefuseText.ActiveSelf);
        match.Seconds(1f);
        Assert.Equal("2", r.TimeText.Text);
        Assert.True(r.RefuseText.ActiveSelf);
        Assert.Equal(GamePhase.InGame, match.Manager.gamePhase);

        match.Seconds(3f);
        Assert.False(panel.IsShown);
        Assert.Equal(GamePhase.GameOver, match.Manager.gamePhase);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Refusing_ends_the_match_by_the_close_button_or_the_back_key(bool byKey)
    {
        using var match = MatchWorld.Drawn();
        var panel = KillHumanWithOffer(match);
        match.Seconds(0.5f);

        if (byKey)
        {
            match.World.Input.TapKey(Key.Escape);
        }
        else
        {
            // The tap goes to the centre of the button's laid-out rectangle, so layout and pointer
            // input are tested along with the refusal.
            var close = panel.references.RefuseRVButton!.SceneObject.GetComponent<UiRect>()!;
            match.World.Input.TapPointer(UiLayout.GetScreenRect(close, match.World.Input.ScreenSize).Center);
        }

        match.Seconds(0.5f);
        Assert.Null(ModalMenu.Open(match.World));

        Assert.False(panel.IsShown);
        Assert.Equal(GamePhase.GameOver, match.Manager.gamePhase);
    }

    [Fact]
    public void A_failed_video_ends_the_match_and_gives_time_back()
    {
        using var match = MatchWorld.Drawn(adverts: false);
        var panel = KillHumanWithOffer(match);
        match.Seconds(0.5f);

        panel.references.AcceptRVButton!.Click();
        match.Tick();

        Assert.Equal(1f, match.World.Clock.TimeScale);
        Assert.Equal(GamePhase.GameOver, match.Manager.gamePhase);
    }

    [Fact]
    public void During_the_guidance_a_death_revives_at_once_without_a_panel()
    {
        using var match = MatchWorld.Drawn();
        // Must be replaced before the kill, since the death decides between panel and instant
        // revival without waiting for a tick.
        RVPanel.IsGuidanceComplete = static () => false;
        var panel = KillHumanWithOffer(match);

        Assert.False(panel.IsShown);
        Assert.False(match.Human.Dead);
        Assert.True(match.Human.HasRespawned);
    }
}
