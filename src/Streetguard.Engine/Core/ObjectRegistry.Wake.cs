namespace Streetguard.Engine.Core;

// Waking: build blocks hold new components asleep until the outermost closes; activation wakes or re-enables,
// deactivation disables; the start queue runs OnStart on the frame after a component is enabled.
public sealed partial class ObjectRegistry
{
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Component> pendingWake = new();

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
        int start = CopyChildren(obj), end = childScratch.Count;
        for (int i = start; i < end; i++) RefreshActive(childScratch[i].GameObject);
        childScratch.RemoveRange(start, end - start);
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

    internal void MoveStagedWakesToBuild(Scene scene)
    {
        foreach (var c in scene.PendingWake)
        {
            c.QueuedForWake = true;
            pendingWake.Add(c);
        }
        scene.PendingWake.Clear();
    }
}
