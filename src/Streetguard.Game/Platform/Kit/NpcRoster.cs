using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Game.Ai;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The registry of non-player characters, on the scene object "NPC Manager": an ordered list of their
/// <see cref="AI"/> components (each appends itself on its first frame, the health component removes it on
/// death). It picks each NPC's closest target and passes the player's group move order to the followers.
/// Entries whose object is gone, inactive or disabled are passed over.
/// </summary>
public sealed class NpcRoster : Behaviour
{
    /// <summary>The name the NPCs look the roster up by.</summary>
    public const string ObjectName = "NPC Manager";

    private readonly List<AI> npcs = new();

    /// <summary>The registered NPCs in the order they registered.</summary>
    public IReadOnlyList<AI> Npcs => npcs;

    public void Register(AI npc)
    {
        if (npc != null && !npcs.Contains(npc)) npcs.Add(npc);
    }

    public void Remove(AI npc) => npcs.Remove(npc);

    private long sightFrame = -1;
    private int sightPasses;

    /// <summary>
    /// Sight passes (watch, patrol and attack passes, each with its line-of-sight ray) that one frame runs before
    /// further ones wait a frame: half as many again as the mean of a crowd whose every NPC passes once per 0.3 s at
    /// 60 frames a second, and never fewer than 4. NPCs started in one frame would otherwise all look in the same frame.
    /// </summary>
    public int SightBudget => Math.Max(4, (npcs.Count + 11) / 12);

    /// <summary>Sight passes taken in the current frame.</summary>
    public int SightPassesThisFrame => sightFrame == Time.FrameCount ? sightPasses : 0;

    /// <summary>
    /// Takes one sight pass from this frame's budget; false when it is spent. A pass that waited once takes it with
    /// <paramref name="force"/>, so no NPC's check is ever more than one frame late.
    /// </summary>
    public bool TakeSightPass(bool force = false)
    {
        long frame = Time.FrameCount;
        if (frame != sightFrame)
        {
            sightFrame = frame;
            sightPasses = 0;
        }
        if (!force && sightPasses >= SightBudget) return false;
        sightPasses++;
        return true;
    }

    /// <summary>
    /// Chooses the closest target of <paramref name="npc"/> within <paramref name="range"/>: the nearest hostile
    /// NPC by the faction table (the earlier entry on a tie), or the player when it is nearer still and within
    /// the player range (shortened while the player crouches or lies prone, unless the NPC heard it). A hunter
    /// always takes the player. Writes the choice into the NPC's target fields; nothing changes without a choice.
    /// </summary>
    public void FindClosestTarget(GameObject npcObject, AI npc, Vector3 position, float range, int faction)
    {
        float nearest = range;
        var player = npc.PlayerNode;
        bool playerThere = player != null && !player.GameObject.IsDestroyed && player.GameObject.ActiveInHierarchy;
        float playerDistance = playerThere ? Vector3.Distance(position, player!.Position) : float.PositiveInfinity;

        float playerRange = range;
        var mover = npc.MoverComponent;
        if (!npc.heardPlayer && mover != null && !mover.IsDestroyed)
        {
            if (mover.prone) playerRange *= npc.sneakRangeMod * 0.75f;
            else if (mover.crouched) playerRange *= npc.sneakRangeMod;
        }

        AI? candidate = null;
        for (int i = 0; i < npcs.Count; i++)
        {
            var other = npcs[i];
            if (other == npc || other == null || !other.IsActiveAndEnabled || other.GameObject == npcObject) continue;
            float d = Vector3.Distance(position, other.Transform.Position);
            if (d < range && d < nearest && AI.IsHostile(faction, other.factionNum))
            {
                candidate = other;
                nearest = d;
            }
        }

        if (playerThere && (npc.huntPlayer || (faction != 1 && playerDistance < playerRange && playerDistance < nearest)))
        {
            npc.target = player;
            npc.TargetAIComponent = null;
            npc.targetEyeHeight = npc.PlayerAimHeight();
        }
        else if (candidate != null)
        {
            var t = candidate.Transform;
            npc.TargetAIComponent = candidate;
            npc.targetEyeHeight = candidate.eyeHeight;
            npc.target = t;
            npc.lastVisibleTargetPosition = t.Position + t.Up * candidate.eyeHeight;
        }
    }

    /// <summary>
    /// The player's "move there" order: every follower of the player's side (not leading, following or on an
    /// ordered move) runs to <paramref name="point"/> and stays; the first one with a line answers, heard everywhere.
    /// </summary>
    public void GroupMoveOrder(Vector3 point)
    {
        bool answered = false;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            if (npc == null || !npc.IsActiveAndEnabled) continue;
            if (npc.leadPlayer || npc.factionNum != 1 || !(npc.followPlayer || npc.orderedMove)) continue;
            npc.GoToPosition(point, true);
            npc.followPlayer = false;
            if (!answered && (npc.moveToFx1 != null || npc.moveToFx2 != null))
            {
                answered = true;
                npc.PlayVoice(Rng.Value > 0.5f ? npc.moveToFx1 : npc.moveToFx2, spatialBlend: 0f);
            }
        }
    }
}
