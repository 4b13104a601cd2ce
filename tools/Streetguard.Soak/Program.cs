/*
 * Turns a command line into one reliability run and its exit code. Main splits the arguments after
 * the command into name and value pairs, rejects names the command does not take, then converts
 * the values as it calls the run. The conversion helpers share one way out: they throw
 * OptionException, which Main turns into a message and the usage text on standard error. What a
 * run returns becomes the process exit code.
 */
using System.Globalization;

namespace Streetguard.Soak;

/// <summary>The reliability runs, each one command; each prints what it saw and exits non-zero on a fault.</summary>
public static class Program
{
    private const string Usage =
        """
        Streetguard.Soak: reliability runs of the game, headless.
          monkey --frames N --seed S [--data-dir DIR]
                random keys, clicks and touches across every scene, switching scene every few thousand
                frames; passes with no error in the log and a settings database that reopens and reads back
          soak --minutes M [--seed S] [--data-dir DIR] [--trace FILE [--dump-frames F[-G]]]
                the bot plays level after level for M simulated minutes; passes with no error in the log and
                no growth of managed memory (after a full GC) from the first to the last tenth of the run;
                --trace writes a fingerprint of the world after every frame (two runs of a seed must match;
                diff them to find the first frame that differs); --dump-frames lists every object
                (and its body) after frames F to G
          corrupt [--frames N]
                starts the game on damaged settings databases, broken level files, a bad settings.json and
                stored values of the wrong type or out of range, then starts the game's executable with an
                unusable temporary folder, planted links, no X display, German numbers and a bot run whose
                winnings must be stored; one line per case; fails on a crash or an error the game does not explain
          no-audio [--frames N]
                opens the sound device as the window does; with no output device the game must say so and
                run silent; a bot-played level then runs with no error in the log
        """;

    public static int Main(string[] args)
    {
        try
        {
            if (args.Length == 0) return UsageError("no command given");
            // The command itself is skipped; with only a command given the span is empty and each
            // option falls back to its default.
            var options = ParseOptions(args.AsSpan(1), out string? problem);
            if (problem != null) return UsageError(problem);
            // An unknown command gets an empty list, so "foo --x 1" is refused for its option,
            // while a bare "foo" reaches the unknown-command arm below.
            string[] known = args[0] switch
            {
                "monkey" => ["--frames", "--seed", "--data-dir"],
                "soak" => ["--minutes", "--seed", "--data-dir", "--trace", "--dump-frames"],
                "corrupt" => ["--frames"],
                "no-audio" => ["--frames"],
                _ => [],
            };
            if (options.Keys.FirstOrDefault(k => !known.Contains(k)) is { } unknown) return UsageError($"{args[0]} has no option {unknown}");
            return args[0] switch
            {
                "monkey" => Monkey.Run(Int(options, "--frames", 20000, 1), Int(options, "--seed", 1, int.MinValue), Text(options, "--data-dir"), Console.Out),
                "soak" => Soak(options),
                "corrupt" => CorruptRun.Run(Int(options, "--frames", 300, 1), Console.Out),
                "no-audio" => NoAudioRun.Run(Int(options, "--frames", 600, 1), Console.Out),
                _ => UsageError($"unknown command '{args[0]}'"),
            };
        }
        catch (OptionException e)
        {
            return UsageError(e.Message);
        }
    }

    /// <summary>
    /// Checks the options before the trace file is created, so a bad value leaves an existing trace
    /// untouched.
    /// </summary>
    private static int Soak(Dictionary<string, string> options)
    {
        double minutes = Number(options, "--minutes", 10, 0.1);
        int seed = Int(options, "--seed", 1, int.MinValue);
        var (dumpFrom, dumpTo) = FrameRange(Text(options, "--dump-frames"));
        string? tracePath = Text(options, "--trace");
        // FrameRange returns 0 only when the option is absent, so a positive start means it was
        // given.
        if (tracePath == null && dumpFrom > 0) throw new OptionException("--dump-frames writes into the trace: give --trace FILE too");
        if (tracePath == null) return SoakRun.Run(minutes, seed, Text(options, "--data-dir"), Console.Out);
        // Replaces an earlier trace, and fixes the line ending so that traces from different
        // systems can be compared byte for byte. Disposal after the run flushes the last lines.
        using var trace = new StreamWriter(tracePath, append: false) { NewLine = "\n" };
        return SoakRun.Run(minutes, seed, Text(options, "--data-dir"), Console.Out, trace, dumpFrom, dumpTo);
    }

    /// <summary>
    /// Both ends are inclusive: "100-120" gives (100, 120), "100" gives (100, 100), and no text
    /// gives (0, 0), meaning no dump. "0", "120-100" and "1-2-3" throw.
    /// </summary>
    private static (long From, long To) FrameRange(string? text)
    {
        if (text == null) return (0, 0);
        var parts = text.Split('-');
        bool ok = parts.Length is 1 or 2;
        long from = 0, to = 0;
        // NumberStyles.None admits digits only, so signs and spaces fail; "-5" splits into an
        // empty first part and fails too.
        ok = ok && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from) && from > 0;
        to = from;
        if (ok && parts.Length == 2) ok = long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to) && to >= from;
        if (!ok) throw new OptionException($"--dump-frames must be a frame or a range of frames like 100-120, not '{text}'");
        return (from, to);
    }

    private sealed class OptionException(string message) : Exception(message);

    /// <summary>
    /// Stops at the first bad argument and reports it through problem; the caller must check that
    /// before using the dictionary.
    /// </summary>
    private static Dictionary<string, string> ParseOptions(ReadOnlySpan<string> args, out string? problem)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The second test catches a last option with no value after it.
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                problem = $"expected '--name value', found '{args[i]}'";
                return options;
            }
            // The key is read before the index moves on: for "--seed 7" at 0 it stores "7" under
            // "--seed" and leaves i at 1. A repeated option keeps its last value.
            options[args[i]] = args[++i];
        }
        return options;
    }

    /// <summary>
    /// The fallback is returned without being checked against min; text that overflows an int is
    /// refused like any other bad number.
    /// </summary>
    private static int Int(Dictionary<string, string> o, string name, int fallback, int min)
    {
        if (!o.TryGetValue(name, out var text)) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new OptionException($"{name} must be a whole number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        return v;
    }

    private static double Number(Dictionary<string, string> o, string name, double fallback, double min)
    {
        if (!o.TryGetValue(name, out var text)) return fallback;
        // The finite test is needed because "NaN" parses and compares false with min, and would
        // otherwise pass.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v < min)
            throw new OptionException($"{name} must be a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        return v;
    }

    private static string? Text(Dictionary<string, string> o, string name) => o.TryGetValue(name, out var v) ? v : null;

    private static int UsageError(string problem)
    {
        Console.Error.WriteLine("soak: " + problem);
        Console.Error.WriteLine(Usage);
        // Differs from the 0 and 1 of a finished run, so a script can tell a mistyped command from
        // a failed one.
        return 64;
    }
}
