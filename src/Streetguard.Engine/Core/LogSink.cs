using System.Globalization;

namespace Streetguard.Engine.Core;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, stamped with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The runtime's log: console, an optional file, and a bounded in-memory record that tests and
/// reliability runs read back. Error and warning counts cover the whole run, not just the record.
/// </summary>
public sealed class LogSink : IDisposable
{
    /// <summary>
    /// Entries the in-memory record keeps, newest last. Tests and tools read recent lines (a test writes a few
    /// hundred at most) and the counts cover the whole run, so a long session keeps the last thousand lines, not
    /// hours of them (the file has everything).
    /// </summary>
    public const int RecordCapacity = 1024;

    // Sized up front: a long run fills the ring without growing it.
    private readonly Queue<LogEntry> record = new(RecordCapacity);
    private StreamWriter? file;

    /// <summary>Echo to the console (off in tests to keep their output readable).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Frame stamp source; set by the runtime.</summary>
    public Func<long>? FrameSource { get; set; }

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    public IReadOnlyCollection<LogEntry> Entries => record;

    /// <summary>Raised for every entry (the on-screen developer console and captions listen).</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Appends every entry to a file in <paramref name="directory"/>; failure to open is logged, not thrown.</summary>
    public void OpenFile(string directory, string fileName = "streetguard.log")
    {
        try
        {
            Directory.CreateDirectory(directory);
            // A link planted in place of the log would have its target emptied and written: it is refused.
            file = new StreamWriter(OwnFiles.CreateForWriting(Path.Combine(directory, fileName))) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, "Log file could not be opened, logging to the console only: " + e.Message);
        }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource?.Invoke() ?? 0);
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (record.Count == RecordCapacity) record.Dequeue();
        record.Enqueue(entry);
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        if (EchoToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        if (file != null)
        {
            try { file.WriteLine(entry.Frame.ToString(CultureInfo.InvariantCulture) + " " + line); }
            catch (IOException) { file = null; }
        }
        Written?.Invoke(entry);
    }

    /// <summary>True when some recorded entry's message equals <paramref name="message"/>.</summary>
    public bool Contains(string message) => record.Any(e => e.Message == message);

    /// <summary>Number of recorded entries whose message equals <paramref name="message"/>.</summary>
    public int Count(string message) => record.Count(e => e.Message == message);

    public void Clear()
    {
        record.Clear();
        ErrorCount = 0;
        WarningCount = 0;
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
