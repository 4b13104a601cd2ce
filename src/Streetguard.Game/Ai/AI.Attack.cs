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
            if (!TakeSightPass())
            {
                yield return null;
                TakeSightPass(force: true);
            }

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
                        yield return StartShot();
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
    private IEnumerator Shoot() => new ShotRoutine(this);

    // A shot and a turn start many times a minute: their routine and sequence objects are run again once the last
    // run is over, so a fight makes no garbage. A run still going (stopped from outside, then started) gets new ones.
    private ShotRoutine? shotRoutine;
    private Sequence? shotSequence;
    private TurnRoutine? turnRoutine;
    private Sequence? turnSequence;
    private WaitInstruction? recoveryWait;

    private Sequence StartShot()
    {
        bool free = shotSequence == null || shotSequence.IsFinished;
        var routine = free ? (shotRoutine ??= new ShotRoutine(this)).Restart() : Shoot();
        var seq = StartSequence(nameof(Shoot), routine, free ? shotSequence : null);
        if (free) shotSequence = seq;
        return seq;
    }

    /// <summary>The steps of <see cref="Shoot"/>, as a routine that can be run again.</summary>
    private sealed class ShotRoutine(AI ai) : IEnumerator
    {
        private int step;

        public object? Current { get; private set; }

        public ShotRoutine Restart()
        {
            step = 0;
            Current = null;
            return this;
        }

        void IEnumerator.Reset() => Restart();

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    ai.speedAmt = 0f;
                    ai.attackFinished = false;
                    ai.SetSpeed(0f);
                    ai.agent?.Stop();
                    ai.SetAnimState(3);
                    ai.StateMachineComponent?.SetTrigger(SoldierAnimator.AttackTrigger);
                    Current = ai.aimWait.For(ai.delayShootTime);
                    step = 1;
                    return true;
                case 1:
                    if (ai.NpcWeaponComponent != null && !ai.NpcWeaponComponent.IsDestroyed) ai.NpcWeaponComponent.Fire();
                    if (ai.cancelAttackTaunt) ai.vocalFx?.Stop();
                    ai.attackTime = Time.Now + 2f;
                    Current = ai.recoveryWait = Wait.Seconds(ai.delayShootTime + Rng.Range(ai.shotDuration, ai.shotDuration + 0.75f), ai.recoveryWait);
                    step = 2;
                    return true;
                case 2:
                    ai.attackFinished = true;
                    ai.SetAnimState(0);
                    step = 3;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>Stops a running turn by its name and starts a new one.</summary>
    public void StartTurn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopSequence(RotateTowardsName);
        // A turn stopped from outside cannot clear its own flag.
        turning = false;
        bool free = turnSequence == null || turnSequence.IsFinished;
        var routine = (free ? turnRoutine ??= new TurnRoutine(this) : new TurnRoutine(this)).Restart(position, rotationSpeed, turnTimer, attacking);
        var seq = StartSequence(RotateTowardsName, routine, free ? turnSequence : null);
        if (free) turnSequence = seq;
    }

    /// <summary>
    /// Turns the NPC about the vertical axis towards <paramref name="position"/> (or the live target while
    /// <paramref name="attacking"/>) for at most <paramref name="turnTimer"/> seconds. A sequence: start it with
    /// <see cref="StartTurn"/> (or as a sequence named "RotateTowards").
    /// </summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking) =>
        new TurnRoutine(this).Restart(position, rotationSpeed, turnTimer, attacking);

    /// <summary>The steps of <see cref="RotateTowards"/>, as a routine that can be run again: one turn step per frame.</summary>
    private sealed class TurnRoutine(AI ai) : IEnumerator
    {
        private Vector3 position, point;
        private float rotationSpeed, turnTimer, start;
        private bool attacking, begun, over;

        public object? Current => null;

        public TurnRoutine Restart(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
        {
            this.position = position;
            this.rotationSpeed = rotationSpeed;
            this.turnTimer = turnTimer;
            this.attacking = attacking;
            begun = false;
            over = false;
            return this;
        }

        void IEnumerator.Reset() => Restart(position, rotationSpeed, turnTimer, attacking);

        public bool MoveNext()
        {
            if (over) return false;
            if (!begun)
            {
                begun = true;
                start = Time.Now;
                ai.SetSpeed(0f);
                ai.agent?.Stop();
                point = position;
            }
            if (Time.Now >= start + turnTimer || ai.cancelRotate)
            {
                ai.cancelRotate = false;
                ai.turning = false;
                over = true;
                return false;
            }
            ai.turning = true;

            Vector3 q;
            var lean = ai.LeanNode;
            if (ai.pursueTarget && lean != null)
            {
                point = lean.Position;
                q = ai.lastVisibleTargetPosition;
            }
            else if (ai.target != null && attacking && (ai.TargetIsPlayer || Usable(ai.TargetAIComponent)))
            {
                q = AimPointOf(ai.target, ai.targetEyeHeight);
                ai.lastVisibleTargetPosition = q;
            }
            else
            {
                q = point;
                ai.lastVisibleTargetPosition = q;
            }

            var pos = ai.Transform.Position;
            float dx = q.X - pos.X, dz = q.Z - pos.Z;
            if (dx == 0f || dz == 0f)
            {
                ai.cancelRotate = false;
                ai.turning = false;
                over = true;
                return false;
            }

            var look = Angles.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);
            var turned = Quaternion.Slerp(ai.Transform.Rotation, look, Math.Clamp(rotationSpeed * Time.Delta, 0f, 1f));
            ai.Transform.EulerAngles = new Vector3(0f, Angles.ToEuler(turned).Y, 0f);
            return true;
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
