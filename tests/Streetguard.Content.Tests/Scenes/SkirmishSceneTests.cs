/*
 * Runs the skirmish scene headless and checks that the fight starts unaided and that downing the
 * enemies clears the area. The constructor loads the scene, steps one frame and gives the player a
 * million hit points; each test then advances simulated time and reads the NPCs and the tally
 * label. GameRun is reset before and after every test so that one run's state does not reach the
 * next.
 */
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Game;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

public sealed class SkirmishSceneTests : IDisposable
{
    private readonly HeadlessHost host;

    public SkirmishSceneTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        host.Load(SkirmishScene.Name);
        host.Step();
        // The test watches the fight; the player must not fall and restart the scene.
        PlayerCore.Instance!.hitPoints = PlayerCore.Instance.maximumHitPoints = 1e6f;
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    private List<AI> Npcs => GameObject.FindObjectsOfType<AI>();

    private string Tally => GameObject.FindObjectOfType<SkirmishTally>()!.label!.Value;

    [Fact]
    public void The_fight_starts_on_its_own_and_every_NPC_stands_on_the_grid()
    {
        var roster = GameObject.Find(NpcRoster.ObjectName)!.GetComponent<NpcRoster>()!;
        Assert.Equal(4, roster.Npcs.Count);
        Assert.All(Npcs, n => Assert.True(n.agent!.IsOnNavMesh, n.Name + " is off the grid"));

        host.StepSeconds(27f);

        // The one extra NPC is the companion, the single member of faction 1 picked out below.
        Assert.Equal(SkirmishScene.EnemyCount + 1, Npcs.Count);
        Assert.Contains(Npcs, n => n.huntPlayer);
        Assert.True(PlayerCore.Instance!.hitPoints < 1e6f, "nobody shot the player");
        Assert.True(Npcs.Single(n => n.factionNum == 1).NpcWeaponComponent!.RoundsFired > 0, "the companion never fired");
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.Equal("Enemies down 0 / 5", Tally);
    }

    [Fact]
    public void When_every_enemy_is_down_the_area_is_clear()
    {
        host.StepSeconds(27f);
        // The companion is spared, so the kill count and the tally can reach the enemy count from
        // enemy deaths alone.
        foreach (var npc in Npcs.Where(n => n.factionNum != 1))
            npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 1000f });
        host.Step();

        Assert.Equal(SkirmishScene.EnemyCount, Constant.killEnemy);
        Assert.Equal("Area clear: 5 of 5 down", Tally);
    }
}
