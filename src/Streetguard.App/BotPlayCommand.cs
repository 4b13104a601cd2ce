using Streetguard.Engine.Core;
using Streetguard.Game.Bot;

namespace Streetguard.App;

/// <summary>
/// <c>--headless --play MODE:LEVEL --bot</c>: the bot plays one mission at the fixed headless step and the result is
/// printed as one line. Exit 0 when the mission ran to its end, won or failed; otherwise non-zero with the reason.
/// Errors logged on the way make a finished run fail too, so a broken level never passes as played.
/// </summary>
public static class BotPlayCommand
{
    public static int Run(Runtime rt, AppOptions options, PlayTarget target, TextWriter output, TextWriter error)
    {
        var result = BotPlay.Play(rt, new BotPlayOptions
        {
            Mode = target.Mode,
            Level = target.Level,
            Invulnerable = options.Invulnerable,
            MaxSeconds = options.MaxSeconds,
        });
        rt.Log.Write(LogLevel.Info, "Bot run: " + result.Line);
        if (!result.Completed)
        {
            error.WriteLine("streetguard: " + result.Line);
            return ExitCodes.Failure;
        }
        output.WriteLine(result.Line);
        if (result.Errors > 0)
        {
            error.WriteLine($"streetguard: {result.Errors} error(s) in the log during the run; the first: {result.FirstError}");
            return ExitCodes.Failure;
        }
        return ExitCodes.Ok;
    }
}
