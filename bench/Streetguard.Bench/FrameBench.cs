/*
 * Steps a headless host through a mission without a window. Run calls Measure once per mission;
 * Measure opens a fresh host, starts the fight, warms it up, times single frames, then runs a
 * second stretch for allocations alone. Results go to the shared table as they are ready.
 */
using System.Diagnostics;

namespace Streetguard.Bench;

/// <summary>
/// Simulated frame cost without rendering: the heaviest mission (mode 2, level 16) with every enemy alive and
/// fighting, and the lightest (mode 1, level 1); then the bytes allocated per steady-state frame.
/// </summary>
internal static class FrameBench
{
    private const int Warmup = 600;

    public static void Run(ResultTable table, int frames)
    {
        Measure(table, 2, 16, frames, goalMs: 0.5);
        Measure(table, 1, 1, frames, goalMs: null);
    }

    private static void Measure(ResultTable table, int mode, int level, int frames, double? goalMs)
    {
        using var host = LevelRig.NewHost();
        var keepFighting = LevelRig.StartFight(host, mode, level);
        host.Step(Warmup);

        // Sized up front so that adding samples does not grow the list during the run.
        var samples = new List<double>(frames);
        long freq = Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / freq);
        }
        var s = Stats.Of(samples);
        // Describe is read after the timed frames because KeepFighting refreshes its enemy count
        // only on every 60th frame.
        string name = $"frame, mode {mode} level {level} ({keepFighting.Describe()})";
        // A null goal leaves the goal text empty and the verdict null, so the row is information
        // only.
        table.Add(name + " median ms", Stats.F(s.Median), goalMs is double g ? $"<= {Stats.F(g, 1)}" : "", goalMs is double g2 ? s.Median <= g2 : null);
        table.Add(name + " p99 ms", Stats.F(s.P99));

        // Allocation per frame in steady state.
        const int allocFrames = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(allocFrames);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;
        // The limit is a total below 1,000 bytes over the 1,000 frames, which leaves room for the
        // value KeepFighting boxes every 60th frame.
        table.Add($"bytes/frame, mode {mode} level {level}", Stats.F(perFrame, 1), "0", perFrame < 1.0);
        if (host.Log.ErrorCount > 0)
            table.Add($"errors logged, mode {mode} level {level}", host.Log.ErrorCount.ToString(System.Globalization.CultureInfo.InvariantCulture), "0", false);
    }
}
