using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>
/// The physics world of a runtime, on Jitter2. Every enabled collider on an active object has a shape in
/// Jitter2's dynamic tree: on its own static body (turned kinematic once it moves, which Jitter2 moves more
/// cheaply), or on the body of its <see cref="Rigidbody"/>. Colliders follow their transforms lazily: before any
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
    private readonly HashSet<long> ignoredPairs = new();
    private int nextColliderId;
    private int nextIgnoreGroup;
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
        return world;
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
        var body = w.CreateRigidBody();
        c.OwnBody = body;
        body.Tag = c;
        body.MotionType = MotionType.Static;
        var shape = c.CreatePrimitive(c.SyncedScale, c);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.GetWorldPose(out var p, out var r);
        if (JitterConvert.IsFinite(p)) body.Position = p.ToJ();
        else BadInput($"'{c.Name}' has a non-finite position; its collider stays at the origin");
        body.Orientation = Quaternion.Normalize(r).ToJ();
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
        c.Transform.RemoveListener(c);
        if (!keepPairs) EndPairsOf(c, sendExit);
        if (c.Attached != null) c.Attached.Detach(c);
        else if (c.OwnBody != null && world != null) world.Remove(c.OwnBody);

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

    // --- Following transforms ---

    /// <summary>
    /// Brings every collider and kinematic rigid body to its transform. Queries and steps call this themselves;
    /// it costs one comparison when no transform changed since the last call.
    /// </summary>
    public void SyncTransforms() => Sync(null);

    /// <summary>
    /// Brings to their transforms the colliders a query within <paramref name="region"/> could meet; the others
    /// stay queued. Each moved collider costs Jitter2 a tree update, so the many animated limbs of characters
    /// far from any query are left until a query comes near them. A queued collider whose stale box and current
    /// box both miss the region can neither be hit where it was nor where it is, so results are the same as
    /// after a full sync.
    /// </summary>
    internal void SyncWithin(in Region region) => Sync(region);

    private void Sync(Region? region)
    {
        int change = Transform.AnyChange;
        if (change != syncedChange || dirty)
        {
            syncedChange = change;
            for (int i = 0; i < rigidbodies.Count; i++) rigidbodies[i].FollowTransform();
            if (dirty)
            {
                dirty = false;
                for (int i = 0; i < colliders.Count; i++) Follow(colliders[i]);
                DropQueued();
            }
        }
        for (int i = 0; i < eager.Count; i++)
        {
            var c = eager[i];
            c.SyncQueued = false;
            if (c.World == this) Follow(c);
        }
        eager.Clear();
        for (int g = 0; g < pending.Count; g++)
        {
            var group = pending[g];
            if (region is { } r && !r.Meets(group.BoxNow())) continue;
            // The figure is near: follow the limbs the region meets, the rest of it may still wait.
            var members = group.Colliders;
            int kept = 0;
            for (int i = 0; i < members.Count; i++)
            {
                var c = members[i];
                if (region is { } near && c.World == this && !near.Meets(SyncGroup.BoxOf(c)))
                {
                    members[kept++] = c;
                    continue;
                }
                c.SyncQueued = false;
                if (c.World == this) Follow(c);
            }
            members.RemoveRange(kept, members.Count - kept);
            if (kept > 0)
            {
                group.Invalidate();
                continue;
            }
            Release(group);
            pending[g--] = pending[^1];
            pending.RemoveAt(pending.Count - 1);
        }
        if (rehomed.Count == 0) return;
        // Re-parented colliders may belong to another body now; re-registering reorders the list, so it waits till here.
        foreach (var c in rehomed)
            if (c.World == this && FindBody(c) != c.Attached) Reregister(c, keepPairs: true);
        rehomed.Clear();
    }

    private readonly List<Collider> rehomed = new();
    // Colliders waiting to follow their transforms: triggers and parts of rigid bodies at every sync, the rest
    // grouped by figure (see FigureOf), so a query tests a box per character, not one per limb.
    private readonly List<Collider> eager = new();
    private readonly List<SyncGroup> pending = new();
    private readonly Dictionary<Transform, SyncGroup> groupOfRoot = new();
    private readonly Stack<SyncGroup> spareGroups = new();

    internal void QueueSync(Collider c)
    {
        if (c.Attached != null || c.IsTrigger)
        {
            eager.Add(c);
            return;
        }
        var root = FigureOf(c);
        if (!groupOfRoot.TryGetValue(root, out var group))
        {
            group = spareGroups.Count > 0 ? spareGroups.Pop() : new SyncGroup();
            group.Root = root;
            groupOfRoot[root] = group;
            pending.Add(group);
        }
        group.Add(c);
    }

    /// <summary>
    /// The figure a collider belongs to: the nearest object up its chain with a rag-doll or a character controller
    /// (a character's limbs move together), else its own transform. Cached until its chain gets another top.
    /// </summary>
    private static Transform FigureOf(Collider c)
    {
        var t = c.Transform;
        var top = t.Root;
        if (c.FigureTop == top && c.Figure != null) return c.Figure;
        c.FigureTop = top;
        c.Figure = t;
        for (var a = t; a != null; a = a.Parent)
        {
            var components = a.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Ragdoll or CharacterController)
                {
                    c.Figure = a;
                    return a;
                }
            }
        }
        return t;
    }

    private void Release(SyncGroup group)
    {
        groupOfRoot.Remove(group.Root!);
        group.Reset();
        spareGroups.Push(group);
    }

    private void DropQueued()
    {
        foreach (var c in eager) c.SyncQueued = false;
        eager.Clear();
        foreach (var g in pending)
        {
            foreach (var c in g.Colliders) c.SyncQueued = false;
            groupOfRoot.Remove(g.Root!);
            g.Reset();
            spareGroups.Push(g);
        }
        pending.Clear();
    }

    /// <summary>The queued colliders of one figure, with a box around where they were and where they are.</summary>
    internal sealed class SyncGroup
    {
        public Transform? Root;
        public readonly List<Collider> Colliders = new();
        private long boxStamp = -1;
        private int boxVersion;
        private Vector3 min, max;

        public void Add(Collider c)
        {
            Colliders.Add(c);
            boxStamp = -1;
        }

        public void Reset()
        {
            Root = null;
            Colliders.Clear();
            boxStamp = -1;
        }

        /// <summary>The box, recomputed when anything under the root changed since it was taken.</summary>
        public (Vector3 Min, Vector3 Max) BoxNow()
        {
            // Members move when anything below the figure's root changes, or anything above it.
            long stamp = Root!.SubtreeStamp;
            int version = Root.Version;
            if (stamp == boxStamp && version == boxVersion) return (min, max);
            boxStamp = stamp;
            boxVersion = version;
            min = new Vector3(float.PositiveInfinity);
            max = new Vector3(float.NegativeInfinity);
            foreach (var c in Colliders)
            {
                // A collider moved out from under the root since it was queued is covered only by this box, and its
                // later changes stamp another chain: the box is then taken afresh at every query.
                if (!IsUnder(c.Transform, Root)) boxStamp = -1;
                var (lo, hi) = BoxOf(c);
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
            return (min, max);
        }

        public void Invalidate() => boxStamp = -1;

        /// <summary>Where one queued collider may be met: around its box in the tree and its box now.</summary>
        public static (Vector3 Min, Vector3 Max) BoxOf(Collider c)
        {
            var now = c.ComputeBounds();
            if (c.Shape == null) return (now.Min, now.Max);
            var stale = c.Shape.WorldBoundingBox;
            return (Vector3.Min(now.Min, stale.Min.ToNumerics()), Vector3.Max(now.Max, stale.Max.ToNumerics()));
        }

        private static bool IsUnder(Transform t, Transform root)
        {
            for (var a = t; a != null; a = a.Parent)
                if (a == root) return true;
            return false;
        }
    }

    /// <summary>Where a query may reach: a box, or a ray (a segment, or unbounded) thickened by a radius.</summary>
    internal readonly struct Region
    {
        private const float Margin = 0.05f;
        private readonly Vector3 min, max, origin, direction;
        private readonly float length, radius;
        private readonly bool isRay;
        private readonly List<(Vector3 Min, Vector3 Max)>? boxes;

        private Region(List<(Vector3 Min, Vector3 Max)> boxes) : this(default, default, default, default, 0f, 0f, false) => this.boxes = boxes;

        private Region(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction, float length, float radius, bool isRay)
        {
            this.min = min;
            this.max = max;
            this.origin = origin;
            this.direction = direction;
            this.length = length;
            this.radius = radius;
            this.isRay = isRay;
        }

        public static Region Box(Vector3 min, Vector3 max) => new(min, max, default, default, 0f, 0f, false);

        /// <summary>Any of several boxes (the list is read, not copied).</summary>
        public static Region Boxes(List<(Vector3 Min, Vector3 Max)> boxes) => new(boxes);

        /// <summary>A ray from <paramref name="origin"/> along the unit <paramref name="direction"/>, <paramref name="radius"/> thick.</summary>
        public static Region Ray(Vector3 origin, Vector3 direction, float length, float radius = 0f) =>
            new(default, default, origin, direction, length, radius, true);

        public bool Meets((Vector3 Min, Vector3 Max) box) => Meets(box.Min, box.Max);

        private bool Meets(Vector3 bMin, Vector3 bMax)
        {
            var pad = new Vector3(radius + Margin);
            bMin -= pad;
            bMax += pad;
            if (boxes != null)
            {
                foreach (var (lo, hi) in boxes)
                    if (bMin.X <= hi.X && bMax.X >= lo.X && bMin.Y <= hi.Y && bMax.Y >= lo.Y && bMin.Z <= hi.Z && bMax.Z >= lo.Z) return true;
                return false;
            }
            if (!isRay) return bMin.X <= max.X && bMax.X >= min.X && bMin.Y <= max.Y && bMax.Y >= min.Y && bMin.Z <= max.Z && bMax.Z >= min.Z;
            // Slab test of the segment [0, length] against the padded box.
            float t0 = 0f, t1 = length;
            return Slab(origin.X, direction.X, bMin.X, bMax.X, ref t0, ref t1)
                && Slab(origin.Y, direction.Y, bMin.Y, bMax.Y, ref t0, ref t1)
                && Slab(origin.Z, direction.Z, bMin.Z, bMax.Z, ref t0, ref t1);
        }

        private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
            float inv = 1f / d;
            float a = (lo - o) * inv, b = (hi - o) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            return t0 <= t1;
        }
    }

    private void Follow(Collider c)
    {
        var t = c.Transform;
        int version = t.Version;
        if (version == c.SyncedVersion && !c.ShapeDirty) return;
        c.SyncedVersion = version;
        if (c.CanAttach && (t.Parent != c.SyncedParent || t.Root != c.SyncedRoot))
        {
            c.SyncedParent = t.Parent;
            c.SyncedRoot = t.Root;
            rehomed.Add(c);
        }
        var scale = JitterConvert.Abs(t.LossyScale);
        if (c.ShapeDirty || scale != c.SyncedScale)
        {
            c.SyncedScale = scale;
            c.ShapeDirty = false;
            RebuildShape(c);
        }
        if (c.Attached != null)
        {
            c.Attached.FollowColliderPose(c);
            return;
        }
        var body = c.OwnBody!;
        c.GetWorldPose(out var p, out var r);
        if (!JitterConvert.IsFinite(p))
        {
            BadInput($"'{c.Name}' has a non-finite position; its collider stays where it was");
            return;
        }
        var jp = p.ToJ();
        var jr = Quaternion.Normalize(r).ToJ();
        if (body.Position == jp && body.Orientation == jr) return;
        // A collider that moves once is likely to move again: kinematic bodies move more cheaply than static ones.
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        body.Position = jp;
        body.Orientation = jr;
    }

    private void RebuildShape(Collider c)
    {
        if (c.Attached != null)
        {
            c.Attached.RebuildShape(c);
            return;
        }
        var body = c.OwnBody!;
        var old = c.Shape!;
        var shape = c.CreatePrimitive(c.SyncedScale, c);
        body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
    }

    // --- Stepping ---

    /// <summary>
    /// One fixed step of <paramref name="dt"/> seconds: follow transforms, simulate rigid bodies and write their
    /// poses back, freeze rag-dolls that have rested long enough, then send trigger enter/stay/exit.
    /// </summary>
    public void FixedStep(float dt)
    {
        if (world == null || disposed) return;
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            BadInput($"fixed step of {dt} s refused");
            return;
        }
        SyncForStep(dt);
        if (dynamicBodies > 0)
        {
            try
            {
                world.Step(dt, multiThread: false);
                WriteBackBodies();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
            {
                // A body in a state Jitter2 rejects must not take the frame down; the step is lost, the game goes on.
                Log?.Write(LogLevel.Error, "Physics: the rigid-body step failed and was skipped: " + e.Message);
            }
        }
        TickRagdolls(dt);
        SyncForStep(dt);
        UpdateTriggers();
    }

    private readonly List<(Vector3 Min, Vector3 Max)> stepBoxes = new();
    private readonly List<Transform> stepRoots = new();

    /// <summary>
    /// Syncs what a step can touch: colliders near a simulated body (awake or asleep, since a limb moving into a
    /// sleeping rag-doll wakes it) and near a trigger. Colliders far from both wait for a query.
    /// </summary>
    private void SyncForStep(float dt)
    {
        for (int i = 0; i < rigidbodies.Count; i++) rigidbodies[i].FollowTransform();
        stepBoxes.Clear();
        if (dynamicBodies > 0)
        {
            // One box per figure: a rag-doll's parts share a root, and a few boxes keep the test per collider cheap.
            stepRoots.Clear();
            for (int i = 0; i < rigidbodies.Count; i++)
            {
                var rb = rigidbodies[i];
                if (!rb.IsSimulated || rb.Body == null) continue;
                var body = rb.Body;
                var pad = new Vector3(0.5f + 2f * body.Velocity.Length() * dt);
                var root = rb.Transform.Root;
                int k = stepRoots.IndexOf(root);
                foreach (var shape in body.Shapes)
                {
                    var b = shape.WorldBoundingBox;
                    var lo = b.Min.ToNumerics() - pad;
                    var hi = b.Max.ToNumerics() + pad;
                    if (k < 0)
                    {
                        k = stepRoots.Count;
                        stepRoots.Add(root);
                        stepBoxes.Add((lo, hi));
                    }
                    else stepBoxes[k] = (Vector3.Min(stepBoxes[k].Min, lo), Vector3.Max(stepBoxes[k].Max, hi));
                }
            }
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var b = triggers[i].ComputeBounds();
            stepBoxes.Add((b.Min, b.Max));
            if (triggers[i].Shape is { } ts) stepBoxes.Add((ts.WorldBoundingBox.Min.ToNumerics(), ts.WorldBoundingBox.Max.ToNumerics()));
        }
        SyncWithin(Region.Boxes(stepBoxes));
    }

    /// <summary>
    /// Drops everything: bodies, joints, trigger contacts (without exit events) and ignore pairs. Colliders and
    /// rigid bodies that are still alive stay out of the world until they are next enabled or activated.
    /// </summary>
    public void Clear()
    {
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

    // --- Ignored pairs ---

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
