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
            // Sense: the sight budget first; the target's state, range and line of sight are read as the act
            // step goes, in the order the fight has always read them.
            if (!TakeSightPass())
            {
                yield return null;
                TakeSightPass(force: true);
            }
            // Decide.
            Decide(AiMode.Attack, sawTarget: true);
            // Act.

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
            if (Mode == AiMode.Hunt)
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
                    if (Mode != AiMode.Hunt) SearchTarget();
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
                        yield return StartShot();
                        yield return PassEnd();
                        continue;
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    agent?.Stop();
                }
            }
            else if (Mode != AiMode.Hunt && attackFinished)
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

    // A shot (its phase) and a turn (its point, speed and end time) are small state on the NPC, stepped by sequences
    // so that each step keeps its place in the frame; they start many times a minute, so one step object of each
    // serves every run (the scheduler keeps its sequence with it) and a fight makes no garbage.
    private const string ShotName = "Shoot";
    private const string TurnName = "RotateTowards";
    private ShotPhase shotPhase;
    private SequenceStep? shotStep;
    private TurnState turn;
    private SequenceStep? turnStep;

    /// <summary>One shot: the attack animation, the weapon fired after <see cref="delayShootTime"/>, then the recovery.</summary>
    private Sequence StartShot()
    {
        shotPhase = ShotPhase.Starting;
        return StartSequence(ShotName, shotStep ??= new Step(StepShot));
    }

    /// <summary>The shot's next step, returning what the sequence waits for before the step after.</summary>
    private StepWait StepShot()
    {
        switch (shotPhase)
        {
            case ShotPhase.Starting:
                speedAmt = 0f;
                attackFinished = false;
                SetSpeed(0f);
                agent?.Stop();
                SetAnimState(3);
                StateMachineComponent?.SetTrigger(SoldierAnimator.AttackTrigger);
                shotPhase = ShotPhase.Aiming;
                return StepWait.Seconds(delayShootTime);
            case ShotPhase.Aiming:
                if (NpcWeaponComponent != null && !NpcWeaponComponent.IsDestroyed) NpcWeaponComponent.Fire();
                if (cancelAttackTaunt) vocalFx?.Stop();
                attackTime = Time.Now + 2f;
                shotPhase = ShotPhase.Recovering;
                return StepWait.Seconds(delayShootTime + Rng.Range(shotDuration, shotDuration + 0.75f));
            case ShotPhase.Recovering:
                attackFinished = true;
                SetAnimState(0);
                shotPhase = ShotPhase.Over;
                return StepWait.Done;
            default:
                return StepWait.Done;
        }
    }

    /// <summary>
    /// Turns the NPC about the vertical axis towards <paramref name="position"/> (or the live target while
    /// <paramref name="attacking"/>) for at most <paramref name="turnTimer"/> seconds, in place of any turn under way.
    /// The first step runs at once, the others once a frame.
    /// </summary>
    public void StartTurn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopSequence(TurnName);
        // A turn stopped from outside cannot clear its own flag.
        turning = false;
        turn = new TurnState
        {
            Point = position,
            RotationSpeed = rotationSpeed,
            EndTime = Time.Now + turnTimer,
            Attacking = attacking,
        };
        SetSpeed(0f);
        agent?.Stop();
        StartSequence(TurnName, turnStep ??= new Step(StepTurn));
    }

    /// <summary>One step of the turn, once a frame until it ends (time up, <see cref="cancelRotate"/>, or nothing to turn to).</summary>
    private StepWait StepTurn()
    {
        if (Time.Now >= turn.EndTime || cancelRotate) return EndTurn();
        turning = true;

        Vector3 q;
        var lean = LeanNode;
        if (pursueTarget && lean != null)
        {
            turn.Point = lean.Position;
            q = lastVisibleTargetPosition;
        }
        else if (target != null && turn.Attacking && (TargetIsPlayer || Usable(TargetAIComponent)))
        {
            q = AimPointOf(target, targetEyeHeight);
            lastVisibleTargetPosition = q;
        }
        else
        {
            q = turn.Point;
            lastVisibleTargetPosition = q;
        }

        var pos = Transform.Position;
        float dx = q.X - pos.X, dz = q.Z - pos.Z;
        if (dx == 0f || dz == 0f) return EndTurn();

        var look = Angles.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);
        var turned = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(turn.RotationSpeed * Time.Delta, 0f, 1f));
        Transform.EulerAngles = new Vector3(0f, Angles.ToEuler(turned).Y, 0f);
        return StepWait.NextFrame;
    }

    private StepWait EndTurn()
    {
        cancelRotate = false;
        turning = false;
        return StepWait.Done;
    }

    /// <summary>Where the shot under way stands; each phase ends with the wait the sequence takes before the next.</summary>
    private enum ShotPhase { Over, Starting, Aiming, Recovering }

    /// <summary>A turn under way: its own copy of the point, the rotation speed (1/s) and when its time is up.</summary>
    private struct TurnState
    {
        public Vector3 Point;
        public float RotationSpeed;
        public float EndTime;
        public bool Attacking;
    }

    /// <summary>A sequence step that calls one of the NPC's step methods.</summary>
    private sealed class Step(Func<StepWait> next) : SequenceStep
    {
        protected override StepWait Next() => next();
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
