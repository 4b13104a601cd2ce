using System.Collections;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Ai;

// Act on a target: taunt, pursue, keep the aim point current, turn to the target and shoot once the facing is
// within the shoot angle. A hunter never lets go of the player; everyone else gives up 6 s after last seeing
// or hearing the target and goes back to the watch or patrol that started the fight.
public sealed partial class AI
{
    /// <summary>The fight, one pass per frame or per 0.3 s, until the target is gone, out of range or lost.</summary>
    private IEnumerator AttackTarget()
    {
        while (true)
        {
            if (Time.SinceLevelLoad < 1f) yield return GraceWait;

            if (target == null || target.GameObject.IsDestroyed ||
                (TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled && !huntPlayer))
            {
                damaged = false;
                heardPlayer = false;
                heardTarget = false;
                timeout = 0f;
                TargetAIComponent = null;
                yield break;
            }

            float now = Time.Now;
            if (now > lastTauntTime + tauntDelay)
            {
                float r = Rng.Value;
                if (r < tauntChance && (alertTaunt || alertSnds.Count == 0) && tauntSnds.Count > 0)
                {
                    PlayVoice(tauntSnds[Rng.Range(0, tauntSnds.Count)], tauntVol);
                    lastTauntTime = now;
                }
            }
            if (!alertTaunt && alertSnds.Count > 0)
            {
                PlayVoice(alertSnds[Rng.Range(0, alertSnds.Count)], alertVol);
                lastTauntTime = now;
                alertTaunt = true;
            }

            float dist = Vector3.Distance(Transform.Position, target.Position);
            if (huntPlayer)
            {
                InitializeAnim();
                if (playerNode != null)
                {
                    target = playerNode;
                    speedAmt = runSpeed;
                    TravelToPoint(playerNode.Position);
                }
            }
            else
            {
                if (heardPlayer && (TargetIsPlayer || TargetIsLean))
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget();
                }
                if (heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget();
                }
                if (dist > attackRangeAmt)
                {
                    target = null;
                    speedAmt = walkSpeed;
                    yield break;
                }
            }

            var lean = LeanNode;
            if (pursueTarget && lean != null) lastVisibleTargetPosition = lean.Position;
            else if (target != null) lastVisibleTargetPosition = AimPointOf(target, targetEyeHeight);

            CanSeeTarget();

            if (targetVisible)
            {
                timeout = Time.Now + 6f;
                if (dist > shootRange)
                {
                    if (!huntPlayer) SearchTarget();
                }
                else
                {
                    if (!turning) StartTurn(lastVisibleTargetPosition, 20f, 2f, attacking: true);
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null && !agent.IsDestroyed) agent.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;

                var eye = EyePoint;
                var flat = new Vector3(lastVisibleTargetPosition.X - eye.X, 0f, lastVisibleTargetPosition.Z - eye.Z);
                float a = Angles.Between(flat, Transform.Forward);
                if (dist < shootRange && a < shootAngle)
                {
                    if (attackFinished)
                    {
                        yield return StartSequence(nameof(Shoot), Shoot());
                        yield return PassEnd();
                        continue;
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    agent?.Stop();
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout <= Time.Now)
                {
                    heardPlayer = false;
                    heardTarget = false;
                    alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    agent?.Stop();
                    target = null;
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget();
            }

            yield return PassEnd();
        }
    }

    /// <summary>One shot: the attack animation, the weapon fired after <see cref="delayShootTime"/>, then the recovery.</summary>
    private IEnumerator Shoot()
    {
        speedAmt = 0f;
        attackFinished = false;
        SetSpeed(0f);
        agent?.Stop();
        SetAnimState(3);
        StateMachineComponent?.SetTrigger(SoldierAnimator.AttackTrigger);
        yield return aimWait.For(delayShootTime);

        if (NpcWeaponComponent != null && !NpcWeaponComponent.IsDestroyed) NpcWeaponComponent.Fire();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Time.Now + 2f;
        yield return Wait.Seconds(delayShootTime + Rng.Range(shotDuration, shotDuration + 0.75f));

        attackFinished = true;
        SetAnimState(0);
    }

    /// <summary>Stops a running turn by its name and starts a new one.</summary>
    public void StartTurn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopSequence(RotateTowardsName);
        // A turn stopped from outside cannot clear its own flag.
        turning = false;
        StartSequence(RotateTowardsName, RotateTowards(position, rotationSpeed, turnTimer, attacking));
    }

    /// <summary>
    /// Turns the NPC about the vertical axis towards <paramref name="position"/> (or the live target while
    /// <paramref name="attacking"/>) for at most <paramref name="turnTimer"/> seconds. A sequence: start it with
    /// <see cref="StartTurn"/> (or as a sequence named "RotateTowards").
    /// </summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        float start = Time.Now;
        SetSpeed(0f);
        agent?.Stop();
        var point = position;
        while (true)
        {
            if (Time.Now >= start + turnTimer || cancelRotate)
            {
                cancelRotate = false;
                turning = false;
                yield break;
            }
            turning = true;

            Vector3 q;
            var lean = LeanNode;
            if (pursueTarget && lean != null)
            {
                point = lean.Position;
                q = lastVisibleTargetPosition;
            }
            else if (target != null && attacking && (TargetIsPlayer || Usable(TargetAIComponent)))
            {
                q = AimPointOf(target, targetEyeHeight);
                lastVisibleTargetPosition = q;
            }
            else
            {
                q = point;
                lastVisibleTargetPosition = q;
            }

            var pos = Transform.Position;
            float dx = q.X - pos.X, dz = q.Z - pos.Z;
            if (dx == 0f || dz == 0f)
            {
                cancelRotate = false;
                turning = false;
                yield break;
            }

            var look = Angles.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);
            var turned = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(rotationSpeed * Time.Delta, 0f, 1f));
            Transform.EulerAngles = new Vector3(0f, Angles.ToEuler(turned).Y, 0f);
            yield return null;
        }
    }

    /// <summary>Turns the animated model between its idle and moving yaw, every frame.</summary>
    private IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = Smoothing.MoveTowards(yawAmt, goal, 180f * Time.Delta);
            if (objectWithAnims != null && !objectWithAnims.GameObject.IsDestroyed)
                objectWithAnims.LocalRotation = Angles.Euler(0f, yawAmt, 0f);
            yield return null;
        }
    }
}
