using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Streetguard.Engine.Physics;

// Collider pairs that pass through each other, and the broad-phase filter that keeps them apart.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<long> ignoredPairs = new();
    private int nextIgnoreGroup;

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Makes two colliders pass through each other: no contacts between their bodies, no blocking in character
    /// controller moves, no trigger events between them. Contacts that exist now are dropped at once.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || a == b || a.IsDestroyed || b.IsDestroyed)
        {
            BadInput("IgnoreCollision needs two different live colliders");
            return;
        }
        if (a.Id == 0) a.Id = ++nextColliderId;
        if (b.Id == 0) b.Id = ++nextColliderId;
        long key = PairKey(a, b);
        if (!ignore)
        {
            ignoredPairs.Remove(key);
            return;
        }
        if (!ignoredPairs.Add(key)) return;
        DropContacts(a, b);
        EndPair(a, b);
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> is in force for the two colliders.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && a.Id != 0 && b.Id != 0 && ignoredPairs.Contains(PairKey(a, b));

    internal bool IsIgnored(Collider a, Collider b) =>
        (a.IgnoreGroup != 0 && a.IgnoreGroup == b.IgnoreGroup) ||
        (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b)));

    /// <summary>A fresh group for <see cref="Collider.IgnoreGroup"/>.</summary>
    internal int NewIgnoreGroup() => ++nextIgnoreGroup;

    private void DropContacts(Collider a, Collider b)
    {
        if (world == null || a.Shape == null || b.Shape == null) return;
        ulong ia = a.Shape.ShapeId, ib = b.Shape.ShapeId;
        if (world.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter)) world.Remove(arbiter);
    }

    /// <summary>Decides which shape pairs Jitter2 tests for contact.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.IsTrigger || b.IsTrigger) return false;
            // Only contacts with a simulated body do anything; skipping the rest saves the narrow phase.
            if (((RigidBodyShape)proxyA).RigidBody.MotionType != MotionType.Dynamic &&
                ((RigidBodyShape)proxyB).RigidBody.MotionType != MotionType.Dynamic) return false;
            return !owner.IsIgnored(a, b);
        }
    }
}
