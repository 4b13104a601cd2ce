/*
 * Checks the static physics queries against small scenes with faces at known coordinates, so an
 * expected distance is plain subtraction. Every test opens its own HeadlessHost first, since the
 * scene builders and the static queries work on the current runtime, and disposes it on leaving.
 * Several theories carry delegates in their data; these only run inside the test body, once the
 * host and its colliders exist. Most changes to a collider are queried with no step in between,
 * which demands that they take effect at once; destruction is the exception and is checked after a
 * step.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using PhysicsQueries = Streetguard.Engine.Physics.Physics;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.Physics;

public class QueryTests
{
    // Three walls across the +X axis at x = 2, 5 and 8 (faces at 1.5, 4.5, 7.5), on layers 0, 13 and 2.
    private static (BoxCollider Near, BoxCollider Mid, BoxCollider Far) Walls()
    {
        var near = PhysicsScene.Box("Near", new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 4f), layer: 0);
        var mid = PhysicsScene.Box("Mid", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), layer: 13);
        var far = PhysicsScene.Box("Far", new Vector3(8f, 0f, 0f), new Vector3(1f, 4f, 4f), layer: LayerMask.IgnoreRayLayer);
        // Only this wall gets a tag, which the RaycastAll test reads back through the hit.
        mid.GameObject.Tag = "Flesh";
        return (near, mid, far);
    }

    /// <summary>
    /// A null name means a miss is expected. The ignore-ray row asks for layer 2 explicitly and
    /// therefore meets Far; that the default mask leaves this layer out is shown by the RaycastAll
    /// test.
    /// </summary>
    public static TheoryData<string, int, string?, float> NearestCases => new()
    {
        { "default mask: nearest wall", LayerMask.DefaultQueryMask, "Near", 1.5f },
        { "enemy layer only", LayerMask.Of(13), "Mid", 4.5f },
        { "ignore-ray layer is skipped by default", LayerMask.Of(2), "Far", 7.5f },
        { "layers 10, 11, 20: nothing there", LayerMask.Of(10, 11, 20), null, 0f },
        { "nothing", LayerMask.Nothing, null, 0f },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Raycast_finds_the_nearest_hit_on_the_masked_layers(string because, int mask, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        Walls();

        // The direction is 3 long on purpose: the distance must still come out in metres, 1.5 to
        // the first face and not 0.5 as a multiple of the vector.
        bool hit = PhysicsQueries.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), out var h, 100f, mask);

        Assert.True(hit == (expected != null), because);
        // After a miss there is no collider in the hit to read from.
        if (expected == null) return;
        Assert.Equal(expected, h.Name);
        Near(distance, h.Distance, 0.001f);
        Assert.Equal(new Vector3(distance, 0f, 0f), h.Point);
        // The normal faces back towards where the ray came from.
        Assert.Equal(-Vector3.UnitX, h.Normal);
        Assert.Same(h.Collider.GameObject, h.GameObject);
        Assert.Equal(h.GameObject.Layer, h.Layer);
    }

    [Fact]
    public void RaycastAll_returns_every_masked_hit_nearest_first()
    {
        using var host = new HeadlessHost();
        var (near, mid, far) = Walls();
        var hits = new List<RayHit>();

        // Coming from x = 20 the ray meets the far faces at 8.5, 5.5 and 2.5, hence 11.5, 14.5 and
        // 17.5. The walls were created in the opposite order, so creation order cannot pass for
        // sorting.
        int all = PhysicsQueries.RaycastAll(new Vector3(20f, 0f, 0f), -Vector3.UnitX, hits, 100f, LayerMask.Everything);
        Assert.Equal(3, all);
        Assert.Equal(new[] { "Far", "Mid", "Near" }, hits.Select(x => x.Name));
        Assert.Equal(new[] { 11.5f, 14.5f, 17.5f }, hits.Select(x => MathF.Round(x.Distance, 3)));
        Assert.All(hits, x => Assert.Equal(Vector3.UnitX, x.Normal));

        // Reuses the filled list: exactly two entries afterwards shows that a query replaces the
        // old contents. Without a mask argument, Far on the ignore-ray layer drops out.
        int masked = PhysicsQueries.RaycastAll(new Vector3(20f, 0f, 0f), -Vector3.UnitX, hits, 100f);
        Assert.Equal(2, masked);
        Assert.Equal(new[] { "Mid", "Near" }, hits.Select(x => x.Name));
        Assert.Equal("Flesh", hits[0].Tag);

        // A reach of 15 keeps Mid at 14.5 and cuts off Near at 17.5. This overload returns its
        // hits instead of filling a list.
        var limited = PhysicsQueries.RaycastAll(new Vector3(20f, 0f, 0f), -Vector3.UnitX, 15f, LayerMask.Everything);
        Assert.Equal(new[] { "Far", "Mid" }, limited.Select(x => x.Name));
    }

    /// <summary>
    /// Each action hides the wall in a different way; the last one leaves the wall itself active
    /// and switches off only a parent.
    /// </summary>
    public static TheoryData<string, Action<Collider>> Hidden => new()
    {
        { "trigger", c => c.IsTrigger = true },
        { "disabled collider", c => c.Enabled = false },
        { "inactive object", c => c.GameObject.SetActive(false) },
        { "inactive parent", c => { var p = new GameObject("Parent"); c.Transform.SetParent(p.Transform); p.SetActive(false); } },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void Queries_never_hit_triggers_or_disabled_colliders(string because, Action<Collider> hide)
    {
        using var host = new HeadlessHost();
        var (near, _, _) = Walls();
        // No step follows, so the queries below must notice the change immediately.
        hide(near);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var h), because);
        Assert.Equal("Mid", h.Name);
        Assert.Single(PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.UnitX)); // Far is on the ignore-ray layer
        Assert.True(PhysicsQueries.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, out h));
        Assert.Equal("Mid", h.Name);
        // The sphere lies wholly inside Near (x 1.5 to 2.5) and far from Mid at 4.5, so only the
        // hidden wall could make this true.
        Assert.False(PhysicsQueries.CheckSphere(new Vector3(2f, 0f, 0f), 0.2f), because);
    }

    [Fact]
    public void Reenabling_a_collider_brings_it_back()
    {
        using var host = new HeadlessHost();
        var (near, _, _) = Walls();
        near.Enabled = false;
        // Off and on again with no step or query between, so the pair must leave the collider as
        // findable as before.
        near.Enabled = true;
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal("Near", h.Name);
    }

    [Fact]
    public void A_destroyed_collider_is_gone_after_the_frame()
    {
        using var host = new HeadlessHost();
        var (near, _, _) = Walls();
        GameObject.Destroy(near.GameObject);
        // Destroy is followed by a full step before asking; whether the wall can still be hit
        // until then is left open here.
        host.Step();
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal("Mid", h.Name);
    }

    [Fact]
    public void A_moved_collider_is_hit_at_its_new_place_at_once()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        // Proves the crate is found at its first place, so that the miss after the move means
        // something.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        box.Transform.Position = new Vector3(3f, 0f, 0f);

        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        // The crate is 1 m wide and centred at x = 3, so its near face is at 2.5.
        Near(2.5f, h.Distance, 0.001f);
    }

    [Fact]
    public void A_collider_follows_its_parent_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var box = PhysicsScene.Box("Plank", Vector3.Zero, new Vector3(1f, 1f, 4f));
        box.Transform.SetParent(parent.Transform, keepWorld: false);
        box.Center = new Vector3(0f, 0f, 1f);

        // The parent moves only after the plank hangs below it, so the collider has to follow a
        // change to an ancestor, not to its own transform.
        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // local +Z becomes world +X
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        // Centre at parent + (2, 0, 0) in world; the plank is 8 m long along world X and 2 m deep along Z.
        Assert.True(PhysicsQueries.Raycast(new Vector3(-20f, 0f, 10f), Vector3.UnitX, out var h));
        // Half of the 8 m length back from the centre at x = 2 puts the near end at -2, which is
        // 18 m from -20.
        Near(18f, h.Distance, 0.01f);
        Assert.True(PhysicsQueries.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitZ, out h));
        // Half of the 2 m depth before z = 10 puts the face at 9.
        Near(9f, h.Distance, 0.01f);
        var b = box.Bounds;
        // Rounded first, because the quarter turn leaves tiny float errors and Assert.Equal
        // compares vectors exactly.
        Assert.Equal(new Vector3(-2f, -1f, 9f), Round(b.Min));
        Assert.Equal(new Vector3(6f, 1f, 11f), Round(b.Max));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_sees_past_it()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Box("Around", Vector3.Zero, new Vector3(2f, 2f, 2f));
        PhysicsScene.Box("Ahead", new Vector3(0f, 0f, 5f), Vector3.One);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Ahead", h.Name);
        Near(4.5f, h.Distance, 0.001f);
        // The list form must leave out the surrounding box too, not just look past it to a nearer
        // hit.
        Assert.Single(PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void SphereCast_stops_a_radius_early_and_reports_the_surface()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));

        Assert.True(PhysicsQueries.SphereCast(Vector3.Zero, 0.3f, new Vector3(0f, 0f, 2f), out var h, 10f));
        // The distance is how far the sphere's centre travels: the face at 4.5 less the radius
        // 0.3. The point checked below lies on the wall itself, at 4.5.
        Near(4.2f, h.Distance, 0.01f);
        Assert.Equal(-Vector3.UnitZ, Round(h.Normal));
        Near(4.5f, h.Point.Z, 0.01f);
        // A reach of 4 ends before the 4.2 needed for contact.
        Assert.False(PhysicsQueries.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 4f));
        // A sphere passing beside the wall by less than its radius still touches it.
        Assert.True(PhysicsQueries.SphereCast(new Vector3(2.2f, 0f, 0f), 0.3f, Vector3.UnitZ, out _, 10f));
        Assert.False(PhysicsQueries.Raycast(new Vector3(2.2f, 0f, 0f), Vector3.UnitZ, out _, 10f));
    }

    /// <summary>
    /// The face is at 4.5. The first segment stops 0.1 short, the second ends inside the wall,
    /// which already counts as a hit, and the third goes right through.
    /// </summary>
    public static TheoryData<float, bool> LineEnds => new() { { 4.4f, false }, { 4.6f, true }, { 20f, true } };

    [Theory]
    [MemberData(nameof(LineEnds))]
    public void Linecast_hits_only_within_the_segment(float endZ, bool expected)
    {
        using var host = new HeadlessHost();
        PhysicsScene.Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        Assert.Equal(expected, PhysicsQueries.Linecast(Vector3.Zero, new Vector3(0f, 0f, endZ), out var h));
        if (expected) Assert.Equal(4.5f, h.Distance, 3);
    }

    [Fact]
    public void OverlapSphere_lists_the_touched_colliders_on_the_mask()
    {
        using var host = new HeadlessHost();
        Walls();
        var found = new List<Collider>();

        // The point is midway between Near's face at 2.5 and Mid's at 4.5, 1 m from both: a radius
        // of 1.1 touches the two and 0.9 touches none.
        Assert.Equal(2, PhysicsQueries.OverlapSphere(new Vector3(3.5f, 0f, 0f), 1.1f, found, LayerMask.Everything));
        Assert.Equal(new[] { "Mid", "Near" }, found.Select(c => c.Name).Order());
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(3.5f, 0f, 0f), 1.1f, found, LayerMask.Of(13)));
        Assert.Equal(0, PhysicsQueries.OverlapSphere(new Vector3(3.5f, 0f, 0f), 0.9f, found));
        Assert.True(PhysicsQueries.CheckSphere(new Vector3(3.5f, 0f, 0f), 1.1f));
        Assert.False(PhysicsQueries.CheckSphere(new Vector3(3.5f, 0f, 0f), 0.9f));
    }

    /// <summary>
    /// Each case reduces its query to a bool that is true on a hit, so one assertion covers calls
    /// with different return types.
    /// </summary>
    public static TheoryData<string, Func<bool>> BadInputs => new()
    {
        { "NaN origin", () => PhysicsQueries.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _) },
        { "zero direction", () => PhysicsQueries.Raycast(Vector3.Zero, Vector3.Zero, out _) },
        { "infinite direction", () => PhysicsQueries.RaycastAll(Vector3.Zero, new Vector3(float.PositiveInfinity, 0f, 0f)).Length > 0 },
        { "negative radius", () => PhysicsQueries.SphereCast(Vector3.Zero, -1f, Vector3.UnitX, out _) },
        { "NaN sphere", () => PhysicsQueries.CheckSphere(new Vector3(0f, float.NaN, 0f), 1f) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_query_input_is_logged_and_misses(string because, Func<bool> query)
    {
        using var host = new HeadlessHost();
        Walls();
        Assert.False(query(), because);
        // Exactly one warning: the bad call must be reported, and not more than once.
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Fact]
    public void Queries_on_an_empty_world_miss()
    {
        using var host = new HeadlessHost();
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // A miss gives an empty array, not null.
        Assert.Empty(PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.UnitX));
        Assert.False(PhysicsQueries.CheckSphere(Vector3.Zero, 1f));
    }

    /// <summary>
    /// These strings select the branch in Run; "moving target" has no case of its own and falls to
    /// the default.
    /// </summary>
    public static TheoryData<string> QueryKinds => new() { "Raycast", "RaycastAll", "SphereCast", "Linecast", "OverlapSphere", "moving target" };

    [Theory]
    [MemberData(nameof(QueryKinds))]
    public void Steady_state_queries_allocate_nothing(string kind)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 50; i++)
            PhysicsScene.Box("Block" + i, new Vector3(i % 10 * 3f, 0f, 10f + i / 10 * 3f), Vector3.One, layer: i % 3);
        var mover = PhysicsScene.Box("Mover", new Vector3(0f, 0f, 5f), Vector3.One);
        // Both lists are made once and reused, so their growth happens in the warm-up and does not
        // count against the queries.
        var hits = new List<RayHit>();
        var found = new List<Collider>();
        int total = 0;
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The ray turns by 0.01 rad per pass: a round of 1000 makes about one and a half
                // turns and so includes misses as well as hits.
                var dir = new Vector3(MathF.Sin(i * 0.01f), 0f, MathF.Cos(i * 0.01f));
                switch (kind)
                {
                    case "Raycast": total += PhysicsQueries.Raycast(Vector3.Zero, dir, out _, 100f) ? 1 : 0; break;
                    case "RaycastAll": total += PhysicsQueries.RaycastAll(Vector3.Zero, dir, hits, 100f); break;
                    case "SphereCast": total += PhysicsQueries.SphereCast(Vector3.Zero, 0.3f, dir, out _, 100f) ? 1 : 0; break;
                    case "Linecast": total += PhysicsQueries.Linecast(Vector3.Zero, dir * 40f, out _) ? 1 : 0; break;
                    case "OverlapSphere": total += PhysicsQueries.OverlapSphere(new Vector3(i % 30, 0f, 12f), 2f, found); break;
                    default:
                        // Moving the box before every ray makes the query bring a collider up to
                        // date each time, and that work must not allocate either.
                        mover.Transform.Position = new Vector3(MathF.Sin(i * 0.01f) * 5f, 0f, 5f);
                        total += PhysicsQueries.Raycast(Vector3.Zero, dir, out _, 100f) ? 1 : 0;
                        break;
                }
            }
        }
        // Warm-up, so that one-time costs such as compiling and growing buffers fall before the
        // first measurement.
        Run(100);
        // A query that allocates does so in every round; a one-off the runtime makes on this thread while the
        // machine is busy (seen once in a full parallel run) does not, so one clean round of three is the proof.
        var rounds = new long[3];
        for (int r = 0; r < rounds.Length; r++)
        {
            // Counts this thread's allocations only, so tests running in parallel on other threads
            // do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(1000);
            rounds[r] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (rounds[r] == 0) break;
        }

        Assert.True(total > 0, "the queries should hit something");
        // Rounds that were not run also hold 0, but the loop stops early only after a measured 0,
        // so they cannot hide a failure.
        Assert.True(rounds.Contains(0), $"every round of 1000 queries allocated: {string.Join(", ", rounds)} B");
    }

    /// <summary>
    /// Two decimals absorb rotation and sweep error while still telling apart the coordinates
    /// compared here.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
