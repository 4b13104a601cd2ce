using System.Numerics;
using Streetguard.Engine.Mathx;
using Streetguard.Game.Ai;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Ai;

public sealed class AiAttackTests
{
    private static readonly Vector3 Post = new(40f, 0f, 30f);

    /// <summary>
    /// Height is dropped because the player's origin sits 0.9 m above the floor and an NPC's on it;
    /// a full 3D distance would read too long.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Horizontal angle between the NPC's facing and its aim point, as the attack measures it.</summary>
    private static float AimError(AI npc)
    {
        // Both points lose their height, so a target above or below the eye adds nothing to the
        // angle.
        var eye = npc.EyePoint;
        var aim = npc.lastVisibleTargetPosition;
        return Angles.Between(new Vector3(aim.X - eye.X, 0f, aim.Z - eye.Z), npc.Transform.Forward);
    }

    // --- Range and angle of a shot ---

    [Theory]
    [InlineData(20f, false)]
    [InlineData(10f, true)]
    public void Only_a_target_within_shoot_range_is_shot(float distance, bool shoots)
    {
        using var a = new AiArena(Post + new Vector3(0.7f, 0f, distance));
        // A runner that cannot run keeps the distance fixed.
        var npc = a.Npc(Post, 0f, n => n.runSpeed = 0f);

        bool fired = a.Within(4f, () => npc.NpcWeaponComponent!.RoundsFired > 0);

        Assert.Equal(shoots, fired);
        // The target must be seen in both rows, which shows that at 20 m the range held the shot
        // back and not a lack of sight.
        Assert.True(npc.targetVisible);
    }

    [Fact]
    public void A_target_out_of_shoot_range_is_chased()
    {
        using var a = new AiArena(Post + new Vector3(0.7f, 0f, 25f));
        var npc = a.Npc(Post);

        Assert.True(a.Within(2f, () => npc.targetVisible));
        // The NPC keeps its default run speed and has to close from 25 m to inside its own
        // shootRange. The round count is read on that very frame, before another step, so the
        // distance was closed without a shot.
        Assert.True(a.Within(3f, () => Flat(npc.Transform.Position, a.Player.Transform.Position) < npc.shootRange));
        Assert.Equal(0, npc.NpcWeaponComponent!.RoundsFired);
    }

    [Fact]
    public void The_NPC_turns_to_its_target_and_starts_a_shot_only_once_it_faces_it_within_the_shoot_angle()
    {
        using var a = new AiArena(Post + new Vector3(10f, 0f, 0.4f));
        var npc = a.Npc(Post, 0f, n => n.runSpeed = 0f);
        // The target lies almost due right: atan(10 / 0.4) is about 87.7° from the +Z facing. This
        // makes sure there is a real turn to wait for.
        Assert.True(Angles.Between(new Vector3(10f, 0f, 0.4f), npc.Transform.Forward) > 80f);

        // The first frame a shot is under way is the frame the attack decided to shoot.
        a.Require(() => !npc.attackFinished, 300);

        // attackFinished drops when the shot starts, but the round leaves on a later frame. The
        // angle therefore has to be measured here, with the round count still at zero.
        Assert.InRange(AimError(npc), 0f, npc.shootAngle);
        Assert.Equal(0, npc.NpcWeaponComponent!.RoundsFired);
        a.Require(() => npc.NpcWeaponComponent.RoundsFired > 0, 60, "the started shot to be fired");
    }

    // --- Giving up ---

    [Fact]
    public void A_hunter_never_lets_go_of_the_player_whatever_the_distance_or_the_time()
    {
        using var a = new AiArena(new Vector3(40f, 0f, 75f));
        a.Wall(20f, 40f, 60f, 41f);
        // Faction 3 is set on purpose: the check below expects a hunter to read faction 2 before
        // any frame has been stepped.
        var hunter = a.Npc(new Vector3(40.5f, 0f, 5f), 0f, n => { n.huntPlayer = true; n.factionNum = 3; n.runSpeed = 1.5f; });
        float start = Flat(hunter.Transform.Position, a.Player.Transform.Position);

        Assert.Equal(2, hunter.factionNum);
        Assert.True(a.Throughout(12f, () => hunter.target == a.Player.Transform));
        // At 1.5 m/s, twelve seconds allow 18 m of path at most. The way round the wall's end is
        // not straight at the player, so a gain of 12 m is asked for.
        Assert.True(Flat(hunter.Transform.Position, a.Player.Transform.Position) < start - 12f);
    }

    [Fact]
    public void A_lost_target_is_searched_for_six_seconds_after_it_was_last_seen()
    {
        using var a = new AiArena(Post + new Vector3(0.6f, 0f, 4f));
        a.Wall(30f, 36f, 50f, 37f);
        var alert = TestClips.Make("alert");
        var npc = a.Npc(Post, 0f, n => { n.runSpeed = 0f; n.alertSnds.Add(alert); });
        // AlertGiven must be up first, since its fall is what marks the end of the search further
        // down.
        a.Require(() => npc.targetVisible && npc.AlertGiven, 200);

        a.MovePlayer(Post + new Vector3(0.6f, 0f, 10f));
        a.Require(() => !npc.targetVisible, 30);
        // The timeout is taken as the last sighting plus six seconds: a timeout of 10 means last
        // seen at 4, and the search must then end between 10 and 10.7.
        float lastSeen = npc.timeout - 6f;
        a.Require(() => !npc.AlertGiven, 600);

        Assert.InRange(a.Now - lastSeen, 6f, 6.7f);
    }

    // --- Voice ---

    [Fact]
    public void The_alert_is_shouted_once_per_fight_and_taunts_follow_only_after_it()
    {
        using var a = new AiArena(Post + new Vector3(0.6f, 0f, 4f));
        a.Wall(30f, 36f, 50f, 37f);
        var npc = a.Npc(Post, 0f, n =>
        {
            n.runSpeed = 0f;
            n.alertSnds.Add(TestClips.Make("alert"));
            n.tauntSnds.Add(TestClips.Make("taunt"));
            // A chance of 1 takes luck out of the taunt, leaving the delay as the thing measured.
            n.tauntChance = 1f;
            n.tauntDelay = 2f;
        });
        a.Require(() => a.Played("alert") == 1, 200);
        float alertAt = a.Now;

        Assert.True(a.Throughout(1.9f, () => a.Played("taunt") == 0));
        a.Require(() => a.Played("taunt") == 1, 120);
        // The first pass after the delay; a shot under way holds the passes back for up to 1.45 s.
        Assert.InRange(a.Now - alertAt, 2f, 3.8f);
        // Three more seconds of the same fight must not bring a second alert.
        a.StepSeconds(3f);
        Assert.Equal(1, a.Played("alert"));

        // Hidden until the search gives up, then seen again: a new fight, a new alert.
        a.MovePlayer(Post + new Vector3(0.6f, 0f, 10f));
        a.Require(() => !npc.AlertGiven, 600);
        a.MovePlayer(Post + new Vector3(0.6f, 0f, 4f));
        Assert.True(a.Within(1f, () => a.Played("alert") == 2));
    }

    [Fact]
    public void Without_alert_clips_a_taunt_needs_no_alert_first()
    {
        using var a = new AiArena(Post + new Vector3(0.6f, 0f, 4f));
        var npc = a.Npc(Post, 0f, n =>
        {
            n.runSpeed = 0f;
            n.tauntSnds.Add(TestClips.Make("taunt"));
            n.tauntChance = 1f;
        });

        Assert.True(a.Within(3f, () => a.Played("taunt") == 1));
    }

    // --- Turning ---

    [Theory]
    [InlineData(0f, 6f, true)]
    [InlineData(6f, 0f, true)]
    [InlineData(3f, 4f, false)]
    public void A_turn_towards_a_point_with_no_offset_along_one_axis_ends_at_once(float dx, float dz, bool endsAtOnce)
    {
        // The player stands about 61 m away, so no attack turns the NPC while the ordered turn is
        // measured.
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var npc = a.Npc(Post, 30f);
        a.StepSeconds(0.2f);
        var before = npc.Transform.Rotation;

        npc.StartTurn(npc.Transform.Position + new Vector3(dx, 0f, dz), 10f, 2f, attacking: false);
        // No frame has passed since StartTurn, so a turn that ends at once has to end inside that
        // call.
        Assert.Equal(!endsAtOnce, npc.turning);
        a.StepSeconds(0.5f);

        // The facing starts at 30° and the offset (3, 4) bears 36.9°, so a full turn covers only
        // about 6.9°. The 5° threshold below has to stay under that.
        float turned = Angles.Between(Vector3.Transform(Vector3.UnitZ, before), npc.Transform.Forward);
        if (endsAtOnce) Assert.True(turned < 0.01f, $"turned {turned}°");
        else Assert.True(turned > 5f, $"turned {turned}°");
    }

    [Fact]
    public void A_move_order_ends_a_running_turn_at_its_next_step()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var npc = a.Npc(Post, 0f);
        a.StepSeconds(0.2f);
        // Both offsets are non-zero, so the turn does not end at once, and the point lies about
        // 121° to the left, far enough to be still turning after one step.
        npc.StartTurn(npc.Transform.Position + new Vector3(-5f, 0f, -3f), 1f, 2f, attacking: false);
        a.Step();
        Assert.True(npc.turning);

        npc.GoToPosition(Post + new Vector3(0f, 0f, 8f), true);
        a.Step();

        Assert.False(npc.turning);
        Assert.False(npc.cancelRotate);
    }

    // --- The first second of a level ---

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 0f)]
    public void In_the_first_second_of_a_level_the_attack_waits_a_second_before_its_first_pass(float spawnAt, float delay)
    {
        using var a = new AiArena(Post + new Vector3(5f, 0f, 20f));
        a.StepSeconds(spawnAt);
        var alert = TestClips.Make("alert");
        float born = a.Now;
        // A hunter has its target from the start, so the alert clip marks the attack's first pass.
        // Spawned at 0 s it shouts after one second; spawned at 2 s, at once, give or take three
        // frames.
        a.Npc(Post, 0f, n => { n.huntPlayer = true; n.alertSnds.Add(alert); });

        a.Require(() => a.Played("alert") == 1, 120);

        Assert.InRange(a.Now - born, delay, delay + 0.05f);
    }
}
