/*
 * Checks how an NpcSpawnPoint lets out its NPCs: the pace, the limit on how many live at once, the
 * orders they start with, and the ones built ahead that wait for their turn. Each test makes an
 * AiArena, has SpawnPoint build a point in it with that test's settings, steps the simulated time,
 * and then reads SpawnedCount, AliveNpcs and the fields of the NPCs. The arena must be stepped
 * before the first NPC can be looked up. Since each test disposes its own arena, no NPC carries
 * over from one test to the next.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Ai;

namespace Streetguard.Game.Tests.Platform.Kit;

public sealed class NpcSpawnPointTests
{
    /// <summary>
    /// The test's setup runs last, after the prefab is assigned, so it may override anything set
    /// here. The build scope closes before the point is returned, so the caller gets one that is
    /// fully configured.
    /// </summary>
    private static NpcSpawnPoint SpawnPoint(AiArena a, Vector3 at, Action<NpcSpawnPoint> setup)
    {
        NpcSpawnPoint point;
        using (a.Runtime.Objects.BeginBuild())
        {
            var go = new GameObject("Spawn point") { Tag = "Spawner" };
            go.Transform.Position = at;
            point = go.AddComponent<NpcSpawnPoint>();
            point.npcPrefab = AiArena.NpcPrefab(setup: n => n.eyeHeight = AiArena.EyeHeight);
            setup(point);
        }
        return point;
    }

    [Fact]
    public void It_makes_its_count_of_NPCs_one_per_interval()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p => { p.count = 3; p.interval = 2f; });

        a.Step();
        Assert.Equal(1, point.SpawnedCount);
        // The interval is 2 s: 1.9 s after the first spawn is just short of it, and the 0.2 s that
        // follow make 2.1 s, just past it.
        a.StepSeconds(1.9f);
        Assert.Equal(1, point.SpawnedCount);
        a.StepSeconds(0.2f);
        Assert.Equal(2, point.SpawnedCount);
        // Six seconds have room for three more intervals, but one NPC is left to make, so the
        // count has to stop at 3.
        a.StepSeconds(6f);
        Assert.Equal(3, point.SpawnedCount);
        Assert.All(point.AliveNpcs, n => Assert.True(n.spawned && n.SpawnPointComponent == point && n.spawnTime > 0f));
    }

    [Fact]
    public void A_spawned_NPC_is_sent_running_to_its_route_entry_counted_from_zero_and_watches_there()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var route = a.Route(new Vector3(10f, 0f, 20f), new Vector3(20f, 0f, 20f), new Vector3(30f, 0f, 20f));
        // Entry 1 counted from zero is waypoints[1] at x = 20. Were it counted from one, the NPC
        // would be sent to waypoints[0] at x = 10.
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p => { p.count = 1; p.waypointRoute = route; p.firstWaypoint = 1; });
        a.Step();
        var npc = point.AliveNpcs[0];

        Assert.False(npc.walkOnPatrol);
        // The current waypoint stays one entry behind the ordered one: the NPC holds waypoints[0]
        // while startPosition is already waypoints[1].
        Assert.Equal(route.waypoints[0], npc.curWayPoint);
        Assert.True(npc.orderedMove);
        Assert.Equal(route.waypoints[1].Position, npc.startPosition);
        a.Require(() => Vector3.Distance(npc.Transform.Position, route.waypoints[1].Position) < npc.pickNextDestDist, 900);
        // Arriving is not enough. The NPC must stay within its own arrival distance for 4 s, which
        // fails if it goes on to waypoints[2], 10 m further along.
        Assert.True(a.Throughout(4f, () => Vector3.Distance(npc.Transform.Position, route.waypoints[1].Position) < npc.pickNextDestDist));
    }

    [Fact]
    public void An_order_past_the_routes_end_goes_to_its_last_entry_with_a_warning()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var route = a.Route(new Vector3(10f, 0f, 20f), new Vector3(20f, 0f, 20f));
        // The route has entries 0 and 1, so 2 is the first index past its end. The NPC gets
        // waypoints[1], while the warning names the entry asked for, not the one used.
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p => { p.count = 1; p.waypointRoute = route; p.firstWaypoint = 2; });
        a.Step();

        Assert.Equal(route.waypoints[1].Position, point.AliveNpcs[0].startPosition);
        Assert.Contains(a.Host.Log.Entries, e => e.Message.Contains("has no entry 2"));
    }

    [Fact]
    public void A_hunter_spawn_point_makes_hunters_that_run_at_the_player()
    {
        using var a = new AiArena(new Vector3(60f, 0f, 60f));
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p => { p.count = 1; p.huntPlayer = true; });
        a.Step();
        var npc = point.AliveNpcs[0];
        float start = Vector3.Distance(npc.Transform.Position, a.Player.Transform.Position);

        Assert.True(npc.huntPlayer);
        Assert.Equal(2, npc.factionNum);
        a.StepSeconds(3f);
        // Coming more than 10 m closer in 3 s takes over 3.3 m/s on average, so an NPC that stands
        // still or strolls fails here.
        Assert.True(Vector3.Distance(npc.Transform.Position, a.Player.Transform.Position) < start - 10f);
    }

    [Fact]
    public void With_a_limit_alive_the_next_NPC_waits_for_a_death()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p => { p.count = 2; p.interval = 1f; p.maxAlive = 1; });
        // The second NPC would be due after 1 s. Three seconds leave it ample time, so the limit
        // of one alive is what holds it back.
        a.StepSeconds(3f);
        Assert.Equal(1, point.SpawnedCount);

        point.AliveNpcs[0].HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f });
        // A dead NPC leaves AliveNpcs within the damage call itself, as no step runs in between.
        Assert.Empty(point.AliveNpcs);
        a.StepSeconds(1.1f);

        Assert.Equal(2, point.SpawnedCount);
        Assert.Single(point.AliveNpcs);
    }

    [Fact]
    public void The_NPCs_to_come_wait_built_and_switched_off_doing_nothing()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p => { p.count = 4; p.interval = 5f; });
        a.Step(2);

        Assert.Equal(1, point.SpawnedCount);
        Assert.Equal(3, point.PrebuiltCount);
        // Finds the waiting NPCs through the runtime's object list, since AliveNpcs does not hold
        // them. The list is kept, so the end of the test can look at the same objects again.
        var waiting = a.Runtime.Objects.Objects.Where(o => o.GetComponent<AI>() is { } ai && !point.AliveNpcs.Contains(ai) && ai.spawned == false && o.Name == "Spawned").ToList();
        Assert.Equal(3, waiting.Count);
        Assert.All(waiting, o =>
        {
            Assert.False(o.ActiveInHierarchy);
            // Inactive components must be asked for, because Assert.All also passes on an empty
            // list and would then prove nothing about objects that are switched off.
            Assert.All(o.GetComponentsInChildren<Component>(includeInactive: true), c => Assert.Equal(Lifecycle.Created, c.State));
        });
        Assert.Single(a.Roster!.Npcs);

        // Three NPCs at 5 s apiece need 15 s, with 0.5 s to spare. The objects found earlier must
        // be the ones now active, so the point releases what it built and does not make others.
        a.StepSeconds(15.5f);
        Assert.Equal(4, point.SpawnedCount);
        Assert.Equal(0, point.PrebuiltCount);
        Assert.All(waiting, o => Assert.True(o.ActiveInHierarchy));
    }

    /// <summary>
    /// A soldier spawned late, after the first ones were hurt, fought and died, starts as a new one would: every
    /// field from its template and the spawn point, none from the others.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_late_spawn_starts_like_a_new_NPC(bool hunter)
    {
        using var a = new AiArena(new Vector3(60f, 0f, 60f));
        var route = a.Route(new Vector3(10f, 0f, 20f), new Vector3(20f, 0f, 20f), new Vector3(30f, 0f, 20f));
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p =>
        {
            p.count = 3;
            p.interval = 4f;
            p.huntPlayer = hunter;
            p.waypointRoute = hunter ? null : route;
            p.firstWaypoint = 2;
        });
        a.Step();
        var first = point.AliveNpcs[0];
        // Leaves marks on the first NPC, damage and an attack by the player, that a later one
        // would show if the two shared any state. The 500 points further down then kill it.
        first.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 40f, Attacker = a.Player, FromPlayer = true });
        a.StepSeconds(2f);
        first.HealthComponent.ApplyDamage(new DamageInfo { Amount = 500f });
        // Spawns are due at about 0, 4 and 8 s. The 2 s before and these 6.1 s reach 8.1 s, just
        // after the third.
        a.StepSeconds(6.1f);

        Assert.Equal(3, point.SpawnedCount);
        var last = point.AliveNpcs[^1];
        Assert.NotSame(first, last);
        float spawnedAt = last.spawnTime;
        Assert.True(spawnedAt > first.spawnTime);
        Assert.False(last.HealthComponent!.IsDead);
        Assert.Equal(last.HealthComponent.initialHitPoints, last.HealthComponent.hitPoints);
        Assert.Equal(100f, last.HealthComponent.hitPoints);
        Assert.False(last.damaged || last.playerAttacked);
        Assert.Equal(-16f, last.attackedTime);
        Assert.True(last.spawned && last.Enabled && last.SpawnPointComponent == point);
        Assert.Equal(2, last.factionNum);
        Assert.Equal(hunter, last.huntPlayer);
        Assert.Contains(last, a.Roster!.Npcs);
        Assert.Equal(Lifecycle.Started, last.State);
        if (hunter)
        {
            Assert.Equal(a.Player.Transform, last.target);
        }
        else
        {
            Assert.Null(last.target);
            // With firstWaypoint 2 the NPC holds entry 1 and is ordered to entry 2, the same
            // offset of one as for an early spawn.
            Assert.Equal(route.waypoints[1], last.curWayPoint);
            Assert.Equal(route.waypoints[2].Position, last.startPosition);
            Assert.True(last.orderedMove);
        }
    }
}
