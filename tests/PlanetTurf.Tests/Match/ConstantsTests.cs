/*
 * Guards the tuning values of the match, both the defaults of a fresh Constants and the set made
 * by CreateShipped. The shipped set is mostly held to relations and ranges, so values can be
 * retuned as long as these hold.
 */
using PlanetTurf.Content.Planets;
using PlanetTurf.Match;

namespace PlanetTurf.Tests.Match;

public sealed class ConstantsTests
{
    [Fact]
    public void A_fresh_record_holds_the_defaults()
    {
        var c = new Constants();
        Assert.Equal(1f, c.MoveSpeed);
        Assert.Equal((10, 30), c.HuntCheckFrequencyMinMax);
        Assert.Equal(-0.3f, c.CameraPositionOffsetIPhoneX.Z);
        Assert.Equal(0.25f, c.DistancePoint);
        Assert.Equal(50f, c.WinSurface);
        Assert.Equal(25, c.FX_TextAnimationFontSize);
        Assert.Equal(0f, c.PlanetPrice.Evaluate(2f));
        Assert.False(c.digParticles || c.Debug || c.UnlockAllPlanets);
    }

    [Fact]
    public void Shipped_values_are_what_the_readers_expect()
    {
        var c = Constants.CreateShipped();
        Assert.All(
            new[] { c.MoveSpeed, c.ZMoveSpeed, c.TurnSpeed, c.KillAnimationTime, c.BotRespawnDelay, c.CameraSmoothPosition, c.CameraSmoothRotation, c.PercentCounterSpeed, c.StarsCounterSpeed, c.ZoneAnimationTime },
            static v => Assert.True(v > 0f));
        // The maximum must lie strictly above the minimum, which leaves a real range to pick from.
        Assert.True(c.HuntCheckFrequencyMinMax.Min >= 1 && c.HuntCheckFrequencyMinMax.Max > c.HuntCheckFrequencyMinMax.Min);
        Assert.False(c.Debug || c.Generate2DMesh || c.NoUIIngame || c.UnlockAllPlanets || c.UnlockAllSkins || c.Planet100Percent);
        Assert.True(c.ZMoveSpeed > c.MoveSpeed);
    }

    [Fact]
    public void Every_planet_after_the_first_has_a_whole_rising_price()
    {
        var c = Constants.CreateShipped();
        var previous = 0f;
        // Starts at 1 because the first planet needs no price; a catalogue of N planets gives N -
        // 1 prices to check. As previous starts at 0, the first price must already be positive.
        for (var unlocked = 1; unlocked < PlanetCatalog.Definitions.Count; unlocked++)
        {
            var price = c.PlanetPrice.Evaluate(unlocked);
            Assert.Equal(MathF.Round(price), price);
            Assert.True(price > previous);
            previous = price;
        }
    }

    [Fact]
    public void The_win_leaves_a_small_share_of_every_body()
    {
        var c = Constants.CreateShipped();
        foreach (var planet in PlanetCatalog.CreatePlanets())
        {
            foreach (var body in planet.Bodies)
            {
                // The surface left at a win must be between 0.2 and 2.5 percent of the body. With
                // 50 to leave, that allows bodies from 2000 to 25000, so a new planet outside such
                // a range needs another WinSurface.
                Assert.InRange(c.WinSurface / body.PlanetSurface, 0.002f, 0.025f);
            }
        }
    }

    [Theory]
    [InlineData(10f, 26f)]
    [InlineData(60f, 55f)]
    public void Camera_pulls_back_as_coverage_grows(float percent, float atLeast)
    {
        var c = Constants.CreateShipped();
        Assert.True(c.Camera_CurveDistance.Evaluate(percent) >= atLeast);
        // Compares with a point five percent further on, so a curve that goes flat at 10 or 60
        // fails even when it is high enough.
        Assert.True(c.Camera_CurveDistance.Evaluate(percent + 5f) > c.Camera_CurveDistance.Evaluate(percent));
    }
}
