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
          soak --minutes M [--seed S] [--data-dir DIR]
                the bot plays level after level for M simulated minutes; passes with no error in the log and
                no growth of managed memory (after a full GC) from the first to the last tenth of the run
          corrupt [--frames N]
                starts the game on damaged settings databases, broken level files, a bad settings.json and
                stored values of the wrong type or out of range; one line per case; fails on a crash or an
                error the game does not explain
          no-audio [--frames N]
                opens the sound device as the window does; with no output device the game must say so and
                run silent; a bot-played level then runs with no error in the log
        """;

    public static int Main(string[] args)
    {
        try
        {
            if (args.Length == 0) return UsageError("no command given");
            var options = ParseOptions(args.AsSpan(1), out string? problem);
            if (problem != null) return UsageError(problem);
            string[] known = args[0] switch
            {
                "monkey" => ["--frames", "--seed", "--data-dir"],
                "soak" => ["--minutes", "--seed", "--data-dir"],
                "corrupt" => ["--frames"],
                "no-audio" => ["--frames"],
                _ => [],
            };
            if (options.Keys.FirstOrDefault(k => !known.Contains(k)) is { } unknown) return UsageError($"{args[0]} has no option {unknown}");
            return args[0] switch
            {
                "monkey" => Monkey.Run(Int(options, "--frames", 20000, 1), Int(options, "--seed", 1, int.MinValue), Text(options, "--data-dir"), Console.Out),
                "soak" => SoakRun.Run(Number(options, "--minutes", 10, 0.1), Int(options, "--seed", 1, int.MinValue), Text(options, "--data-dir"), Console.Out),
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

    private sealed class OptionException(string message) : Exception(message);

    private static Dictionary<string, string> ParseOptions(ReadOnlySpan<string> args, out string? problem)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                problem = $"expected '--name value', found '{args[i]}'";
                return options;
            }
            options[args[i]] = args[++i];
        }
        return options;
    }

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
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v < min)
            throw new OptionException($"{name} must be a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        return v;
    }

    private static string? Text(Dictionary<string, string> o, string name) => o.TryGetValue(name, out var v) ? v : null;

    private static int UsageError(string problem)
    {
        Console.Error.WriteLine("soak: " + problem);
        Console.Error.WriteLine(Usage);
        return 64;
    }
}
