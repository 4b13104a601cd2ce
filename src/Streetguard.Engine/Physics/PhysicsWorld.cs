using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>
/// The physics world of a runtime, on Jitter2. Every enabled collider on an active object has a shape in
/// Jitter2's dynamic tree: on its own static body (static even while it moves, see <see cref="MoveStatic"/>), or
/// on the body of its <see cref="Rigidbody"/>. Colliders follow their transforms lazily: before any
/// query and around each fixed step, <see cref="SyncTransforms"/> updates the colliders whose transform changed
/// (each collider hears of changes to its transform chain and queues itself, so a city of resting colliders is
/// not walked), and does nothing at all when no transform anywhere changed.
/// <para>Order within <see cref="FixedStep"/>: follow transforms, simulate rigid bodies, write their poses back
/// to their transforms, let resting rag-dolls freeze, follow transforms again, then trigger enter/stay/exit.</para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private const int MaxBadInputWarnings = 20;

    private World? world;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> triggers = new();
    private int nextColliderId;
    private int syncedChange = int.MinValue;
    private bool dirty = true;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private LogSink? log;
    private int badInputWarnings;
    private bool disposed;

    /// <summary>An empty world; the Jitter2 world behind it is made when the first collider or body arrives.</summary>
    public PhysicsWorld()
    {
        rayPre = AcceptProxy;
        rayPostNearest = static r => !StartedInside(r.Lambda, r.Normal);
        rayPostCollect = CollectRayHit;
        sweepPre = AcceptProxy;
        sweepPost = static r => !StartedInside(r.Lambda, r.Normal);
    }

    /// <summary>Gravity for rigid bodies (default 9.81 m/s² down).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { BadInput($"gravity {value} refused"); return; }
            gravity = value;
            if (world != null) world.Gravity = value.ToJ();
        }
    }

    /// <summary>Colliders in the world now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Trigger colliders in the world now.</summary>
    public int TriggerCount => triggers.Count;

    /// <summary>The Jitter2 world, created on first use so runtimes without physics pay nothing.</summary>
    internal World Jitter => EnsureWorld();

    private World EnsureWorld()
    {
        if (world != null) return world;
        world = new World
        {
            Gravity = gravity.ToJ(),
            // The engine steps at 0.02 s; Jitter2 wants steps of at most 1/60 s, so it splits each one in two.
            SubstepCount = 2,
            BroadPhaseFilter = new PairFilter(this),
            // The regular solver's contact order differs from one process to the next, so a seeded headless run
            // would not repeat (rag-dolls land differently, and what they fall on follows).
            SolveMode = SolveMode.Deterministic,
        };
        world.DynamicTree.Filter = TreePairFilter;
        return world;
    }

    /// <summary>
    /// The shape pairs the tree keeps for the narrow phase: never two shapes of one body, and never two bodies of which
    /// neither is simulated. A crowd's limbs overlap each other and the ground all the time, and every pair kept would
    /// be added and dropped again at each move of a limb. A body that starts being simulated is placed anew (see
    /// <see cref="Rigidbody"/>), which re-inserts its shapes and so finds its pairs.
    /// </summary>
    private static bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A living figure's proxy stands for static limbs: nothing to collide with (a simulated body near it meets the limbs).
        if (proxyA is FigureProxy || proxyB is FigureProxy) return false;
        if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b }) return true;
        if (a == b) return false;
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }

    internal LogSink? Log => log ?? (Runtime.HasCurrent ? Runtime.Current.Log : null);

    /// <summary>Logs a refused input; after a few, further ones are counted silently so a bad caller cannot flood the log.</summary>
    internal void BadInput(string message)
    {
        if (badInputWarnings > MaxBadInputWarnings) return;
        badInputWarnings++;
        Log?.Write(LogLevel.Warning, badInputWarnings > MaxBadInputWarnings
            ? "Physics: further refused inputs are not logged."
            : "Physics: " + message + ".");
    }

    internal void MarkDirty() => dirty = true;

    // --- Registration ---

    internal void Register(Collider c)
    {
        if (disposed || c.World != null || !c.IsActiveAndEnabled) return;
        var w = EnsureWorld();
        log ??= c.GameObject.Runtime.Log;
        if (c.Id == 0) c.Id = ++nextColliderId;
        var t = c.Transform;
        c.World = this;
        c.SyncedVersion = t.Version;
        c.SyncedScale = JitterConvert.Abs(t.LossyScale);
        c.SyncedParent = t.Parent;
        c.SyncedRoot = t.Root;
        c.ShapeDirty = false;
        t.AddListener(c);

        var body = c.CanAttach ? FindBody(c) : null;
        try
        {
            if (body != null) body.Attach(c);
            else CreateOwnBody(w, c);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            if (c.OwnBody != null) w.Remove(c.OwnBody);
            t.RemoveListener(c);
            c.World = null;
            c.Shape = null;
            c.OwnBody = null;
            c.Attached = null;
            Log?.Write(LogLevel.Error, $"Physics: the {c.GetType().Name} on '{c.Name}' was refused by Jitter2 and left out: {e.Message}");
            return;
        }

        if (c.OwnBody != null) HoldIfLiving(c);
        shapeEpoch++;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        if (c.IsTrigger)
        {
            c.TriggerIndex = triggers.Count;
            triggers.Add(c);
        }
    }

    private void CreateOwnBody(World w, Collider c)
    {
        var body = TakeBody(w);
        c.OwnBody = body;
        body.Tag = c;
        body.MotionType = MotionType.Static;
        var shape = c.SpareOwnShape != null && c.SpareOwnScale == c.SyncedScale && c.SpareOwnVersion == c.GeometryVersion
            ? c.SpareOwnShape
            : c.CreatePrimitive(c.SyncedScale, c);
        c.SpareOwnShape = null;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.GetWorldPose(out var p, out var r);
        if (JitterConvert.IsFinite(p)) body.Position = p.ToJ();
        else BadInput($"'{c.Name}' has a non-finite position; its collider stays at the origin");
        body.Orientation = Quaternion.Normalize(r).ToJ();
        // Jitter2 makes bodies awake; a static one left so can stay in the active set while it keeps being moved.
        w.ForceSleepIsland(body.Island);
        c.Shape = shape;
    }

    /// <summary>The nearest rigid body in the world on the collider's object or an ancestor.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { Body: not null } rb) return rb;
        }
        return null;
    }

    /// <summary>Takes a collider out of the world; <paramref name="sendExit"/> ends its trigger contacts with exit events.</summary>
    internal void Unregister(Collider c, bool sendExit, bool keepPairs = false)
    {
        if (c.World != this) return;
        shapeEpoch++;
        if (c.HeldBy != null) LeaveFigure(c);
        c.Transform.RemoveListener(c);
        if (!keepPairs) EndPairsOf(c, sendExit);
        if (c.Attached != null) c.Attached.Detach(c);
        else if (c.OwnBody != null && world != null)
        {
            if (c.Shape != null)
            {
                c.OwnBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                // Kept only while it still matches the collider's geometry (a pending change would rebuild it).
                if (!c.ShapeDirty) c.SpareOwnShape = c.Shape;
                c.SpareOwnScale = c.SyncedScale;
                c.SpareOwnVersion = c.GeometryVersion;
            }
            RetireBody(c.OwnBody);
        }

        RemoveSwap(colliders, c, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        if (c.TriggerIndex >= 0)
        {
            RemoveSwap(triggers, c, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        c.World = null;
        c.Shape = null;
        c.OwnBody = null;
        c.Attached = null;
    }

    private static void RemoveSwap(List<Collider> list, Collider c, int index, Action<Collider, int> setIndex)
    {
        if ((uint)index >= (uint)list.Count || list[index] != c) index = list.IndexOf(c);
        if (index < 0) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Rebuilds a collider's place in the world (trigger flag changed, or a rigid body came or went).</summary>
    internal void Reregister(Collider c, bool keepPairs)
    {
        if (c.World != this) return;
        Unregister(c, sendExit: !keepPairs, keepPairs: keepPairs);
        Register(c);
    }

    /// <summary>A destroyed collider: out of the world, and its ignore pairs forgotten.</summary>
    internal void Forget(Collider c)
    {
        Unregister(c, sendExit: true);
        if (ignoredPairs.Count > 0 && c.Id != 0)
        {
            int id = c.Id;
            ignoredPairs.RemoveWhere(k => (int)(k >> 32) == id || (int)k == id);
        }
    }

    /// <summary>
    /// Drops everything: bodies, joints, trigger contacts (without exit events) and ignore pairs. Colliders and
    /// rigid bodies that are still alive stay out of the world until they are next enabled or activated.
    /// </summary>
    public void Clear()
    {
        if (world != null) ReleaseAllFigures();
        spareBodies.Clear();
        foreach (var rb in parkedOwners) rb.Parked = null;
        parkedOwners.Clear();
        dirtyFigures.Clear();
        pairs.Clear();
        DropQueued();
        foreach (var c in colliders)
        {
            c.World = null;
            c.Shape = null;
            c.OwnBody = null;
            c.Attached = null;
            c.ListIndex = -1;
            c.TriggerIndex = -1;
        }
        colliders.Clear();
        triggers.Clear();
        foreach (var rb in rigidbodies) rb.Detached();
        rigidbodies.Clear();
        dynamicBodies = 0;
        foreach (var r in ragdolls) r.Detached();
        ragdolls.Clear();
        ignoredPairs.Clear();
        world?.Clear();
        dirty = true;
    }

    /// <summary>Clears the world and releases Jitter2's memory; later registrations are ignored.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Clear();
        world?.Dispose();
        world = null;
        disposed = true;
    }
}
