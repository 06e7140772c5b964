/*
 * Pins down the frame time statistics: the mean, percentiles by nearest rank, the empty case and
 * the inputs that are refused. Each test fills its own instance with times in seconds and reads
 * the results back, so no state is shared and no engine host is needed.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

public sealed class FrameTimeStatsTests
{
    [Fact]
    public void Mean_and_nearest_rank_percentiles_of_the_recorded_frames()
    {
        var stats = new FrameTimeStats();
        // 1 ms to 100 ms in a shuffled order: percentiles must not depend on the order frames came in.
        for (int i = 0; i < 100; i++)
        {
            // 37 and 100 share no factor, so i * 37 % 100 hits every value from 0 to 99 once: i =
            // 1 gives 38 ms, i = 3 gives 12 ms.
            stats.Add((i * 37 % 100 + 1) / 1000.0);
        }

        Assert.Equal(100, stats.Count);
        Assert.Equal(0.0505, stats.Mean, 1e-12);
        // Nearest rank takes the sample at position ceil(percent / 100 * count) in sorted order:
        // 99 percent is the 99th value, while 0.5 percent rounds up to the first.
        Assert.Equal(0.099, stats.Percentile(99.0), 1e-12);
        Assert.Equal(0.050, stats.Percentile(50.0), 1e-12);
        Assert.Equal(0.100, stats.Percentile(100.0), 1e-12);
        Assert.Equal(0.001, stats.Percentile(0.5), 1e-12);
    }

    [Fact]
    public void One_slow_frame_in_a_hundred_is_below_the_99th_percentile_two_are_not()
    {
        var stats = new FrameTimeStats();
        for (int i = 0; i < 99; i++)
        {
            stats.Add(0.010);
        }

        stats.Add(0.500);
        Assert.Equal(0.010, stats.Percentile(99.0));
        // With 101 samples the rank is ceil(99.99) = 100, just past the 99 fast frames, so the
        // first slow one is read.
        stats.Add(0.500);
        Assert.Equal(0.500, stats.Percentile(99.0));
    }

    [Fact]
    public void Nothing_recorded_reads_as_zero()
    {
        var stats = new FrameTimeStats();
        Assert.Equal(0.0, stats.Mean);
        Assert.Equal(0.0, stats.Percentile(99.0));
    }

    [Theory]
    [InlineData(-0.001)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_frame_time_that_is_not_a_duration_is_refused(double seconds)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new FrameTimeStats().Add(seconds));
        Assert.Equal("seconds", e.ParamName);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(100.5)]
    [InlineData(double.NaN)]
    public void A_percentile_outside_0_to_100_is_refused(double percent)
    {
        var stats = new FrameTimeStats();
        // An empty instance answers zero for a percentile, so a sample is recorded to test the
        // argument check with data present.
        stats.Add(0.01);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => stats.Percentile(percent));
        Assert.Equal("percent", e.ParamName);
    }
}
