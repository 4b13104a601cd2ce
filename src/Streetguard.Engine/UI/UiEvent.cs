using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>
/// A list of handlers a control calls (a button's click). Scenes wire it with <see cref="AddListener"/>.
/// Handlers run in the order added, over a snapshot; one that throws is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public IReadOnlyList<Action> Listeners => listeners;
    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public bool RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { UiEventLog.Failed(l, e); }
        }
    }
}

internal static class UiEventLog
{
    public static void Failed(Delegate listener, Exception e)
    {
        if (Runtime.HasCurrent)
            Runtime.Current.Log.Write(LogLevel.Error, $"UI handler {listener.Method.DeclaringType?.Name}.{listener.Method.Name} threw: {e}");
    }
}
