namespace Streetguard.Engine.Storage;

/// <summary>
/// Carries the store's warnings to the log. The store is opened before the log file exists, so
/// warnings are held until <see cref="Connect"/> and then passed on in order; every later warning
/// (a disk that fills mid-run, say) goes straight through.
/// </summary>
public sealed class WarningRelay
{
    private readonly Lock gate = new();
    private readonly List<string> held = [];
    private Action<string>? target;

    /// <summary>The callback to give the store.</summary>
    public void Write(string message)
    {
        lock (gate)
        {
            if (target is null)
            {
                held.Add(message);
                return;
            }

            target(message);
        }
    }

    /// <summary>Passes on the held warnings, then sends every later one to <paramref name="sink"/>.</summary>
    public void Connect(Action<string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            foreach (string message in held)
                sink(message);
            held.Clear();
            target = sink;
        }
    }
}
