using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>One hit: how much, where from, by whom. Weapons fill it; whatever takes damage reads it.</summary>
public readonly record struct DamageInfo
{
    public float Amount { get; init; }
    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; init; }
    /// <summary>Travel direction of the shot (unit), for hit reactions and rag-doll impulses.</summary>
    public Vector3 Direction { get; init; }
    /// <summary>The attacker's root object, when known.</summary>
    public GameObject? Attacker { get; init; }
    public bool FromPlayer { get; init; }
    public bool Explosion { get; init; }
    public bool Melee { get; init; }
    /// <summary>The collider the shot struck (a head region multiplies damage).</summary>
    public Collider? HitCollider { get; init; }
}
