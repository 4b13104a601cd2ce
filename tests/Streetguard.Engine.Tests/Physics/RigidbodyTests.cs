/*
 * Exercises rigid bodies, colliders and rag-dolls in a headless host: falling, sleeping and
 * waking, kinematic bodies, moved colliders, ignored pairs, and going limp, freezing and
 * restoring. Each test creates its host first, builds a scene with Crate or Figure, steps time,
 * then checks positions, counts or ray hits. Expected heights follow from the geometry: the
 * floor's top is at 0, so a one metre crate rests with its centre at 0.5. Figure leaves its
 * rag-doll unprepared, so bodies appear with GoLimp and go with Restore.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using PhysicsQueries = Streetguard.Engine.Physics.Physics;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// A one metre cube of 10 kg. The collider is there before the body is added, and the body must
    /// then take it as its shape.
    /// </summary>
    private static (Rigidbody Body, BoxCollider Box) Crate(Vector3 at)
    {
        var box = PhysicsScene.Box("Crate", at, Vector3.One);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        return (rb, box);
    }

    [Fact]
    public void A_box_falls_onto_the_floor_and_sleeps_there()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var (rb, box) = Crate(new Vector3(0f, 3f, 0f));
        Assert.Same(rb, box.AttachedBody);

        host.StepSeconds(0.5f);
        // At about 9.8 m/s² a fall of 0.5 s covers some 1.2 m, which puts the centre near 1.8; the
        // range leaves room for step rounding.
        Assert.InRange(rb.Transform.Position.Y, 0.5f, 2.5f); // falling, not yet down

        Assert.True(host.Until(() => rb.IsSleeping, 600), "the box should come to rest");
        Near(0.5f, rb.Transform.Position.Y, 0.05f);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        // The top face: the centre at 0.5 plus half the edge. The ray shows that queries see the
        // box where the simulation left it.
        Near(1f, hit.Point.Y, 0.05f);
    }

    /// <summary>
    /// Run once with the ledge only shifted and once with it turned as well, since either change of
    /// pose must wake the crate.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sleeping_box_on_a_ledge_falls_when_the_ledge_is_moved_away(bool turnToo)
    {
        // The ledge is a plain collider, moved by its transform as an animated limb is: it stays a static body, and
        // moving it must still wake what rests on it.
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        // 0.2 thick around height 2, so its top is at 2.1 and the crate's centre settles at 2.6, a
        // drop of 0.1 from its start.
        var ledge = PhysicsScene.Box("Ledge", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.2f, 2f));
        var (rb, _) = Crate(new Vector3(0f, 2.7f, 0f));
        Assert.True(host.Until(() => rb.IsSleeping, 600), "the crate should come to rest on the ledge");
        Near(2.6f, rb.Transform.Position.Y, 0.05f);

        // The ledge now covers x from 4 to 6, and even turned reaches no nearer than about 3.6, so
        // nothing is left under the crate, which spans -0.5 to 0.5.
        ledge.Transform.Position = new Vector3(5f, 2f, 0f);
        if (turnToo) ledge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        host.StepSeconds(1.5f);

        Near(0.5f, rb.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_kinematic_crate_set_on_the_floor_and_let_go_stays_on_it()
    {
        // Its pair with the floor was never kept while both were unsimulated: letting go must find it at once.
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        // Set 1 cm into the floor, so the two already overlap at release and no later approach can
        // bring the pair to notice.
        var (rb, _) = Crate(new Vector3(0f, 0.49f, 0f));
        rb.IsKinematic = true;
        host.StepSeconds(0.5f);

        rb.IsKinematic = false;
        host.StepSeconds(1f);

        // If the pair were missed, the crate would be metres below the floor after this second.
        Near(0.5f, rb.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_collider_moved_and_turned_in_one_frame_is_met_where_it_is_now()
    {
        using var host = new HeadlessHost();
        var bar = PhysicsScene.Box("Bar", Vector3.Zero, new Vector3(4f, 0.2f, 0.2f));
        host.Step();
        // Probes straight down at one spot. The bar reaches 2 m along its length but 0.1 m to each
        // side, so a probe 1.5 m off centre hits along its length and misses across it, which
        // tells its direction.
        Collider? Down(float x, float z) =>
            PhysicsQueries.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f) ? hit.Collider : null;
        Assert.Same(bar, Down(1.5f, 0f));

        for (int i = 1; i <= 4; i++)
        {
            // Along z now, 10 m further on each time: only the new pose, both parts of it, is hit.
            bar.Transform.Position = new Vector3(10f * i, 0f, 0f);
            // A quarter turn more each round: odd rounds lie along z, even ones along x.
            bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * i);
            host.Step();
            bool alongZ = i % 2 == 1;
            Assert.Same(bar, Down(10f * i + (alongZ ? 0f : 1.5f), alongZ ? 1.5f : 0f));
            // Catches a move without its turn: in round 2 a bar at x = 20 still lying along z
            // would be hit at (20, 1.5).
            Assert.Null(Down(10f * i + (alongZ ? 1.5f : 0f), alongZ ? 0f : 1.5f));
            // Catches the old place: in round 1 the old pose itself covers (1.5, 0), and in round
            // 2 the new turn left at the old x = 10 would cover (11.5, 0).
            Assert.Null(Down(10f * (i - 1) + 1.5f, 0f));
        }
    }

    [Fact]
    public void An_ignored_floor_lets_the_box_fall_through()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.Floor();
        var (rb, box) = Crate(new Vector3(0f, 1f, 0f));
        host.StepSeconds(1f);
        Near(0.5f, rb.Transform.Position.Y, 0.05f);

        PhysicsQueries.IgnoreCollision(box, floor);
        // The crate may have fallen asleep during the second on the floor, and a sleeping body is
        // not moved, so it is woken to notice that its support is gone.
        rb.WakeUp();
        host.StepSeconds(1f);

        // A free fall of one second covers about 4.9 m, so -2 is passed with room to spare, while
        // a crate still held would stay near 0.5.
        Assert.True(rb.Transform.Position.Y < -2f, $"still at {rb.Transform.Position.Y}");
    }

    [Fact]
    public void Impulses_and_velocity_move_the_body_and_teleports_carry_it()
    {
        using var host = new HeadlessHost();
        var (rb, _) = Crate(new Vector3(0f, 10f, 0f));
        // Without gravity or a floor the impulse alone decides the motion: 2 m/s for one second
        // gives x = 2.
        rb.UseGravity = false;
        rb.AddImpulse(new Vector3(20f, 0f, 0f)); // 10 kg: 2 m/s
        host.StepSeconds(1f);
        Near(2f, rb.Velocity.X, 0.1f);
        Near(2f, rb.Transform.Position.X, 0.1f);

        rb.Transform.Position = new Vector3(-10f, 10f, 0f);
        host.Step(2); // 1/60 s frames: the second one surely holds a 0.02 s step
        float x = rb.Transform.Position.X;
        // Two frames hold one or two steps of 0.04 m each, so x should be about -9.96 or -9.92.
        // The upper bound shows that the teleport took, the lower one that the velocity outlived
        // it.
        Assert.True(x < -9.9f && x > -10f + 0.01f, $"at x = {x} after the teleport");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform()
    {
        using var host = new HeadlessHost();
        var (rb, box) = Crate(new Vector3(0f, 10f, 0f));
        rb.IsKinematic = true;
        host.StepSeconds(0.5f);
        // A falling body would have dropped more than a metre by now, so the millimetre tolerance
        // shows that gravity leaves a kinematic one alone.
        Near(10f, rb.Transform.Position.Y, 0.001f);
        box.Transform.Position = new Vector3(4f, 10f, 0f);
        // No step is taken after the move: the query itself must see the new pose, with the top
        // face at 10.5.
        Assert.True(PhysicsQueries.Raycast(new Vector3(4f, 20f, 0f), -Vector3.UnitY, out var hit));
        Near(10.5f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void A_child_collider_becomes_part_of_the_body_at_its_offset()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        // The body is added while the cart has no collider at all; the wheel parented below has to
        // join it afterwards.
        var rb = root.AddComponent<Rigidbody>();
        var wheel = PhysicsScene.Box("Wheel", Vector3.Zero, new Vector3(1f, 0.4f, 1f));
        wheel.Transform.SetParent(root.Transform, keepWorld: false);
        wheel.Transform.LocalPosition = new Vector3(3f, 0f, 0f);

        // Attachment goes by the hierarchy: the wheel has no body of its own, so it belongs to the
        // one on its parent.
        Assert.Same(rb, wheel.AttachedBody);
        Assert.True(PhysicsQueries.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(wheel, hit.Collider);
        // The wheel sits at the cart's height of 2 and is 0.4 thick, so its top is at 2.2. Hitting
        // it at x = 3 shows that the offset is kept.
        Near(2.2f, hit.Point.Y, 0.01f);

        Assert.True(host.Until(() => rb.IsSleeping, 600));
        // The wheel is the body's one shape and is level with the root, so the root comes to rest
        // at half the wheel's thickness.
        Near(0.2f, root.Transform.Position.Y, 0.05f);
        Near(3f, wheel.Transform.Position.X, 0.1f);
    }

    /// <summary>A standing figure on the floor: parts at joint heights, a capsule on the root like an enemy's.</summary>
    private static Ragdoll Figure(Vector3 at)
    {
        var root = new GameObject("Soldier");
        root.Transform.Position = at;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        Transform Part(string name, Transform parent, Vector3 worldOffset)
        {
            var go = new GameObject(name) { Layer = 13, Tag = "Flesh" };
            go.Transform.SetParent(parent, keepWorld: false);
            // Set in world space after parenting, so offsets are measured from the figure's origin
            // and not from the parent joint: a lower leg at 0.5 is 0.5 above the floor.
            go.Transform.Position = at + worldOffset;
            return go.Transform;
        }
        var torso = Part("Torso", root.Transform, new Vector3(0f, 0.95f, 0f));
        var head = Part("Head", torso, new Vector3(0f, 1.55f, 0f));
        // The head is the one part with a collider of its own. The other nine have none, so a fall
        // has to work with parts that bring no shape.
        var headBox = head.GameObject.AddComponent<SphereCollider>();
        headBox.Center = new Vector3(0f, 0.12f, 0f);
        headBox.Radius = 0.12f;
        var r = root.AddComponent<Ragdoll>();
        r.Torso = torso;
        r.Head = head;
        r.UpperArmLeft = Part("UpperArmL", torso, new Vector3(-0.22f, 1.45f, 0f));
        r.LowerArmLeft = Part("LowerArmL", r.UpperArmLeft, new Vector3(-0.22f, 1.15f, 0f));
        r.UpperArmRight = Part("UpperArmR", torso, new Vector3(0.22f, 1.45f, 0f));
        r.LowerArmRight = Part("LowerArmR", r.UpperArmRight, new Vector3(0.22f, 1.15f, 0f));
        r.UpperLegLeft = Part("UpperLegL", torso, new Vector3(-0.1f, 0.95f, 0f));
        r.LowerLegLeft = Part("LowerLegL", r.UpperLegLeft, new Vector3(-0.1f, 0.5f, 0f));
        r.UpperLegRight = Part("UpperLegR", torso, new Vector3(0.1f, 0.95f, 0f));
        r.LowerLegRight = Part("LowerLegR", r.UpperLegRight, new Vector3(0.1f, 0.5f, 0f));
        return r;
    }

    /// <summary>
    /// The order is fixed, because the freeze test compares two lists of positions entry by entry.
    /// </summary>
    private static IEnumerable<Transform> Parts(Ragdoll r) =>
        new[] { r.Torso, r.Head, r.UpperArmLeft, r.LowerArmLeft, r.UpperArmRight, r.LowerArmRight, r.UpperLegLeft, r.LowerLegLeft, r.UpperLegRight, r.LowerLegRight }!;

    [Fact]
    public void A_ragdoll_falls_and_comes_to_rest_above_the_floor_in_one_piece()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var r = Figure(Vector3.Zero);
        // Standing distances, kept for the check after the fall: 0.6 from torso to head and 0.45
        // from hip to knee.
        float neck = Vector3.Distance(r.Head!.Position, r.Torso!.Position);
        float knee = Vector3.Distance(r.LowerLegLeft!.Position, r.UpperLegLeft!.Position);

        Assert.True(r.GoLimp(new Vector3(0f, 0f, -60f)));
        // One body for each part that Parts lists.
        Assert.Equal(10, r.Bodies.Count);

        Assert.True(host.Until(() => r.IsResting, 900), "the rag-doll should come to rest");
        foreach (var part in Parts(r))
        {
            var p = part.Position;
            // Tested before the ranges so that a position that is not a number is reported with
            // the name of its part.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), part.Name);
            Assert.InRange(p.Y, -0.05f, 0.6f);
            // Within 3 m of where it stood, so the push neither flings a part away nor tears it
            // off.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 3f);
        }
        // Joints held: parts are still as far apart as they were standing.
        Near(neck, Vector3.Distance(r.Head.Position, r.Torso.Position), 0.05f);
        Near(knee, Vector3.Distance(r.LowerLegLeft.Position, r.UpperLegLeft.Position), 0.05f);
        // Parts stay hittable where they lie.
        Assert.True(PhysicsQueries.Raycast(r.Torso.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 5f, LayerMask.Of(13)));
        // Every part carries this tag and layer 13, so it does not matter which one lies uppermost
        // over the torso.
        Assert.Equal("Flesh", hit.Tag);
    }

    [Fact]
    public void A_resting_ragdoll_freezes_and_no_longer_moves()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var r = Figure(Vector3.Zero);
        r.FreezeAfter = 1f;
        r.GoLimp(Vector3.Zero);

        Assert.True(host.Until(() => r.IsFrozen, 1200), "the rag-doll should freeze after resting");
        Assert.Equal(0, host.Runtime.Physics.AwakeBodyCount);
        var before = Parts(r).Select(p => p.Position).ToArray();
        host.StepSeconds(1f);
        // Compared without a tolerance: frozen parts must not drift at all, not even slowly.
        Assert.Equal(before, Parts(r).Select(p => p.Position).ToArray());
        Assert.All(r.Bodies, b => Assert.True(b.IsFrozen));
    }

    [Fact]
    public void A_ragdoll_that_keeps_stirring_where_it_lies_freezes_there()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var r = Figure(Vector3.Zero);
        r.GoLimp(new Vector3(0f, 0f, -60f));
        // The torso starts at 0.95, so below 0.4 the figure is down; the twitching starts only
        // then and cannot hinder the fall.
        Assert.True(host.Until(() => r.Torso!.Position.Y < 0.4f, 300), "the rag-doll should fall down");
        var head = r.Bodies.First(b => b.Transform == r.Head);

        // A head that keeps twitching never lets Jitter2 put the body to sleep, but no part goes anywhere.
        int frames = 0;
        bool frozen = host.Until(() =>
        {
            // Runs each time the condition is checked: +2, -2, +2 rad/s and so on, so the turns
            // cancel out and the head stays where it is. The writing stops once the head is
            // frozen.
            if (!head.IsFrozen) head.AngularVelocity = new Vector3(0f, frames++ % 2 == 0 ? 2f : -2f, 0f);
            return r.IsFrozen;
        }, 600);

        Assert.True(frozen, "a rag-doll lying still should freeze even while a part twitches");
        foreach (var part in Parts(r)) Assert.InRange(part.Position.Y, -0.05f, 0.6f);
    }

    [Fact]
    public void A_ragdoll_without_a_torso_refuses_and_says_why()
    {
        using var host = new HeadlessHost();
        var r = Figure(Vector3.Zero);
        // The figure is otherwise complete, so the missing torso alone must cause the refusal, the
        // unchanged state and the single warning.
        r.Torso = null;
        Assert.False(r.GoLimp(Vector3.Zero));
        Assert.False(r.IsLimp);
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Fact]
    public void Restore_ends_the_ragdoll()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var r = Figure(Vector3.Zero);
        r.GoLimp(Vector3.Zero);
        host.StepSeconds(0.5f);

        r.Restore();
        // Objects being destroyed last to the end of the frame, so the bodies are counted only
        // after one more.
        host.Step();

        Assert.False(r.IsLimp);
        Assert.Equal(0, host.Runtime.Physics.RigidbodyCount);
        // The fall itself added these bodies, so Restore removes the components; a prepared figure
        // keeps its own, switched off.
        Assert.All(Parts(r), p => Assert.Null(p.GameObject.GetComponent<Rigidbody>()));
    }

    [Fact]
    public void Past_the_cap_on_moving_rag_dolls_the_one_that_fell_first_freezes()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        // Counts rag-dolls still moving. With a cap of 2, the third fall freezes the first, which
        // no longer counts, so the fourth freezes the second.
        host.Runtime.Physics.MaxSimulatedRagdolls = 2;
        var dolls = Enumerable.Range(0, 4).Select(i => Figure(new Vector3(i * 3f, 0f, 0f))).ToArray();
        host.Step();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(dolls[i].GoLimp(new Vector3(0f, 0f, -60f)));
            // A frame between falls gives them a clear order, which decides who freezes first.
            host.Step();
        }
        Assert.True(dolls[0].IsFrozen, "the oldest rag-doll should freeze when a third one falls");
        Assert.False(dolls[1].IsFrozen);
        Assert.False(dolls[2].IsFrozen);
        var frozenAt = dolls[0].Torso!.Position;

        Assert.True(dolls[3].GoLimp(new Vector3(0f, 0f, -60f)));
        host.Step();
        Assert.True(dolls[1].IsFrozen, "then the next oldest");
        Assert.False(dolls[3].IsFrozen);
        host.StepSeconds(0.5f);
        Assert.Equal(frozenAt, dolls[0].Torso!.Position);
        // The torso started at 0.95, so being under 0.9 shows that the newest doll was not the one
        // frozen to keep the cap.
        Assert.True(dolls[3].Torso!.Position.Y < 0.9f, "the newest keeps falling");
    }
}
