using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Scenes;

/// <summary>
/// A pop-up target on a hinge: hits wear its <see cref="hitPoints"/> down (the head plate counts more, through its
/// hit region); at 0 it falls back flat, its colliders go quiet so the aim probes let go, and after
/// <see cref="resetDelay"/> seconds it swings up again whole.
/// </summary>
public sealed class TargetBoard : Behaviour, IDamageable
{
    public float maximumHitPoints = 60f;
    public float hitPoints = 60f;
    public float resetDelay = 3f;

    /// <summary>The hinge the board turns about (its local x axis), and the colliders to silence while it lies down.</summary>
    public Transform? hinge;
    public List<Collider> colliders = new();
    public RangeTally? tally;

    private float angle;
    private float downSince = -1f;

    public bool IsDown => hitPoints <= 0f;

    public void ApplyDamage(in DamageInfo hit)
    {
        if (IsDown || !float.IsFinite(hit.Amount) || hit.Amount <= 0f) return;
        float amount = hit.Amount * HitRegion.MultiplierOf(hit.HitCollider);
        hitPoints = MathF.Max(0f, hitPoints - amount);
        tally?.Hit(amount);
        if (!IsDown) return;
        downSince = Time.Now;
        foreach (var c in colliders) c.Enabled = false;
        tally?.BoardDown();
    }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (IsDown && Time.Now >= downSince + resetDelay)
        {
            hitPoints = maximumHitPoints;
            foreach (var c in colliders) c.Enabled = true;
        }
        float target = IsDown ? -88f : 0f;
        angle = Smoothing.MoveTowards(angle, target, (IsDown ? 420f : 160f) * dt);
        if (hinge != null) hinge.LocalRotation = Angles.Euler(angle, 0f, 0f);
    }
}
