/*
 * Pins down how frame times are summarised: percentiles by nearest rank, a warm-up period that is
 * not counted, and a frame total that adds up its four stage times.
 */
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Platform.Tests.Rendering;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    public void Percentiles_are_nearest_rank_whatever_the_order_frames_came_in(double q, double expected)
    {
        // 37 shares no factor with 100, so the products run through each remainder once: the list
        // is 1 to 100 shuffled, and the value at rank n is n.
        var values = Enumerable.Range(1, 100).Select(static i => (double)((i * 37) % 100) + 1).ToList();
        Assert.Equal(expected, FrameStats.Percentile(values, q));
    }

    [Fact]
    public void No_frames_report_zero_rather_than_fail() => Assert.Equal(0, FrameStats.Percentile([], 0.95));

    [Fact]
    public void Warm_up_frames_are_left_out_and_a_frame_is_the_sum_of_its_stages()
    {
        var stats = new FrameStats();
        for (var i = 0; i < FrameStats.WarmUpFrames; i++)
        {
            stats.Add(100, 100, 100, 100);
        }

        stats.Add(1, 2, 3, 4);
        stats.Add(1, 2, 3, 6);
        Assert.Equal(2, stats.Count);
        Assert.Equal(12, stats.Percentile(FrameStats.Stage.Frame, 1.0));
        // The two counted frames total 10 and 12. Nearest rank picks the lower one as the median
        // instead of averaging to 11, and 10 ms gives the 100.0 fps below.
        Assert.Equal(10, stats.Percentile(FrameStats.Stage.Frame, 0.5));
        Assert.Equal(6, stats.Percentile(FrameStats.Stage.Present, 1.0));
        var report = stats.Report();
        Assert.Contains("present", report, StringComparison.Ordinal);
        Assert.Contains("fps (median frame) 100.0", report, StringComparison.Ordinal);
    }
}
