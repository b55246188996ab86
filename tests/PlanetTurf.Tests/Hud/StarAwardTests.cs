/*
 * Checks the star arithmetic without a match: StarAward.Compute turns coverage and kills into
 * stars, and StarAward.AddStars counts them up frame by frame. Compute is called here with a
 * coverage force of 1 and a kill force of 5.
 */
using PlanetTurf.Hud;

namespace PlanetTurf.Tests.Hud;

public sealed class StarAwardTests
{
    /// <summary>
    /// Halves round to the even number: 2.5 gives 2, 3.5 gives 4, and 1.5 × 3 × 5 = 22.5 gives 22.
    /// From a best of 20, 30.5 leaves 10.5 and so 10 stars; from a best of 40, 30 gains nothing and
    /// the result stops at 0.
    /// </summary>
    [Theory]
    // factor, coverage %, kills, from best, saved best → coverage stars, kill stars
    [InlineData(1f, 30f, 2, false, 0f, 30, 10)]
    [InlineData(1.3f, 30f, 1, false, 50f, 39, 6)]
    [InlineData(1f, 30f, 0, true, 40f, 0, 0)]
    [InlineData(1f, 30.5f, 0, true, 20f, 10, 0)]
    [InlineData(1f, 31.5f, 0, true, 20f, 12, 0)]
    [InlineData(1f, 2.5f, 0, false, 0f, 2, 0)]
    [InlineData(1f, 3.5f, 0, false, 0f, 4, 0)]
    [InlineData(1.5f, 0f, 3, false, 0f, 0, 22)]
    public void Stars_come_from_coverage_and_kills_and_only_the_gain_beyond_the_best(float factor, float coverage, int kills, bool fromBest, float best, int percentStars, int killStars)
    {
        var award = StarAward.Compute(factor, 1f, 5f, coverage, kills, fromBest, best);

        Assert.Equal((percentStars, killStars, 0), (award.Percent, award.Kill, award.Best));
        Assert.Equal(percentStars + killStars, award.Total);
    }

    [Fact]
    public void Starting_from_the_best_without_the_switch_counts_the_whole_coverage()
    {
        Assert.Equal(30, StarAward.Compute(1f, 1f, 5f, 30f, 0, false, 40f).Percent);
    }

    [Theory]
    [InlineData(37, 12, 60)]
    [InlineData(7, 0, 60)]
    [InlineData(120, 45, 60)]
    [InlineData(5, 5, 1)]
    public void Counting_reaches_both_values_exactly_in_about_the_counter_frames(int percentStars, int killStars, int counterFrames)
    {
        // The larger value sets the step for both. For 120 and 45 in 60 frames it is 2: the 45 is
        // reached in frame 23 with a last step cut to 1, the 120 in frame 60.
        var speed = (int)MathF.Ceiling(Math.Max(percentStars, killStars) / (float)counterFrames);
        int collectPercent = 0, collectKill = 0, total = 0, frames = 0;
        // The limit of 1000 turns a counter that never arrives into a failed assert instead of an
        // endless loop.
        while ((collectPercent < percentStars || collectKill < killStars) && frames < 1000)
        {
            StarAward.AddStars(ref collectPercent, percentStars, ref total, speed);
            StarAward.AddStars(ref collectKill, killStars, ref total, speed);
            frames++;
        }

        Assert.Equal((percentStars, killStars, percentStars + killStars), (collectPercent, collectKill, total));
        Assert.InRange(frames, 1, counterFrames + 1);
    }

    [Fact]
    public void A_counter_at_its_value_adds_nothing()
    {
        int collect = 10, total = 25;
        StarAward.AddStars(ref collect, 10, ref total, 4);
        Assert.Equal((10, 25), (collect, total));
    }
}
