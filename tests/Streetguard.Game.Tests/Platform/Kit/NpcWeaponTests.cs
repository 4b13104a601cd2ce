/*
 * Checks what an NPC's weapon does once Fire is called: how many rounds leave it, when, and whom
 * they hurt. Range sets a lone shooter against the player, mainly for the timing tests. Lane adds
 * an ally and an enemy for the tests of who is passed and who is struck, and FireRounds paces
 * single shots along it. Both setups fill in the shooter's target and last seen position by hand,
 * so a test can call Fire directly without waiting for the AI to find someone. Outcomes are read
 * from RoundsFired and from hit points.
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
        core.hitPoints = core.maximumHitPoints = 1000f;
        var weapon = npc.NpcWeaponComponent!;
        setup(weapon);
        npc.target = a.Player.Transform;
        // The aim point is read after the player has been moved, so it belongs to the new place 10
        // m ahead.
        npc.lastVisibleTargetPosition = a.PlayerAim;
        return (npc, weapon, core);
    }

    [Fact]
    public void A_shot_fires_a_burst_that_the_weapon_finishes_by_itself_and_each_round_hurts_the_player()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var (_, weapon, core) = Range(a, w => { w.burstSize = 3; w.fireInterval = 0.1f; w.damage = 5f; });

        weapon.Fire();
        // The first round leaves within the Fire call, before any time passes. The other two need
        // the steps below.
        Assert.Equal(1, weapon.RoundsFired);
        // The rounds go out at about 0, 0.1 and 0.2 s. Half a second would allow more, so a count
        // of 3 shows that the burst ends by itself.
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
        // At 0.3 s the interval of 0.5 s is still running, so this call is refused. The next one
        // comes at 0.6 s and fires.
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
        // The burst of 5 is longer than the magazine of 3, so the weapon runs dry in the middle of
        // it. The bullets left are set too, so that it starts with exactly three.
        var (_, weapon, _) = Range(a, w => { w.burstSize = 5; w.fireInterval = 0.05f; w.magazineSize = 3; w.reloadTime = 1f; w.bulletsLeft = 3; });

        weapon.Fire();
        a.StepSeconds(0.5f);
        Assert.Equal(3, weapon.RoundsFired);
        // The reload has begun without another call to Fire, and the call below must not fire
        // while it lasts.
        Assert.True(weapon.IsReloading);
        weapon.Fire();
        Assert.Equal(3, weapon.RoundsFired);

        // The magazine is empty after about 0.1 s and the reload takes 1 s. This wait brings the
        // total to 1.2 s, past its end.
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
        // One of six rounds is out by now. The other five would need 0.5 s, so the full second
        // below would show them if the burst went on.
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
        // Eye and aim point are both 1.65 m above the ground, so the round flies level at head
        // height.
        shooter.lastVisibleTargetPosition = victim.Transform.Position + new Vector3(0f, 1.65f, 0f);
        float before = victim.HealthComponent!.hitPoints;

        weapon.Fire();

        // The damage of 4 costs 10 hit points, a head factor of 2.5. No step runs after Fire, so
        // the hit lands within the call.
        Assert.Equal(before - 10f, victim.HealthComponent.hitPoints, 3);
    }

    /// <summary>
    /// A shooter at the origin of a lane firing level along +z at a far enemy; the player stands
    /// <paramref name="playerSide"/> metres beside the line 3 m out, an NPC of faction 1 stands on the line 6 m out.
    /// </summary>
    private static (NpcWeapon Weapon, PlayerCore Core, CharacterHealth Ally, CharacterHealth Enemy) Lane(
        AiArena a, int shooterFaction, float playerSide, bool allyInLine)
    {
        var shooter = a.Npc(new Vector3(120f, 0f, 100f), 0f, n => n.factionNum = shooterFaction, name: "Shooter");
        // An ally that is not in line stands 10 m to the side, so its health can still be returned
        // and checked.
        var ally = a.Npc(new Vector3(allyInLine ? 120f : 110f, 0f, 106f), 180f, n => n.factionNum = 1, name: "Ally");
        var enemy = a.Npc(new Vector3(120f, 0f, 115f), 180f, n => n.factionNum = 2, name: "Enemy");
        a.MovePlayer(new Vector3(120f + playerSide, 0f, 103f));
        var core = a.Player.AddComponent<PlayerCore>();
        core.hitPoints = core.maximumHitPoints = 1000f;
        // High enough to outlast the longest test, where 36 rounds of 5 come to 180, so no death
        // cuts the count short.
        ally.HealthComponent!.hitPoints = enemy.HealthComponent!.hitPoints = 10000f;
        var weapon = shooter.NpcWeaponComponent!;
        weapon.burstSize = 1;
        weapon.damage = 5f;
        // With a large, full magazine no reload interrupts the shots that FireRounds counts on.
        weapon.magazineSize = weapon.bulletsLeft = 1000;
        shooter.target = enemy.Transform;
        shooter.TargetAIComponent = enemy;
        shooter.lastVisibleTargetPosition = enemy.Transform.Position + new Vector3(0f, AiArena.EyeHeight, 0f);
        return (weapon, core, ally.HealthComponent, enemy.HealthComponent);
    }

    /// <summary>
    /// Waits 0.02 s longer than the fire interval after each shot, because a call within the
    /// interval is refused. With a burst of one, as Lane sets it, each call then gives one round.
    /// </summary>
    private static void FireRounds(AiArena a, NpcWeapon weapon, int rounds)
    {
        for (int i = 0; i < rounds; i++)
        {
            weapon.Fire();
            a.StepSeconds(weapon.fireInterval + 0.02f);
        }
    }

    /// <summary>
    /// Rounds of faction 1 must pass both the player and the ally. Faction 2 hurts the player 0.1 m
    /// beside the line, and faction 3 hurts the ally on it while the player stands 5 m away.
    /// </summary>
    [Theory]
    // shooter faction, player beside the line (m), ally in line, player hurt, ally hurt
    [InlineData(1, 0.1f, false, false, false)]
    [InlineData(1, 5f, true, false, false)]
    [InlineData(1, 0.1f, true, false, false)]
    [InlineData(2, 0.1f, false, true, false)]
    [InlineData(3, 5f, true, false, true)]
    public void Rounds_of_the_players_side_pass_its_own_people_and_hostile_rounds_hurt_what_they_strike(
        int faction, float playerSide, bool allyInLine, bool playerHurt, bool allyHurt)
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var (weapon, core, ally, enemy) = Lane(a, faction, playerSide, allyInLine);

        FireRounds(a, weapon, 4);

        // Unhurt bystanders prove something only if the rounds really left the weapon.
        Assert.Equal(4, weapon.RoundsFired);
        Assert.Equal(playerHurt, core.hitPoints < 1000f);
        Assert.Equal(allyHurt, ally.hitPoints < 10000f);
        // A friendly round that passed its own people goes on to the enemy.
        if (faction == 1) Assert.Equal(10000f - 4 * 5f, enemy.hitPoints, 3);
    }

    [Fact]
    public void The_companions_scattered_rounds_never_cost_a_player_standing_beside_its_line_of_fire()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var (weapon, core, _, enemy) = Lane(a, 1, 0.42f, allyInLine: false);
        weapon.spread = 3f;

        FireRounds(a, weapon, 36);

        Assert.Equal(1000f, core.hitPoints);
        // Scattered rounds may miss the enemy, so some damage is asked for and no exact sum.
        Assert.True(enemy.hitPoints < 10000f);
    }

    [Fact]
    public void A_companion_the_player_turned_on_hurts_the_player()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var (weapon, core, _, _) = Lane(a, 1, 0f, allyInLine: false);
        var companion = weapon.GetComponent<AI>()!;
        companion.playerAttacked = true;
        companion.target = a.Player.Transform;
        // Lane pointed this at the enemy. It is cleared so that target and AI component do not
        // name two different opponents.
        companion.TargetAIComponent = null;
        companion.lastVisibleTargetPosition = a.PlayerAim;

        FireRounds(a, weapon, 2);

        // The player stands on the line and both rounds strike for 5, although faction 1 rounds
        // otherwise pass the player.
        Assert.Equal(1000f - 2 * 5f, core.hitPoints, 3);
    }
}
