using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Poses a soldier figure from its <see cref="Animator"/> every late update: the playing state (and, during a
/// cross-fade, the one fading out) each give a pose — breathing at rest, walk and run cycles, the raised aim, the
/// fall — which are blended and laid onto the parts. The walk and run cycles are kept in step with the object's
/// measured ground speed through the animator's "SpeedScale". Both hands reach for the rifle by two-bone IK.
/// <see cref="Recoil"/> kicks the rifle and shoulders back. <see cref="Crouch"/> and <see cref="Prone"/> lay a stance
/// over whatever the animator plays (only the player's body sets them). Posing stops while the animator is disabled or
/// the rag-doll has gone limp, so physics can take the parts over.
/// </summary>
public sealed partial class SoldierRig : Behaviour
{
    private readonly Dictionary<Transform, Vector3> rest = new();
    private Vector3 lastPosition;
    private bool hasLastPosition;
    private float kick;
    private float crouch, prone;
    private bool warned;

    /// <summary>The figure's parts; set by the builder.</summary>
    public SoldierParts? Parts { get; set; }

    /// <summary>The animator read each frame; when unset, the one on this object.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The rag-doll that takes over at death; when unset, the one on this object, if any.</summary>
    public Ragdoll? Ragdoll { get; set; }

    /// <summary>Smoothed horizontal speed of the object in metres per second.</summary>
    public float MeasuredSpeed { get; private set; }

    /// <summary>Current recoil, 1 right after a full kick, falling back to 0 in about a quarter second.</summary>
    public float RecoilAmount => kick;

    /// <summary>How far the figure squats, 0 (standing) to 1; the owner eases it for a smooth change of stance.</summary>
    public float Crouch
    {
        get => crouch;
        set => crouch = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>How far the figure lies down on its front, 0 to 1; it wins over <see cref="Crouch"/>.</summary>
    public float Prone
    {
        get => prone;
        set => prone = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Whether the last late update laid a pose onto the parts.</summary>
    public bool IsPosing { get; private set; }

    /// <summary>Kicks the rifle back as a shot leaves it; <paramref name="strength"/> 1 is a rifle round.</summary>
    public void Recoil(float strength = 1f)
    {
        if (!float.IsFinite(strength) || strength <= 0f) return;
        kick = MathF.Min(1.5f, kick + strength);
    }

    protected override void OnCreate()
    {
        Animator ??= GetComponent<Animator>();
        Ragdoll ??= GetComponent<Ragdoll>();
        EnsureLod();
    }

    protected override void OnLateUpdate()
    {
        RestFlinch();
        EnsureLod();
        float dt = Time.Delta;
        MeasureSpeed(dt);
        kick = dt > 0f ? kick * MathF.Exp(-14f * dt) : kick;
        IsPosing = false;
        if (Parts == null || !Parts.IsComplete)
        {
            if (!warned) GameObject.Runtime.Log.Write(LogLevel.Warning, $"SoldierRig on '{Name}': parts are missing; the figure is not posed.");
            warned = true;
            return;
        }
        var animator = Animator;
        if (animator == null || animator.IsDestroyed || !animator.IsActiveAndEnabled) return;
        if (Ragdoll != null && !Ragdoll.IsDestroyed && Ragdoll.IsLimp) return;

        FeedSpeed(animator);
        var pose = PoseOf(animator.CurrentState);
        if (animator.PreviousState is { } previous)
            pose = Pose.Lerp(PoseOf(previous), pose, Smooth(animator.TransitionWeight));
        if (crouch > 0f || prone > 0f) pose = Stanced(pose, Smooth(crouch), Smooth(prone));
        Apply(pose);
        ApplyFlinch();
        IsPosing = true;
    }

    private void MeasureSpeed(float dt)
    {
        var p = Transform.Position;
        if (hasLastPosition && dt > 0f)
        {
            float moved = new Vector2(p.X - lastPosition.X, p.Z - lastPosition.Z).Length();
            // A jump of several metres in one frame is a teleport, not a step.
            if (moved < 3f)
            {
                float speed = moved / dt;
                MeasuredSpeed += (speed - MeasuredSpeed) * (1f - MathF.Exp(-10f * dt));
            }
        }
        lastPosition = p;
        hasLastPosition = true;
    }

    private void FeedSpeed(Animator animator)
    {
        if (!animator.HasParameter(SoldierAnimator.SpeedScale)) return;
        var state = animator.CurrentState;
        float nominal = state.IsName(SoldierAnimator.Run) ? SoldierAnimator.RunCycleSpeed : SoldierAnimator.WalkCycleSpeed;
        animator.SetFloat(SoldierAnimator.SpeedScale, Math.Clamp(MeasuredSpeed / nominal, 0.6f, 1.8f));
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private Vector3 RestOf(Transform t)
    {
        if (!rest.TryGetValue(t, out var p)) rest[t] = p = t.LocalPosition;
        return p;
    }

    private void Apply(in Pose pose)
    {
        var parts = Parts!;
        float recoil = MathF.Min(kick, 1f);

        // The fall tilts the whole figure about a horizontal axis through its feet; lying prone tips it forward onto
        // its front the same way, drawn back so the chest, not the feet, lies under the capsule.
        var axis = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, FallYaw() * Angles.Deg2Rad));
        var fall = Quaternion.CreateFromAxisAngle(axis, -pose.Fall * Angles.Deg2Rad);
        Turn(parts.Model, pose.Lie > 0f ? fall * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pose.Lie * Angles.Deg2Rad) : fall);
        Place(parts.Model, RestOf(parts.Model) + new Vector3(0f, pose.FallLift, 0f) + pose.LieOffset);

        Place(parts.Pelvis, RestOf(parts.Pelvis) + pose.PelvisOffset);
        Turn(parts.Pelvis, Angles.Euler(pose.PelvisPitch, pose.PelvisYaw, pose.PelvisRoll));
        Turn(parts.Torso, Angles.Euler(pose.TorsoPitch - 2.5f * recoil, pose.TorsoYaw, pose.TorsoRoll));
        Turn(parts.Head, Angles.Euler(pose.HeadPitch - 1.5f * recoil, pose.HeadYaw, pose.HeadRoll));

        Turn(parts.UpperLegLeft, Angles.Euler(pose.HipLeft, 0f, pose.HipRollLeft));
        Turn(parts.LowerLegLeft, Angles.Euler(pose.KneeLeft, 0f, 0f));
        Turn(parts.FootLeft, Angles.Euler(pose.AnkleLeft, 0f, 0f));
        Turn(parts.UpperLegRight, Angles.Euler(pose.HipRight, 0f, pose.HipRollRight));
        Turn(parts.LowerLegRight, Angles.Euler(pose.KneeRight, 0f, 0f));
        Turn(parts.FootRight, Angles.Euler(pose.AnkleRight, 0f, 0f));

        var rifleRotation = Angles.Euler(pose.RiflePitch - 7f * recoil, pose.RifleYaw, pose.RifleRoll);
        var grip = pose.RifleGrip + Vector3.Transform(new Vector3(0f, 0f, -0.05f * recoil), rifleRotation);
        Place(parts.Rifle, grip);
        Turn(parts.Rifle, rifleRotation);

        var foregrip = grip + Vector3.Transform(new Vector3(0f, -0.03f, parts.ForegripOffset), rifleRotation);
        PoseArm(parts.UpperArmRight, parts.LowerArmRight, grip, +1f, pose.ArmIk,
            Angles.Euler(pose.ShoulderPitchRight, 0f, pose.ShoulderRollRight), Angles.Euler(-pose.ElbowRight, 0f, 0f));
        PoseArm(parts.UpperArmLeft, parts.LowerArmLeft, foregrip, -1f, pose.ArmIk,
            Angles.Euler(pose.ShoulderPitchLeft, 0f, pose.ShoulderRollLeft), Angles.Euler(-pose.ElbowLeft, 0f, 0f));
    }

    /// <summary>
    /// Two-bone reach in the torso's space: the elbow swings towards a pole below and outside the shoulder, the upper
    /// arm points at the elbow and the forearm bends about the upper arm's x axis to the target. Blended with the free
    /// (forward-kinematic) arm by <paramref name="ik"/>.
    /// </summary>
    private void PoseArm(Transform upper, Transform lower, Vector3 target, float side, float ik, Quaternion freeUpper, Quaternion freeLower)
    {
        var parts = Parts!;
        if (ik <= 0.001f)
        {
            Turn(upper, freeUpper);
            Turn(lower, freeLower);
            return;
        }
        float a = parts.UpperArmLength, b = parts.LowerArmLength;
        var shoulder = RestOf(upper);
        var toTarget = target - shoulder;
        float dist = Math.Clamp(toTarget.Length(), MathF.Abs(a - b) + 0.02f, a + b - 0.002f);
        var dir = toTarget.LengthSquared() > 1e-8f ? Vector3.Normalize(toTarget) : -Vector3.UnitY;
        var pole = new Vector3(side * 0.6f, -1f, -0.25f);
        var bend = pole - dir * Vector3.Dot(pole, dir);
        bend = bend.LengthSquared() > 1e-8f ? Vector3.Normalize(bend) : -Vector3.UnitY;
        float cosShoulder = Math.Clamp((a * a + dist * dist - b * b) / (2f * a * dist), -1f, 1f);
        float sinShoulder = MathF.Sqrt(1f - cosShoulder * cosShoulder);
        var elbow = shoulder + a * (dir * cosShoulder + bend * sinShoulder);
        var wrist = shoulder + dir * dist;

        var boneUp = Vector3.Normalize(shoulder - elbow);
        var toWrist = wrist - elbow;
        var forward = toWrist - boneUp * Vector3.Dot(toWrist, boneUp);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var upperRotation = Angles.LookRotation(forward, boneUp);
        float bendAngle = Angles.Between(-boneUp, toWrist);
        var lowerRotation = Angles.Euler(-bendAngle, 0f, 0f);

        Turn(upper, ik >= 0.999f ? upperRotation : Quaternion.Slerp(freeUpper, upperRotation, ik));
        Turn(lower, ik >= 0.999f ? lowerRotation : Quaternion.Slerp(freeLower, lowerRotation, ik));
    }

    // Posing writes a part only when its pose changed: a soldier standing to shoot keeps its legs and hips still,
    // and every write tells the part's subtree and its colliders that they moved.
    private static void Turn(Transform part, Quaternion rotation)
    {
        if (part.LocalRotation != Quaternion.Normalize(rotation)) part.LocalRotation = rotation;
    }

    private static void Place(Transform part, Vector3 position)
    {
        if (part.LocalPosition != position) part.LocalPosition = position;
    }

    /// <summary>Which way this soldier falls: back, back-left, back-right or forward, fixed per soldier.</summary>
    private float FallYaw() => (CreationIndex % 4) switch { 0 => 0f, 1 => 35f, 2 => -35f, _ => 180f };
}
