using Streetguard.Engine.Mathx;

namespace Streetguard.Game.Ai;

// Decide: every pass of the watch, patrol and attack loops senses first (the sight budget, range, collisions and
// line of sight), then sets the one mode value here, then acts on that mode. The hunter's restart and the patrol's
// waypoint bookkeeping come before the senses, as they always have: they read nothing the senses find.
public sealed partial class AI
{
    /// <summary>What the NPC is doing, as the last decide step (or its death) set it.</summary>
    public AiMode Mode { get; private set; }

    /// <summary>
    /// The decide step of a pass of <paramref name="loop"/> (watch, patrol or attack): fighting while the attack runs
    /// or when the senses found a target (<paramref name="sawTarget"/>), a hunter hunting; else following the player,
    /// walking the route, or watching (an ordered move, not following, ends in watch at its point).
    /// </summary>
    private void Decide(AiMode loop, bool sawTarget)
    {
        if (loop is AiMode.Attack or AiMode.Hunt || sawTarget) Mode = huntPlayer ? AiMode.Hunt : AiMode.Attack;
        else if (followPlayer && !orderedMove) Mode = AiMode.Follow;
        else if (loop == AiMode.Patrol && !(orderedMove && !followPlayer)) Mode = AiMode.Patrol;
        else Mode = AiMode.Watch;
    }

    /// <summary>Stops every sequence of a fallen NPC; its mode is <see cref="AiMode.Dead"/> from then on.</summary>
    public void StopOnDeath()
    {
        StopAllSequences();
        Mode = AiMode.Dead;
    }

    /// <summary>The colour the debug shapes give a mode.</summary>
    public static Color ModeColor(AiMode mode) => mode switch
    {
        AiMode.Watch => Color.White,
        AiMode.Patrol => Color.Blue,
        AiMode.Follow => Color.Green,
        AiMode.Attack => Color.Red,
        AiMode.Hunt => new Color(1f, 0f, 1f),
        _ => Color.Grey,
    };
}
