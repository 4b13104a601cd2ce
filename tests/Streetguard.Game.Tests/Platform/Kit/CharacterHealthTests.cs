/*
 * Checks how CharacterHealth turns a DamageInfo into lost hit points, a change of target, or a
 * death with its event, body and sound. The tests place NPCs in an AiArena, mostly idle ones made
 * by Idle, call ApplyDamage directly and read the fields of the AI and its health component. Time
 * moves only when a test steps the arena, so timestamps, body removal and sound ends can be
 * checked against exact waits.
 */
using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Ai;

namespace Streetguard.Game.Tests.Platform.Kit;

public sealed class CharacterHealthTests
{
    // NPCs beyond the navigation grid stay idle: their fields change only through the health component.
    private static readonly Vector3 Offside = new(120f, 0f, 120f);

    /// <summary>
    /// The hit points are set before the extra set-up runs, so that set-up can still override them.
    /// </summary>
    private static AI Idle(AiArena a, float hitPoints, Action<AI>? setup = null, string name = "Soldier") =>
        a.Npc(Offside, 0f, n =>
        {
            n.GetComponent<CharacterHealth>()!.hitPoints = hitPoints;
            setup?.Invoke(n);
        }, name: name);

    /// <summary>
    /// Relies on the NPC's first child being its model, with a child named "Head" that carries a
    /// collider.
    /// </summary>
    private static Collider Head(AI npc) => npc.Transform.GetChild(0).Find("Head")!.GameObject.GetComponent<Collider>()!;

    /// <summary>
    /// With a damage of 4 the head gives 4 × 2.5 = 10 and the backstab 4 × 32 = 128. The backstab
    /// needs all three at once: player behind, melee weapon, and a hit that comes from the player.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, 4f)]
    [InlineData(false, false, true, true, 10f)]   // the head counts 2.5 times
    [InlineData(true, true, true, false, 128f)]   // a knife from behind: 32 times
    [InlineData(true, false, true, false, 4f)]    // behind, but a gun
    [InlineData(false, true, true, false, 4f)]    // a knife from the front
    [InlineData(true, true, false, false, 4f)]    // another NPC's round while the player stands behind with a knife
    public void A_hit_costs_its_damage_times_the_region_and_the_backstab_factor(bool behind, bool melee, bool fromPlayer, bool head, float loss)
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        a.Weapon.isMelee = melee;
        // Even the 128 points of a backstab leave 872 of 1000, so neither death nor a change of
        // target interferes.
        var npc = Idle(a, 1000f);
        var shooter = Idle(a, 100f, name: "Shooter");
        // Set by hand, since an idle NPC does not work it out for itself.
        npc.playerIsBehind = behind;

        npc.HealthComponent!.ApplyDamage(new DamageInfo
        {
            Amount = 4f,
            FromPlayer = fromPlayer,
            Attacker = fromPlayer ? a.Player : shooter.GameObject,
            HitCollider = head ? Head(npc) : null,
        });

        Assert.Equal(1000f - loss, npc.HealthComponent.hitPoints, 3);
        // A hit also stamps the NPC with the current time.
        Assert.Equal(a.Now, npc.attackedTime);
    }

    /// <summary>
    /// Names the source of the hit in the cases below. Explosion still carries the other NPC as
    /// attacker, so it is the explosion flag that keeps the victim from turning.
    /// </summary>
    public enum Attacker { None, OtherFaction, SameFaction, Player, Explosion }

    [Theory]
    [InlineData(70f, Attacker.OtherFaction, false, false)] // still above 65 %
    [InlineData(60f, Attacker.OtherFaction, false, true)]
    [InlineData(60f, Attacker.SameFaction, false, false)]
    [InlineData(60f, Attacker.Player, false, true)]
    [InlineData(60f, Attacker.Player, true, false)]        // ignores friendly fire
    [InlineData(60f, Attacker.Explosion, false, false)]
    [InlineData(60f, Attacker.None, false, false)]
    public void Below_65_percent_the_NPC_turns_on_whoever_hurts_it(float hitPoints, Attacker attacker, bool ignoreFriendlyFire, bool turns)
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        // Starting at 100 fixes the mark at 65; lowering the hit points afterwards does not lower
        // the mark. A hit of 1 then leaves 69, above it, or 59, below it.
        var npc = Idle(a, 100f, n => { n.factionNum = 1; n.ignoreFriendlyFire = ignoreFriendlyFire; });
        var other = Idle(a, 100f, n => n.factionNum = attacker == Attacker.SameFaction ? 1 : 2, name: "Other");
        npc.HealthComponent!.hitPoints = hitPoints;

        npc.HealthComponent.ApplyDamage(new DamageInfo
        {
            Amount = 1f,
            FromPlayer = attacker == Attacker.Player,
            Explosion = attacker == Attacker.Explosion,
            Attacker = attacker switch { Attacker.None => null, Attacker.Player => a.Player, _ => other.GameObject },
        });

        Assert.Equal(turns, npc.damaged);
        if (!turns) Assert.Null(npc.target);
        else if (attacker == Attacker.Player)
        {
            // Turning on the player sets the player's transform as target but no target AI, and
            // uses a fixed eye height instead of one read from an NPC.
            Assert.Equal(a.Player.Transform, npc.target);
            Assert.True(npc.playerAttacked);
            Assert.Null(npc.TargetAIComponent);
            Assert.Equal(0.45f, npc.targetEyeHeight, 3);
        }
        else
        {
            // For an NPC, the target, its AI and its eye height must all come from the same
            // attacker.
            Assert.Same(other, npc.TargetAIComponent);
            Assert.Equal(other.Transform, npc.target);
            Assert.Equal(other.eyeHeight, npc.targetEyeHeight);
        }
    }

    [Fact]
    public void The_level_set_up_raising_the_hit_points_raises_the_65_percent_mark_with_them()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var npc = Idle(a, 100f);
        var other = Idle(a, 100f, n => n.factionNum = 1, name: "Other");
        // Raising the hit points to 130 moves the mark to 84.5.
        npc.HealthComponent!.hitPoints = 130f;

        // 80 of 130 is below 65 %, though not of the 100 it started with.
        npc.HealthComponent.ApplyDamage(new DamageInfo { Amount = 50f, Attacker = other.GameObject });
        // The first hit leaves 80 and this one 79, both under 84.5 but over 65, so the NPC turns
        // only if the mark moved.
        npc.HealthComponent.ApplyDamage(new DamageInfo { Amount = 1f, Attacker = other.GameObject });

        Assert.True(npc.damaged);
    }

    [Fact]
    public void A_hunter_is_never_turned_and_a_dead_NPC_takes_no_more_hits()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var hunter = Idle(a, 50f, n => n.huntPlayer = true);
        var other = Idle(a, 100f, n => n.factionNum = 1, name: "Other");

        hunter.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 1f, Attacker = other.GameObject });
        Assert.False(hunter.damaged);

        hunter.HealthComponent.ApplyDamage(new DamageInfo { Amount = 100f });
        // Half a second passes before the next hit, so a fresh timestamp on the dead NPC would
        // show up as a difference.
        float diedAt = hunter.attackedTime;
        a.StepSeconds(0.5f);
        hunter.HealthComponent.ApplyDamage(new DamageInfo { Amount = 10f, Attacker = other.GameObject });

        Assert.Equal(0f, hunter.HealthComponent.hitPoints);
        Assert.Equal(diedAt, hunter.attackedTime);
        Assert.False(hunter.damaged);
    }

    [Fact]
    public void Hit_points_never_go_below_zero_and_bad_damage_is_refused()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var npc = Idle(a, 20f);

        // NaN would spoil the hit points for good, because every later sum and comparison involves
        // it; a negative amount would heal, from 20 to 25.
        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = float.NaN });
        npc.HealthComponent.ApplyDamage(new DamageInfo { Amount = -5f });
        Assert.Equal(20f, npc.HealthComponent.hitPoints);

        // 50 from 20 has to stop at 0 rather than reach -30.
        npc.HealthComponent.ApplyDamage(new DamageInfo { Amount = 50f });
        Assert.Equal(0f, npc.HealthComponent.hitPoints);
        Assert.True(npc.HealthComponent.IsDead);
    }

    [Fact]
    public void The_die_event_is_raised_once_before_the_body_is_handled()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var npc = Idle(a, 10f);
        int raised = 0;
        bool aiStillEnabled = false;
        // The handler notes whether the AI is still enabled at that moment: listeners must see the
        // NPC before the death handling switches it off.
        npc.HealthComponent!.Died += () => { raised++; aiStillEnabled = npc.Enabled; };

        npc.HealthComponent.ApplyDamage(new DamageInfo { Amount = 50f });
        // A second deadly hit on the dead NPC must not raise the event again.
        npc.HealthComponent.ApplyDamage(new DamageInfo { Amount = 50f });

        Assert.Equal(1, raised);
        Assert.True(aiStillEnabled);
    }

    [Fact]
    public void Without_a_rag_doll_a_dead_body_template_takes_the_NPCs_place()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var body = new Prefab("Dead soldier", () => new GameObject("Dead soldier"));
        var npc = a.Npc(new Vector3(20f, 0f, 20f), 90f, n => n.GetComponent<CharacterHealth>()!.deadBody = body);
        a.StepSeconds(0.2f);

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f });
        // The swap is checked after one more frame, when the NPC is gone and the template's object
        // stands at its position.
        a.Step();

        Assert.True(npc.GameObject.IsDestroyed);
        var corpse = GameObject.Find("Dead soldier");
        Assert.NotNull(corpse);
        Assert.Equal(new Vector3(20f, 0f, 20f), corpse!.Transform.Position);
    }

    [Fact]
    public void A_body_is_removed_after_its_removal_time()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        // With a removal time of 2 s, the checks at 1.8 s and 2.2 s leave 0.2 s of room on either
        // side.
        var npc = Idle(a, 10f, n => n.GetComponent<CharacterHealth>()!.removeBodyTime = 2f);

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 50f });
        a.StepSeconds(1.8f);
        Assert.False(npc.GameObject.IsDestroyed);
        a.StepSeconds(0.4f);
        Assert.True(npc.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Each death's sound plays from where that NPC fell, on a source apart from the body (its removal does not cut
    /// it); a source is shared again only once its sound has ended, so overlapping deaths get one each.
    /// </summary>
    [Fact]
    public void Die_sounds_play_where_each_NPC_fell_and_reuse_only_sources_whose_sound_has_ended()
    {
        using var a = new AiArena();
        var clip = new AudioClip("die", new short[11025], 22050); // half a second
        AI Dying(Vector3 at) => a.Npc(at, 0f, n =>
        {
            var h = n.GetComponent<CharacterHealth>()!;
            h.dieSnd = clip;
            // The body goes after 0.1 s, well before its half-second sound ends, so a source
            // attached to it would be cut off.
            h.removeBodyTime = 0.1f;
        });
        // Finds the live sound sources by object name, since the health component does not hand
        // them out here.
        List<AudioSource> Sources() => a.Runtime.Objects.Objects
            .Where(o => o.Name == "Die sound" && !o.IsDestroyed).Select(o => o.GetComponent<AudioSource>()!).ToList();
        void Kill(AI npc) => npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f });

        // Each NPC has its own x, so a source's x tells whose death it plays.
        var at = new[] { new Vector3(100f, 0f, 100f), new Vector3(110f, 0f, 100f), new Vector3(120f, 0f, 100f), new Vector3(130f, 0f, 100f) };
        var npcs = at.Select(p => Dying(p)).ToArray();
        a.Step();

        Kill(npcs[0]);
        Kill(npcs[1]);
        Assert.Equal(2, a.Played("die"));
        var both = Sources();
        Assert.Equal(2, both.Count);
        // Both sides are sorted because the order of the sources does not matter.
        Assert.Equal(new[] { 100f, 110f }.Order(), both.Select(s => s.Transform.Position.X).Order());
        // The source sits one unit above the ground position of the fallen NPC.
        Assert.All(both, s => Assert.Equal(1f, s.Transform.Position.Y));

        // At 0.3 s the bodies are gone but the sounds still run, so both sources must remain.
        a.StepSeconds(0.3f);
        Assert.True(npcs[0].GameObject.IsDestroyed);
        Assert.Equal(2, Sources().Count);

        // By 0.8 s both half-second sounds have ended and their sources are free again.
        a.StepSeconds(0.5f);
        Kill(npcs[2]);
        Kill(npcs[3]);
        Assert.Equal(4, a.Played("die"));
        var again = Sources();
        Assert.Equal(2, again.Count);
        // The next two deaths must use the same two sources, moved to x = 120 and 130, with no
        // third one created.
        Assert.All(again, s => Assert.Contains(s, both));
        Assert.Equal(new[] { 120f, 130f }.Order(), again.Select(s => s.Transform.Position.X).Order());
    }
}
