using System.Numerics;

namespace Streetguard.Engine.Core;

/// <summary>
/// A scene object: a name, tag, layer, transform and components. Objects created while a build is
/// open stay asleep until the build ends; see <see cref="ObjectRegistry"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Creates an object in the current runtime, under the open build if there is one.</summary>
    public GameObject(string name = "GameObject") : this(Runtime.Current, name) { }

    public GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        runtime.Objects.Register(this);
        activeInHierarchy = !runtime.Objects.IsStagingActive;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0–31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this object belongs to; null for objects kept across loads.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    internal long Id { get; set; }
    /// <summary>Set while <see cref="ObjectRegistry.ActivateAsBuilt"/> moves the object to the end of the registry.</summary>
    internal bool Renewing { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active (and not waiting in a staged scene).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Runtime.Objects.RefreshActive(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        activeSelf && !Runtime.Objects.IsStaged(this) && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy);

    internal void SetActiveInHierarchyFlag(bool value) => activeInHierarchy = value;

    // A scene built by a background load is inactive until it swaps in; its builder still finds what it made
    // active, as a builder of a synchronous load does.
    private bool ActiveForLookup =>
        activeInHierarchy || (activeSelf && Runtime.Objects.IsStaged(this) && (Transform.Parent == null || Transform.Parent.GameObject.ActiveForLookup));

    internal void OnParentChanged() => Runtime.Objects.RefreshActive(this);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.GameObject = this;
        components.Add(c);
        Runtime.Objects.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component or the first one found depth-first among its (active, unless asked) children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveForLookup)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveForLookup) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    // --- Statics over the current runtime ---

    /// <summary>The first active object with this exact name, in creation order.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Objects.Find(name);

    /// <summary>The first active object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Objects.FindWithTag(tag);

    /// <summary>Every active object with this tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Objects.FindAllWithTag(tag);

    /// <summary>The first component of this type on an active object.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.Objects.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => Runtime.Current.Objects.FindObjectsOfType<T>();

    /// <summary>Destroys the object (and its children) at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Runtime.Objects.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.GameObject.Runtime.Objects.QueueDestroy(component);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Runtime.Objects.KeepAcrossLoads(obj);

    /// <summary>Runs <paramref name="prefab"/> in a build block: fields are wired before anything wakes.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var rt = Runtime.Current;
        GameObject root;
        using (rt.Objects.BeginBuild())
        {
            root = prefab.Build();
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    public override string ToString() => Name;
}
