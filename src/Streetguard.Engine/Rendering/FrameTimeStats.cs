/*
 * Keeps samples in a ring that overwrites the oldest once full, and computes statistics on demand
 * from whatever it currently holds.
 */
namespace Streetguard.Engine.Rendering;

/// <summary>The most recent frame times (milliseconds) and their order statistics.</summary>
public sealed class FrameTimeStats
{
    private readonly double[] samples;
    /// <summary>
    /// Slots 0 to count - 1 hold the valid samples, whether or not the ring has wrapped.
    /// </summary>
    private int count;
    private int next;

    public FrameTimeStats(int capacity = 4096) => samples = new double[Math.Max(1, capacity)];

    public int Count => count;

    public void Add(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0) return;
        samples[next] = milliseconds;
        next = (next + 1) % samples.Length;
        if (count < samples.Length) count++;
    }

    /// <summary>
    /// Old values stay in the array, but a zero count hides them.
    /// </summary>
    public void Clear() => count = next = 0;

    /// <summary>The value below which <paramref name="fraction"/> of the kept samples fall (nearest rank); 0 without samples.</summary>
    public double Percentile(double fraction)
    {
        if (count == 0) return 0;
        var sorted = new double[count];
        // Sorting a copy keeps the ring's write order, which decides what is overwritten next.
        Array.Copy(samples, sorted, count);
        Array.Sort(sorted);
        // With 4 samples, 0.5 gives rank 1, the second smallest; fraction 0 gives -1, clamped
        // below to 0.
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }

    public double Median => Percentile(0.5);

    public double Mean
    {
        get
        {
            if (count == 0) return 0;
            double sum = 0;
            for (int i = 0; i < count; i++) sum += samples[i];
            return sum / count;
        }
    }
}
