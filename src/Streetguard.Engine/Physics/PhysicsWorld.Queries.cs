using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Streetguard.Engine.Physics;

// Queries run on Jitter2's dynamic tree with filters cached as delegates (a capturing lambda would allocate per
// call); the filters read the mask and the excluded collider from fields set just before each query. Hits that
// start inside a shape (Jitter2 reports them at distance 0 with a zero normal) are skipped, so a ray cast from
// inside the player's capsule sees past it. Sweep normals come from Jitter2 pointing at the obstacle and are
// flipped to face the caster, like ray normals.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPostNearest;
    private readonly DynamicTree.RayCastFilterPost rayPostCollect;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly List<DynamicTree.RayCastResult> collected = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<RayHit> scratchHits = new();
    private int queryMask;
    private Collider? queryExclude;

    private void SetReach(float maxLambda, bool collects)
    {
        queryMaxLambda = maxLambda;
        queryCollects = collects;
    }

    private static bool StartedInside(float lambda, JVector normal) => lambda <= 0f && normal.LengthSquared() < 1e-12f;

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        // A living figure: its limbs are tested one by one when the query reaches them.
        if (proxy is FigureProxy) return true;
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (c.IsTrigger || (queryMask & LayerMask.Bit(c.GameObject.Layer)) == 0) return false;
        if (queryExclude != null && (c == queryExclude || IsIgnored(queryExclude, c))) return false;
        return true;
    }

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (!StartedInside(result.Lambda, result.Normal)) collected.Add(result);
        return false; // rejecting every hit makes the tree visit them all
    }

    /// <summary>Checks a ray's inputs; normalises <paramref name="direction"/>.</summary>
    private bool PrepareRay(string query, Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            BadInput($"{query} with origin {origin}, direction {direction}, distance {maxDistance} refused (not finite)");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-12f)
        {
            BadInput($"{query} with a zero direction refused");
            return false;
        }
        direction /= len;
        return maxDistance > 0f && world != null && colliders.Count > 0;
    }

    /// <summary>The nearest hit along a ray (non-trigger colliders on layers in <paramref name="mask"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = LayerMask.DefaultQueryMask)
    {
        hit = default;
        if (!PrepareRay("Raycast", origin, ref direction, maxDistance)) return false;
        SyncWithin(Region.Ray(origin, direction, maxDistance));
        queryMask = mask;
        queryExclude = null;
        SetReach(maxDistance, collects: false);
        if (!world!.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPostNearest,
                out var proxy, out var normal, out float lambda)) return false;
        hit = RayHit.Of(OwnerOf(proxy!), origin + direction * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int mask = LayerMask.DefaultQueryMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay("RaycastAll", origin, ref direction, maxDistance)) return 0;
        SyncWithin(Region.Ray(origin, direction, maxDistance));
        queryMask = mask;
        queryExclude = null;
        collected.Clear();
        SetReach(maxDistance, collects: true);
        world!.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPostCollect, out _, out _, out _);
        var span = CollectionsMarshal.AsSpan(collected);
        // Insertion sort: few hits, stable, no allocation.
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Lambda > item.Lambda)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
        foreach (ref readonly var r in span)
            results.Add(RayHit.Of(((IColliderShape)r.Entity!).Owner, origin + direction * r.Lambda, r.Normal.ToNumerics(), r.Lambda));
        collected.Clear();
        return results.Count;
    }

    /// <summary>Every hit along a ray, nearest first, in a new array.</summary>
    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = LayerMask.DefaultQueryMask)
    {
        RaycastAll(origin, direction, scratchHits, maxDistance, mask);
        var array = scratchHits.ToArray();
        scratchHits.Clear();
        return array;
    }

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> meets when swept along <paramref name="direction"/>.
    /// <see cref="RayHit.Point"/> is on the collider's surface; <see cref="RayHit.Distance"/> is how far the centre
    /// travelled. Colliders the sphere overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int mask = LayerMask.DefaultQueryMask)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius < 0f)
        {
            BadInput($"SphereCast with radius {radius} refused");
            return false;
        }
        if (radius == 0f) return Raycast(origin, direction, out hit, maxDistance, mask);
        if (!PrepareRay("SphereCast", origin, ref direction, maxDistance)) return false;
        SyncWithin(Region.Ray(origin, direction, maxDistance, radius));
        queryMask = mask;
        queryExclude = null;
        var p = origin.ToJ();
        var d = direction.ToJ();
        SetReach(maxDistance, collects: false);
        querySweepExtent = new JVector(radius);
        if (!world!.DynamicTree.SweepCastSphere(radius, in p, in d, maxDistance, sweepPre, sweepPost,
                out var proxy, out _, out var onObstacle, out var n, out float lambda)) return false;
        hit = RayHit.Of(OwnerOf(proxy!), onObstacle.ToNumerics(), FacingCaster(n), lambda);
        return true;
    }

    /// <summary>The nearest hit on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RayHit hit, int mask = LayerMask.DefaultQueryMask)
    {
        hit = default;
        var d = to - from;
        float len = d.Length();
        if (!float.IsFinite(len))
        {
            BadInput($"Linecast from {from} to {to} refused (not finite)");
            return false;
        }
        if (len < 1e-6f) return false;
        return Raycast(from, d / len, out hit, len, mask);
    }

    /// <summary>Whether a sphere overlaps any non-trigger collider on the layers of <paramref name="mask"/>.</summary>
    public bool CheckSphere(Vector3 center, float radius, int mask = LayerMask.DefaultQueryMask) =>
        OverlapSphereCore(center, radius, mask, null, "CheckSphere") > 0;

    /// <summary>Every non-trigger collider a sphere overlaps, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask = LayerMask.DefaultQueryMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        return OverlapSphereCore(center, radius, mask, results, "OverlapSphere");
    }

    private int OverlapSphereCore(Vector3 center, float radius, int mask, List<Collider>? results, string query)
    {
        if (!JitterConvert.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            BadInput($"{query} at {center} with radius {radius} refused");
            return 0;
        }
        if (world == null || colliders.Count == 0) return 0;
        SyncWithin(Region.Box(center - new Vector3(radius), center + new Vector3(radius)));
        queryMask = mask;
        queryExclude = null;
        radius = MathF.Max(radius, 1e-4f);
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        ExpandFigures(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        int found = 0;
        foreach (var proxy in candidates)
        {
            if (!AcceptProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var bo = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in bo, in c, in bp)) continue;
            found++;
            if (results == null) break;
            results.Add(((IColliderShape)proxy).Owner);
        }
        candidates.Clear();
        return found;
    }

    private static Vector3 FacingCaster(JVector sweepNormal)
    {
        var n = -sweepNormal.ToNumerics();
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }

    // --- Character controller support ---

    /// <summary>Sweeps an upright capsule for <paramref name="self"/>: all layers, never itself or what it ignores.</summary>
    internal bool SweepCapsule(Collider self, Vector3 center, float radius, float halfLength, Vector3 direction, float distance,
        out float lambda, out Vector3 surfaceNormal, out Vector3 contact)
    {
        surfaceNormal = default;
        contact = default;
        lambda = 0f;
        if (world == null) return false;
        queryMask = LayerMask.Everything;
        queryExclude = self;
        var q = JQuaternion.Identity;
        var p = center.ToJ();
        var d = direction.ToJ();
        SetReach(distance, collects: false);
        querySweepExtent = new JVector(radius, halfLength + radius, radius);
        bool hit = world.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in p, in d, distance, sweepPre, sweepPost,
            out _, out _, out var onObstacle, out var n, out lambda);
        queryExclude = null;
        if (!hit) return false;
        surfaceNormal = FacingCaster(n);
        contact = onObstacle.ToNumerics();
        return true;
    }

    /// <summary>A ray for <paramref name="self"/>: all layers, never itself or what it ignores. Gives the surface normal.</summary>
    internal bool RaycastFor(Collider self, Vector3 origin, Vector3 direction, float distance, out float lambda, out Vector3 normal)
    {
        normal = default;
        lambda = 0f;
        if (world == null) return false;
        queryMask = LayerMask.Everything;
        queryExclude = self;
        SetReach(distance, collects: false);
        bool hit = world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), distance, rayPre, rayPostNearest, out _, out var n, out lambda);
        queryExclude = null;
        if (hit) normal = n.ToNumerics();
        return hit;
    }

    /// <summary>Pushes an upright capsule out of whatever it overlaps (up to four passes). Returns whether it moved.</summary>
    internal bool Depenetrate(Collider self, ref Vector3 center, float radius, float halfLength, float skin)
    {
        if (world == null) return false;
        bool movedAny = false;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        for (int pass = 0; pass < 4; pass++)
        {
            var c = center.ToJ();
            var half = new JVector(radius + skin, halfLength + radius + skin, radius + skin);
            var box = new JBoundingBox(c - half, c + half);
            candidates.Clear();
            world.DynamicTree.Query(candidates, in box);
            ExpandFigures(candidates, in box);
            queryMask = LayerMask.Everything;
            queryExclude = self;
            bool moved = false;
            foreach (var proxy in candidates)
            {
                if (!AcceptProxy(proxy)) continue;
                var shape = (RigidBodyShape)proxy;
                var body = shape.RigidBody;
                var bo = body.Orientation;
                var bp = body.Position;
                if (!NarrowPhase.MprEpa(in capsule, in shape, in identity, in bo, in c, in bp,
                        out _, out _, out var n, out float depth) || depth <= 1e-5f || !float.IsFinite(depth)) continue;
                // The normal points from the capsule into the obstacle; back out and keep the skin gap.
                c -= n * (depth + skin * 0.5f);
                moved = true;
            }
            queryExclude = null;
            candidates.Clear();
            if (!moved) break;
            center = c.ToNumerics();
            movedAny = true;
        }
        return movedAny;
    }
}
