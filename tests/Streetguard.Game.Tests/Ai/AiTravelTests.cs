/*
 * Checks how NPCs travel: along waypoint routes, behind the player, back home, and on orders given
 * from outside. Each test builds its own AiArena, sets the NPC's fields in the setup callback,
 * then steps the arena and reads back position, agent and animation state. Nothing moves between
 * steps, so a value read straight after spawning or after a call shows what that call did by
 * itself. The time limits are tied to speeds and distances: changing a route or a speed means
 * checking that the limit still leaves enough room.
 */
using System.Numerics;
using Streetguard.Engine.Navigation;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Tests.Ai;

public sealed class AiTravelTests
{
    // The player stays far off in a corner, out of every NPC's range, unless a test brings it closer.
    private static readonly Vector3 FarCorner = new(78f, 0f, 78f);

    /// <summary>
    /// Measures in the ground plane, so a difference in height between NPC and waypoint does not
    /// count: (10, 0, 10) and (13, 5, 14) are 5 apart.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// In the cases below 0 goes with standing, 1 with walking and 2 with running. An NPC without a
    /// state machine makes this throw.
    /// </summary>
    private static int AnimState(AI npc) => npc.StateMachineComponent!.GetInteger("AnimState");

    // --- Routes ---

    [Fact]
    public void A_two_waypoint_route_is_walked_back_and_forth()
    {
        using var a = new AiArena(FarCorner);
        var route = a.Route(new Vector3(10f, 0f, 10f), new Vector3(20f, 0f, 10f));
        // Starting midway, 5 units from either waypoint, keeps distance from deciding which one
        // comes first.
        var npc = a.Npc(new Vector3(15f, 0f, 10f), 0f, n => { n.waypointRoute = route; n.walkSpeed = 3f; });
        var visits = new List<int>();
        // The loop records changes alone, so the waypoint chosen at spawn has to be noted
        // beforehand.
        var last = npc.curWayPoint;
        visits.Add(route.IndexOf(last!));

        // The cap is 40 s at 60 steps a second. The walk needs about 12 s: 5 units to the first
        // waypoint and three legs of 10, at speed 3. An NPC that gets stuck ends the loop with a
        // short list, which fails the comparison below instead of hanging.
        for (int frame = 0; frame < 60 * 40 && visits.Count < 5; frame++)
        {
            a.Step();
            if (npc.curWayPoint == last) continue;
            // The next waypoint is chosen only once the last one was reached.
            Assert.True(Flat(npc.Transform.Position, last!.Position) < npc.pickNextDestDist);
            // Must follow the check above, which needs the waypoint just left, not the new one.
            last = npc.curWayPoint;
            visits.Add(route.IndexOf(last!));
        }

        // Entries are waypoints chosen as targets, not arrivals: the closing 0 is picked when
        // waypoint 1 is reached for the second time.
        Assert.Equal(new[] { 0, 1, 0, 1, 0 }, visits);
    }

    [Fact]
    public void A_longer_route_turns_back_at_each_end()
    {
        using var a = new AiArena(FarCorner);
        var route = a.Route(new Vector3(10f, 0f, 10f), new Vector3(16f, 0f, 10f), new Vector3(22f, 0f, 10f));
        var npc = a.Npc(new Vector3(10f, 0f, 16f), 0f, n => { n.waypointRoute = route; n.walkSpeed = 4f; });
        var visits = new List<int> { route.IndexOf(npc.curWayPoint!) };

        for (int frame = 0; frame < 60 * 40 && visits.Count < 6; frame++)
        {
            a.Step();
            int i = route.IndexOf(npc.curWayPoint!);
            // Comparing with the latest entry counts a waypoint once however many frames it stays
            // the target, yet records a later return to it.
            if (i != visits[^1]) visits.Add(i);
        }

        // After 2 comes 1, so the route is walked in reverse; a circular route would give 0, 1, 2,
        // 0.
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1 }, visits);
    }

    [Fact]
    public void A_one_waypoint_route_ends_in_watch_at_the_waypoint_which_becomes_home()
    {
        using var a = new AiArena(FarCorner);
        var route = a.Route(new Vector3(16f, 0f, 10f));
        var npc = a.Npc(new Vector3(10f, 0f, 10f), 0f, n => { n.waypointRoute = route; n.walkSpeed = 3f; });
        var waypoint = route.waypoints[0].Position;

        // The exact comparison demands the waypoint's own position as home, not the spot within
        // pickNextDestDist where the NPC happened to stop.
        a.Require(() => npc.startPosition == waypoint, 600);
        a.StepSeconds(3f);
        Assert.True(Flat(npc.Transform.Position, waypoint) < npc.pickNextDestDist);

        // Pushed away, it walks back to its new home.
        npc.agent!.Warp(new Vector3(24f, 0f, 10f));
        // The way back is 8 units, under 3 s at speed 3, so 8 s leaves room for the NPC to notice
        // that it was moved.
        Assert.True(a.Within(8f, () => Flat(npc.Transform.Position, waypoint) < npc.pickNextDestDist));
    }

    [Fact]
    public void With_patrolOnce_the_NPC_stops_at_the_last_waypoint_and_does_not_turn_back()
    {
        using var a = new AiArena(FarCorner);
        var route = a.Route(new Vector3(10f, 0f, 10f), new Vector3(16f, 0f, 10f), new Vector3(22f, 0f, 10f));
        var npc = a.Npc(new Vector3(10f, 0f, 12f), 0f, n => { n.waypointRoute = route; n.walkSpeed = 4f; n.patrolOnce = true; });
        var end = route.waypoints[2].Position;

        a.Require(() => npc.startPosition == end, 900);

        // Walking back to the first waypoint would take about 3 s (12 units at speed 4), so 8 s is
        // long enough to expose a turn.
        Assert.True(a.Throughout(8f, () => npc.curWayPoint == route.waypoints[2] && Flat(npc.Transform.Position, end) < npc.pickNextDestDist));
    }

    [Fact]
    public void A_waypoint_number_outside_the_route_leaves_the_NPC_watching_where_it_stands()
    {
        using var a = new AiArena(FarCorner);
        var route = a.Route(new Vector3(10f, 0f, 10f), new Vector3(20f, 0f, 10f));
        // With two waypoints, 3 is outside the route whether one counts from 0 or from 1.
        var npc = a.Npc(new Vector3(15f, 0f, 20f), 0f, n => { n.waypointRoute = route; n.firstWaypoint = 3; });

        Assert.Null(npc.curWayPoint);
        Assert.True(a.Throughout(3f, () => Flat(npc.Transform.Position, new Vector3(15f, 0f, 20f)) < 0.1f));
        Assert.Contains(a.Host.Log.Entries, e => e.Message.Contains("waypoint 3 is not on route"));
    }

    // --- Following the player ---

    [Theory]
    [InlineData(6f, 10f, 6f, 2)]  // farther than twice the arrival radius: runs
    [InlineData(4f, 10f, 1f, 1)]  // between: walks
    [InlineData(4f, 1f, 6f, 2)]   // ...but keeps running for 2 s after it last had to run
    [InlineData(2f, 10f, 0f, 0)]  // within reach: stands
    public void A_following_companion_runs_far_off_walks_near_and_stands_within_reach(float distance, float lastRunAgo, float speed, int animState)
    {
        // The cases fit an arrival radius of at least 2 and under 3: 2 is within reach, 4 is
        // beyond one radius but not beyond two, and 6 is beyond two.
        var player = new Vector3(40f, 0f, 40f);
        using var a = new AiArena(player);
        var companion = a.Npc(player - new Vector3(0f, 0f, distance), 0f, n =>
        {
            n.factionNum = 1;
            n.followPlayer = true;
            // Starting at run speed means that the cases expecting 1 or 0 prove the watch pass
            // lowered it.
            n.speedAmt = n.runSpeed;
            // The clock is still near zero at spawn, so a negative time lies in the past: -1 falls
            // inside the 2 s of continued running, -10 outside.
            n.lastRunTime = -lastRunAgo;
        });

        // The first watch pass runs as the companion starts.
        Assert.Equal(speed, companion.speedAmt);
        Assert.Equal(animState, AnimState(companion));
    }

    [Fact]
    public void A_following_companion_catches_up_and_stops_beside_the_player()
    {
        using var a = new AiArena(new Vector3(40f, 0f, 40f));
        var companion = a.Npc(new Vector3(20f, 0f, 20f), 0f, n => { n.factionNum = 1; n.followPlayer = true; });

        a.Require(() => Vector3.Distance(companion.Transform.Position, a.Player.Transform.Position) <= companion.pickNextDestDist, 900);
        // Gives the companion time to notice its arrival and change to the standing animation.
        a.StepSeconds(1f);

        Assert.Equal(0, AnimState(companion));
        Assert.True(Vector3.Distance(companion.Transform.Position, a.Player.Transform.Position) < 2 * companion.pickNextDestDist);
    }

    // --- Orders held back ---

    private static AI Away(AiArena a, bool patrol, Vector3 home)
    {
        // Both variants need somewhere to go, a route or a home 10 units away. Without a pending
        // move the agent would stand still anyway, and the tests of held-back orders would prove
        // nothing.
        var route = patrol ? a.Route(new Vector3(30f, 0f, 10f), new Vector3(10f, 0f, 10f)) : null;
        var npc = a.Npc(new Vector3(20f, 0f, 10f), 0f, n => { n.waypointRoute = route; n.walkSpeed = 3f; });
        npc.startPosition = home;
        return npc;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void For_two_seconds_after_a_shot_no_movement_order_is_given(bool patrol)
    {
        using var a = new AiArena(FarCorner);
        var npc = Away(a, patrol, new Vector3(10f, 0f, 10f));
        a.StepSeconds(0.5f);

        // What a shot leaves behind: the agent stopped, the NPC counting as attacking for 2 s.
        npc.attackTime = a.Now + 2f;
        npc.agent!.Stop();
        // Taken after the stop, so the 0.3 allowed below covers just the slide to a halt; walking
        // on at speed 3 would cover over 5 units in the same time.
        var held = npc.Transform.Position;

        Assert.True(a.Throughout(1.9f, () => npc.agent.IsStopped));
        Assert.True(Flat(npc.Transform.Position, held) < 0.3f);
        // The wait runs from 1.9 s to 2.6 s after the shot, across the end of the 2 s hold and on
        // to the NPC's next order.
        Assert.True(a.Within(0.7f, () => !npc.agent.IsStopped));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_order_given_while_a_shot_is_under_way_is_dropped(bool patrol)
    {
        using var a = new AiArena(FarCorner);
        var npc = Away(a, patrol, new Vector3(10f, 0f, 10f));
        a.StepSeconds(0.5f);

        // Unlike attackTime this flag has no expiry: movement stays blocked until it is set again.
        // The test gives no order itself; those being dropped come from the NPC's own patrol or
        // watch.
        npc.attackFinished = false;
        npc.agent!.Stop();

        Assert.True(a.Throughout(1.5f, () => npc.agent.IsStopped));
        npc.attackFinished = true;
        Assert.True(a.Within(0.7f, () => !npc.agent.IsStopped));
    }

    // --- Range after damage ---

    [Fact]
    public void Within_six_seconds_of_being_hurt_the_range_is_six_times_wider()
    {
        using var a = new AiArena(FarCorner);
        // Six times the range reaches the far corner: keep the player out of sight there.
        a.Wall(70f, 40f, 71f, 80f);
        // The player is about 89 units away, outside the plain range of 30 but inside the widened
        // 180.
        var npc = a.Npc(new Vector3(20f, 0f, 10f), 0f, n => n.attackRange = 30f);
        a.StepSeconds(0.5f);

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 1f });
        Assert.True(a.Within(0.4f, () => npc.attackRangeAmt == 180f));

        // The wider range was seen at most 0.4 s after the hit, so this lands 5.2 to 5.6 s after
        // it, still within the six. The last wait then reaches at least 6.4 s, past the end.
        a.StepSeconds(5.2f);
        Assert.Equal(180f, npc.attackRangeAmt);
        Assert.True(a.Within(1.2f, () => npc.attackRangeAmt == 30f));
    }

    // --- Orders from outside ---

    [Fact]
    public void A_walk_order_to_a_patrolling_NPC_only_moves_its_home()
    {
        using var a = new AiArena(FarCorner);
        var route = a.Route(new Vector3(10f, 0f, 10f), new Vector3(20f, 0f, 10f));
        var npc = a.Npc(new Vector3(15f, 0f, 10f), 0f, n => { n.waypointRoute = route; n.walkSpeed = 3f; });
        a.StepSeconds(0.5f);
        var point = new Vector3(15f, 0f, 30f);

        npc.GoToPosition(point, false);

        Assert.Equal(point, npc.startPosition);
        // The route runs along Z = 10 and the ordered point lies at Z = 30, so any attempt to obey
        // would leave this band.
        Assert.True(a.Throughout(8f, () => MathF.Abs(npc.Transform.Position.Z - 10f) < 0.5f));
    }

    [Fact]
    public void A_run_order_sends_the_NPC_running_to_the_point_where_it_stays_on_watch()
    {
        using var a = new AiArena(FarCorner);
        var route = a.Route(new Vector3(10f, 0f, 10f), new Vector3(20f, 0f, 10f));
        var npc = a.Npc(new Vector3(15f, 0f, 10f), 0f, n => { n.waypointRoute = route; n.walkSpeed = 3f; });
        a.StepSeconds(0.5f);
        var point = new Vector3(15f, 0f, 30f);

        npc.GoToPosition(point, true);
        Assert.True(a.Within(1f, () => npc.speedAmt == npc.runSpeed && AnimState(npc) == 2));
        a.Require(() => Flat(npc.Transform.Position, point) < npc.pickNextDestDist, 600);

        Assert.True(a.Throughout(6f, () => Flat(npc.Transform.Position, point) < npc.pickNextDestDist));
        // The flag outlasts the arrival, so it must not be read as "still on the way".
        Assert.True(npc.orderedMove);
        Assert.Equal(0, AnimState(npc));
    }

    [Fact]
    public void An_NPC_off_the_navigation_grid_logs_why_and_stays_idle()
    {
        using var a = new AiArena(FarCorner);
        var npc = a.Npc(new Vector3(120f, 0f, 120f));
        a.StepSeconds(2f);

        Assert.Contains(a.Host.Log.Entries, e => e.Message.StartsWith("<color=red>NPC can't find Navmesh:</color>"));
        Assert.Equal(NavStatus.Idle, npc.agent!.Status);
        // Counts the sequences of the whole runtime, which works as a check because this NPC is
        // the arena's sole one: its behaviour has ended rather than waiting for a grid.
        Assert.Equal(0, a.Runtime.Scheduler.RunningSequences);
    }
}
