/*
 * Drives the fever mode of a match by hand and checks what the player sees of it: the bonus gauge,
 * the timer bar and the fire on the ribbon. Each test builds a MatchWorld without autopilot, waits
 * until the human character is ready, calls the fever methods on it directly and reads the gauge
 * or trail state. Time passes only through Tick, at 60 steps a second, so step counts stand for
 * durations.
 */
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class FeverEffectsTests
{
    /// <summary>
    /// Needs a current world, so it is called after the MatchWorld is built.
    /// </summary>
    private static FeatureManager FeverOn(FeverModeType type)
    {
        var manager = new SceneObject("FeatureManager").AddComponent<FeatureManager>();
        manager.FeverMode = true;
        manager.FeverModeType = type;
        return manager;
    }

    [Theory]
    [InlineData(FeverModeType.Collect, 1.5f)]
    [InlineData(FeverModeType.Kill, 0f)]
    public void The_gauge_counts_bonuses_and_the_third_starts_the_timer(FeverModeType type, float iconScale)
    {
        using var match = new MatchWorld("Map_Cube", 5, autopilot: false);
        FeverOn(type);
        var human = match.Human;
        match.TickUntil(() => human.init);
        var gauge = human.references.FeverGauge!;
        var ui = human.ColorItem!.UIColor;

        Assert.False(gauge.ContainerShown);
        human.CollectFeverBonus();
        human.CollectFeverBonus();
        Assert.True(gauge.ContainerShown);
        // Two bonuses fill two of the three slots with the player's own colour; the last stays
        // EmptySlot.
        Assert.Equal([ui, ui, FeverGauge.EmptySlot], gauge.SlotColors);
        Assert.All(gauge.IconScales, s => Assert.Equal(iconScale, s));
        Assert.False(human.Fever);

        human.CollectFeverBonus();
        Assert.True(human.Fever);
        // The third bonus is spent on starting the fever: the counter returns to 0 and the slots
        // empty for the next round.
        Assert.Equal(0, human.FeverBonusCounter);
        Assert.False(gauge.ContainerShown);
        Assert.True(gauge.TimerShown);
        Assert.All(gauge.SlotColors, c => Assert.Equal(FeverGauge.EmptySlot, c));

        // a bonus during the fever does not count
        human.CollectFeverBonus();
        Assert.Equal(0, human.FeverBonusCounter);
    }

    [Fact]
    public void The_timer_bar_empties_over_the_fever_and_hides_at_its_end()
    {
        using var match = new MatchWorld("Map_Cube", 5, autopilot: false);
        var human = match.Human;
        match.TickUntil(() => human.init);
        var gauge = human.references.FeverGauge!;
        human.StartFever(Character.FeverDuration);
        Assert.Equal(0f, gauge.MaskX);
        Assert.Equal(1f, gauge.TimerFill);

        match.Tick(90);
        // EmptyMaskX is negative, so the 0.55 bound is the lower one. 90 steps are 1.5 s, and
        // about half the bar must be gone.
        Assert.InRange(gauge.MaskX, FeverGauge.EmptyMaskX * 0.55f, FeverGauge.EmptyMaskX * 0.45f);
        Assert.InRange(gauge.TimerFill, 0.45f, 0.55f);
        Assert.True(human.references.FeverFX!.ActiveSelf);

        // 185 steps in total, a little over 3 s, carry the match past the fever's end.
        match.Tick(95);
        Assert.False(human.Fever);
        Assert.False(gauge.TimerShown);
        Assert.False(human.references.FeverFX!.ActiveSelf);
    }

    [Fact]
    public void Fire_burns_along_the_ribbon_harder_as_it_grows_and_goes_out_with_the_fever()
    {
        using var match = new MatchWorld("Map_Cube", 11, autopilot: false);
        var human = match.Human;
        match.TickUntil(() => human.trail3D is { Points.Count: >= 5 });
        var trail = human.trail3D!;
        Assert.False(trail.TrailFireFX!.ActiveSelf);
        human.StartFever(10f);
        match.Tick();
        Assert.True(trail.TrailFireFX.ActiveSelf);
        var first = trail.Points.Count;
        Assert.All(trail.FireSystems, f => Assert.Equal(first * Trail3D.FireEmissionPerPoint, f.EmissionMultiplier, 3));
        Assert.All(trail.FireSystems, f => Assert.True(f.IsPlaying));

        // The ribbon may be replaced before it gains 20 points; the wait then ends too, and the
        // growth checks are skipped.
        match.TickUntil(() => human.trail3D != trail || trail.Points.Count >= first + 20, 600);
        if (human.trail3D == trail)
        {
            Assert.All(trail.FireSystems, f => Assert.Equal(trail.Points.Count * Trail3D.FireEmissionPerPoint, f.EmissionMultiplier, 3));
            Assert.True(trail.FireSystems[0].Count > 0);
        }

        human.EndFever();
        Assert.False(trail.TrailFireFX.ActiveSelf);
    }
}
