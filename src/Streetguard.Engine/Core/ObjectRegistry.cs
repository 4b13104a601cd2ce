namespace Streetguard.Engine.Core;

/// <summary>
/// Every live object and component of a runtime, and the rules of their lifecycle:
/// <list type="bullet">
/// <item>While a build block is open nothing wakes; when the outermost block closes, every component on an
/// active object gets OnCreate then OnEnable, in creation order. OnStart follows on the next frame.</item>
/// <item>A component on an inactive object wakes at its object's first activation.</item>
/// <item>Deactivation sends OnDisable and drops the object's delayed calls and sequences.</item>
/// <item>Destruction is queued; the queued objects stop at once and are freed at the end of the frame.</item>
/// </list>
/// Hooks that throw are logged with the component's name and the frame goes on.
/// </summary>
public sealed partial class ObjectRegistry
{
    private readonly Runtime runtime;
    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private long nextCreationIndex;
    private long nextObjectId;
    private int buildDepth;
    private bool behavioursDirty;

    internal ObjectRegistry(Runtime runtime) => this.runtime = runtime;

    /// <summary>The scene new objects join; the active scene, or a staged one while it is built.</summary>
    internal Scene? TargetScene { get; set; }
    internal Scene? StagingScene { get; set; }
    internal bool IsStagingActive => StagingScene != null && TargetScene == StagingScene;

    public int ObjectCount => objects.Count;
    public IReadOnlyList<GameObject> Objects => objects;
    public bool IsBuilding => buildDepth > 0;

    internal bool IsStaged(GameObject obj) => obj.Scene != null && obj.Scene.IsStaged;

    internal void Register(GameObject obj)
    {
        obj.Id = ++nextObjectId;
        obj.Scene = TargetScene;
        objects.Add(obj);
    }

    // Scratch lists shared by activation and destruction; each level of a recursion works on its own stretch.
    private readonly List<Transform> childScratch = new();
    private readonly List<Component> componentScratch = new();

    private int CopyChildren(GameObject obj)
    {
        int start = childScratch.Count;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) childScratch.Add(children[i]);
        return start;
    }

    private int CopyComponents(GameObject obj)
    {
        int start = componentScratch.Count;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) componentScratch.Add(components[i]);
        return start;
    }

    internal void KeepAcrossLoads(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        SetScene(root, null);
    }

    private static void SetScene(GameObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.Children) SetScene(c.GameObject, scene);
    }

    private void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogException(c, hook, e); }
    }

    internal void LogException(Component c, string hook, Exception e) =>
        runtime.Log.Write(LogLevel.Error, $"Exception in {c.GetType().Name}.{hook} on '{c.GameObject?.Name}': {e}");

    /// <summary>Closes a build block when disposed.</summary>
    public readonly struct BuildBlock : IDisposable
    {
        private readonly ObjectRegistry owner;
        internal BuildBlock(ObjectRegistry owner) => this.owner = owner;
        public void Dispose() => owner.EndBuild();
    }
}
