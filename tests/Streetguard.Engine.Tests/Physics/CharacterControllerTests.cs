/*
 * Checks how a character controller moves through simple box scenes: sliding along walls, climbing
 * steps and slopes, falling, leaving an overlap and being hit by rays. Each test creates a
 * headless host, builds its scene through PhysicsScene, moves the controller directly with Move or
 * frame by frame with Walk, and compares position, flags or warning count. Expected positions are
 * worked out from the box faces, a capsule radius of 0.4 m and the skin gap.
 */
using System.Numerics;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using PhysicsQueries = Streetguard.Engine.Physics.Physics;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Gap left between the capsule and what it rests on or runs into: standing on the floor gives
    /// y = 0.02, and a wall face at x = 2.5 stops it at 2.5 - 0.4 - 0.02 = 2.08. It has to match
    /// the controller that PhysicsScene.Player builds, or the position checks fail.
    /// </summary>
    private const float Skin = 0.02f;

    /// <summary>Walks with a constant step per frame and simple gravity, as a player mover would.</summary>
    private static void Walk(HeadlessHost host, CharacterController cc, Vector3 perFrame, int frames)
    {
        // Distance fallen in one frame, not a speed, which is why gravity is multiplied by the
        // frame step twice. It restarts at zero with each call.
        float fall = 0f;
        for (int i = 0; i < frames; i++)
        {
            // On the ground a constant 1 cm push keeps the capsule in contact, so it can follow
            // the floor and stay grounded. In the air the distance grows by about 2.7 mm per frame
            // at 60 frames a second.
            fall = cc.IsGrounded ? 0.01f : fall + 9.81f * host.FrameStep * host.FrameStep;
            cc.Move(perFrame - new Vector3(0f, fall, 0f));
            host.Step();
        }
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        PhysicsScene.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 20f)); // face at x = 2.5
        var cc = PhysicsScene.Player(new Vector3(0f, Skin, 0f));

        // The 60 frames ask for 6 m in x and 3 m in z; the wall ends the first at 2.08 and must
        // leave the second whole.
        Walk(host, cc, new Vector3(0.1f, 0f, 0.05f), 60);

        var p = cc.Transform.Position;
        Near(2.5f - 0.4f - Skin, p.X, 0.01f);
        Near(3f, p.Z, 0.01f); // the whole sideways part of the motion survives the wall
        Near(Skin, p.Y, 0.01f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void One_big_move_into_a_wall_slides_the_rest_along_it()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        PhysicsScene.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 20f));
        var cc = PhysicsScene.Player(new Vector3(0f, Skin, 0f));

        // The wall is met about halfway, at x = 2.08 and z near 1.04, so reaching z = 2 proves
        // that the same call spends the remaining motion along the wall.
        var flags = cc.Move(new Vector3(4f, 0f, 2f));

        Assert.True((flags & CollisionFlags.Sides) != 0);
        Near(2.5f - 0.4f - Skin, cc.Transform.Position.X, 0.01f);
        Near(2f, cc.Transform.Position.Z, 0.01f);
    }

    /// <summary>
    /// Height of the box and whether it is climbed; the step offset must lie from 0.3 m up to below
    /// 0.5 m for these rows to hold.
    /// </summary>
    public static TheoryData<string, float, bool> Steps => new()
    {
        { "kerb", 0.1f, true },
        { "stair step", 0.3f, true },
        { "knee-high box", 0.5f, false },
        { "wall", 1f, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Climbs_steps_up_to_the_step_offset_only(string because, float height, bool climbs)
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        PhysicsScene.Box("Step", new Vector3(4f, height / 2f, 0f), new Vector3(6f, height, 4f)); // front face at x = 1
        var cc = PhysicsScene.Player(new Vector3(0f, Skin, 0f));
        // Settles on the floor first, so the walk starts grounded.
        Walk(host, cc, Vector3.Zero, 5);

        Walk(host, cc, new Vector3(0.05f, 0f, 0f), 60);

        var p = cc.Transform.Position;
        // The walk asks for 3 m, which ends on top of the box when it is climbed, with 0.1 m
        // allowed for loss at the edge. Otherwise the front face stops it at 1 - 0.4 - 0.02 =
        // 0.58.
        if (climbs)
        {
            Assert.True(p.X > 2.9f, because);
            Near(height + Skin, p.Y, 0.01f);
        }
        else
        {
            Near(1f - 0.4f - Skin, p.X, 0.01f);
            Near(Skin, p.Y, 0.01f);
        }
        Assert.True(cc.IsGrounded, because);
    }

    [Fact]
    public void Does_not_walk_up_a_slope_steeper_than_the_limit()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var ramp = PhysicsScene.Box("Ramp", new Vector3(3f, 0f, 0f), new Vector3(4f, 0.2f, 4f));
        // Turning about z lifts the +x end, so walking along +x meets the slope; its top face
        // leaves the floor near x = 2.9, well within the 4 m walked below.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60f * MathF.PI / 180f);
        var cc = PhysicsScene.Player(new Vector3(0f, Skin, 0f));
        Walk(host, cc, Vector3.Zero, 5);

        Walk(host, cc, new Vector3(0.05f, 0f, 0f), 80);

        Assert.True(cc.Transform.Position.Y < 0.4f, $"climbed to {cc.Transform.Position.Y}");
    }

    [Fact]
    public void Walks_up_a_gentle_slope()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var ramp = PhysicsScene.Box("Ramp", new Vector3(5f, 0f, 0f), new Vector3(8f, 0.2f, 4f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        var cc = PhysicsScene.Player(new Vector3(0f, Skin, 0f));
        Walk(host, cc, Vector3.Zero, 5);

        Walk(host, cc, new Vector3(0.05f, 0f, 0f), 150);

        var p = cc.Transform.Position;
        // The walk asks for 7.5 m, so 1 m may be lost on the slope. At x = 6.5 the top face is
        // about 0.65 m high, which is why the height bound is 0.6.
        Assert.True(p.X > 6.5f, $"stopped at x = {p.X}");
        Assert.True(p.Y > 0.6f, $"only rose to {p.Y}");
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Falls_and_is_grounded_on_the_floor()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var cc = PhysicsScene.Player(new Vector3(0f, 3f, 0f));
        // A zero move changes no position but still has to work out whether there is ground below.
        cc.Move(Vector3.Zero);
        Assert.False(cc.IsGrounded);

        // The drop of nearly 3 m takes about 47 of these frames, so the rest are spent standing.
        Walk(host, cc, Vector3.Zero, 60);

        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionFlags.Below) != 0);
        Near(Skin, cc.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Velocity_is_the_last_move_over_the_frame_time()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var cc = PhysicsScene.Player(new Vector3(0f, Skin, 0f));
        host.Step();
        cc.Move(new Vector3(0.05f, -0.001f, 0f));
        // 0.05 m in a sixtieth of a second is 3 m/s. The downward 0.001 m would be only 0.06 m/s,
        // inside the tolerance around zero.
        Near(0.05f * 60f, cc.Velocity.X, 0.1f);
        Near(0f, cc.Velocity.Y, 0.1f);
    }

    [Fact]
    public void Is_pushed_out_of_a_box_it_starts_in()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        PhysicsScene.Box("Crate", new Vector3(0.7f, 0.5f, 0f), Vector3.One); // overlaps the capsule by 0.2 m
        var cc = PhysicsScene.Player(new Vector3(0f, Skin, 0f));

        // The motion has no sideways part, so a change in x can only come from resolving the
        // overlap. The crate's near face is at x = 0.2, so the centre must end at -0.2 or less.
        cc.Move(new Vector3(0f, -0.01f, 0f));

        Assert.True(cc.Transform.Position.X < 0.2f - 0.4f + 0.001f, $"still at x = {cc.Transform.Position.X}");
        Near(0f, cc.Transform.Position.Z, 0.001f);
    }

    [Fact]
    public void Rays_hit_the_controller_but_its_own_moves_ignore_it_and_what_it_ignores()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var glass = PhysicsScene.Box("Glass", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        var cc = PhysicsScene.Player(new Vector3(0f, Skin, 0f), layer: 8);

        Assert.True(PhysicsQueries.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(cc, hit.Collider);
        Assert.Equal(8, hit.Layer);
        // The ray starts at x = -5 and meets the capsule's near side at -0.4, before it could
        // reach the pane.
        Near(-5f + 5f - 0.4f, hit.Point.X, 0.01f);

        PhysicsQueries.IgnoreCollision(cc, glass);
        Walk(host, cc, new Vector3(0.1f, 0f, 0f), 40);
        Assert.True(cc.Transform.Position.X > 3.5f, "walked through the ignored pane");

        // At about x = 4 the capsule is clear of the pane, so collision comes back without an
        // overlap. The walk back asks for 4 m but must stop at the far face, 2.1 + 0.4 + 0.02 =
        // 2.52.
        PhysicsQueries.IgnoreCollision(cc, glass, false);
        Walk(host, cc, new Vector3(-0.1f, 0f, 0f), 40);
        Near(2.1f + 0.4f + Skin, cc.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Height_changes_at_run_time_reach_queries()
    {
        using var host = new HeadlessHost();
        var cc = PhysicsScene.Player(Vector3.Zero);
        Assert.True(PhysicsQueries.Raycast(new Vector3(-5f, 1.5f, 0f), Vector3.UnitX, out _));

        // Height and centre change together to keep the feet at y = 0, with the top now at 1. No
        // step or move follows, so the queries must see the new shape at once.
        cc.Height = 1f;
        cc.Center = new Vector3(0f, 0.5f, 0f);

        Assert.False(PhysicsQueries.Raycast(new Vector3(-5f, 1.5f, 0f), Vector3.UnitX, out _));
        Assert.True(PhysicsQueries.Raycast(new Vector3(-5f, 0.8f, 0f), Vector3.UnitX, out _));
        Near(1f, cc.Bounds.Size.Y, 0.001f);
    }

    [Fact]
    public void A_disabled_controller_does_not_move_and_says_so_once()
    {
        using var host = new HeadlessHost();
        var cc = PhysicsScene.Player(Vector3.Zero);
        cc.Enabled = false;
        // Two refused moves must add up to one warning, so a mover calling every frame does not
        // flood the log.
        cc.Move(Vector3.UnitX);
        cc.Move(Vector3.UnitX);
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Fact]
    public void A_non_finite_motion_is_refused()
    {
        using var host = new HeadlessHost();
        var cc = PhysicsScene.Player(Vector3.Zero);
        // NaN spreads through arithmetic, so a single such motion added to the position would
        // spoil it for good; the position must stay exactly zero.
        cc.Move(new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
        Assert.Equal(1, host.Log.WarningCount);
    }
}
