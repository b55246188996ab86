/*
 * Checks how many percentage thresholds a new value newly passes. The caller owns the list of
 * counts, one per threshold, and Due updates it, so successive calls on the same list build on
 * each other.
 */
using PlanetTurf.Match;

namespace PlanetTurf.Tests.Hud;

public sealed class PercentInterstitialTests
{
    [Fact]
    public void Each_threshold_fires_once_and_one_update_may_pass_several()
    {
        float[] thresholds = [25f, 50f, 75f];
        var shown = new List<int> { 0, 0, 0 };

        Assert.Equal(0, PercentInterstitials.Due(24.9f, thresholds, shown));
        // Reaching a threshold exactly counts as passing it.
        Assert.Equal(1, PercentInterstitials.Due(25f, thresholds, shown));
        Assert.Equal(0, PercentInterstitials.Due(30f, thresholds, shown));
        // The jump from 30 to 80 passes 50 and 75 at once; 25 has already fired.
        Assert.Equal(2, PercentInterstitials.Due(80f, thresholds, shown));
        Assert.Equal(0, PercentInterstitials.Due(99f, thresholds, shown));
        Assert.Equal([1, 1, 1], shown);
    }

    [Fact]
    public void A_gain_measured_from_the_best_can_be_negative_and_fires_nothing()
    {
        var shown = new List<int> { 0 };
        Assert.Equal(0, PercentInterstitials.Due(-12f, [10f], shown));
        // The count stays 0, so the threshold can still fire later.
        Assert.Equal([0], shown);
    }

    [Fact]
    public void Without_thresholds_nothing_fires()
    {
        Assert.Equal(0, PercentInterstitials.Due(100f, [], []));
    }
}
