using System.Collections;
using System.Reflection;

namespace Streetguard.Engine.Core;

/// <summary>
/// One queue for every delayed thing: delayed and repeating calls by method name, timed sequence
/// waits and delayed destruction, ordered by due time (scaled) and then by the order they were made.
/// A call is due at now + delay and runs on a later frame once now reaches it, so a delay above 0
/// stands still at time scale 0 and a delay of 0 runs on the next frame whatever the time scale.
/// Everything an object owns is dropped when it is deactivated or destroyed.
/// </summary>
public sealed class Scheduler
{
    private static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    private readonly PriorityQueue<Entry, (float Due, long Order)> timed = new();
    private readonly List<Entry> dueBuffer = new();
    private readonly List<Entry> deferBuffer = new();
    private readonly List<Parked> parked = new();
    private readonly List<Parked> dueSequences = new();
    private readonly List<Sequence> stopBuffer = new();
    private readonly Dictionary<Behaviour, List<Entry>> invokesByOwner = new();
    private readonly Dictionary<Behaviour, List<Sequence>> sequencesByOwner = new();
    private long order;

    internal Scheduler(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }
    internal long CurrentFrame => Runtime.Clock.FrameCount;

    /// <summary>Pending delayed or repeating calls, for diagnostics.</summary>
    public int PendingInvokes => invokesByOwner.Values.Sum(l => l.Count);
    public int RunningSequences => sequencesByOwner.Values.Sum(l => l.Count);

    internal void ScheduleInvoke(Behaviour owner, string methodName, float delay, float interval)
    {
        if (owner.IsDestroyed) return;
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Runtime.Log.Write(LogLevel.Warning, $"Invoke '{methodName}' on inactive object '{owner.GameObject.Name}' was ignored.");
            return;
        }
        var method = Lookup(owner.GetType(), methodName);
        if (method == null)
        {
            Runtime.Log.Write(LogLevel.Error, $"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        var entry = new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method),
            Interval = interval,
        };
        if (!invokesByOwner.TryGetValue(owner, out var list)) invokesByOwner[owner] = list = new List<Entry>(2);
        list.Add(entry);
        Push(entry, float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> scaled seconds unless <paramref name="owner"/> is destroyed first.</summary>
    internal void ScheduleAction(GameObject owner, float delay, Action action)
    {
        var entry = new Entry { OwnerObject = owner, Call = action, Interval = -1f, Name = "" };
        Push(entry, delay);
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> after <paramref name="delay"/> scaled seconds unless it is gone first. The entries
    /// are kept and reused: every death with a body to remove schedules one.
    /// </summary>
    internal void ScheduleDestroy(GameObject obj, float delay)
    {
        var entry = spareDestroys.Count > 0 ? spareDestroys.Pop() : new Entry { Interval = -1f, DestroysOwner = true };
        entry.OwnerObject = obj;
        Push(entry, delay);
    }

    private readonly Stack<Entry> spareDestroys = new();

    private void Push(Entry e, float delay)
    {
        e.Due = Runtime.Clock.Now + delay;
        e.ScheduledFrame = CurrentFrame;
        timed.Enqueue(e, (e.Due, ++order));
    }

    internal void CancelInvoke(Behaviour owner, string? name)
    {
        if (!invokesByOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (name != null && list[i].Name != name) continue;
            list[i].Cancelled = true;
            list.RemoveAt(i);
        }
        if (list.Count == 0) invokesByOwner.Remove(owner);
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        if (!invokesByOwner.TryGetValue(owner, out var list)) return false;
        if (name == null) return list.Count > 0;
        foreach (var e in list)
            if (e.Name == name) return true;
        return false;
    }

    internal Sequence StartSequence(Behaviour owner, string? name, IEnumerator routine) =>
        Begin(owner, new Sequence(this, owner, name, routine));

    /// <summary>Starts <paramref name="step"/> over in the sequence kept with it; a run under way ends first.</summary>
    internal Sequence StartSequence(Behaviour owner, string name, SequenceStep step)
    {
        var seq = step.Slot;
        if (seq != null && seq.Owner == owner)
        {
            seq.Stop();
            seq.Restart(name);
        }
        else
        {
            // A step runs for one owner at a time: a start on another owner ends the run on the first.
            seq?.Stop();
            step.Slot = seq = new Sequence(this, owner, name, step);
        }
        return Begin(owner, seq);
    }

    private Sequence Begin(Behaviour owner, Sequence seq)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Runtime.Log.Write(LogLevel.Warning,
                $"Sequence {seq.Name ?? "(unnamed)"} on inactive object '{owner.GameObject?.Name}' was not started.");
            seq.Stop();
            return seq;
        }
        if (!sequencesByOwner.TryGetValue(owner, out var list)) sequencesByOwner[owner] = list = new List<Sequence>(2);
        list.Add(seq);
        seq.Step();
        return seq;
    }

    internal void StopSequences(Behaviour owner, string? name)
    {
        if (!sequencesByOwner.TryGetValue(owner, out var list)) return;
        // Stopping removes from the owner's list, so the matches are gathered first (into a reused buffer: turns and
        // shots stop sequences by name many times a second).
        int start = stopBuffer.Count;
        foreach (var s in list)
            if (name == null || s.Name == name) stopBuffer.Add(s);
        for (int i = start; i < stopBuffer.Count; i++) stopBuffer[i].Stop();
        stopBuffer.RemoveRange(start, stopBuffer.Count - start);
    }

    /// <summary>Drops every call and sequence of <paramref name="owner"/> (deactivation, destruction).</summary>
    internal void CancelAll(Behaviour owner)
    {
        CancelInvoke(owner, null);
        StopSequences(owner, null);
        sequencesByOwner.Remove(owner);
    }

    internal void Park(Sequence s) => parked.Add(new Parked(s, s.Run));

    /// <summary>
    /// Takes an ended sequence off its owner's list. The list stays while the owner lives, even empty: an owner
    /// whose only sequence is a step started over and over would otherwise make a new list at every start.
    /// </summary>
    internal void OnSequenceEnded(Sequence s)
    {
        if (sequencesByOwner.TryGetValue(s.Owner, out var list)) list.Remove(s);
    }

    /// <summary>Frame phase "scheduler": due calls in due order, then due sequences in due order.</summary>
    internal void RunDue()
    {
        var clock = Runtime.Clock;
        long frame = clock.FrameCount;

        dueBuffer.Clear();
        deferBuffer.Clear();
        while (timed.TryPeek(out var top, out var key) && key.Due <= clock.Now)
        {
            timed.Dequeue();
            if (top.Cancelled) continue;
            if (top.ScheduledFrame >= frame) deferBuffer.Add(top); // made this frame: next frame at the earliest
            else dueBuffer.Add(top);
        }
        foreach (var d in deferBuffer) timed.Enqueue(d, (d.Due, ++order));

        foreach (var e in dueBuffer)
        {
            if (e.Cancelled) continue;
            if (e.DestroysOwner)
            {
                var obj = e.OwnerObject!;
                e.OwnerObject = null;
                spareDestroys.Push(e);
                if (!obj.IsDestroyed) Runtime.Objects.QueueDestroy(obj, 0f);
                continue;
            }
            if (e.OwnerObject != null)
            {
                if (!e.OwnerObject.IsDestroyed) Run(e);
                continue;
            }
            var owner = e.Owner!;
            if (owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Interval >= 0f)
            {
                // Repeat from the due time, not from now, so a slow frame does not drift the rhythm.
                e.Due += MathF.Max(e.Interval, 1e-4f);
                if (e.Due <= clock.Now) e.Due = clock.Now; // at most once per frame when the interval is shorter than a frame
                e.ScheduledFrame = frame;
                timed.Enqueue(e, (e.Due, ++order));
            }
            else
            {
                e.Cancelled = true;
                if (invokesByOwner.TryGetValue(owner, out var list))
                {
                    list.Remove(e);
                    if (list.Count == 0) invokesByOwner.Remove(owner);
                }
            }
            Run(e);
        }

        // Sequences whose wait is over, in the order they were parked.
        // One pass that keeps the still-waiting ones in order: a crowd parks hundreds, and removing each due one on
        // its own would shift the rest every time. An entry of a step's earlier run is dropped: a restart parks anew.
        dueSequences.Clear();
        int kept = 0;
        for (int i = 0; i < parked.Count; i++)
        {
            var p = parked[i];
            if (p.Sequence.IsFinished || p.IsStale) continue;
            if (p.Sequence.IsDue(clock))
            {
                dueSequences.Add(p);
                continue;
            }
            parked[kept++] = p;
        }
        parked.RemoveRange(kept, parked.Count - kept);
        // Stable insertion sort: timed waits by due time, the rest keep their parking order.
        for (int i = 1; i < dueSequences.Count; i++)
        {
            var p = dueSequences[i];
            float key = p.Sequence.DueSortKey();
            int j = i - 1;
            while (j >= 0 && dueSequences[j].Sequence.DueSortKey() > key)
            {
                dueSequences[j + 1] = dueSequences[j];
                j--;
            }
            dueSequences[j + 1] = p;
        }
        // One stopped or started over by a sequence run before it in this loop is not run.
        foreach (var p in dueSequences)
            if (!p.Sequence.IsFinished && !p.IsStale) p.Sequence.Step();
    }

    private void Run(Entry e)
    {
        try { e.Call(); }
        catch (Exception ex)
        {
            if (e.Owner != null) Runtime.Objects.LogException(e.Owner, e.Name, ex);
            else Runtime.Log.Write(LogLevel.Error, "Exception in a delayed action: " + ex);
        }
    }

    /// <summary>Drops everything (a runtime being torn down).</summary>
    internal void Clear()
    {
        timed.Clear();
        parked.Clear();
        invokesByOwner.Clear();
        sequencesByOwner.Clear();
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            if (m != null && m.ReturnType != typeof(void)) m = null;
            methodCache[(type, name)] = m;
            return m;
        }
    }

    /// <summary>A sequence waiting, with the run it waits in.</summary>
    private readonly record struct Parked(Sequence Sequence, int Run)
    {
        public bool IsStale => Run != Sequence.Run;
    }

    private sealed class Entry
    {
        public Behaviour? Owner;
        public GameObject? OwnerObject;
        /// <summary>A delayed destroy of <see cref="OwnerObject"/>, returned to the spares once it has run.</summary>
        public bool DestroysOwner;
        public string Name = "";
        public Action Call = null!;
        public float Interval;
        public float Due;
        public long ScheduledFrame;
        public bool Cancelled;
    }
}
