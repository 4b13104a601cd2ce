using Jitter2;
using Jitter2.Dynamics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

// Rigid bodies: each enabled Rigidbody owns one Jitter2 body whose origin is its centre of mass; the colliders
// under it are its shapes. After each step the poses of moving bodies are written to their transforms, parents
// before children, so a child body written after its parent moved stays where its own body is.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> rigidbodies = new();
    private readonly List<Ragdoll> ragdolls = new();
    private const int MaxSpareBodies = 64;
    private readonly Stack<RigidBody> spareBodies = new(MaxSpareBodies);
    private readonly List<Collider> scratchColliders = new();
    private int dynamicBodies;

    /// <summary>
    /// A Jitter2 body for a collider or a rigid body: one given back earlier, else a new one. A dying rag-doll's limbs
    /// give back their own static bodies just as its parts take theirs, so a death makes no new bodies.
    /// </summary>
    internal RigidBody TakeBody(World w)
    {
        if (spareBodies.Count == 0) return w.CreateRigidBody();
        var body = spareBodies.Pop();
        body.MotionType = MotionType.Static;
        return body;
    }

    private readonly HashSet<Rigidbody> parkedOwners = new();

    /// <summary>Gives a switched-off rigid body a Jitter2 body of its own to keep (see <see cref="Rigidbody.Parked"/>), placed at the pose given.</summary>
    internal void Park(Rigidbody rb, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (rb.Parked != null || rb.Body != null) return;
        var w = EnsureWorld();
        var body = TakeBody(w);
        body.Tag = rb;
        body.Position = position.ToJ();
        body.Orientation = System.Numerics.Quaternion.Normalize(rotation).ToJ();
        rb.Parked = body;
        parkedOwners.Add(rb);
    }

    /// <summary>A destroyed rigid body's kept body leaves the world, and its joints with it.</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (!parkedOwners.Remove(rb)) return;
        if (rb.Parked != null && world != null) world.Remove(rb.Parked);
        rb.Parked = null;
    }

    /// <summary>Keeps a body whose shapes are gone for <see cref="TakeBody"/>: static, so it costs nothing meanwhile.</summary>
    internal void RetireBody(RigidBody body)
    {
        if (world == null) return;
        if (body.Shapes.Count > 0 || body.Constraints.Count > 0)
        {
            world.Remove(body);
            return;
        }
        // Prepared rag-dolls bring bodies of their own, so their limbs' bodies pile up here: keep only a few.
        if (spareBodies.Count >= MaxSpareBodies)
        {
            world.Remove(body);
            return;
        }
        body.Tag = null!;
        body.MotionType = MotionType.Static;
        spareBodies.Push(body);
    }

    /// <summary>Rigid bodies in the world now.</summary>
    public int RigidbodyCount => rigidbodies.Count;

    /// <summary>Rigid bodies that are simulated (not kinematic, not frozen) and awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var rb in rigidbodies)
                if (rb.Body is { MotionType: MotionType.Dynamic, IsActive: true }) n++;
            return n;
        }
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (disposed || rb.Body != null || !rb.IsActiveAndEnabled) return;
        var w = EnsureWorld();
        log ??= rb.GameObject.Runtime.Log;
        rb.Create(this, w);
        rigidbodies.Add(rb);
        rb.Depth = DepthOf(rb.Transform);
        SortByDepth();
        if (rb.IsSimulated) dynamicBodies++;
        // Adopt the colliders below whose nearest body is now this one.
        scratchColliders.Clear();
        CollidersUnder(rb.Transform, scratchColliders);
        foreach (var c in scratchColliders)
            if (c.World == this && c.CanAttach && c.Attached != rb && IsNearestBody(c, rb)) Reregister(c, keepPairs: true);
        scratchColliders.Clear();
        MarkDirty();
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (rb.Body == null || rb.World != this) return;
        if (rb.IsSimulated) dynamicBodies--;
        rigidbodies.Remove(rb);
        var body = rb.Body;
        var attached = scratchColliders;
        attached.Clear();
        attached.AddRange(rb.Colliders);
        rb.Detached(); // no longer found as a body, so its colliders go elsewhere
        foreach (var c in attached)
        {
            if (c.World != this) continue;
            if (c.Shape != null)
            {
                body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.KeepAttachedShape();
            }
            c.Attached = null;
            c.Shape = null;
            c.World = this; // still registered: rebuild it on its own or on the next body up
            Reregister(c, keepPairs: true);
        }
        attached.Clear();
        if (parkedOwners.Contains(rb))
        {
            // A prepared part: its body and joints wait, static and shapeless, for the next time it is switched on.
            body.Tag = rb;
            body.MotionType = MotionType.Static;
            rb.Parked = body;
        }
        else RetireBody(body);
        MarkDirty();
    }

    internal void OnSimulatedChanged(bool simulated) => dynamicBodies += simulated ? 1 : -1;

    private static bool IsNearestBody(Collider c, Rigidbody rb)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { Body: not null } found) return found == rb;
        }
        return false;
    }

    /// <summary>Every collider on <paramref name="t"/> and below, active or not, into <paramref name="into"/>.</summary>
    internal static void CollidersUnder(Transform t, List<Collider> into)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && !c.IsDestroyed) into.Add(c);
        for (int i = 0; i < t.ChildCount; i++) CollidersUnder(t.GetChild(i), into);
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void SortByDepth()
    {
        // Insertion sort: stable, and the list is nearly sorted already.
        for (int i = 1; i < rigidbodies.Count; i++)
        {
            var item = rigidbodies[i];
            int j = i - 1;
            while (j >= 0 && rigidbodies[j].Depth > item.Depth)
            {
                rigidbodies[j + 1] = rigidbodies[j];
                j--;
            }
            rigidbodies[j + 1] = item;
        }
    }

    private void WriteBackBodies()
    {
        bool reorder = false;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            int depth = DepthOf(rb.Transform);
            if (depth != rb.Depth) { rb.Depth = depth; reorder = true; }
        }
        if (reorder) SortByDepth();
        for (int i = 0; i < rigidbodies.Count; i++) rigidbodies[i].WriteBack();
    }

    internal void RegisterRagdoll(Ragdoll r)
    {
        if (!ragdolls.Contains(r)) ragdolls.Add(r);
    }

    internal void UnregisterRagdoll(Ragdoll r) => ragdolls.Remove(r);

    /// <summary>
    /// Most rag-dolls simulated at once (default 8); past it the one that went limp first freezes where it lies. A
    /// crowd's fight can drop bodies faster than they come to rest, and each one still moving costs the solver.
    /// </summary>
    public int MaxSimulatedRagdolls
    {
        get => maxSimulatedRagdolls;
        set
        {
            if (value < 0) { BadInput($"rag-doll cap {value} refused"); return; }
            maxSimulatedRagdolls = value;
        }
    }

    private int maxSimulatedRagdolls = 8;

    private void TickRagdolls(float dt)
    {
        for (int i = ragdolls.Count - 1; i >= 0; i--)
            if (i < ragdolls.Count) ragdolls[i].Tick(dt);
        int moving = 0;
        for (int i = 0; i < ragdolls.Count; i++)
            if (ragdolls[i] is { IsLimp: true, IsFrozen: false }) moving++;
        // The list runs in the order the rag-dolls went limp, so the oldest go first.
        for (int i = 0; i < ragdolls.Count && moving > maxSimulatedRagdolls; i++)
        {
            if (ragdolls[i] is not { IsLimp: true, IsFrozen: false } r) continue;
            r.FreezeNow();
            moving--;
        }
    }
}
