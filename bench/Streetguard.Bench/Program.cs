using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Streetguard.Bench;

// Usage: dotnet run -c Release --project bench/Streetguard.Bench -- [all|frame|build|queries|render|coldwarm|startup|allocs|profile|crowd|bdn] [--frames N]
string mode = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "all";
int frames = ArgInt(args, "--frames", 3000);
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The child modes the start-up and cold/warm benches start as processes of their own.
if (mode == StartupBench.EmptyWindowMode) return StartupBench.RunEmptyWindow();
if (mode == ColdWarmBench.ChildMode) return ColdWarmBench.RunChildFrames();

if (mode == "allocs")
{
    // Not part of "all": where the frame bench's frames allocate, by phase, behaviour and type; no verdicts.
    AllocBench.Run(ArgInt(args, "--frames", 3000), Console.Out);
    return 0;
}

if (mode == "crowd")
{
    // Not part of "all": frame cost against crowd size, and the log-log slope; no verdicts.
    if (args.Contains("--profile")) CrowdBench.Profile(ArgInt(args, "--frames", 1200), ArgSizes(args), !args.Contains("--no-deaths"), Console.Out);
    else CrowdBench.Run(ArgInt(args, "--frames", 1200), ArgInt(args, "--rounds", 1), ArgSizes(args), !args.Contains("--no-deaths"), Console.Out);
    return 0;
}

if (mode == "profile")
{
    // Not part of "all": where the heaviest mission's frame time goes, by phase, behaviour and Jitter2 stage; no verdicts.
    FrameProfile.Run(ArgInt(args, "--frames", 3000), Console.Out);
    return 0;
}

if (mode == "bdn")
{
    BenchmarkRunner.Run<QueryBenchmarks>();
    return 0;
}

var table = new ResultTable();
var sw = Stopwatch.StartNew();
try
{
    if (mode is "all" or "frame") FrameBench.Run(table, frames);
    if (mode is "all" or "build") BuildBench.Run(table);
    if (mode is "all" or "queries") QueryBench.Run(table);
    if (mode is "all" or "render") RenderBench.Run(table, Math.Min(frames, 600));
    if (mode is "all" or "coldwarm") ColdWarmBench.Run(table, ArgInt(args, "--runs", 3));
    if (mode is "all" or "startup") StartupBench.Run(table, ArgInt(args, "--runs", 3), ArgString(args, "--game"), ArgString(args, "--also"));
}
catch (Exception e)
{
    Console.Error.WriteLine("bench failed: " + e);
    return 1;
}
Console.WriteLine();
Console.WriteLine($"Streetguard benchmarks ({Environment.ProcessorCount} cores, .NET {Environment.Version}, {sw.Elapsed.TotalSeconds:F0} s)");
table.Print(Console.Out);
return 0;

static string? ArgString(string[] args, string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static int[] ArgSizes(string[] args)
{
    int i = Array.IndexOf(args, "--sizes");
    if (i < 0 || i + 1 >= args.Length) return [45, 90, 180];
    var sizes = args[i + 1].Split(',').Select(x => int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0).Where(v => v > 0).ToArray();
    return sizes.Length > 0 ? sizes : [45, 90, 180];
}

static int ArgInt(string[] args, string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
