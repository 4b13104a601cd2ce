namespace Streetguard.Engine.Core;

/// <summary>A loaded (or staged) scene: its name and the objects built for it.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>Built in the background and waiting for activation: nothing in it is awake or findable.</summary>
    public bool IsStaged { get; internal set; }

    internal List<Component> PendingWake { get; } = new();

    public override string ToString() => Name;
}
