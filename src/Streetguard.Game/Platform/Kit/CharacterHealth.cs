using System.Numerics;
using System.Runtime.CompilerServices;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Physics;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// An NPC's hit points. Every hit on a living NPC can turn it on its attacker (once it is below 65 % of its
/// starting hit points), costs hit points (the struck region's factor applies; a knife from behind an
/// unalerted NPC costs 32 times as much) and stamps the NPC's time of damage. The hit that empties the hit
/// points is its death: the die event, then either the rag-doll takes over (a kill when the figure is named
/// "enemy") or the NPC falls by animation and the AI counts the kill; the player's own side never counts.
/// </summary>
public sealed class CharacterHealth : Behaviour, IDamageable
{
    public const string KilledModelName = "enemy";
    /// <summary>The second child that holds a soldier's map and overhead markers; hidden on every death.</summary>
    public const string MarkerHolderName = "Marker";

    public float hitPoints = 100f;
    /// <summary>Hit points at the start; raised with them when the level set-up strengthens the NPC.</summary>
    public float initialHitPoints;
    public AudioClip? dieSnd;
    public float dieVolume = 1f;
    /// <summary>What the NPC turns into where it fell when it has no rag-doll; it stays as it is when unset.</summary>
    public Prefab? deadBody;
    /// <summary>Seconds after death until the body is removed; 0 keeps it.</summary>
    public float removeBodyTime;
    /// <summary>Push of the killing round on a rag-doll's torso, newton-seconds per unit of direction.</summary>
    public float deathImpulse = 45f;

    private bool deathHandled;

    /// <summary>Raised once, first thing on death (listeners bound in the scene, e.g. the companion's own fall).</summary>
    public event Action? Died;

    public bool IsDead => hitPoints <= 0f;

    protected override void OnCreate()
    {
        if (initialHitPoints <= 0f) initialHitPoints = hitPoints;
    }

    public void ApplyDamage(in DamageInfo hit)
    {
        if (IsDead || deathHandled) return;
        if (!float.IsFinite(hit.Amount) || hit.Amount < 0f)
        {
            Log.Warn($"CharacterHealth on '{Name}': damage {hit.Amount} refused.");
            return;
        }
        if (hitPoints > initialHitPoints) initialHitPoints = hitPoints;
        var ai = GetComponent<AI>();
        bool fromPlayer = hit.FromPlayer || (hit.Attacker != null && hit.Attacker.GetComponent<PlayerCore>() != null);

        if (ai != null && !ai.damaged && !ai.huntPlayer && hitPoints < 0.65f * initialHitPoints && hit.Attacker != null && !hit.Explosion)
        {
            var attackerAi = hit.Attacker.IsDestroyed ? null : hit.Attacker.GetComponent<AI>();
            if (attackerAi != null && attackerAi != ai && attackerAi.factionNum != ai.factionNum)
            {
                ai.target = attackerAi.Transform;
                ai.TargetAIComponent = attackerAi;
                ai.targetEyeHeight = attackerAi.eyeHeight;
                ai.damaged = true;
            }
            else if (fromPlayer && !ai.ignoreFriendlyFire)
            {
                ai.TargetPlayer();
                ai.playerAttacked = true;
                ai.TargetAIComponent = null;
                ai.damaged = true;
            }
        }

        float amount = hit.Amount * HitRegion.MultiplierOf(hit.HitCollider);
        if (ai != null && ai.playerIsBehind && fromPlayer && PlayerHoldsMelee()) amount *= 32f;
        hitPoints = MathF.Max(0f, hitPoints - amount);
        if (ai != null) ai.attackedTime = Time.Now;
        if (hitPoints <= 0f) Die(hit);
        else if (amount > 0f) GetComponent<SoldierRig>()?.Flinch(hit.Direction);
    }

    private static bool PlayerHoldsMelee()
    {
        var arsenal = PlayerArsenal.Instance;
        if (arsenal == null || arsenal.IsDestroyed) return false;
        var weapon = arsenal.CurrentWeaponComponent;
        return weapon != null && !weapon.IsDestroyed && weapon.isMelee;
    }

    private void Die(in DamageInfo hit)
    {
        if (deathHandled) return;
        deathHandled = true;
        try { Died?.Invoke(); }
        catch (Exception e) { Log.Error($"CharacterHealth on '{Name}': a die listener failed: {e}"); }

        var ai = GetComponent<AI>();
        if (ai != null && ai.vocalFx != null && !ai.vocalFx.IsDestroyed) ai.vocalFx.Stop();
        var ragdoll = GetComponent<Ragdoll>();
        if (HasRagdoll(ragdoll)) DieAsRagdoll(ai, ragdoll!, hit);
        else DieByAnimation(ai);
        // The dead leave the map whoever they were: the kill paths hide their marker, and a fallen companion or an
        // uncounted figure must not stay on it, nor under its overhead badge, as a live soldier.
        if (!GameObject.IsDestroyed) HideMarkers();
        if (removeBodyTime > 0f && !GameObject.IsDestroyed) GameObject.Destroy(GameObject, removeBodyTime);
    }

    private void DieAsRagdoll(AI? ai, Ragdoll ragdoll, in DamageInfo hit)
    {
        PlayDieSound();
        var t = Transform;
        bool counted = t.ChildCount > 0 && t.GetChild(0).Name == KilledModelName && !(ai != null && ai.factionNum == 1);
        if (counted)
        {
            Log.Info("Died calling......");
            Constant.killEnemy += 1;
            GetComponent<MinimapMarker>()?.Hide();
            if (t.ChildCount > 1) t.GetChild(1).GameObject.SetActive(false);
            var sound = AudioManager._Instance;
            if (sound != null && !sound.IsDestroyed) sound.EnemyDeath();
        }
        Deregister(ai);

        var animator = ai?.StateMachineComponent ?? GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        var weapon = GetComponent<NpcWeapon>();
        if (weapon != null) weapon.Enabled = false;
        ai?.StopOnDeath();
        var agent = GetComponent<NavAgent>();
        if (agent != null) agent.Enabled = false;
        if (ai != null) ai.Enabled = false;
        var push = hit.Direction;
        ragdoll.GoLimp(float.IsFinite(push.X) && float.IsFinite(push.Y) && float.IsFinite(push.Z) ? push * deathImpulse : Vector3.Zero);
    }

    private void DieByAnimation(AI? ai)
    {
        PlayDieSound();
        Deregister(ai);
        var agent = GetComponent<NavAgent>();
        if (agent != null) agent.Stop();
        if (ai != null)
        {
            ai.StopOnDeath();
            // The player's own side falls without counting as a kill.
            if (ai.factionNum == 1) ai.OnCompanionDeath();
            else ai.OnEnemyDeath();
            // A corpse neither shoots nor stays a target for the others.
            ai.Enabled = false;
        }
        var weapon = GetComponent<NpcWeapon>();
        if (weapon != null) weapon.Enabled = false;

        if (deadBody != null)
        {
            var t = Transform;
            GameObject.Instantiate(deadBody, t.Position, t.Rotation, t.Parent);
            GameObject.Destroy(GameObject);
        }
    }

    private void HideMarkers()
    {
        GetComponent<MinimapMarker>()?.Hide();
        var t = Transform;
        if (t.ChildCount > 1 && t.GetChild(1).Name == MarkerHolderName) t.GetChild(1).GameObject.SetActive(false);
    }

    private void Deregister(AI? ai)
    {
        if (ai == null) return;
        if (ai.RosterComponent != null && !ai.RosterComponent.IsDestroyed) ai.RosterComponent.Remove(ai);
        if (ai.spawned && ai.SpawnPointComponent != null && !ai.SpawnPointComponent.IsDestroyed) ai.SpawnPointComponent.Remove(ai);
    }

    /// <summary>A rag-doll counts when it has a torso and at least one more part to join to it.</summary>
    private static bool HasRagdoll(Ragdoll? r) =>
        r != null && !r.IsDestroyed && r.Torso != null &&
        (r.Head != null || r.UpperArmLeft != null || r.LowerArmLeft != null || r.UpperArmRight != null || r.LowerArmRight != null ||
         r.UpperLegLeft != null || r.LowerLegLeft != null || r.UpperLegRight != null || r.LowerLegRight != null);

    /// <summary>
    /// The die sound from where the NPC fell, on a source of its own so a removed body does not cut it. The sources are
    /// shared by the scene's NPCs and kept: one whose last sound has ended plays the next death, so deaths build nothing.
    /// </summary>
    private void PlayDieSound()
    {
        if (dieSnd == null) return;
        var source = FreeDieSource(GameObject.Runtime);
        source.Transform.Position = Transform.Position + Vector3.UnitY;
        source.Volume = dieVolume;
        source.PlayOneShot(dieSnd);
        DieSources(GameObject.Runtime).Add(new DieVoice(source, Time.Now + dieSnd.Length + 0.2f));
    }

    private readonly record struct DieVoice(AudioSource Source, float BusyUntil);

    private static readonly ConditionalWeakTable<Runtime, List<DieVoice>> dieSources = new();

    private static List<DieVoice> DieSources(Runtime rt) => dieSources.GetValue(rt, static _ => new List<DieVoice>());

    /// <summary>A kept source that is free now (taken off the list), else a new one; sources of an unloaded scene are dropped.</summary>
    private static AudioSource FreeDieSource(Runtime rt)
    {
        var voices = DieSources(rt);
        float now = Time.Now;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source.IsDestroyed || v.Source.GameObject.IsDestroyed) { voices.RemoveAt(i); continue; }
            if (v.BusyUntil > now) continue;
            voices.RemoveAt(i);
            return v.Source;
        }
        var go = new GameObject("Die sound");
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MaxDistance = 40f;
        return source;
    }
}
