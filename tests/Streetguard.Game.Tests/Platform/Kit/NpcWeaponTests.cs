/*
 * Checks the NPC's weapon: bursts, fire interval, magazine, loss of the target and damage to the
 * head. Range sets up an NPC that does nothing by itself, gives it the player as target and an aim
 * point, and lets each test adjust the weapon. A test calls Fire and then steps the arena, because
 * only the first round leaves during the call and the weapon fires the rest as time passes.
 */
using System.Numerics;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Ai;

namespace Streetguard.Game.Tests.Platform.Kit;

public sealed class NpcWeaponTests
{
    /// <summary>An idle shooter (off the grid, so it never fires by itself) aiming at the player 10 m ahead.</summary>
    private static (AI Npc, NpcWeapon Weapon, PlayerCore Core) Range(AiArena a, Action<NpcWeapon> setup)
    {
        var npc = a.Npc(new Vector3(120f, 0f, 100f));
        a.MovePlayer(new Vector3(120f, 0f, 110f));
        var core = a.Player.AddComponent<PlayerCore>();
        // Far more hit points than any test takes away, so the player survives and the loss can be
        // read exactly.
        core.hitPoints = core.maximumHitPoints = 1000f;
        var weapon = npc.NpcWeaponComponent!;
        setup(weapon);
        npc.target = a.Player.Transform;
        // The aim point is set by hand along with the target, because the idle NPC does not look
        // for one.
        npc.lastVisibleTargetPosition = a.PlayerAim;
        return (npc, weapon, core);
    }

    [Fact]
    public void A_shot_fires_a_burst_that_the_weapon_finishes_by_itself_and_each_round_hurts_the_player()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var (_, weapon, core) = Range(a, w => { w.burstSize = 3; w.fireInterval = 0.1f; w.damage = 5f; });

        weapon.Fire();
        Assert.Equal(1, weapon.RoundsFired);
        // At 0.1 s apart the two remaining rounds need about 0.2 s. The longer wait shows that the
        // burst ends at 3, and three rounds of 5 take 15 hit points.
        a.StepSeconds(0.5f);

        Assert.Equal(3, weapon.RoundsFired);
        Assert.Equal(1000f - 15f, core.hitPoints);
    }

    [Fact]
    public void A_second_call_within_the_fire_interval_fires_nothing()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var (_, weapon, _) = Range(a, w => { w.burstSize = 1; w.fireInterval = 0.5f; });

        weapon.Fire();
        a.StepSeconds(0.3f);
        // This refused call at 0.3 s must not restart the interval. The next call comes at 0.6 s,
        // past the 0.5 s since the first round but only 0.3 s after the refused one, and it fires.
        weapon.Fire();
        Assert.Equal(1, weapon.RoundsFired);
        a.StepSeconds(0.3f);
        weapon.Fire();
        Assert.Equal(2, weapon.RoundsFired);
    }

    [Fact]
    public void An_empty_magazine_reloads_before_the_next_round()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        // The burst of 5 is larger than the magazine of 3, so it runs dry after about 0.1 s.
        // Reloading takes 1 s: it is still going at 0.5 s and over by 1.2 s.
        var (_, weapon, _) = Range(a, w => { w.burstSize = 5; w.fireInterval = 0.05f; w.magazineSize = 3; w.reloadTime = 1f; w.bulletsLeft = 3; });

        weapon.Fire();
        a.StepSeconds(0.5f);
        Assert.Equal(3, weapon.RoundsFired);
        Assert.True(weapon.IsReloading);
        weapon.Fire();
        Assert.Equal(3, weapon.RoundsFired);

        a.StepSeconds(0.7f);
        weapon.Fire();
        Assert.Equal(4, weapon.RoundsFired);
    }

    [Fact]
    public void The_burst_stops_when_the_target_is_gone()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var (npc, weapon, _) = Range(a, w => { w.burstSize = 6; w.fireInterval = 0.1f; });

        weapon.Fire();
        // Cleared after the first round and before any step, so the other five rounds of the burst
        // find no target and are dropped.
        npc.target = null;
        a.StepSeconds(1f);

        Assert.Equal(1, weapon.RoundsFired);
    }

    [Fact]
    public void A_round_into_another_NPCs_head_counts_the_head_factor()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var shooter = a.Npc(new Vector3(120f, 0f, 100f), 0f, n => n.eyeHeight = 1.65f);
        var victim = a.Npc(new Vector3(120f, 0f, 106f), 180f, n => n.factionNum = 1, name: "Victim");
        var weapon = shooter.NpcWeaponComponent!;
        weapon.burstSize = 1;
        weapon.damage = 4f;
        shooter.target = victim.Transform;
        shooter.TargetAIComponent = victim;
        // Aims at 1.65 m above the victim's feet, the same height as the shooter's eyes, so the
        // round flies level into the head.
        shooter.lastVisibleTargetPosition = victim.Transform.Position + new Vector3(0f, 1.65f, 0f);
        float before = victim.HealthComponent!.hitPoints;

        weapon.Fire();

        // A damage of 4 takes 10 hit points, which means a head factor of 2.5. The round lands
        // within the call to Fire, with no step needed.
        Assert.Equal(before - 10f, victim.HealthComponent.hitPoints, 3);
    }
}
