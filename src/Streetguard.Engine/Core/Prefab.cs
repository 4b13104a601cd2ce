namespace Streetguard.Engine.Core;

/// <summary>
/// A named builder of an object tree. <see cref="GameObject.Instantiate"/> runs it inside a build block
/// so every field is wired before any component wakes.
/// </summary>
public class Prefab
{
    private readonly Func<GameObject> build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Build() => build();

    public override string ToString() => Name;
}

/// <summary>A prefab whose root carries a known component, so callers get it without a lookup.</summary>
public sealed class Prefab<T> : Prefab where T : Component
{
    public Prefab(string name, Func<GameObject> build) : base(name, build) { }

    public T Spawn(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(this, position, rotation, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Prefab '{Name}' has no {typeof(T).Name} on its root.");
}
