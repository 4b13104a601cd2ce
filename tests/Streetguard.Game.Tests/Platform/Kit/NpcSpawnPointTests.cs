using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Ai;

namespace Streetguard.Game.Tests.Platform.Kit;

public sealed class NpcSpawnPointTests
{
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
        a.StepSeconds(1.9f);
        Assert.Equal(1, point.SpawnedCount);
        a.StepSeconds(0.2f);
        Assert.Equal(2, point.SpawnedCount);
        a.StepSeconds(6f);
        Assert.Equal(3, point.SpawnedCount);
        Assert.All(point.AliveNpcs, n => Assert.True(n.spawned && n.SpawnPointComponent == point && n.spawnTime > 0f));
    }

    [Fact]
    public void A_spawned_NPC_is_sent_running_to_its_route_entry_counted_from_zero_and_watches_there()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var route = a.Route(new Vector3(10f, 0f, 20f), new Vector3(20f, 0f, 20f), new Vector3(30f, 0f, 20f));
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p => { p.count = 1; p.waypointRoute = route; p.firstWaypoint = 1; });
        a.Step();
        var npc = point.AliveNpcs[0];

        Assert.False(npc.walkOnPatrol);
        Assert.Equal(route.waypoints[0], npc.curWayPoint);
        Assert.True(npc.orderedMove);
        Assert.Equal(route.waypoints[1].Position, npc.startPosition);
        a.Until(() => Vector3.Distance(npc.Transform.Position, route.waypoints[1].Position) < npc.pickNextDestDist, 900);
        Assert.True(a.Throughout(4f, () => Vector3.Distance(npc.Transform.Position, route.waypoints[1].Position) < npc.pickNextDestDist));
    }

    [Fact]
    public void An_order_past_the_routes_end_goes_to_its_last_entry_with_a_warning()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var route = a.Route(new Vector3(10f, 0f, 20f), new Vector3(20f, 0f, 20f));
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
        Assert.True(Vector3.Distance(npc.Transform.Position, a.Player.Transform.Position) < start - 10f);
    }

    [Fact]
    public void With_a_limit_alive_the_next_NPC_waits_for_a_death()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var point = SpawnPoint(a, new Vector3(10f, 0f, 10f), p => { p.count = 2; p.interval = 1f; p.maxAlive = 1; });
        a.StepSeconds(3f);
        Assert.Equal(1, point.SpawnedCount);

        point.AliveNpcs[0].HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f });
        Assert.Empty(point.AliveNpcs);
        a.StepSeconds(1.1f);

        Assert.Equal(2, point.SpawnedCount);
        Assert.Single(point.AliveNpcs);
    }
}
