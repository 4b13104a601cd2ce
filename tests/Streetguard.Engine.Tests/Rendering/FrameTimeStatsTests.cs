/*
 * Checks that frame time statistics give nearest-rank percentiles and cover only the latest
 * samples.
 */
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

public class FrameTimeStatsTests
{
    /// <summary>
    /// The rank is the fraction times the count, rounded up: 0.95 of ten samples is rank 10, and
    /// half of four is rank 2. No samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.5, 7)]
    [InlineData(new double[] { 30, 10, 20 }, 0.5, 20)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]
    [InlineData(new double[] { 5, 1, 9, 3, 7, 2, 8, 4, 6, 10 }, 0.95, 10)]
    [InlineData(new double[] { 5, 1, 9, 3, 7, 2, 8, 4, 6, 10 }, 0.1, 1)]
    [InlineData(new double[] { 3, double.NaN, -1, 1 }, 1.0, 3)]
    public void Percentiles_use_the_nearest_rank_of_valid_samples(double[] samples, double fraction, double expected)
    {
        var s = new FrameTimeStats();
        foreach (var v in samples) s.Add(v);
        Assert.Equal(expected, s.Percentile(fraction));
    }

    [Fact]
    public void Only_the_most_recent_samples_are_kept()
    {
        // Five samples in three places push out both 100s; one left behind would raise the mean
        // above 2.
        var s = new FrameTimeStats(capacity: 3);
        foreach (var v in new double[] { 100, 100, 1, 2, 3 }) s.Add(v);
        Assert.Equal(3, s.Count);
        Assert.Equal(2, s.Median);
        Assert.Equal(2, s.Mean);
    }
}
