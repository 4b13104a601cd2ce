using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Marks a body collider with its region and the factor a hit there applies to damage (the head counts most).
/// Sits on the collider's object; damage code reads it through <see cref="MultiplierOf"/>.
/// </summary>
public sealed class HitRegion : Component
{
    public BodyRegion Region { get; set; } = BodyRegion.Torso;

    public float DamageMultiplier { get; set; } = 1f;

    /// <summary>The usual factor of a region: head 2.5, torso 1, arms and legs 0.75.</summary>
    public static float DefaultMultiplier(BodyRegion region) => region switch
    {
        BodyRegion.Head => 2.5f,
        BodyRegion.Arm or BodyRegion.Leg => 0.75f,
        _ => 1f,
    };

    /// <summary>Whether a collider is a head.</summary>
    public static bool IsHead(Collider? collider) =>
        collider is not null && !collider.IsDestroyed && collider.GameObject.GetComponent<HitRegion>() is { Region: BodyRegion.Head };

    /// <summary>The damage factor of the body part a collider belongs to; 1 for colliders without a region.</summary>
    public static float MultiplierOf(Collider? collider)
    {
        if (collider is null || collider.IsDestroyed) return 1f;
        var region = collider.GameObject.GetComponent<HitRegion>();
        return region is null || !float.IsFinite(region.DamageMultiplier) || region.DamageMultiplier < 0f ? 1f : region.DamageMultiplier;
    }
}
