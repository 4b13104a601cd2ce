using System.Collections;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Ai;

// Decide and move while there is nothing to fight: stand watch at home, walk the route back and forth, follow
// the player, or carry out an ordered move. Each pass looks for a target first and hands over to the attack
// (waiting for it to end), then asks the roster, then gives the agent its next order.
public sealed partial class AI
{
    /// <summary>Orders the agent to <paramref name="point"/> at <see cref="speedAmt"/>; dropped while a shot is under way.</summary>
    private void TravelToPoint(Vector3 point)
    {
        if (!attackFinished || agent == null || agent.IsDestroyed) return;
        // The passes repeat their order every 0.3 s; the same point again keeps the path the agent already has.
        if (!agent.HasPath || agent.Destination != point) agent.SetDestination(point);
        agent.Resume();
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>The locomotion animation and footstep interval for a speed.</summary>
    private void SetSpeed(float speed)
    {
        bool hasPath = agent != null && !agent.IsDestroyed && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Time.Now) SetAnimState(0);
            stepInterval = -1f;
        }
    }

    /// <summary>A move order from outside: the next watch or patrol pass takes the NPC to <paramref name="position"/>.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        cancelRotate = true;
        orderedMove = runToPos;
        startPosition = position;
    }

    private void Stop()
    {
        speedAmt = 0f;
        if (agent != null && !agent.IsDestroyed) agent.Stop();
        SetSpeed(0f);
        if (attackFinished && attackTime < Time.Now) SetAnimState(0);
    }

    private void UpdateRange() =>
        attackRangeAmt = Time.Now < attackedTime + 6f ? 6f * attackRange : attackRange;

    /// <summary>Once per enable: the NPC's own colliders stop pushing against the player's capsule.</summary>
    private void UpdateCollisions()
    {
        if (collisionState || playerObj == null || playerObj.IsDestroyed || !playerObj.ActiveInHierarchy) return;
        var capsule = MoverComponent != null && !MoverComponent.IsDestroyed ? MoverComponent.capsule : null;
        if (capsule == null) return;
        foreach (var c in colliders)
            if (c != null && !c.IsDestroyed) Physics.IgnoreCollision(c, capsule);
        collisionState = true;
    }

    /// <summary>The senses of a watch or patrol pass: range, the collisions with the player, and the look for a target.</summary>
    private void Sense()
    {
        UpdateRange();
        UpdateCollisions();
        CanSeeTarget();
    }

    /// <summary>Whether the last look found something to fight.</summary>
    private bool FoundTarget => (target != null && targetVisible) || heardPlayer || heardTarget;

    private void AskRoster()
    {
        if (RosterComponent == null || RosterComponent.IsDestroyed) return;
        RosterComponent.FindClosestTarget(GameObject, this, Transform.Position, attackRangeAmt, factionNum);
    }

    private float DistanceToPlayer() =>
        playerNode == null ? float.PositiveInfinity : Vector3.Distance(Transform.Position, playerNode.Position);

    /// <summary>Speed for following: run when far, walk when near but only 2 s after the last run.</summary>
    private void ChooseFollowSpeed(float d)
    {
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = Time.Now;
        }
        else if (lastRunTime + 2f < Time.Now) speedAmt = walkSpeed;
    }

    private void FollowThePlayer()
    {
        float d = DistanceToPlayer();
        if (playerNode != null && d > pickNextDestDist)
        {
            ChooseFollowSpeed(d);
            TravelToPoint(playerNode.Position);
        }
        else Stop();
    }

    /// <summary>Stands at the home point (or follows the player), one pass per frame or per 0.3 s.</summary>
    private IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            // Sense.
            if (!TakeSightPass())
            {
                yield return null;
                TakeSightPass(force: true);
            }
            Sense();
            // Decide.
            Decide(AiMode.Watch, FoundTarget);
            // Act: fight until the attack ends, then decide again for the rest of the pass; else ask the roster.
            if (Mode is AiMode.Attack or AiMode.Hunt)
            {
                yield return StartSequence(nameof(AttackTarget), AttackTarget());
                Decide(AiMode.Watch, sawTarget: false);
            }
            else AskRoster();

            if (attackTime < Time.Now)
            {
                if (Mode != AiMode.Follow)
                {
                    if (Vector3.Distance(startPosition, Transform.Position) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else Stop();
                }
                else
                {
                    float d = DistanceToPlayer();
                    if (playerNode != null && d > pickNextDestDist)
                    {
                        ChooseFollowSpeed(d);
                        InitializeAnim();
                        TravelToPoint(playerNode.Position);
                    }
                    else Stop();
                }
            }
            yield return PassEnd();
        }
    }

    /// <summary>Walks the route back and forth (or once), one pass per 0.3 s.</summary>
    private IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            var route = waypointRoute != null && !waypointRoute.IsDestroyed ? waypointRoute : null;
            int i = route != null && curWayPoint != null ? route.IndexOf(curWayPoint) : -1;
            if (route == null || curWayPoint == null || curWayPoint.GameObject.IsDestroyed || i < 0)
            {
                if (route != null && curWayPoint != null && i < 0)
                    Log.Warn($"AI on '{Name}': waypoint '{curWayPoint.Name}' is not on route '{route.Name}'; it stands watch.");
                StartSequence(nameof(StandWatch), StandWatch());
                yield break;
            }

            // P is read once: the pass that reaches a waypoint still sends the NPC there.
            var p = curWayPoint.Position;
            float d = Vector3.Distance(p, Transform.Position);
            int count = route.Count;
            if (patrolOnce && i == count - 1)
            {
                if (d < pickNextDestDist)
                {
                    speedAmt = 0f;
                    startPosition = p;
                    StartSequence(nameof(StandWatch), StandWatch());
                    yield break;
                }
            }
            else if (d < pickNextDestDist)
            {
                if (count == 1)
                {
                    speedAmt = 0f;
                    startPosition = p;
                    StartSequence(nameof(StandWatch), StandWatch());
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, i);
                // A spawned NPC runs to its first waypoint and walks from then on.
                if (spawned && Vector3.Distance(Transform.Position, p) < pickNextDestDist) walkOnPatrol = true;
            }

            // Sense.
            if (!TakeSightPass())
            {
                yield return null;
                TakeSightPass(force: true);
            }
            Sense();
            // Decide.
            Decide(AiMode.Patrol, FoundTarget);
            // Act.
            if (Mode is AiMode.Attack or AiMode.Hunt)
            {
                yield return StartSequence(nameof(AttackTarget), AttackTarget());
                Decide(AiMode.Patrol, sawTarget: false);
                yield return PassWait;
                continue;
            }
            AskRoster();

            if (attackTime >= Time.Now)
            {
                yield return PassWait;
                continue;
            }

            if (Mode == AiMode.Follow) FollowThePlayer();
            else if (Mode == AiMode.Patrol)
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(p);
            }
            else if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
            {
                speedAmt = runSpeed;
                TravelToPoint(startPosition);
            }
            else
            {
                Stop();
                StartSequence(nameof(StandWatch), StandWatch());
                yield break;
            }
            yield return PassWait;
        }
    }

    /// <summary>The next waypoint walking back and forth: 0, 1, …, n − 1, n − 2, …, 0, 1, …</summary>
    private Transform? PickNextWaypoint(Transform current, int i)
    {
        var route = waypointRoute!;
        if (countBackwards)
        {
            if (i == 0)
            {
                countBackwards = false;
                return route.At(1) ?? current;
            }
            return route.At(i - 1) ?? current;
        }
        if (i >= route.Count - 1)
        {
            countBackwards = true;
            return route.At(i - 1) ?? current;
        }
        return route.At(i + 1) ?? current;
    }
}
