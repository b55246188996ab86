/*
 * Drives the pause menu through simulated key presses in a running match. One test pauses and
 * resumes and compares the human's position; the other checks that Escape does nothing just after
 * a death, while the revive offer is up.
 */
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Platform.Input;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Hud;

[Collection(SharedStateCollection.Name)]
public sealed class PauseMenuTests
{
    [Fact]
    public void Escape_pauses_play_and_Enter_resumes_where_it_stopped()
    {
        using var match = MatchWorld.Drawn();
        match.WaitForPlayers();
        var human = match.Human;

        match.World.Input.TapKey(Key.Escape);
        // A tapped key takes effect only when the world is stepped, so a tick follows each tap.
        match.Tick();
        var menu = ModalMenu.Open(match.World);
        Assert.NotNull(menu);
        Assert.Equal(0f, match.World.Clock.TimeScale);
        var frozenAt = human.Transform.Position;
        // The world is still stepped for a second here; with a time scale of 0 nobody may move.
        match.Seconds(1f);
        Assert.Equal(frozenAt, human.Transform.Position);

        match.World.Input.TapKey(Key.Enter);
        match.Tick(2);
        Assert.Null(ModalMenu.Open(match.World));
        Assert.Equal(1f, match.World.Clock.TimeScale);
        // Moving on from the frozen spot shows that play really runs again, beyond the time scale
        // being back at 1.
        match.Seconds(0.5f);
        Assert.NotEqual(frozenAt, human.Transform.Position);
    }

    [Fact]
    public void The_back_key_never_pauses_over_the_revive_offer()
    {
        using var match = MatchWorld.Drawn();
        match.WaitForPlayers();
        match.Manager.ReviveWithoutAdvert = true;
        GameManager.KillPlayerInstant(match.ReadyBot(), match.Human, "test");

        // at once the offer's buttons are not live yet: the key is nobody's
        match.Tick();
        match.World.Input.TapKey(Key.Escape);
        match.Tick();
        Assert.Null(ModalMenu.Open(match.World));
        // Escape must not close the offer either.
        Assert.True(match.Ui.references.RewardedPopup!.IsShown);
    }
}
