namespace Streetguard.Engine.UI;

/// <summary>A list of handlers taking one argument (a slider's new value, the pointer id of a hold).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public IReadOnlyList<Action<T>> Listeners => listeners;
    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public bool RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { UiEventLog.Failed(l, e); }
        }
    }
}
