using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Ai;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// An NPC's rifle. <see cref="Fire"/> fires a round at once (unless reloading, or the fire interval since the
/// previous round has not passed) and starts a burst that this component's update continues, one round per
/// interval up to the burst size, while the NPC still has a live target. Each round leaves the NPC's eye point
/// for the AI's <c>lastVisibleTargetPosition</c> within the spread cone; whatever it strikes first (not the NPC
/// itself) takes the damage when it is <see cref="IDamageable"/> — the player's core or another NPC's health.
/// A round of the player's side passes through the player and that side's NPCs, unless the one it strikes is
/// the shooter's own target (a companion the player has turned on shoots back for real). A hostile NPC's rounds
/// follow the mission's difficulty (<see cref="DesktopSettings.EnemyFactors"/>); the fields stay as the level set them.
/// </summary>
public sealed class NpcWeapon : Behaviour
{
    public float damage = 5f;
    /// <summary>Seconds between two rounds; also the least time between two calls of <see cref="Fire"/> that shoot.</summary>
    public float fireInterval = 0.14f;
    public int burstSize = 3;
    public int magazineSize = 30;
    public float reloadTime = 2.2f;
    /// <summary>Half-angle of the cone the rounds scatter in, degrees.</summary>
    public float spread = 2.5f;
    public float range = 250f;
    public int hitMask = LayerMask.DefaultQueryMask;
    /// <summary>Where rounds, flashes and tracers appear to leave the rifle; the eye point when unset.</summary>
    public Transform? muzzle;
    public AudioClip? fireSnd;
    public AudioClip? reloadSnd;
    public float fireVolume = 0.9f;

    public int bulletsLeft = -1;

    // Shared by every rifle of the thread: one list grows to the longest ray's hits once, instead of each new
    // soldier's own list growing on its first shots through a crowd. A round reads its hits before anything else fires.
    [ThreadStatic] private static List<RayHit>? sharedHits;
    private AI? ai;
    private SoldierRig? rig;
    private AudioSource? source;
    private float lastShotTime = float.NegativeInfinity;
    private float reloadEndTime = float.NegativeInfinity;
    private int burstLeft;

    public bool IsReloading => Time.Now < reloadEndTime;

    /// <summary>Rounds fired since creation (a tally for tests and tools).</summary>
    public int RoundsFired { get; private set; }

    protected override void OnCreate()
    {
        if (bulletsLeft < 0) bulletsLeft = Math.Max(1, magazineSize);
        source = AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.RollOff = RollOff.Logarithmic;
        source.MinDistance = 3f;
        source.MaxDistance = 120f;
        source.Volume = fireVolume;
    }

    protected override void OnEnable()
    {
        ai = GetComponent<AI>();
        rig = GetComponent<SoldierRig>();
    }

    protected override void OnDisable() => burstLeft = 0;

    /// <summary>Fires a round now and starts a burst, unless reloading or within the fire interval of the last round.</summary>
    public void Fire()
    {
        if (!IsActiveAndEnabled || IsReloading || Time.Now < lastShotTime + fireInterval) return;
        burstLeft = Math.Max(1, burstSize) - 1;
        ShootRound();
    }

    protected override void OnUpdate()
    {
        if (burstLeft <= 0 || IsReloading || Time.Now < lastShotTime + fireInterval) return;
        if (!HasLiveTarget())
        {
            burstLeft = 0;
            return;
        }
        burstLeft--;
        ShootRound();
    }

    private bool HasLiveTarget()
    {
        if (ai == null) return false;
        var target = ai.target;
        if (target == null || target.GameObject.IsDestroyed) return false;
        if (TargetsPlayer(ai)) return true;
        return ai.TargetAIComponent != null && ai.TargetAIComponent.IsActiveAndEnabled;
    }

    /// <summary>Whether the NPC's target is the player's node or the player's lean point.</summary>
    private static bool TargetsPlayer(AI ai)
    {
        var target = ai.target;
        if (target == null) return false;
        if (target == ai.PlayerNode) return true;
        var lean = ai.MoverComponent?.leanObj;
        return lean != null && !lean.IsDestroyed && target == lean.Transform;
    }

    private void ShootRound()
    {
        float now = Time.Now;
        lastShotTime = now;
        var origin = ai != null ? ai.EyePoint : Transform.Position + Vector3.UnitY * 1.5f;
        var aim = ai != null ? ai.lastVisibleTargetPosition - origin : Transform.Forward;
        if (aim.LengthSquared() < 1e-8f) aim = Transform.Forward;
        var (roundDamage, roundSpread) = RoundFigures();
        var direction = Scatter(Vector3.Normalize(aim), roundSpread);

        var end = origin + direction * range;
        var hits = sharedHits ??= new List<RayHit>(32);
        Physics.RaycastAll(origin, direction, hits, range, hitMask);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (IsOwn(hit.Transform)) continue;
            var victim = hit.GameObject.GetComponentInParent<IDamageable>();
            if (victim != null && IsSparedFriend(victim)) continue;
            end = hit.Point;
            if (victim != null)
            {
                victim.ApplyDamage(new DamageInfo
                {
                    Amount = roundDamage,
                    Point = hit.Point,
                    Direction = direction,
                    Attacker = GameObject,
                    HitCollider = hit.Collider,
                });
            }
            Effects.Impact(hit.Point, hit.Normal, victim != null || hit.Tag == "Flesh" ? SurfaceKind.Flesh : SurfaceKind.Concrete);
            if (victim == null) BulletMarks.Leave(hit);
            break;
        }

        var from = muzzle != null && !muzzle.GameObject.IsDestroyed ? muzzle.Position : origin;
        Effects.MuzzleFlash(from, direction);
        Effects.Tracer(from, end);
        rig?.Recoil();
        if (source != null && fireSnd != null)
        {
            source.Volume = fireVolume;
            source.Pitch = Rng.Range(0.95f, 1.05f);
            source.PlayOneShot(fireSnd);
        }
        RoundsFired++;

        if (--bulletsLeft <= 0)
        {
            burstLeft = 0;
            reloadEndTime = now + reloadTime;
            bulletsLeft = Math.Max(1, magazineSize);
            if (source != null && reloadSnd != null) source.PlayOneShot(reloadSnd);
        }
    }

    /// <summary>
    /// Damage and spread of the next round: the fields, scaled by the mission's difficulty for a hostile NPC (a
    /// companion, of the player's side, always fires as set).
    /// </summary>
    public (float Damage, float Spread) RoundFigures()
    {
        if (ai == null || ai.factionNum == 1) return (damage, spread);
        var (damageFactor, spreadFactor) = DesktopSettings.EnemyFactors(DesktopSettings.DifficultyInForce);
        return (damage * damageFactor, spread * spreadFactor);
    }

    /// <summary>A direction within <paramref name="spreadDegrees"/> of <paramref name="dir"/>, uniform over the cone's cap.</summary>
    private static Vector3 Scatter(Vector3 dir, float spreadDegrees)
    {
        if (!(spreadDegrees > 0f)) return dir;
        float cosMax = MathF.Cos(MathF.Min(spreadDegrees, 45f) * Angles.Deg2Rad);
        float cos = 1f - Rng.Value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Rng.Value * MathF.Tau;
        var side = MathF.Abs(dir.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) : Vector3.UnitX;
        var up = Vector3.Cross(dir, side);
        return Vector3.Normalize(dir * cos + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sin);
    }

    /// <summary>
    /// Whether a round of this NPC leaves <paramref name="victim"/> untouched: the player's side never hurts the
    /// player or its own NPCs in passing, only the one it is fighting. Hostile rounds hurt whatever they strike.
    /// </summary>
    private bool IsSparedFriend(IDamageable victim)
    {
        if (ai == null || ai.factionNum != 1) return false;
        if (victim is PlayerCore)
            return !(ai.playerAttacked && TargetsPlayer(ai));
        if (victim is CharacterHealth health && health.GetComponent<AI>() is { } other && other != ai && other.factionNum == 1)
            return other != ai.TargetAIComponent;
        return false;
    }

    private bool IsOwn(Transform node)
    {
        var own = Transform;
        for (var t = node; t != null; t = t.Parent)
            if (t == own) return true;
        return false;
    }
}
