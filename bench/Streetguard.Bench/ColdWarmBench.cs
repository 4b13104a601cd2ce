using System.Diagnostics;
using System.Globalization;

namespace Streetguard.Bench;

/// <summary>
/// The heavy headless frame (mode 2, level 16, everyone fighting) in fresh processes: its first 10 s against its
/// own steady state, so the cost of code that is not yet optimised shows as a ratio within one process. Each run is
/// a new bench process; runs with the shipped runtime settings alternate with runs under the runtime's defaults
/// (set through the environment, which overrides the runtimeconfig), the reference the settings have to beat.
/// </summary>
internal static class ColdWarmBench
{
    public const string ChildMode = "coldwarm-child";
    private const string ResultPrefix = "COLDWARM ";

    /// <summary>The first window; the steady state is measured after <see cref="SettleSeconds"/>.</summary>
    private const double FirstSeconds = 10;
    private const double SettleSeconds = 20;
    private const double SteadySeconds = 6;

    /// <summary>Frames of each mission after its waves are released, all within its heaviest stretch.</summary>
    private const int MissionFrames = 3000;

    /// <summary>Within this ratio of the steady median the first 10 s count as running optimised code.</summary>
    private const double GoalRatio = 1.25;

    /// <summary>The runtime's own tiering defaults, written out so they win over the project's runtimeconfig.</summary>
    private static readonly Dictionary<string, string> RuntimeDefaults = new()
    {
        ["DOTNET_TC_CallCountingDelayMs"] = "64", // hexadecimal: 100 ms
        ["DOTNET_TC_QuickJitForLoops"] = "1",
        ["DOTNET_TieredPGO"] = "1",
    };

    public static void Run(ResultTable table, int runs)
    {
        var results = new Dictionary<string, List<double[]>> { ["shipped"] = new(), ["defaults"] = new() };
        for (int r = 0; r < runs; r++)
        foreach (var variant in r % 2 == 0 ? new[] { "shipped", "defaults" } : new[] { "defaults", "shipped" })
        {
            var figures = RunChild(variant == "defaults" ? RuntimeDefaults : null);
            Console.WriteLine($"coldwarm run {r + 1}/{runs} {variant}: first 10 s {Stats.F(figures[0])} / {Stats.F(figures[1])} ms, steady {Stats.F(figures[2])} / {Stats.F(figures[3])} ms (median / p99)");
            results[variant].Add(figures);
        }
        foreach (var (variant, list) in results)
        {
            string label = variant == "shipped" ? "shipped runtime settings" : "runtime defaults (reference)";
            double first = MedianOf(list, 0), firstP99 = MedianOf(list, 1), steady = MedianOf(list, 2), steadyP99 = MedianOf(list, 3);
            string name = $"heavy frame, fresh process, {label}";
            table.Add(name + ": first 10 s median ms", Stats.F(first));
            table.Add(name + ": first 10 s p99 ms", Stats.F(firstP99));
            table.Add(name + ": steady median ms", Stats.F(steady));
            table.Add(name + ": steady p99 ms", Stats.F(steadyP99));
            // Each run against its own steady state: the ratio is taken within a process, then its median over runs.
            double ratio = Stats.Of(list.Select(f => f[0] / f[2]).ToList()).Median;
            bool? met = variant == "shipped" ? ratio <= GoalRatio : null;
            table.Add(name + ": first 10 s / steady (medians, within each process)", Stats.F(ratio, 2), variant == "shipped" ? $"<= {Stats.F(GoalRatio, 2)}" : "", met);
        }
    }

    private static double MedianOf(List<double[]> runs, int column)
    {
        var values = runs.Select(f => f[column]).ToList();
        return Stats.Of(values).Median;
    }

    private static double[] RunChild(IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("The bench's own executable is unknown."))
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildMode);
        if (environment != null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The bench could not start itself.");
        string? line, result = null;
        while ((line = child.StandardOutput.ReadLine()) != null)
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal)) result = line;
        child.WaitForExit();
        if (child.ExitCode != 0 || result == null)
            throw new InvalidOperationException($"The cold/warm child failed (exit {child.ExitCode}).");
        return result[ResultPrefix.Length..].Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>
    /// In the fresh process: the mission opened again and again (its crowd stays at its heaviest for about 3,500
    /// frames), each time the same frames, timed against the clock since the first was opened.
    /// </summary>
    public static int RunChildFrames()
    {
        var first = new List<double>(40000);
        var steady = new List<double>(40000);
        long freq = Stopwatch.Frequency;
        var clock = Stopwatch.StartNew();
        int errors = 0;
        while (clock.Elapsed.TotalSeconds < SettleSeconds + SteadySeconds)
        {
            bool steadyMission = clock.Elapsed.TotalSeconds >= SettleSeconds;
            using var host = LevelRig.NewHost();
            var keepFighting = LevelRig.StartFight(host, 2, 16);
            for (int i = 0; i < MissionFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / freq;
                if (steadyMission) steady.Add(ms);
                else if (clock.Elapsed.TotalSeconds <= FirstSeconds) first.Add(ms);
            }
            errors += host.Log.ErrorCount;
        }
        var a = Stats.Of(first);
        var b = Stats.Of(steady);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultPrefix}{a.Median:R} {a.P99:R} {b.Median:R} {b.P99:R}"));
        return errors > 0 ? 1 : 0;
    }
}
