using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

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
