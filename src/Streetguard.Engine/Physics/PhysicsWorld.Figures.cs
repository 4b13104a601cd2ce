using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

// Living characters in the broad phase. A character's ten limbs crowd Jitter2's tree: every ray or sweep through a
// crowd visits each limb's node, and every step of an animation moves each limb in the tree. So the limbs of a living
// rag-doll figure (a Ragdoll that is not limp) leave the tree, and one proxy around all of them stands there instead.
// A query that meets the proxy tests the limbs itself, with the same Jitter2 shape tests the tree would have run, so
// what it reports (collider, distance, normal, the order of RaycastAll) is what the limbs would have given. A held
// limb keeps its static body: its pose is written into the body's data without the setters (which would touch the
// tree), and its shape's box is kept current, so box queries and triggers see it through its figure too.
// A figure near a simulated body (a falling rag-doll) puts its limbs back into the tree for as long as it is near,
// so contacts with them are exactly as before; limp rag-dolls and corpses never have a proxy.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Transform, FigureProxy> figures = new();
    private readonly List<FigureProxy> figureList = new();
    private readonly Stack<FigureProxy> spareFigures = new();
    private readonly List<FigureProxy> dirtyFigures = new();
    // What the member tests of the query in progress need: how far it reaches, and whether it collects every hit.
    private float queryMaxLambda;
    private bool queryCollects;
    // Half extents of the box around a sweep's shape, so a limb whose box the swept box misses is passed by untested.
    private JVector querySweepExtent;

    /// <summary>Living figures standing in the tree as one proxy each (diagnostics and tests).</summary>
    public int FigureProxyCount
    {
        get
        {
            int n = 0;
            foreach (var f in figureList)
                if (!f.Surfaced) n++;
            return n;
        }
    }

    /// <summary>The living figure a newly registered collider belongs to, or null when it keeps its own place in the tree.</summary>
    private static Transform? LivingFigureOf(Collider c)
    {
        if (c.IsTrigger || c.OwnBody == null || c is CharacterController) return null;
        var root = FigureOf(c);
        var components = root.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Ragdoll { IsLimp: false } r && !r.IsDestroyed) return root;
        return null;
    }

    /// <summary>Takes a freshly registered limb of a living figure out of the tree, into its figure's proxy.</summary>
    private void HoldIfLiving(Collider c)
    {
        if (LivingFigureOf(c) is not { } root) return;
        var tree = world!.DynamicTree;
        if (!figures.TryGetValue(root, out var figure))
        {
            figure = spareFigures.Count > 0 ? spareFigures.Pop() : new FigureProxy(this);
            figure.Root = root;
            figures[root] = figure;
            figureList.Add(figure);
        }
        c.HeldBy = figure;
        figure.Members.Add(c);
        if (figure.Surfaced) return;
        tree.RemoveProxy(c.Shape!);
        figure.UpdateWorldBoundingBox(0f);
        if (figure.NodePtr < 0) tree.AddProxy(figure, false);
        else MarkFigureDirty(figure);
    }

    /// <summary>
    /// A rag-doll came (or came back) alive at <paramref name="root"/>: the limbs already registered under it join its
    /// figure (colliders made before the rag-doll component, or that registered while it was limp).
    /// </summary>
    internal void AdoptFigure(Transform root)
    {
        if (world == null || disposed) return;
        Adopt(root);

        void Adopt(Transform t)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider { HeldBy: null } c || c.World != this || c.OwnBody == null) continue;
                c.Figure = null;
                HoldIfLiving(c);
            }
            for (int i = 0; i < t.ChildCount; i++) Adopt(t.GetChild(i));
        }
    }

    /// <summary>A limb leaves its figure (unregistered, rebuilt elsewhere): its shape goes back into the tree first.</summary>
    private void LeaveFigure(Collider c)
    {
        var figure = c.HeldBy;
        if (figure == null) return;
        var tree = world!.DynamicTree;
        if (!figure.Surfaced && c.Shape != null) tree.AddProxy(c.Shape, false);
        c.HeldBy = null;
        var members = figure.Members;
        int i = members.IndexOf(c);
        if (i >= 0)
        {
            members[i] = members[^1];
            members.RemoveAt(members.Count - 1);
        }
        if (members.Count > 0)
        {
            MarkFigureDirty(figure);
            return;
        }
        if (figure.NodePtr >= 0) tree.RemoveProxy(figure);
        figures.Remove(figure.Root!);
        figureList.Remove(figure);
        figure.Reset();
        spareFigures.Push(figure);
    }

    /// <summary>The figure at <paramref name="root"/> stops being a living one (it goes limp): its limbs go back into the tree.</summary>
    internal void ReleaseFigure(Transform root)
    {
        if (!figures.TryGetValue(root, out var figure)) return;
        for (int i = figure.Members.Count - 1; i >= 0; i--)
            if (i < figure.Members.Count) LeaveFigure(figure.Members[i]);
    }

    private void ReleaseAllFigures()
    {
        for (int i = figureList.Count - 1; i >= 0; i--)
            if (i < figureList.Count) ReleaseFigure(figureList[i].Root!);
    }

    private void MarkFigureDirty(FigureProxy figure)
    {
        if (figure.Dirty) return;
        figure.Dirty = true;
        dirtyFigures.Add(figure);
    }

    /// <summary>Moved limbs have grown or shrunk their figures' boxes: the proxies follow, once per figure.</summary>
    private void FlushFigures()
    {
        if (dirtyFigures.Count == 0) return;
        var tree = world!.DynamicTree;
        foreach (var f in dirtyFigures)
        {
            f.Dirty = false;
            if (f.Surfaced || f.NodePtr < 0) continue;
            tree.Update(f);
        }
        dirtyFigures.Clear();
    }

    /// <summary>A held limb follows its transform without Jitter2's pose setters, which would update its place in a tree it is not in.</summary>
    private void MoveHeld(Collider c, RigidBody body, in JVector position, in JQuaternion orientation)
    {
        ref var data = ref body.Data;
        if (data.Position == position && data.Orientation == orientation) return;
        data.Position = position;
        data.Orientation = orientation;
        ((IUpdatableBoundingBox)c.Shape!).UpdateWorldBoundingBox(0f);
        MarkFigureDirty(c.HeldBy!);
    }

    /// <summary>
    /// Before a step: figures whose proxy meets a simulated body's step box put their limbs back into the tree, and
    /// figures that no longer meet one take them out again, so a rag-doll bumps a living figure's limbs as before.
    /// </summary>
    private void SurfaceNearSimulated(List<(System.Numerics.Vector3 Min, System.Numerics.Vector3 Max)> boxes, int simulatedBoxes)
    {
        if (figureList.Count == 0) return;
        var tree = world!.DynamicTree;
        foreach (var f in figureList)
        {
            var b = f.Surfaced ? f.MemberBox() : f.WorldBoundingBox;
            bool near = false;
            for (int i = 0; i < simulatedBoxes && !near; i++)
            {
                var (lo, hi) = boxes[i];
                near = b.Min.X <= hi.X && b.Max.X >= lo.X && b.Min.Y <= hi.Y && b.Max.Y >= lo.Y && b.Min.Z <= hi.Z && b.Max.Z >= lo.Z;
            }
            if (near == f.Surfaced) continue;
            if (near)
            {
                if (f.NodePtr >= 0) tree.RemoveProxy(f);
                foreach (var c in f.Members) tree.AddProxy(c.Shape!, false);
                f.Surfaced = true;
            }
            else
            {
                foreach (var c in f.Members) tree.RemoveProxy(c.Shape!);
                f.Surfaced = false;
                f.UpdateWorldBoundingBox(0f);
                tree.AddProxy(f, false);
            }
        }
    }

    /// <summary>Replaces the figure proxies among box-query candidates with those of their limbs whose boxes meet <paramref name="box"/>.</summary>
    private static void ExpandFigures(List<IDynamicTreeProxy> candidates, in JBoundingBox box)
    {
        int count = candidates.Count;
        for (int i = 0; i < count; i++)
        {
            if (candidates[i] is not FigureProxy f) continue;
            candidates[i] = candidates[count - 1];
            candidates.RemoveAt(count - 1);
            count--;
            i--;
            foreach (var c in f.Members)
            {
                var b = c.Shape!.WorldBoundingBox;
                if (b.Min.X <= box.Max.X && b.Max.X >= box.Min.X && b.Min.Y <= box.Max.Y && b.Max.Y >= box.Min.Y &&
                    b.Min.Z <= box.Max.Z && b.Max.Z >= box.Min.Z) candidates.Add(c.Shape);
            }
        }
    }

    /// <summary>The collider a tree result stands for: the limb a figure reported, or the shape's own collider.</summary>
    private static Collider OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is FigureProxy f ? ((IColliderShape)f.LastHit!).Owner : ((IColliderShape)proxy).Owner;

    private bool RayCastMembers(FigureProxy figure, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = float.PositiveInfinity;
        bool any = false;
        foreach (var c in figure.Members)
        {
            var shape = c.Shape!;
            if (!AcceptProxy(shape) || !RayMeetsBox(origin, direction, shape.WorldBoundingBox, queryMaxLambda)) continue;
            if (!shape.RayCast(in origin, in direction, out var n, out float l) || l > queryMaxLambda || StartedInside(l, n)) continue;
            if (queryCollects)
            {
                collected.Add(new DynamicTree.RayCastResult { Entity = shape, Lambda = l, Normal = n });
                continue;
            }
            if (l >= lambda) continue;
            lambda = l;
            normal = n;
            figure.LastHit = shape;
            any = true;
        }
        return any;
    }

    private bool SweepMembers<T>(FigureProxy figure, in T support, in JQuaternion orientation, in JVector position, in JVector direction,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = default;
        lambda = float.PositiveInfinity;
        bool any = false;
        foreach (var c in figure.Members)
        {
            var shape = c.Shape!;
            if (!AcceptProxy(shape)) continue;
            var b = shape.WorldBoundingBox;
            var grown = new JBoundingBox(b.Min - querySweepExtent, b.Max + querySweepExtent);
            if (!RayMeetsBox(position, direction, grown, queryMaxLambda)) continue;
            if (!shape.Sweep(in support, in orientation, in position, in direction, out var pa, out var pb, out var n, out float l) ||
                l > queryMaxLambda || StartedInside(l, n) || l >= lambda) continue;
            lambda = l;
            pointA = pa;
            pointB = pb;
            normal = n;
            figure.LastHit = shape;
            any = true;
        }
        return any;
    }

    /// <summary>Slab test of the ray's first <paramref name="max"/> units (of |direction|) against a box, a hair wider.</summary>
    private static bool RayMeetsBox(in JVector o, in JVector d, in JBoundingBox b, float max)
    {
        const float Pad = 1e-4f;
        float t0 = 0f, t1 = max;
        return Region.Slab(o.X, d.X, b.Min.X - Pad, b.Max.X + Pad, ref t0, ref t1) &&
               Region.Slab(o.Y, d.Y, b.Min.Y - Pad, b.Max.Y + Pad, ref t0, ref t1) &&
               Region.Slab(o.Z, d.Z, b.Min.Z - Pad, b.Max.Z + Pad, ref t0, ref t1);
    }

    /// <summary>One living figure in the tree: a box around its held limbs, which it tests itself when a query meets it.</summary>
    internal sealed class FigureProxy(PhysicsWorld owner) : IDynamicTreeProxy, IUpdatableBoundingBox, IRayCastable, ISweepTestable
    {
        public Transform? Root;
        public readonly List<Collider> Members = new();
        public bool Dirty;
        // Limbs back in the tree while a simulated body is near; the proxy is out of it meanwhile.
        public bool Surfaced;
        // The limb behind the proxy's last reported hit.
        public RigidBodyShape? LastHit;

        public int NodePtr { get; set; } = -1;
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; private set; }

        public void UpdateWorldBoundingBox(float dt) => WorldBoundingBox = MemberBox();

        public JBoundingBox MemberBox()
        {
            var min = new JVector(float.PositiveInfinity);
            var max = new JVector(float.NegativeInfinity);
            foreach (var c in Members)
            {
                var b = c.Shape!.WorldBoundingBox;
                min = JVector.Min(min, b.Min);
                max = JVector.Max(max, b.Max);
            }
            return Members.Count > 0 ? new JBoundingBox(min, max) : default;
        }

        public void Reset()
        {
            Root = null;
            Members.Clear();
            Dirty = false;
            Surfaced = false;
            LastHit = null;
            NodePtr = -1;
            SetIndex = -1;
        }

        public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
            owner.RayCastMembers(this, origin, direction, out normal, out lambda);

        public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction,
            out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable =>
            owner.SweepMembers(this, support, orientation, position, direction, out pointA, out pointB, out normal, out lambda);
    }
}
