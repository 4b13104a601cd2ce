using System.Globalization;

namespace Streetguard.Game.Bot;

/// <summary>
/// The end of one bot-played mission. <see cref="Line"/> is the one line a tool prints:
/// "won mode 1 level 3 kills 6/6 time 84.2 s", or the reason it has no result.
/// </summary>
public sealed record BotPlayResult(
    BotPlayStatus Status,
    int Mode,
    int Level,
    int Kills,
    int Total,
    float Seconds,
    int Frames,
    int Errors,
    string? FirstError,
    string? Problem)
{
    /// <summary>Won or failed: the mission ran to its end.</summary>
    public bool Completed => Status is BotPlayStatus.Won or BotPlayStatus.Failed;

    public string Line => Completed
        ? string.Create(CultureInfo.InvariantCulture,
            $"{(Status == BotPlayStatus.Won ? "won" : "failed")} mode {Mode} level {Level} kills {Kills}/{Total} time {Seconds:0.0} s")
        : Problem ?? Status.ToString();
}
