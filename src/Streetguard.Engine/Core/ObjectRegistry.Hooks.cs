namespace Streetguard.Engine.Core;

// The per-frame hooks (update, late update, fixed update): the lists they run from and the snapshots a phase
// iterates, plus the app-pause broadcast.
public sealed partial class ObjectRegistry
{
    private Behaviour[] snapshot = new Behaviour[256];
    private int snapshotFilled;
    // Per-frame hook lists in creation order: every behaviour that may run the hook, so a frame does not walk the
    // behaviours of inactive level content. A behaviour found unable to run is dropped and tracked again when it
    // can run once more (started, enabled, activated).
    private const BehaviourHooks FrameHooks = BehaviourHooks.Update | BehaviourHooks.LateUpdate | BehaviourHooks.FixedUpdate;
    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> lateUpdateList = new();
    private readonly List<Behaviour> fixedUpdateList = new();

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
}
