using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Scenes;

/// <summary>
/// A soldier figure that walks to and fro between two points for target practice. It takes damage like an NPC
/// (the struck body region scales it, so a head shot counts most), falls when its hit points run out, and gets up
/// at its start point a few seconds later.
/// </summary>
public sealed class RangeDummy : Behaviour, IDamageable
{
    public Vector3 pointA, pointB;
    public float speed = 1.4f;
    public float maximumHitPoints = 100f;
    public float hitPoints = 100f;
    public float respawnDelay = 4f;
    public Animator? animator;
    public RangeTally? tally;

    private readonly List<Collider> colliders = new();
    private bool towardsB = true;
    private float diedAt = -1f;

    public bool IsDead => hitPoints <= 0f;

    protected override void OnStart()
    {
        colliders.AddRange(GameObject.GetComponentsInChildren<Collider>(includeInactive: true));
        Transform.Position = pointA;
        animator?.SetInteger(SoldierAnimator.AnimState, 1);
    }

    public void ApplyDamage(in DamageInfo hit)
    {
        if (IsDead || !float.IsFinite(hit.Amount) || hit.Amount <= 0f) return;
        float amount = hit.Amount * HitRegion.MultiplierOf(hit.HitCollider);
        hitPoints = MathF.Max(0f, hitPoints - amount);
        tally?.Hit(amount);
        if (!IsDead) return;
        diedAt = Time.Now;
        foreach (var c in colliders) c.Enabled = false;
        if (animator != null)
        {
            animator.SetInteger(SoldierAnimator.AnimState, 4);
            animator.SetTrigger(SoldierAnimator.DeathTrigger);
        }
        tally?.DummyDown();
    }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        if (IsDead)
        {
            if (Time.Now < diedAt + respawnDelay) return;
            hitPoints = maximumHitPoints;
            Transform.Position = pointA;
            towardsB = true;
            foreach (var c in colliders) c.Enabled = true;
            if (animator != null)
            {
                animator.Play(SoldierAnimator.Walk);
                animator.SetInteger(SoldierAnimator.AnimState, 1);
            }
        }
        var goal = towardsB ? pointB : pointA;
        var to = goal - Transform.Position;
        to.Y = 0f;
        float left = to.Length();
        if (left < 0.05f)
        {
            towardsB = !towardsB;
            return;
        }
        var dir = to / left;
        Transform.Position += dir * MathF.Min(left, speed * dt);
        Transform.Rotation = Angles.LookRotation(dir, Vector3.UnitY);
    }
}
