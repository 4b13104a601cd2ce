namespace Streetguard.Engine.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components (colliders, renderers, audio
/// sources) get the same lifecycle as behaviours but no per-frame hooks.
/// </summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Creation order across the runtime; hooks of one phase run in this order.</summary>
    public long CreationIndex { get; internal set; }

    public Lifecycle State { get; internal set; } = Lifecycle.Created;

    internal bool QueuedForWake { get; set; }

    /// <summary>True once destroyed (a destroyed component is not null in C#).</summary>
    public bool IsDestroyed => State == Lifecycle.Destroyed;

    /// <summary>Whether the component's hooks and updates run; plain components are always enabled.</summary>
    public virtual bool IsEnabledSelf => true;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => State != Lifecycle.Destroyed && IsEnabledSelf && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Called once when the component wakes (end of its build, or first activation).</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Called when the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called when the component stops being active and enabled (also before destruction).</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once, at the end of the frame in which the component was destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>True when <paramref name="x"/> is set and not destroyed.</summary>
    public static bool Alive(Component? x) => x is not null && !x.IsDestroyed;

    /// <summary>True when <paramref name="x"/> is set and not destroyed.</summary>
    public static bool Alive(GameObject? x) => x is not null && !x.IsDestroyed;

    public override string ToString() => GameObject is null ? GetType().Name : $"{GameObject.Name} ({GetType().Name})";
}
