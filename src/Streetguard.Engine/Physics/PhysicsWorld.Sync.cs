using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

// Colliders following their transforms: queued per figure, and brought up to date only where a query or a step can
// meet them.
public sealed partial class PhysicsWorld
{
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
    private static Transform FigureOf(Collider c) => CachedFigure(c.Transform, ref c.FigureTop, ref c.Figure, orTop: false);

    /// <summary>
    /// <see cref="FigureAbove"/> of <paramref name="t"/>, else the top of its chain or <paramref name="t"/> itself, kept in
    /// <paramref name="figure"/> while the chain's top is still <paramref name="top"/>.
    /// </summary>
    private static Transform CachedFigure(Transform t, ref Transform? top, ref Transform? figure, bool orTop)
    {
        var root = t.Root;
        if (top == root && figure != null) return figure;
        top = root;
        figure = FigureAbove(t) ?? (orTop ? root : t);
        return figure;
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
}
