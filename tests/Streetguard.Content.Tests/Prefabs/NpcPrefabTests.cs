/*
 * Builds enemies and the companion from their prefabs in a headless host and checks their parts,
 * voices, captions and death. The constructor resets the game state and bakes a flat navigation
 * grid, and Spawn then builds an NPC and steps the host once, so the tests see it after it has
 * woken. Kills are counted in a static field, which is why the state is reset before and after
 * each test.
 */
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Physics;
using Streetguard.Game;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Prefabs;

public sealed class NpcPrefabTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly NpcVoices voices = new();

    public NpcPrefabTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        // Flat ground of 40 m by 40 m without obstacles, baked before any NPC is built so that its
        // agent has a grid to stand on.
        host.Runtime.Navigation.Bake(NavBakeSettings.Flat(-20f, -20f, 20f, 20f), []);
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    private AI Spawn(Func<AI> build)
    {
        AI ai;
        // The build scope closes before the step, so the NPC is complete when the host first runs
        // it.
        using (host.Runtime.Objects.BeginBuild()) ai = build();
        host.Step();
        return ai;
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    public void An_enemy_wakes_wired_to_its_parts_with_captioned_alerts_and_taunts(int faction, int variant)
    {
        var enemy = Spawn(() => EnemySoldierPrefab.Build(voices, "Enemy", faction, variant));

        Assert.Equal(faction, enemy.factionNum);
        // The model must be the first child, as it is looked up by position and not by name.
        Assert.Equal("enemy", enemy.Transform.GetChild(0).Name);
        Assert.NotNull(enemy.agent);
        Assert.NotNull(enemy.HealthComponent);
        Assert.NotNull(enemy.NpcWeaponComponent!.muzzle);
        Assert.NotNull(enemy.StateMachineComponent);
        Assert.NotNull(enemy.GetComponent<Ragdoll>());
        Assert.Equal(MinimapMarkerKind.Enemy, enemy.GetComponent<MinimapMarker>()!.kind);
        Assert.NotEmpty(enemy.alertSnds);
        Assert.NotEmpty(enemy.tauntSnds);
        Assert.Equal(4, enemy.footSteps.Count);
        var captions = enemy.GetComponent<VoiceCaptions>()!;
        // Each clip needs a caption with words in it, so a voice line added without text fails
        // here.
        Assert.All(enemy.alertSnds.Concat(enemy.tauntSnds), c => Assert.True(captions.TryGetLine(c, out var words) && words.Length > 0));
        // Eye and body are those of the 1.85 m figure, not the component's default.
        Assert.Equal(EnemySoldierPrefab.EyeHeight, enemy.eyeHeight);
        Assert.All(enemy.colliders, c => Assert.Equal(13, c.GameObject.Layer));
    }

    [Fact]
    public void The_companion_takes_orders_and_has_every_line_captioned()
    {
        var companion = Spawn(() => CompanionPrefab.Build(voices));

        Assert.Equal(1, companion.factionNum);
        Assert.True(companion.followOnUse);
        Assert.True(companion.followPlayer);
        Assert.Equal("companion", companion.Transform.GetChild(0).Name);
        Assert.Equal(MinimapMarkerKind.Friend, companion.GetComponent<MinimapMarker>()!.kind);
        var lines = new[] { companion.stayFx1, companion.stayFx2, companion.followFx1, companion.followFx2,
            companion.moveToFx1, companion.moveToFx2, companion.jokeFx, companion.jokeFx2 };
        var captions = companion.GetComponent<VoiceCaptions>()!;
        // Rejects a slot left unset, a clip of a tenth of a second or less and a clip without a
        // caption.
        Assert.All(lines, c => Assert.True(c != null && c.Length > 0.1f && captions.TryGetLine(c, out _)));
        // The eight slots must hold eight different clips; one clip used for two orders would make
        // the count fall short.
        Assert.Equal(lines.Length, lines.Distinct().Count());
    }

    [Fact]
    public void A_killed_enemy_counts_once_and_a_killed_companion_never_but_both_leave_the_map()
    {
        var enemy = Spawn(() => EnemySoldierPrefab.Build(voices));
        var companion = Spawn(() => CompanionPrefab.Build(voices));

        // Three hits of 60 make 180 damage for each NPC. The hits go on without a pause, so a
        // death counted once per hit would show in the total.
        foreach (var npc in new[] { enemy, companion })
            for (int i = 0; i < 3; i++) npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 60f, Direction = Vector3.UnitZ });
        host.StepSeconds(1f);

        // The count starts from the reset state, so 1 means that the enemy was counted once and
        // the companion not at all.
        Assert.Equal(1, Constant.killEnemy);
        Assert.True(enemy.GetComponent<Ragdoll>()!.IsLimp);
        Assert.True(companion.GetComponent<Ragdoll>()!.IsLimp);
        // Both leave the map, badge and all.
        Assert.False(enemy.GetComponent<MinimapMarker>()!.isActive);
        Assert.False(companion.GetComponent<MinimapMarker>()!.isActive);
        // The companion's badge is its second child, after the model, so this depends on the order
        // in which the prefab adds them.
        Assert.False(companion.Transform.GetChild(1).GameObject.ActiveSelf);
    }
}
