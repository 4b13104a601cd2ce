namespace Streetguard.Engine.Core;

// Deferred destruction: queued objects and components stop at once and are freed at the end of the frame.
public sealed partial class ObjectRegistry
{
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();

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
        int start = CopyChildren(obj), end = childScratch.Count;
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
}
