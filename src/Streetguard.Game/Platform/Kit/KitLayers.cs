using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The physics layers the kit's player parts use, and the query masks made of them. The NPCs' sight ray searches the
/// player's layer too, so the player's capsule and lean collider sit on 10, where a friendly NPC's view is blocked by
/// the player it stands behind.
/// </summary>
public static class KitLayers
{
    public const int World = 0;
    public const int Player = 10;
    public const int Friendly = 11;
    public const int Hostile = 13;

    /// <summary>A layer that only the NPCs' sight ray searches: whatever sits on it blocks their view and nothing else.</summary>
    public const int SightOnly = 20;

    /// <summary>What the player's shots and use ray test: every queried layer but the player's own.</summary>
    public static readonly int PlayerShotMask = LayerMask.DefaultQueryMask & ~LayerMask.Of(Player);

    /// <summary>What the third-person camera keeps out of: the world and the soldiers' hit boxes.</summary>
    public static readonly int CameraClipMask = LayerMask.Of(World, Friendly, Hostile);

    /// <summary>What the NPCs' line-of-sight ray searches: the world, the player, both sides' hit boxes and <see cref="SightOnly"/>.</summary>
    public static readonly int SightMask = LayerMask.Of(World, Player, Friendly, Hostile, SightOnly);
}
