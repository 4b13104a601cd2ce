/*
 * Reduces a list of samples to median, 99th percentile and mean, and formats such figures
 * independently of the system's culture.
 */
using System.Globalization;

namespace Streetguard.Bench;

/// <summary>Median and tail of a sample of timings, in milliseconds.</summary>
internal readonly record struct Stats(double Median, double P99, double Mean, int Count)
{
    public static Stats Of(List<double> samples)
    {
        if (samples.Count == 0) return new Stats(double.NaN, double.NaN, double.NaN, 0);
        // Sorting a copy leaves the caller's list in its own order.
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return new Stats(Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted.Average(), sorted.Length);
    }

    /// <summary>
    /// Needs a sorted, non-empty array and interpolates between neighbours: for 400 samples and p =
    /// 0.99 the index is 395.01, so the result lies 1% of the way from element 395 to 396.
    /// </summary>
    private static double Percentile(double[] sorted, double p)
    {
        double idx = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (idx - lo);
    }

    public static string F(double v, int digits = 3) => double.IsNaN(v) ? "n/a" : v.ToString("F" + digits, CultureInfo.InvariantCulture);
}
