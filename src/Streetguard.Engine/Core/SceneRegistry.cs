namespace Streetguard.Engine.Core;

/// <summary>Maps scene names to the builders (in Content) that create their objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    internal bool TryGet(string name, out Action build) => builders.TryGetValue(name, out build!);
}
