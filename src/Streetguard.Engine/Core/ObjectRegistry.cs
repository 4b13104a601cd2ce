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
public sealed class ObjectRegistry
{
    private readonly Runtime runtime;
    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Component> pendingWake = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private Behaviour[] snapshot = new Behaviour[256];
    private int snapshotFilled;
    // Per-frame hook lists in creation order: every behaviour that may run the hook, so a frame does not walk the
    // behaviours of inactive level content. A behaviour found unable to run is dropped and tracked again when it
    // can run once more (started, enabled, activated).
    private const BehaviourHooks FrameHooks = BehaviourHooks.Update | BehaviourHooks.LateUpdate | BehaviourHooks.FixedUpdate;
    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> lateUpdateList = new();
    private readonly List<Behaviour> fixedUpdateList = new();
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

    /// <summary>Opens a build block; dispose it to close. Blocks nest; waking happens when the outermost closes.</summary>
    public BuildBlock BeginBuild()
    {
        buildDepth++;
        return new BuildBlock(this);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Waking can create more components (OnCreate adding components); those wake at once.
        // Each call works on its own stretch of a shared scratch list (a wake that builds appends past it), so
        // closing a block allocates nothing.
        int start = wakeScratch.Count;
        wakeScratch.AddRange(pendingWake);
        pendingWake.Clear();
        int end = wakeScratch.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = wakeScratch[i];
                c.QueuedForWake = false;
                if (c.State == Lifecycle.Created && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
            }
        }
        finally
        {
            wakeScratch.RemoveRange(start, end - start);
        }
    }

    private readonly List<Component> wakeScratch = new();
    private readonly List<GameObject> renewObjects = new();
    private readonly List<Component> renewComponents = new();

    /// <summary>Gives the tree of a never-woken object new ids and creation indices, as a build now would, in their old order.</summary>
    private void Renew(GameObject root)
    {
        renewObjects.Clear();
        renewComponents.Clear();
        CollectTree(root);
        SortBy(renewObjects, static o => o.Id);
        SortBy(renewComponents, static c => c.CreationIndex);
        objects.RemoveAll(static o => o.Renewing);
        behaviours.RemoveAll(static b => b.GameObject is { Renewing: true });
        foreach (var o in renewObjects)
        {
            o.Id = ++nextObjectId;
            o.Renewing = false;
            objects.Add(o);
        }
        foreach (var c in renewComponents)
        {
            c.CreationIndex = ++nextCreationIndex;
            if (c is Behaviour b) behaviours.Add(b);
        }
        renewObjects.Clear();
        renewComponents.Clear();
    }

    private void CollectTree(GameObject obj)
    {
        obj.Renewing = true;
        renewObjects.Add(obj);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) renewComponents.Add(components[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].GameObject);
    }

    /// <summary>Stable insertion sort: the lists are short and mostly in order, and no comparer is allocated.</summary>
    private static void SortBy<T>(List<T> list, Func<T, long> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            long k = key(item);
            int j = i - 1;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Switches on <paramref name="obj"/>, an object built inactive, inside the open build block, as if it were built
    /// now: its tree moves to the end of the registry with new ids and creation indices (kept in their order), so
    /// lookups and update order treat it as the newest, and its sleeping components are queued in creation order, so
    /// they wake when the block closes exactly as at the end of their own build (a plain
    /// <see cref="GameObject.SetActive"/> would wake each object before its children).
    /// </summary>
    public void ActivateAsBuilt(GameObject obj)
    {
        if (buildDepth == 0) throw new InvalidOperationException("ActivateAsBuilt needs an open build block.");
        Renew(obj);
        int from = pendingWake.Count;
        obj.SetActive(true);
        // Insertion sort over the stretch this call queued: a few dozen components, nearly sorted, and no comparer to allocate.
        for (int i = from + 1; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            int j = i - 1;
            while (j >= from && pendingWake[j].CreationIndex > c.CreationIndex)
            {
                pendingWake[j + 1] = pendingWake[j];
                j--;
            }
            pendingWake[j + 1] = c;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.CreationIndex = ++nextCreationIndex;
        if (c is Behaviour b)
        {
            b.Hooks = HookTable.For(b.GetType());
            behaviours.Add(b);
        }
        if (buildDepth > 0 || IsStaged(c.GameObject)) QueueWake(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void QueueWake(Component c)
    {
        if (c.QueuedForWake) return;
        c.QueuedForWake = true;
        if (IsStaged(c.GameObject)) c.GameObject.Scene!.PendingWake.Add(c);
        else pendingWake.Add(c);
    }

    private void Wake(Component c)
    {
        c.State = Lifecycle.Awake;
        Guard(c, "OnCreate", static x => x.OnCreate());
        if (c.State == Lifecycle.Destroyed) return;
        if (c.IsEnabledSelf && c.GameObject.ActiveInHierarchy)
        {
            Guard(c, "OnEnable", static x => x.OnEnable());
            if (c is Behaviour b) startQueue.Add(b);
        }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (b.State is Lifecycle.Created or Lifecycle.Destroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            Guard(b, "OnEnable", static x => x.OnEnable());
            if (b.State == Lifecycle.Awake && !startQueue.Contains(b)) startQueue.Add(b);
            else if (b.State == Lifecycle.Started) Track(b);
        }
        else Guard(b, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Recomputes active-in-hierarchy for an object's subtree and runs the hooks of every change.</summary>
    internal void RefreshActive(GameObject obj)
    {
        bool now = obj.ComputeActiveInHierarchy();
        if (now != obj.ActiveInHierarchy)
        {
            obj.SetActiveInHierarchyFlag(now);
            if (now) Activated(obj);
            else Deactivated(obj);
        }
        // Hooks may add or remove children and components: each level works on its own stretch of a shared
        // scratch list (deeper calls append past it and take theirs off again), so toggling objects allocates nothing.
        int start = childScratch.Count;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) childScratch.Add(children[i]);
        int end = childScratch.Count;
        for (int i = start; i < end; i++) RefreshActive(childScratch[i].GameObject);
        childScratch.RemoveRange(start, end - start);
    }

    private readonly List<Transform> childScratch = new();
    private readonly List<Component> componentScratch = new();

    private int CopyComponents(GameObject obj)
    {
        int start = componentScratch.Count;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) componentScratch.Add(components[i]);
        return start;
    }

    private void Activated(GameObject obj)
    {
        int start = CopyComponents(obj), end = componentScratch.Count;
        for (int i = start; i < end; i++)
        {
            var c = componentScratch[i];
            if (c.IsDestroyed || !obj.ActiveInHierarchy) continue;
            if (c.State == Lifecycle.Created)
            {
                if (buildDepth > 0 || IsStaged(obj)) QueueWake(c);
                else Wake(c);
            }
            else if (c.IsEnabledSelf)
            {
                Guard(c, "OnEnable", static x => x.OnEnable());
                if (c is Behaviour b)
                {
                    if (b.State == Lifecycle.Awake && !startQueue.Contains(b)) startQueue.Add(b);
                    else if (b.State == Lifecycle.Started) Track(b);
                }
            }
        }
        componentScratch.RemoveRange(start, end - start);
    }

    private void Deactivated(GameObject obj)
    {
        int start = CopyComponents(obj), end = componentScratch.Count;
        for (int i = start; i < end; i++)
        {
            var c = componentScratch[i];
            if (c.State is Lifecycle.Created or Lifecycle.Destroyed) continue;
            if (c.IsEnabledSelf) Guard(c, "OnDisable", static x => x.OnDisable());
            if (c is Behaviour b) runtime.Scheduler.CancelAll(b);
        }
        componentScratch.RemoveRange(start, end - start);
    }

    // --- Frame phases ---

    /// <summary>Phase "start": OnStart of every component enabled since the last frame, in creation order.</summary>
    internal void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startQueue.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        // Through a reused batch: starts can enable more behaviours, which queue for the next frame.
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        try
        {
            for (int i = 0; i < startBatch.Count; i++)
            {
                var b = startBatch[i];
                if (b.State != Lifecycle.Awake) continue;
                if (!b.IsActiveAndEnabled || b.GameObject.DestroyQueued)
                {
                    continue; // starts when it is next enabled
                }
                b.State = Lifecycle.Started;
                Track(b);
                Guard(b, "OnStart", static x => ((Behaviour)x).OnStart());
            }
        }
        finally
        {
            startBatch.Clear();
        }
    }

    private readonly List<Behaviour> startBatch = new();

    /// <summary>Puts a started behaviour on the lists of the per-frame hooks it overrides, keeping creation order.</summary>
    private void Track(Behaviour b)
    {
        var missing = b.Hooks & FrameHooks & ~b.TrackedHooks;
        if (missing == 0) return;
        b.TrackedHooks |= missing;
        if ((missing & BehaviourHooks.Update) != 0) InsertInOrder(updateList, b);
        if ((missing & BehaviourHooks.LateUpdate) != 0) InsertInOrder(lateUpdateList, b);
        if ((missing & BehaviourHooks.FixedUpdate) != 0) InsertInOrder(fixedUpdateList, b);
    }

    private static void InsertInOrder(List<Behaviour> list, Behaviour b)
    {
        int lo = 0, hi = list.Count;
        if (hi == 0 || list[hi - 1].CreationIndex < b.CreationIndex)
        {
            list.Add(b);
            return;
        }
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].CreationIndex < b.CreationIndex) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, b);
    }

    private List<Behaviour>? HookList(BehaviourHooks hook) => hook switch
    {
        BehaviourHooks.Update => updateList,
        BehaviourHooks.LateUpdate => lateUpdateList,
        BehaviourHooks.FixedUpdate => fixedUpdateList,
        _ => null,
    };

    /// <summary>Snapshot of started, active, enabled behaviours that override <paramref name="hook"/>.</summary>
    internal ReadOnlySpan<Behaviour> Snapshot(BehaviourHooks hook)
    {
        var tracked = HookList(hook);
        if (tracked != null)
        {
            if (snapshot.Length < tracked.Count) snapshot = new Behaviour[tracked.Count * 2];
            int count = 0, kept = 0;
            for (int i = 0; i < tracked.Count; i++)
            {
                var b = tracked[i];
                if (b.State == Lifecycle.Started && b.IsActiveAndEnabled && !b.GameObject.DestroyQueued)
                {
                    snapshot[count++] = b;
                    tracked[kept++] = b;
                }
                else b.TrackedHooks &= ~hook;
            }
            tracked.RemoveRange(kept, tracked.Count - kept);
            return new ReadOnlySpan<Behaviour>(snapshot, 0, ClearStale(count));
        }
        CompactBehaviours();
        if (snapshot.Length < behaviours.Count) snapshot = new Behaviour[behaviours.Count * 2];
        int n = 0;
        foreach (var b in behaviours)
            if ((b.Hooks & hook) != 0 && b.State == Lifecycle.Started && b.IsActiveAndEnabled && !b.GameObject.DestroyQueued)
                snapshot[n++] = b;
        return new ReadOnlySpan<Behaviour>(snapshot, 0, ClearStale(n));
    }

    /// <summary>Empties the buffer past this snapshot, so a longer earlier one does not keep destroyed behaviours alive.</summary>
    private int ClearStale(int count)
    {
        int filled = Math.Min(snapshotFilled, snapshot.Length);
        if (filled > count) Array.Clear(snapshot, count, filled - count);
        snapshotFilled = count;
        return count;
    }

    /// <summary>Runs one per-frame hook over a snapshot; each behaviour is re-checked before its call.</summary>
    internal void RunHook(BehaviourHooks hook)
    {
        var list = Snapshot(hook);
        // The span aliases the reusable buffer, so copy the count and index it directly.
        int count = list.Length;
        for (int i = 0; i < count; i++)
        {
            var b = snapshot[i];
            if (b.State != Lifecycle.Started || !b.IsActiveAndEnabled || b.GameObject.DestroyQueued) continue;
            try
            {
                switch (hook)
                {
                    case BehaviourHooks.Update: b.OnUpdate(); break;
                    case BehaviourHooks.LateUpdate: b.OnLateUpdate(); break;
                    case BehaviourHooks.FixedUpdate: b.OnFixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                LogException(b, hook.ToString(), e);
            }
        }
    }

    /// <summary>Sends the app pause or resume notice to every awake, active behaviour.</summary>
    public void BroadcastAppPause(bool paused)
    {
        CompactBehaviours();
        foreach (var b in behaviours.ToArray())
        {
            if (b.State is not (Lifecycle.Awake or Lifecycle.Started) || !b.IsActiveAndEnabled) continue;
            try { b.OnAppPause(paused); }
            catch (Exception e) { LogException(b, "OnAppPause", e); }
        }
    }

    private void CompactBehaviours()
    {
        if (!behavioursDirty) return;
        behaviours.RemoveAll(static b => b.State == Lifecycle.Destroyed);
        behavioursDirty = false;
    }

    // --- Destruction ---

    internal void QueueDestroy(GameObject obj, float delay)
    {
        if (delay > 0f)
        {
            runtime.Scheduler.ScheduleDestroy(obj, delay);
            return;
        }
        if (obj.DestroyQueued) return;
        MarkQueued(obj);
        destroyQueue.Add(obj);
    }

    private static void MarkQueued(GameObject obj)
    {
        obj.DestroyQueued = true;
        foreach (var c in obj.Transform.Children) MarkQueued(c.GameObject);
    }

    internal void QueueDestroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    /// <summary>Phase "end of frame": frees queued components and objects (OnDisable, OnDestroy, calls dropped).</summary>
    internal void ProcessDestroyQueue()
    {
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            // Batches go through reused lists: OnDestroy may queue more, which the next pass takes.
            componentDestroyBatch.AddRange(componentDestroyQueue);
            componentDestroyQueue.Clear();
            for (int i = 0; i < componentDestroyBatch.Count; i++) DestroyComponent(componentDestroyBatch[i]);
            componentDestroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyBatch.Count; i++) DestroyNow(destroyBatch[i]);
            destroyBatch.Clear();
        }
        // The frame phases run from their own hook lists, so the full list is let go of its dead here (a scene
        // change destroys thousands), or they would stay reachable for the rest of the run.
        CompactBehaviours();
    }

    private readonly List<Component> componentDestroyBatch = new();
    private readonly List<GameObject> destroyBatch = new();

    /// <summary>Destroys an object tree at once; used at the end of the frame and when a scene is unloaded.</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        // Each level works on its own stretch of the shared scratch lists, as activation does.
        int start = childScratch.Count;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) childScratch.Add(children[i]);
        int end = childScratch.Count;
        for (int i = start; i < end; i++) DestroyNow(childScratch[i].GameObject);
        childScratch.RemoveRange(start, end - start);
        start = CopyComponents(obj);
        end = componentScratch.Count;
        for (int i = start; i < end; i++) DestroyComponent(componentScratch[i]);
        componentScratch.RemoveRange(start, end - start);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParentSilently();
        objects.Remove(obj);
    }

    private void DestroyComponent(Component c)
    {
        if (c.State == Lifecycle.Destroyed) return;
        bool woke = c.State != Lifecycle.Created;
        if (woke && c.IsEnabledSelf && c.GameObject.ActiveInHierarchy) Guard(c, "OnDisable", static x => x.OnDisable());
        if (woke) Guard(c, "OnDestroy", static x => x.OnDestroy());
        c.State = Lifecycle.Destroyed;
        if (c is Behaviour b)
        {
            runtime.Scheduler.CancelAll(b);
            behavioursDirty = true;
        }
        c.GameObject.RemoveComponent(c);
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

    // --- Lookups (active objects only, creation order) ---

    internal GameObject? Find(string name)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.DestroyQueued && o.Name == name) return o;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.DestroyQueued && o.Tag == tag) return o;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.DestroyQueued && o.Tag == tag) list.Add(o);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.DestroyQueued) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.DestroyQueued) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    internal IEnumerable<GameObject> ObjectsOfScene(Scene? scene)
    {
        foreach (var o in objects.ToArray())
            if (o.Scene == scene) yield return o;
    }

    internal void MoveStagedWakesToBuild(Scene scene)
    {
        foreach (var c in scene.PendingWake)
        {
            c.QueuedForWake = true;
            pendingWake.Add(c);
        }
        scene.PendingWake.Clear();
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
