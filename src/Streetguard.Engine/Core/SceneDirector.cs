namespace Streetguard.Engine.Core;

/// <summary>
/// Owns the active scene and scene changes. A change requested during a frame happens in the frame's
/// last phase: the old scene's objects are destroyed, the new scene is built in a build block and woken.
/// </summary>
public sealed class SceneDirector
{
    private readonly Runtime runtime;
    private string? pendingLoad;
    private readonly List<SceneLoad> asyncLoads = new();

    internal SceneDirector(Runtime runtime)
    {
        this.runtime = runtime;
        Active = new Scene("(none)");
        runtime.Objects.TargetScene = Active;
    }

    public SceneRegistry Registry { get; } = new();
    public Scene Active { get; private set; }
    public string ActiveSceneName => Active.Name;

    /// <summary>Raised after a scene has been built and woken (renderer and tools rebind to it).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Requests a swap to <paramref name="name"/> at the end of this frame. Unknown names are logged and ignored.</summary>
    public bool LoadScene(string name)
    {
        if (!Registry.Contains(name))
        {
            runtime.Log.Write(LogLevel.Error, $"Scene '{name}' does not exist; staying in '{Active.Name}'.");
            return false;
        }
        pendingLoad = name;
        return true;
    }

    public bool ReloadCurrentScene() => LoadScene(Active.Name);

    /// <summary>Starts a background load. An unknown name gives a load that has failed and never completes.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name);
        if (!Registry.Contains(name))
        {
            runtime.Log.Write(LogLevel.Error, $"Scene '{name}' does not exist; background load refused.");
            load.Failed = true;
            return load;
        }
        asyncLoads.Add(load);
        return load;
    }

    /// <summary>Builds and activates <paramref name="name"/> immediately (hosts and tests start this way).</summary>
    public bool LoadImmediately(string name)
    {
        if (!LoadScene(name)) return false;
        ApplyPending();
        return true;
    }

    /// <summary>Frame start: builds requested background loads in their staging areas.</summary>
    internal void AdvanceAsyncLoads()
    {
        foreach (var load in asyncLoads)
        {
            if (load.Staged != null || load.Failed) continue;
            var staged = new Scene(load.SceneName) { IsStaged = true };
            var previous = runtime.Objects.TargetScene;
            runtime.Objects.StagingScene = staged;
            runtime.Objects.TargetScene = staged;
            int navVersion = runtime.NavigationVersion;
            try
            {
                Registry.TryGet(load.SceneName, out var build);
                build();
                load.BakedNavigation = runtime.NavigationVersion != navVersion;
                load.Staged = staged;
                load.Progress = 0.9f;
            }
            catch (Exception e)
            {
                runtime.Log.Write(LogLevel.Error, $"Building scene '{load.SceneName}' failed: {e}");
                load.Failed = true;
                foreach (var o in runtime.Objects.ObjectsOfScene(staged)) runtime.Objects.DestroyNow(o);
            }
            finally
            {
                runtime.Objects.TargetScene = previous;
                runtime.Objects.StagingScene = null;
            }
        }
    }

    /// <summary>Frame end: performs a pending swap, synchronous or background.</summary>
    internal void ApplyPending()
    {
        SceneLoad? ready = null;
        foreach (var load in asyncLoads)
            if (load.Staged != null && load.AllowActivation) { ready = load; break; }

        if (ready != null)
        {
            asyncLoads.Remove(ready);
            pendingLoad = null;
            // The grid was baked for the staged scene while it was built; the unload must not forget it.
            UnloadActive(keepNavigation: ready.BakedNavigation);
            var scene = ready.Staged!;
            Active = scene;
            runtime.Objects.TargetScene = scene;
            using (runtime.Objects.BeginBuild())
            {
                scene.IsStaged = false;
                foreach (var o in runtime.Objects.ObjectsOfScene(scene))
                    if (o.Transform.Parent == null) runtime.Objects.RefreshActive(o);
                runtime.Objects.MoveStagedWakesToBuild(scene);
            }
            ready.Progress = 1f;
            ready.IsDone = true;
            Loaded(scene);
            return;
        }

        if (pendingLoad == null) return;
        string name = pendingLoad;
        pendingLoad = null;
        // A synchronous load supersedes background loads still waiting.
        foreach (var l in asyncLoads)
            if (l.Staged != null)
                foreach (var o in runtime.Objects.ObjectsOfScene(l.Staged)) runtime.Objects.DestroyNow(o);
        asyncLoads.Clear();
        UnloadActive();
        var next = new Scene(name);
        Active = next;
        runtime.Objects.TargetScene = next;
        Registry.TryGet(name, out var build);
        using (runtime.Objects.BeginBuild())
        {
            try { build(); }
            catch (Exception e) { runtime.Log.Write(LogLevel.Error, $"Building scene '{name}' failed: {e}"); }
        }
        Loaded(next);
    }

    private void UnloadActive(bool keepNavigation = false)
    {
        SceneUnloading?.Invoke(Active);
        foreach (var o in runtime.Objects.ObjectsOfScene(Active))
            if (o.Transform.Parent == null || o.Transform.Parent.GameObject.Scene != Active) runtime.Objects.DestroyNow(o);
        runtime.OnSceneUnloaded(keepNavigation);
    }

    private void Loaded(Scene scene)
    {
        runtime.Clock.MarkLevelLoaded();
        SceneLoaded?.Invoke(scene);
    }
}
