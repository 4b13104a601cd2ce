using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

// Triggers, once per fixed step: every trigger in the world queries the tree with its bounding box and tests the
// candidates exactly (NarrowPhase.Overlap). A pair is keyed by the two collider ids, so a trigger meeting another
// trigger counts once. New pairs send enter, pairs seen again send stay, pairs not seen send exit. Events are
// gathered first and sent after, so a handler that disables or destroys something cannot disturb the pass; an
// event whose pair ended meanwhile (its exit already sent) is skipped. Taking a collider out of the world sends
// exit for its pairs at once. Events go to every active, enabled behaviour on both objects.
public sealed partial class PhysicsWorld
{
    private enum TriggerEvent { Enter, Stay, Exit }

    private sealed class TriggerPair(long key, Collider trigger, Collider other)
    {
        public readonly long Key = key;
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public int SeenStep;
    }

    private readonly Dictionary<long, TriggerPair> pairs = new();
    private readonly List<(TriggerEvent Kind, TriggerPair Pair)> pendingEvents = new();
    private readonly List<long> stalePairs = new();
    private readonly List<IDynamicTreeProxy> triggerCandidates = new();
    private int triggerStep;
    private bool sendingEvents;

    /// <summary>Trigger contacts alive now (pairs that have had enter but not exit).</summary>
    public int TriggerContactCount => pairs.Count;

    private void UpdateTriggers()
    {
        if (world == null || (triggers.Count == 0 && pairs.Count == 0)) return;
        if (sendingEvents) return; // a handler cannot run a step, but stay safe
        triggerStep++;
        pendingEvents.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var ts = trigger.Shape!;
            var tb = ts.RigidBody;
            var to = tb.Orientation;
            var tp = tb.Position;
            var box = ts.WorldBoundingBox;
            triggerCandidates.Clear();
            tree.Query(triggerCandidates, in box);
            ExpandFigures(triggerCandidates, in box);
            foreach (var proxy in triggerCandidates)
            {
                if (proxy is not IColliderShape cs) continue;
                var other = cs.Owner;
                if (other == trigger || other.GameObject == trigger.GameObject || other.World != this) continue;
                if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(trigger, other))) continue;
                long key = PairKey(trigger, other);
                bool known = pairs.TryGetValue(key, out var pair);
                if (known && pair!.SeenStep == triggerStep) continue;
                var os = (RigidBodyShape)proxy;
                var ob = os.RigidBody;
                var oo = ob.Orientation;
                var op = ob.Position;
                if (!NarrowPhase.Overlap(in ts, in os, in to, in oo, in tp, in op)) continue;
                if (known)
                {
                    pair!.SeenStep = triggerStep;
                    pendingEvents.Add((TriggerEvent.Stay, pair));
                }
                else
                {
                    pair = new TriggerPair(key, trigger, other) { SeenStep = triggerStep };
                    pairs.Add(key, pair);
                    pendingEvents.Add((TriggerEvent.Enter, pair));
                }
            }
        }
        triggerCandidates.Clear();

        stalePairs.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.SeenStep != triggerStep) stalePairs.Add(key);
        foreach (long key in stalePairs)
            if (pairs.Remove(key, out var pair)) pendingEvents.Add((TriggerEvent.Exit, pair));
        stalePairs.Clear();

        sendingEvents = true;
        try
        {
            for (int i = 0; i < pendingEvents.Count; i++)
            {
                var (kind, pair) = pendingEvents[i];
                if (kind != TriggerEvent.Exit && (!pairs.TryGetValue(pair.Key, out var live) || live != pair)) continue;
                Send(kind, pair);
            }
        }
        finally
        {
            sendingEvents = false;
            pendingEvents.Clear();
        }
    }

    /// <summary>Ends every trigger contact of <paramref name="c"/>, with exit events when asked.</summary>
    private void EndPairsOf(Collider c, bool sendExit)
    {
        if (pairs.Count == 0) return;
        List<TriggerPair>? ended = null;
        foreach (var pair in pairs.Values)
            if (pair.Trigger == c || pair.Other == c) (ended ??= new List<TriggerPair>()).Add(pair);
        if (ended == null) return;
        foreach (var pair in ended) pairs.Remove(pair.Key);
        if (sendExit)
            foreach (var pair in ended) Send(TriggerEvent.Exit, pair);
    }

    private void EndPair(Collider a, Collider b)
    {
        if (pairs.Remove(PairKey(a, b), out var pair)) Send(TriggerEvent.Exit, pair);
    }

    private static void Send(TriggerEvent kind, TriggerPair pair)
    {
        SendTo(pair.Trigger.GameObject, pair.Other, kind);
        SendTo(pair.Other.GameObject, pair.Trigger, kind);
    }

    private static void SendTo(GameObject target, Collider other, TriggerEvent kind)
    {
        if (target.IsDestroyed || target.DestroyQueued || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.Hooks & BehaviourHooks.Triggers) == 0) continue;
            if (b.State is not (Lifecycle.Awake or Lifecycle.Started) || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                target.Runtime.Objects.LogException(b, kind switch
                {
                    TriggerEvent.Enter => "OnTriggerEnter",
                    TriggerEvent.Stay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                }, e);
            }
        }
    }
}
