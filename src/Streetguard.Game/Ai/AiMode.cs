namespace Streetguard.Game.Ai;

/// <summary>
/// What an NPC is doing, as its decide step chose it from what it last sensed: one value, so the debug shapes, the
/// soak trace and a reader of the code all see the same thing the act step runs.
/// </summary>
public enum AiMode
{
    /// <summary>At its home point (or on the way back there, or to a point it was ordered to).</summary>
    Watch,

    /// <summary>Walking its waypoint route.</summary>
    Patrol,

    /// <summary>The companion keeping near the player.</summary>
    Follow,

    /// <summary>Fighting a target it saw or heard: chasing, turning, shooting, searching.</summary>
    Attack,

    /// <summary>A hunter running at the player wherever the player is, and shooting once in range.</summary>
    Hunt,

    /// <summary>Fallen; nothing runs any more.</summary>
    Dead,
}
