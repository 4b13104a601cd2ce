using Streetguard.Engine.Core;

namespace Streetguard.Soak;

/// <summary>
/// Counts what a run writes to the game's log: errors, and among them exceptions that escaped a hook, a sequence or
/// a delayed call (the engine logs each as "Exception in ..."). Keeps the first few messages to print.
/// </summary>
public sealed class LogWatch : IDisposable
{
    private const int Kept = 8;
    private readonly LogSink sink;
    private readonly List<string> firstErrors = new();
    private readonly List<string> firstWarnings = new();

    public LogWatch(LogSink sink)
    {
        this.sink = sink;
        sink.Written += OnWritten;
    }

    public int Errors { get; private set; }
    public int Exceptions { get; private set; }
    public int Warnings { get; private set; }
    public IReadOnlyList<string> FirstErrors => firstErrors;
    public IReadOnlyList<string> FirstWarnings => firstWarnings;

    /// <summary>Every message seen, when <see cref="KeepAll"/> is on (the corrupt run reads what the game said).</summary>
    public List<LogEntry> All { get; } = new();

    public bool KeepAll { get; set; }

    public static bool IsException(string message) =>
        message.StartsWith("Exception in", StringComparison.Ordinal) || message.Contains("Exception: ", StringComparison.Ordinal) ||
        message.Contains("Unexpected failure", StringComparison.Ordinal);

    private void OnWritten(LogEntry e)
    {
        if (KeepAll) All.Add(e);
        if (e.Level == LogLevel.Warning)
        {
            Warnings++;
            if (firstWarnings.Count < Kept) firstWarnings.Add(FirstLine(e.Message));
            return;
        }
        if (e.Level != LogLevel.Error) return;
        Errors++;
        if (IsException(e.Message)) Exceptions++;
        if (firstErrors.Count < Kept) firstErrors.Add(FirstLine(e.Message));
    }

    public static string FirstLine(string message)
    {
        int cut = message.IndexOfAny(['\r', '\n']);
        return cut < 0 ? message : message[..cut];
    }

    public void Dispose() => sink.Written -= OnWritten;
}
