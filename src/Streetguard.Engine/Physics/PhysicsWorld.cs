using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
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
        SyncColliders(region);
        FlushFigures();
    }

    private void SyncColliders(Region? region)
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
            // Cheap bounds first: where the members sit in the tree, and how far the figure's limbs can reach.
            if (region is { } r && ((!r.Meets(group.StaleBox(shapeEpoch)) && !r.Meets(group.ReachNow())) || !r.Meets(group.BoxNow()))) continue;
            // The figure is near: follow the limbs the region meets, the rest of it may still wait.
            var members = group.Colliders;
            int kept = 0;
            for (int i = 0; i < members.Count; i++)
            {
                var c = members[i];
                if (region is { } near && c.World == this && !near.Meets(group.MemberBox(i)))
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
    // Counts every change of a collider's shape in the tree outside a sync (registered, removed, rebuilt), so a group
    // knows when the tree boxes of its members may have moved.
    private int shapeEpoch;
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
        c.Figure = FigureAbove(t) ?? t;
        return c.Figure;
    }

    /// <summary>The nearest object from <paramref name="t"/> up with a rag-doll or a character controller, if any.</summary>
    private static Transform? FigureAbove(Transform t)
    {
        for (var a = t; a != null; a = a.Parent)
        {
            var components = a.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Ragdoll or CharacterController) return a;
            }
        }
        return null;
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
        // Each member's box as BoxNow last took it, in member order; empty while it does not hold.
        private readonly List<(Vector3 Min, Vector3 Max)> memberBoxes = new();
        private long boxStamp = -1;
        private int boxVersion;
        private Vector3 min, max;

        // Bumped whenever a member comes or goes, so the cached bounds below know the set they were taken over.
        private int membership;
        private int staleMembership = -1, staleEpoch;
        private Vector3 staleMin, staleMax;
        private long reachStamp = -1;
        private int reachMembership = -1;
        private bool reachBounded, hasController;
        private float reach;
        private readonly List<Transform> reachChildren = new();
        private long boxOfReachStamp = -1;
        private int boxOfReachVersion, boxOfReachMembership = -1;
        private (Vector3 Min, Vector3 Max) boxOfReach;

        public void Add(Collider c)
        {
            Colliders.Add(c);
            membership++;
            boxStamp = -1;
            memberBoxes.Clear();
        }

        public void Reset()
        {
            Root = null;
            Colliders.Clear();
            reachChildren.Clear();
            memberBoxes.Clear();
            membership++;
            boxStamp = -1;
        }

        /// <summary>
        /// The box around the members' boxes in the tree, where a query can meet them before they are synced. It
        /// holds while the same members wait and no shape changed in the tree (<paramref name="epoch"/>).
        /// </summary>
        public (Vector3 Min, Vector3 Max) StaleBox(int epoch)
        {
            if (staleMembership == membership && staleEpoch == epoch) return (staleMin, staleMax);
            staleMembership = membership;
            staleEpoch = epoch;
            staleMin = new Vector3(float.PositiveInfinity);
            staleMax = new Vector3(float.NegativeInfinity);
            foreach (var c in Colliders)
            {
                if (c.Shape == null) continue;
                var b = c.Shape.WorldBoundingBox;
                staleMin = Vector3.Min(staleMin, b.Min.ToNumerics());
                staleMax = Vector3.Max(staleMax, b.Max.ToNumerics());
            }
            return (staleMin, staleMax);
        }

        /// <summary>
        /// A box that holds every member wherever its transform is now, without world matrices: around the figure's
        /// origin, as far as the local offsets down each member's chain and its own extent add up to (turning cannot
        /// stretch them; each local scale can, by at most its largest factor). Looser than <see cref="BoxNow"/> but
        /// many times cheaper, so a query far from a figure passes it by without posing every limb in the world.
        /// </summary>
        public (Vector3 Min, Vector3 Max) ReachNow()
        {
            var root = Root!;
            // Queries come many times a frame: while nothing at or under the root moved, the last box stands.
            long subtree = root.SubtreeStamp;
            int version = root.Version;
            if (subtree == boxOfReachStamp && version == boxOfReachVersion && membership == boxOfReachMembership) return boxOfReach;
            // The limbs' reach depends only on the transforms below the root: it holds while no child subtree changed
            // (a move or a re-parenting anywhere below stamps the child it is under) and the root has the same children
            // (a child taken away from the root itself stamps only the root, which also stamps its own moves).
            long below = long.MinValue;
            bool sameChildren = root.ChildCount == reachChildren.Count;
            for (int i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i);
                below = Math.Max(below, child.SubtreeStamp);
                sameChildren &= i < reachChildren.Count && reachChildren[i] == child;
            }
            if (below != reachStamp || !sameChildren || membership != reachMembership || !reachBounded)
            {
                reachStamp = below;
                reachMembership = membership;
                reachChildren.Clear();
                for (int i = 0; i < root.ChildCount; i++) reachChildren.Add(root.GetChild(i));
                reachBounded = MeasureReach(root, out reach, out hasController);
            }
            boxOfReachStamp = subtree;
            boxOfReachVersion = version;
            boxOfReachMembership = membership;
            boxOfReach = Unbounded;
            if (!reachBounded) return Unbounded;
            float scale = 1f;
            for (var a = root; a != null; a = a.Parent) scale *= LargestOf(a.LocalScale);
            // A hair over the bound, for the rounding of the matrices that place the members.
            float r = reach * scale * 1.0001f + 1e-3f;
            var origin = root.Position;
            if (!JitterConvert.IsFinite(origin) || !float.IsFinite(r)) return Unbounded;
            var min = origin - new Vector3(r);
            var max = origin + new Vector3(r);
            if (hasController)
            {
                foreach (var c in Colliders)
                {
                    // Upright and offset in world space: its own box is cheap and exact.
                    if (c is not CharacterController) continue;
                    var b = c.ComputeBounds();
                    min = Vector3.Min(min, b.Min);
                    max = Vector3.Max(max, b.Max);
                }
            }
            boxOfReach = (min, max);
            return boxOfReach;
        }

        private static readonly (Vector3 Min, Vector3 Max) Unbounded = (new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));

        /// <summary>How far from the root's origin, in the root's space, any member reaches; false when one is not under the root.</summary>
        private bool MeasureReach(Transform root, out float reach, out bool controller)
        {
            reach = 0f;
            controller = false;
            foreach (var c in Colliders)
            {
                if (c is CharacterController)
                {
                    controller = true;
                    continue;
                }
                float d = c.Center.Length() + c.LocalHalfExtents.Length();
                var t = c.Transform;
                for (; t != null && t != root; t = t.Parent) d = d * LargestOf(t.LocalScale) + t.LocalPosition.Length();
                // Moved out from under the root, or unbounded: nothing cheap holds it.
                if (t == null || !float.IsFinite(d)) return false;
                reach = MathF.Max(reach, d);
            }
            return true;
        }

        private static float LargestOf(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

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
            memberBoxes.Clear();
            foreach (var c in Colliders)
            {
                // A collider moved out from under the root since it was queued is covered only by this box, and its
                // later changes stamp another chain: the box is then taken afresh at every query.
                if (!IsUnder(c.Transform, Root)) boxStamp = -1;
                var (lo, hi) = BoxOf(c);
                memberBoxes.Add((lo, hi));
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
            return (min, max);
        }

        /// <summary>Members left the group (they were synced).</summary>
        public void Invalidate()
        {
            membership++;
            boxStamp = -1;
            memberBoxes.Clear();
        }

        /// <summary>
        /// Member <paramref name="i"/>'s box, for use right after <see cref="BoxNow"/> (which took them all, or kept them
        /// while nothing moved and no member came or went), so a near figure's limbs are not posed twice per query.
        /// </summary>
        public (Vector3 Min, Vector3 Max) MemberBox(int i) =>
            memberBoxes.Count == Colliders.Count ? memberBoxes[i] : BoxOf(Colliders[i]);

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

        internal static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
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
        if (c.OutOfTree) MoveHeld(c, body, jp, jr);
        else MoveStatic(body, jp, jr);
    }

    /// <summary>
    /// Moves a collider's own body. It stays static: a static body is never in Jitter2's active set, so the many
    /// animated limbs cost nothing in the solver, the sleep check or the per-step tree scan; moving one still updates
    /// its place in the tree and wakes the bodies touching it. Each of Jitter2's pose setters re-inserts the body into
    /// the tree, so a change of both is written as one: the position straight into the body's data, then the
    /// orientation through its setter.
    /// </summary>
    private static void MoveStatic(RigidBody body, in JVector position, in JQuaternion orientation)
    {
        bool moved = body.Position != position, turned = body.Orientation != orientation;
        if (moved && turned)
        {
            body.Data.Position = position;
            body.Orientation = orientation;
        }
        else if (moved) body.Position = position;
        else if (turned) body.Orientation = orientation;
    }

    private void RebuildShape(Collider c)
    {
        shapeEpoch++;
        if (c.Attached != null)
        {
            c.Attached.RebuildShape(c);
            return;
        }
        var body = c.OwnBody!;
        var old = c.Shape!;
        var shape = c.CreatePrimitive(c.SyncedScale, c);
        bool held = c.OutOfTree;
        // A held limb's shape is out of the tree, where Jitter2 looks for it when a shape is removed or added.
        if (held) world!.DynamicTree.AddProxy(old, false);
        body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        if (held)
        {
            world!.DynamicTree.RemoveProxy(shape);
            ((IUpdatableBoundingBox)shape).UpdateWorldBoundingBox(0f);
            MarkFigureDirty(c.HeldBy!);
        }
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
                var root = FigureRoot(rb);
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
        SurfaceNearSimulated(stepBoxes, stepBoxes.Count);
        for (int i = 0; i < triggers.Count; i++)
        {
            var b = triggers[i].ComputeBounds();
            stepBoxes.Add((b.Min, b.Max));
            if (triggers[i].Shape is { } ts) stepBoxes.Add((ts.WorldBoundingBox.Min.ToNumerics(), ts.WorldBoundingBox.Max.ToNumerics()));
        }
        SyncWithin(Region.Boxes(stepBoxes));
    }

    /// <summary>
    /// The figure a body belongs to, for one step box per figure: the nearest object up its chain with a rag-doll or a
    /// character controller, else the top of its chain. Not the top alone: a level keeps its whole crowd under one
    /// object, and one box around every falling body of the level would sync every character in between.
    /// </summary>
    private static Transform FigureRoot(Rigidbody rb)
    {
        var t = rb.Transform;
        var top = t.Root;
        if (rb.FigureTop == top && rb.Figure != null) return rb.Figure;
        rb.FigureTop = top;
        rb.Figure = FigureAbove(t) ?? top;
        return rb.Figure;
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
