/*
 * Checks the helpers that decide what each draw call holds before anything reaches the screen: the
 * lamp table, shader variant choice, the draw queue, ground tiles and coarser round meshes. A
 * light table is used in the order Clear, Offer, Finish, then Select per draw, and a draw queue in
 * the order Begin, Add, Sort, then reading Active. The tests call these directly and need no host.
 * The frustum, meshes and materials they share are static and only read.
 */
using System.Numerics;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Rendering.Shaders;

namespace Streetguard.Engine.Tests.Rendering;

/// <summary>The renderer's pure helpers: which lamps light a draw, how draws share instanced calls, ground tiles, stand-in meshes.</summary>
public class BatchingTests
{
    /// <summary>A camera at the origin looking along +Z, 90° vertical field, 0.1 to 500 m.</summary>
    private static readonly Frustum View = Frustum.FromMatrix(
        RenderMath.View(Vector3.Zero, Quaternion.Identity) * RenderMath.Perspective(90f, 1f, 0.1f, 500f));

    /// <summary>
    /// Runs a table through its whole cycle for white lamps 5 m up, with the eye at the origin. The
    /// real lamps start at slot 1, because slot 0 is the black entry.
    /// </summary>
    private static LightTable Lamps(params (float X, float Z, float Range)[] lamps)
    {
        var t = new LightTable();
        t.Clear();
        foreach (var (x, z, r) in lamps) t.Offer(new Vector3(x, 5, z), Vector3.One, r, View, Vector3.Zero);
        t.Finish();
        return t;
    }

    /// <summary>
    /// Flattens the two vectors that Select fills into a list of slots, keeping component order. A
    /// zero means an unused place, so a lamp stored in slot 0 would go uncounted here.
    /// </summary>
    private static int[] Slots(Vector4 a, Vector4 b)
    {
        var all = new[] { a.X, a.Y, a.Z, a.W, b.X, b.Y, b.Z, b.W };
        return all.Where(v => v != 0).Select(v => (int)v).ToArray();
    }

    [Theory]
    [InlineData(0f, 20f, 1)]   // the box under the first lamp
    [InlineData(0f, 60f, 1)]   // under the second
    [InlineData(0f, 40f, 0)]   // between them, out of both reaches
    [InlineData(0f, 28f, 1)]   // the corner of the box just inside the first reach
    public void A_draw_is_lit_only_by_the_lamps_that_reach_its_box(float x, float z, int expected)
    {
        // Reach is measured to the nearest point of the box, not to its centre. The box at z 28
        // starts at z 26 and its top is at y 2, so it lies 6 m along and 3 m below the first lamp:
        // 36 + 9 = 45, under 10² = 100. The box at z 40 is 18 m along from either lamp, and 324 +
        // 9 is far over.
        var t = Lamps((0, 20, 10), (0, 60, 10));
        var box = Aabb.FromCenterSize(new Vector3(x, 1, z), new Vector3(4, 2, 4));
        int n = t.Select(box, out var a, out var b);
        Assert.Equal(expected, n);
        Assert.Equal(expected, Slots(a, b).Length);
        foreach (int slot in Slots(a, b))
            Assert.True(LightTable.DistanceSquared(box, t.Positions[slot]) < t.Ranges[slot] * t.Ranges[slot]);
    }

    [Fact]
    public void Lamps_out_of_view_or_dark_are_left_out_and_the_rest_come_nearest_first()
    {
        var t = new LightTable();
        t.Clear();
        // The 80 m lamp is offered before the 40 m one, so the slot checks at the end pass only if
        // the table orders by distance from the eye and not by arrival.
        t.Offer(new Vector3(0, 5, 80), Vector3.One, 10, View, Vector3.Zero);
        t.Offer(new Vector3(0, 5, -80), Vector3.One, 10, View, Vector3.Zero);  // behind the camera
        t.Offer(new Vector3(0, 5, 30), Vector3.Zero, 10, View, Vector3.Zero);   // gives no light
        t.Offer(new Vector3(0, 5, 20), Vector3.One, 0, View, Vector3.Zero);     // no reach
        t.Offer(new Vector3(0, 5, 40), Vector3.One, 10, View, Vector3.Zero);
        t.Finish();
        Assert.Equal(3, t.Count); // the black slot and two lamps
        // Unused places in a selection hold 0, so slot 0 has to stay black for them to add no
        // light.
        Assert.Equal(Vector3.Zero, t.Colors[0]);
        Assert.Equal(40f, t.Positions[1].Z);
        Assert.Equal(80f, t.Positions[2].Z);
    }

    [Fact]
    public void A_draw_reached_by_more_lamps_than_a_shader_takes_keeps_the_nearest()
    {
        // All twelve lamps reach the box, and their distance from the eye grows with i, so slot
        // order follows i.
        var lamps = Enumerable.Range(0, 12).Select(i => (X: i - 6f, Z: 50f + i, Range: 30f)).ToArray();
        var t = Lamps(lamps);
        int n = t.Select(Aabb.FromCenterSize(new Vector3(0, 1, 55), new Vector3(2)), out var a, out var b);
        Assert.Equal(LightTable.MaxPerDraw, n);
        // Nearest means nearest to the eye, not to the box. The lamp in slot 1 is 50 m² from the
        // box and the one in slot 6 only 9 m², yet slot 1 is kept, because the lowest slots win.
        Assert.Equal(Enumerable.Range(1, LightTable.MaxPerDraw), Slots(a, b));
    }

    [Fact]
    public void The_table_holds_at_most_its_capacity_and_every_slot_can_be_named()
    {
        // The lamps stand from 20 m to 119 m ahead, all in view and all giving light, so only the
        // capacity can cut their number.
        var lamps = Enumerable.Range(0, 100).Select(i => (X: 0f, Z: 20f + i, Range: 5f)).ToArray();
        var t = Lamps(lamps);
        Assert.Equal(LightTable.Capacity, t.Count);
        // The shader's array must be at least as long as the table, or a slot could index past its
        // end.
        Assert.True(LightTable.Capacity <= LitShaderSource.PointLightTableSize);
    }

    /// <summary>
    /// Variants hold 0, 1, 2, 4 or 8 lights and a count is rounded up to the next one, so 3 takes
    /// four slots and 5 takes eight. Above eight the answer stays 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    [InlineData(12, 8)]
    public void A_light_count_picks_the_smallest_variant_that_holds_it(int lights, int slots) =>
        Assert.Equal(slots, LitShaderSource.PointLightSlots(lights));

    private static readonly Mesh MeshA = Mesh.Box, MeshB = Mesh.Quad;
    private static readonly Material Red = new(Color.Red), Blue = new(Color.Blue);

    [Fact]
    public void Draws_share_a_batch_only_with_the_same_mesh_material_lights_and_tint_rule()
    {
        var q = new DrawQueue();
        q.Begin();
        // The first two keys are equal and each later one differs from them in a single part.
        // Seven draws therefore make six batches only if every part of the key counts in its
        // equality.
        var keys = new[]
        {
            new DrawQueue.Key(MeshA, Red, 0, true, false),
            new DrawQueue.Key(MeshA, Red, 0, true, false),
            new DrawQueue.Key(MeshB, Red, 0, true, false),
            new DrawQueue.Key(MeshA, Blue, 0, true, false),
            new DrawQueue.Key(MeshA, Red, 1, true, false),
            new DrawQueue.Key(MeshA, Red, 0, false, false),
            new DrawQueue.Key(MeshA, Red, 0, true, true),
        };
        for (int i = 0; i < keys.Length; i++) q.Add(keys[i], new DrawQueue.Item(Matrix4x4.Identity, i, default, default));
        Assert.Equal(6, q.Active.Count);
        Assert.Equal(2, q.Active.Single(b => b.Key == keys[0]).Items.Count);
        // No draw may be lost or doubled while being grouped, so the items over all batches must
        // add up to the seven added.
        Assert.Equal(keys.Length, q.Active.Sum(b => b.Items.Count));
    }

    [Fact]
    public void Batches_and_their_copies_come_out_nearest_first()
    {
        var q = new DrawQueue();
        q.Begin();
        var far = new DrawQueue.Key(MeshA, Red, 0, true, false);
        var near = new DrawQueue.Key(MeshA, Blue, 0, true, false);
        // The farther batch is added first and its items arrive out of order, so both levels of
        // sorting show: batches go by their nearest item, 5 before 10, and items by their own
        // distance.
        foreach (float d in new[] { 50f, 10f, 30f }) q.Add(far, new DrawQueue.Item(Matrix4x4.CreateTranslation(0, 0, d), d, default, default));
        foreach (float d in new[] { 20f, 5f }) q.Add(near, new DrawQueue.Item(Matrix4x4.CreateTranslation(0, 0, d), d, default, default));
        q.Sort();
        Assert.Equal(new[] { near, far }, q.Active.Select(b => b.Key));
        Assert.Equal(new[] { 5f, 20f }, q.Active[0].Items.Select(i => i.Distance));
        Assert.Equal(new[] { 10f, 30f, 50f }, q.Active[1].Items.Select(i => i.Distance));
    }

    [Fact]
    public void A_new_pass_starts_empty_and_forgets_batches_left_unused()
    {
        var q = new DrawQueue();
        q.Begin();
        q.Add(new DrawQueue.Key(MeshA, Red, 0, true, false), new DrawQueue.Item(Matrix4x4.Identity, 1, default, default));
        q.Begin();
        Assert.Empty(q.Active);
        // Only the blue key is used from here on, so the red batch stays idle for 300 passes and
        // must be dropped, leaving Kept at 1. The single item at the end shows that each Begin
        // also empties a batch that stays in use.
        for (int i = 0; i < 300; i++)
        {
            q.Begin();
            q.Add(new DrawQueue.Key(MeshA, Blue, 0, true, false), new DrawQueue.Item(Matrix4x4.Identity, 1, default, default));
        }
        Assert.Equal(1, q.Kept);
        Assert.Single(q.Active[0].Items);
    }

    [Fact]
    public void A_forgotten_batch_reused_for_a_new_key_carries_nothing_over()
    {
        var q = new DrawQueue();
        var old = new DrawQueue.Key(MeshA, Red, 2, true, false);
        q.Begin();
        // The old batch gets distances 0 to 4, so its nearest is 0. If that value or one of the
        // five items survived reuse, the checks on the new key would see it instead of 7.
        for (int i = 0; i < 5; i++) q.Add(old, new DrawQueue.Item(Matrix4x4.Identity, i, default, default));
        for (int i = 0; i < 300; i++) q.Begin(); // long enough for the batch to be forgotten
        var fresh = new DrawQueue.Key(MeshB, Blue, 0, false, false);
        q.Add(fresh, new DrawQueue.Item(Matrix4x4.Identity, 7f, default, default));
        q.Sort();
        var b = Assert.Single(q.Active);
        Assert.Equal(fresh, b.Key);
        Assert.Equal(new[] { 7f }, b.Items.Select(x => x.Distance));
        Assert.Equal(7f, b.Nearest);
        Assert.Equal(1, q.Kept);
    }

    /// <summary>
    /// The count along a side is its length over 16 m, rounded up and held to 32. So 100 m gives
    /// 6.25, hence 7 tiles of about 14.3 m, while 816 m would give 51 and is cut to 32 tiles of
    /// 25.5 m.
    /// </summary>
    [Theory]
    [InlineData(816f, 816f, 32, 32)]   // a city's ground: capped at 32 a side
    [InlineData(100f, 40f, 7, 3)]      // at least 16 m tiles
    [InlineData(10f, 5f, 1, 1)]
    public void Ground_tiles_cover_the_terrain_exactly_once(float width, float depth, int nx, int nz)
    {
        var corner = new Vector3(-408f, 0.5f, -100f);
        var tiles = new List<Aabb>();
        GroundTiles.Split(corner, new Vector2(width, depth), tiles);
        Assert.Equal(nx * nz, tiles.Count);
        // The summed area alone would miss an overlap that makes up for a gap, so the outer edges
        // and the edges between neighbours are checked as well. The tolerance is relative, because
        // rounding error grows with the size of the ground.
        float area = tiles.Sum(t => (t.Max.X - t.Min.X) * (t.Max.Z - t.Min.Z));
        Assert.Equal(width * depth, area, width * depth * 1e-5f);
        Assert.Equal(corner.X, tiles.Min(t => t.Min.X), 3);
        Assert.Equal(corner.X + width, tiles.Max(t => t.Max.X), 3);
        Assert.Equal(corner.Z + depth, tiles.Max(t => t.Max.Z), 3);
        // Neighbours meet edge to edge, so no seam opens and nothing is drawn twice.
        for (int i = 0; i + 1 < tiles.Count; i++)
            if (tiles[i + 1].Min.Z == tiles[i].Min.Z) Assert.Equal(tiles[i].Max.X, tiles[i + 1].Min.X);
        // The matrix must carry the flat unit square from (0, 0, 0) to (1, 0, 1) onto the tile.
        // Max is reached from a point with y 0, so a tile has no height of its own.
        foreach (var t in tiles)
        {
            var m = GroundTiles.Matrix(t);
            Assert.Equal(t.Min, Vector3.Transform(Vector3.Zero, m));
            Assert.Equal(t.Max, Vector3.Transform(new Vector3(1, 0, 1), m));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    public void A_degenerate_ground_has_no_tiles(float width)
    {
        // The list starts with a leftover entry, so an empty result also proves that Split clears
        // what it is given before it gives up on the size.
        var tiles = new List<Aabb> { default };
        GroundTiles.Split(Vector3.Zero, new Vector2(width, 10f), tiles);
        Assert.Empty(tiles);
    }

    [Fact]
    public void Round_meshes_get_coarser_stand_ins_only_while_their_outline_stays_within_the_tolerance()
    {
        foreach (var full in new[] { Mesh.Sphere, Mesh.Cylinder, Mesh.Capsule })
        {
            // A very large radius and one that is not a number both fall back to the full mesh.
            Assert.Same(full, full.ForScreenRadius(1000f));
            Assert.Same(full, full.ForScreenRadius(float.NaN));
            int last = int.MaxValue;
            foreach (float r in new[] { 200f, 40f, 20f, 10f, 2f })
            {
                var m = full.ForScreenRadius(r);
                Assert.True(m.TriangleCount <= last, $"{full.Name} at {r} px");
                last = m.TriangleCount;
            }
            Assert.True(full.ForScreenRadius(2f).TriangleCount * 2 < full.TriangleCount);
        }
        Assert.Same(Mesh.Box, Mesh.Box.ForScreenRadius(1f));
        // The outline error of n segments, r·(1 − cos(π/n)), is the tolerance at the limit, and at most a pixel.
        Assert.InRange(Mesh.LodTolerance, 0.25f, 1f);
        // With 8 segments, 1 − cos(22.5°) is about 0.076, so the largest radius allowed is about
        // 13 times the tolerance. More segments shrink that term and allow a larger radius.
        foreach (int n in new[] { 6, 8, 12, 16 })
            Assert.Equal(Mesh.LodTolerance, Mesh.MaxRadiusFor(n) * (1f - MathF.Cos(MathF.PI / n)), 4);
    }

    [Fact]
    public void A_stand_in_keeps_the_shape_of_the_full_mesh()
    {
        var coarse = Mesh.Sphere.ForScreenRadius(3f);
        Assert.NotSame(Mesh.Sphere, coarse);
        Assert.Equal(Mesh.Sphere.Bounds.Max.Y, coarse.Bounds.Max.Y, 3);
        Assert.Equal(Mesh.Sphere.Bounds.Min.Y, coarse.Bounds.Min.Y, 3);
        // Every vertex of the coarse sphere still lies on the radius of 0.5, so only the flat
        // faces between vertices cut inside the true shape.
        foreach (var p in coarse.Positions) Assert.Equal(0.5f, p.Length(), 3);
    }

    [Fact]
    public void Nine_frames_in_ten_within_a_sixtieth_of_a_second_hold_60_fps()
    {
        var stats = new FrameTimeStats(100);
        // A sixtieth of a second is about 16.7 ms. With 90 samples of 15 and 10 of 40 exactly nine
        // in ten are fast enough. The window is full at 100, so one more 40 pushes out a 15 and
        // leaves 89, which fails.
        for (int i = 0; i < 90; i++) stats.Add(15);
        for (int i = 0; i < 10; i++) stats.Add(40);
        Assert.True(ShadowProbe.Holds60(stats));
        stats.Add(40);
        Assert.False(ShadowProbe.Holds60(stats));
        // No samples at all must not count as holding the rate.
        Assert.False(ShadowProbe.Holds60(new FrameTimeStats()));
    }
}
