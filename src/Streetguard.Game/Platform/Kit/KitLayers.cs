using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The physics layers the kit's player parts use. The NPCs' sight ray searches layers 0, 10, 11, 13 and 20, so the
/// player's capsule and lean collider sit on 10, where a friendly NPC's view is blocked by the player it stands behind.
/// </summary>
public static class KitLayers
{
    public const int World = 0;
    public const int Player = 10;
    public const int Friendly = 11;
    public const int Hostile = 13;

    /// <summary>What the player's shots and use ray test: every queried layer but the player's own.</summary>
    public const int PlayerShotMask = LayerMask.DefaultQueryMask & ~(1 << Player);

    /// <summary>What the third-person camera keeps out of: the world and the soldiers' hit boxes.</summary>
    public const int CameraClipMask = (1 << World) | (1 << Friendly) | (1 << Hostile);
}
