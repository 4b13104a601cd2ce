using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Streetguard.Engine.Hosting;

namespace Streetguard.Bench;

/// <summary>
/// Start-up and memory of the game's executable against an empty raylib window (this bench in
/// <see cref="EmptyWindowMode"/>), the two started in turn: the time from starting the process to the first
/// presented frame (the game prints <see cref="WindowHost.FirstFrameMarker"/>), and the peak resident memory a few
/// seconds into the main menu. Each round runs the game twice in a fresh data folder: once with the texture cache
/// empty, once with it filled by the first.
/// </summary>
internal static class StartupBench
{
    public const string EmptyWindowMode = "empty-window";
    private const string EmptyMarker = "EMPTY-WINDOW first frame";

    private const double FirstFrameGoalMs = 500;
    private const double MenuMemoryGoalMb = 220;

    /// <summary>How long a run stays in the menu before its peak memory is read.</summary>
    private static readonly TimeSpan InMenu = TimeSpan.FromSeconds(4);

    /// <param name="otherGame">Another build of the game (a ReadyToRun publish, say) measured in the same rounds.</param>
    public static void Run(ResultTable table, int runs, string? gamePath, string? otherGame = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            table.Add("start-up", "skipped: peak memory is read from /proc (Linux)");
            return;
        }
        if (WindowHost.DisplayProblem() is string problem)
        {
            table.Add("start-up", "skipped: " + problem);
            return;
        }
        string game = gamePath ?? Path.Combine(AppContext.BaseDirectory, "Streetguard");
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("The bench's own executable is unknown.");
        var results = new Dictionary<string, List<(double Ms, double Mb)>> { ["empty"] = new(), ["cold"] = new(), ["warm"] = new(), ["other cold"] = new(), ["other warm"] = new() };
        for (int r = 0; r < runs; r++)
        {
            string data = Directory.CreateTempSubdirectory("streetguard-startup-").FullName;
            string otherData = Directory.CreateTempSubdirectory("streetguard-startup-").FullName;
            try
            {
                // Each build's cold run comes straight before its warm one (the warm run needs the cache the cold one made).
                var units = new List<string[]> { new[] { "empty" }, new[] { "cold", "warm" } };
                if (otherGame != null) units.Add(["other cold", "other warm"]);
                if (r % 2 == 1) units.Reverse();
                var order = units.SelectMany(u => u);
                foreach (var kind in order)
                {
                    string program = kind.StartsWith("other", StringComparison.Ordinal) ? otherGame! : game;
                    string folder = kind.StartsWith("other", StringComparison.Ordinal) ? otherData : data;
                    var one = kind == "empty"
                        ? Measure(self, [EmptyWindowMode], EmptyMarker)
                        : Measure(program, ["--mute", "--windowed", "--size", "1280x720", "--data-dir", folder, "--scene", "MainMenu"], WindowHost.FirstFrameMarker);
                    Console.WriteLine($"startup run {r + 1}/{runs} {kind}: first frame {Stats.F(one.Ms, 0)} ms, peak {Stats.F(one.Mb, 0)} MB");
                    results[kind].Add(one);
                }
            }
            finally
            {
                foreach (var d in new[] { data, otherData })
                    try { Directory.Delete(d, recursive: true); } catch (IOException) { /* a temporary folder */ }
            }
        }
        double empty = Median(results["empty"], f => f.Ms), emptyMb = Median(results["empty"], f => f.Mb);
        table.Add("start-up: empty raylib window, first frame ms (reference)", Stats.F(empty, 0));
        foreach (var kind in new[] { "cold", "warm" })
        {
            double ms = Median(results[kind], f => f.Ms);
            string label = kind == "cold" ? "empty texture cache" : "texture cache filled";
            table.Add($"start-up: game to the main menu, {label}, first frame ms", Stats.F(ms, 0), $"<= {FirstFrameGoalMs:F0}", ms <= FirstFrameGoalMs);
            table.Add($"start-up: game / empty window, {label}", Stats.F(ms / empty, 2));
        }
        if (otherGame != null)
            foreach (var kind in new[] { "other cold", "other warm" })
                table.Add($"start-up: {Path.GetFileName(Path.GetDirectoryName(otherGame))} build, {(kind.EndsWith("cold", StringComparison.Ordinal) ? "empty" : "filled")} texture cache, first frame ms / peak MB",
                    $"{Stats.F(Median(results[kind], f => f.Ms), 0)} / {Stats.F(Median(results[kind], f => f.Mb), 0)}");
        table.Add("peak memory: empty raylib window MB (reference)", Stats.F(emptyMb, 0));
        foreach (var kind in new[] { "cold", "warm" })
        {
            double mb = Median(results[kind], f => f.Mb);
            string label = kind == "cold" ? "empty texture cache" : "texture cache filled";
            table.Add($"peak memory: game in the main menu, {label}, MB", Stats.F(mb, 0), $"<= {MenuMemoryGoalMb:F0}", mb <= MenuMemoryGoalMb);
        }
    }

    private static double Median(List<(double Ms, double Mb)> list, Func<(double Ms, double Mb), double> pick) =>
        Stats.Of(list.Select(pick).ToList()).Median;

    /// <summary>Starts the program, times it to the marker line, lets it run on, reads its peak memory, ends it.</summary>
    private static (double Ms, double Mb) Measure(string program, string[] args, string marker)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"'{program}' could not be started.");
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains(marker, StringComparison.Ordinal)) seen.TrySetResult(clock.Elapsed.TotalMilliseconds);
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            if (!seen.Task.Wait(TimeSpan.FromSeconds(30)))
                throw new InvalidOperationException($"'{Path.GetFileName(program)}' showed no first frame within 30 s (exit {(child.HasExited ? child.ExitCode : -1)}).");
            Thread.Sleep(InMenu);
            if (child.HasExited) throw new InvalidOperationException($"'{Path.GetFileName(program)}' ended early (exit {child.ExitCode}).");
            return (seen.Task.Result, PeakMegabytes(child.Id));
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
        }
    }

    /// <summary>VmHWM, the process's peak resident set, in MB.</summary>
    private static double PeakMegabytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        throw new InvalidOperationException("VmHWM is missing from /proc status.");
    }

    /// <summary>The reference: a raylib window that clears and presents, as little as a window can be.</summary>
    public static int RunEmptyWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Streetguard bench: empty window");
        Raylib.SetTargetFPS(60);
        bool first = true;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.WriteLine(EmptyMarker);
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
