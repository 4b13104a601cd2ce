using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Ai;

// Sense: hearing the player's gunfire, choosing between the player's body and the point it leans out from,
// and the line of sight. The ray's hits are scanned in the order the physics returns them (nearest first);
// the first hit that belongs to neither the target nor the NPC itself blocks the view.
public sealed partial class AI
{
    private readonly List<RayHit> hits = new();
    private Vector3 targetPos;
    private float targetDistance;
    private Vector3 targetDirection;
    private bool sightBlocked;

    /// <summary>Whether the last line-of-sight test ended blocked (or out of range).</summary>
    public bool SightBlocked => sightBlocked;

    /// <summary>Hearing, the lean point and the line of sight; writes <see cref="targetVisible"/>.</summary>
    private void CanSeeTarget()
    {
        float now = Time.Now;
        // A freshly started NPC neither sees nor hears for its first second.
        if (now < spawnTime + 1f) return;

        if ((TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled) ||
            (target != null && (target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy)))
        {
            TargetAIComponent = null;
            target = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        var eye = EyePoint;
        var mover = MoverComponent != null && !MoverComponent.IsDestroyed ? MoverComponent : null;
        var capsule = mover?.capsule;
        if (TargetsPlayer && capsule != null && playerNode != null)
        {
            float d = Vector3.Distance(eye, playerNode.Position + upVec * (0.25f * capsule.Height));
            var lean = LeanNode;
            if (huntPlayer) TargetPlayer();
            else if (!heardPlayer && HearsPlayerFire(now, d, lean, mover!))
            {
                if (lean != null && target == lean)
                {
                    targetEyeHeight = 0f;
                    target = lean;
                    pursueTarget = true;
                }
                else TargetPlayer();
                heardPlayer = true;
                timeout = now + 6f;
                return;
            }

            if (d < attackRangeAmt && lean != null)
            {
                float leanAmt = MathF.Abs(mover!.leanAmt);
                if (d > 2f && leanAmt > 0.1f && target == playerNode && (now < attackedTime + 6f || heardPlayer))
                {
                    targetEyeHeight = 0f;
                    target = lean;
                }
                if ((d < 2f || leanAmt < 0.1f) && target == lean) TargetPlayer();
            }
        }

        bool playerTarget = TargetIsPlayer || TargetIsLean;
        if (!playerTarget && !(target != null && Usable(TargetAIComponent)))
        {
            targetVisible = false;
            return;
        }

        targetPos = AimPointOf(target!, targetEyeHeight);
        var toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance > 1e-6f ? toTarget / targetDistance : Transform.Forward;
        if (targetDistance > attackRangeAmt)
        {
            targetVisible = false;
            sightBlocked = true;
            return;
        }

        if (targetDistance > 1e-6f) Physics.RaycastAll(eye, targetDirection, hits, targetDistance, searchMask);
        else hits.Clear();
        sightBlocked = false;

        // An unalerted NPC does not see a player standing behind it.
        if (!huntPlayer && timeout < now && now > attackedTime + 6f && TargetIsPlayer && !heardPlayer && !(mover?.sprintActive ?? false) &&
            Vector3.Dot(targetDirection, Transform.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }
        playerIsBehind = false;

        bool blocked = false;
        var playerCapsule = capsule;
        var leanCollider = mover?.leanCol;
        for (int i = 0; i < hits.Count; i++)
        {
            var hitNode = hits[i].Transform;
            bool ofTarget = IsWithin(hitNode, target!);
            if (!ofTarget && !IsWithin(hitNode, Transform))
            {
                blocked = true;
                break;
            }
            // The companion does not shoot through the player it fights beside.
            var c = hits[i].Collider;
            if (factionNum == 1 && !playerAttacked && c != null && (c == playerCapsule || c == leanCollider))
            {
                blocked = true;
                break;
            }
            if (ofTarget) break;
        }

        if (!blocked)
        {
            targetVisible = true;
            pursueTarget = TargetIsLean;
            return;
        }

        sightBlocked = true;
        if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > now &&
            Vector3.Distance(Transform.Position, TargetAIComponent.Transform.Position) < listenRange)
        {
            heardTarget = true;
            timeout = now + 6f;
        }
        targetVisible = false;
    }

    /// <summary>This pass's place in the roster's sight budget; false when the pass should wait a frame (once) for it.</summary>
    private bool TakeSightPass(bool force = false)
    {
        var roster = RosterComponent;
        return roster == null || roster.IsDestroyed || roster.TakeSightPass(force);
    }

    /// <summary>The hearing test: the player's current weapon fired in the last 2 s, loudly, within earshot.</summary>
    private bool HearsPlayerFire(float now, float distance, Transform? lean, PlayerMover mover)
    {
        if (!(now > mover.dropTime + 2.5f) || !(distance < listenRange)) return false;
        if (!(target == null || target == playerNode || (lean != null && target == lean))) return false;
        var arsenal = ArsenalComponent != null && !ArsenalComponent.IsDestroyed ? ArsenalComponent : null;
        var weapon = arsenal?.CurrentWeaponComponent;
        if (weapon == null || weapon.IsDestroyed) return false;
        CurrentWeaponComponent = weapon;
        return now < weapon.shootStartTime + 2f && !weapon.silentShots;
    }

    /// <summary>Whether <paramref name="node"/> is <paramref name="root"/> or lies under it.</summary>
    private static bool IsWithin(Transform node, Transform root)
    {
        for (var t = node; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    /// <summary>Runs at the target, or gives up a search whose target is gone.</summary>
    private void SearchTarget()
    {
        if (!attackFinished) return;
        bool playerTarget = TargetIsPlayer || TargetIsLean;
        if (target == null || (!playerTarget && !Usable(TargetAIComponent)))
        {
            damaged = false;
            timeout = 0f;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        TravelToPoint(target.Position);
    }
}
