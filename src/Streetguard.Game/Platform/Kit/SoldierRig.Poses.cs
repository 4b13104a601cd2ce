using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Mathx;

namespace Streetguard.Game.Platform.Kit;

// The poses of each soldier state as angles in degrees (positive pitch tips a part forward and down, so a leg with
// negative hip pitch swings forward and positive knee or elbow values bend them the natural way), offsets in metres
// and where the rifle's grip sits in the torso's space. Cycles take the state's place in its loop; one-shot states
// (raising the rifle, falling) take its normalised time.
public sealed partial class SoldierRig
{
    private struct Pose
    {
        public Vector3 PelvisOffset;
        public float PelvisPitch, PelvisYaw, PelvisRoll;
        public float TorsoPitch, TorsoYaw, TorsoRoll;
        public float HeadPitch, HeadYaw, HeadRoll;
        public float HipLeft, HipRight, HipRollLeft, HipRollRight, KneeLeft, KneeRight, AnkleLeft, AnkleRight;
        public Vector3 RifleGrip;
        public float RiflePitch, RifleYaw, RifleRoll;
        public float ArmIk;
        public float ShoulderPitchLeft, ShoulderPitchRight, ShoulderRollLeft, ShoulderRollRight, ElbowLeft, ElbowRight;
        public float Fall, FallLift;
        public float Lie;
        public Vector3 LieOffset;

        public static Pose Lerp(in Pose a, in Pose b, float t)
        {
            static float L(float x, float y, float t) => x + (y - x) * t;
            return new Pose
            {
                PelvisOffset = Vector3.Lerp(a.PelvisOffset, b.PelvisOffset, t),
                PelvisPitch = L(a.PelvisPitch, b.PelvisPitch, t), PelvisYaw = L(a.PelvisYaw, b.PelvisYaw, t), PelvisRoll = L(a.PelvisRoll, b.PelvisRoll, t),
                TorsoPitch = L(a.TorsoPitch, b.TorsoPitch, t), TorsoYaw = L(a.TorsoYaw, b.TorsoYaw, t), TorsoRoll = L(a.TorsoRoll, b.TorsoRoll, t),
                HeadPitch = L(a.HeadPitch, b.HeadPitch, t), HeadYaw = L(a.HeadYaw, b.HeadYaw, t), HeadRoll = L(a.HeadRoll, b.HeadRoll, t),
                HipLeft = L(a.HipLeft, b.HipLeft, t), HipRight = L(a.HipRight, b.HipRight, t),
                HipRollLeft = L(a.HipRollLeft, b.HipRollLeft, t), HipRollRight = L(a.HipRollRight, b.HipRollRight, t),
                KneeLeft = L(a.KneeLeft, b.KneeLeft, t), KneeRight = L(a.KneeRight, b.KneeRight, t),
                AnkleLeft = L(a.AnkleLeft, b.AnkleLeft, t), AnkleRight = L(a.AnkleRight, b.AnkleRight, t),
                RifleGrip = Vector3.Lerp(a.RifleGrip, b.RifleGrip, t),
                RiflePitch = L(a.RiflePitch, b.RiflePitch, t), RifleYaw = L(a.RifleYaw, b.RifleYaw, t), RifleRoll = L(a.RifleRoll, b.RifleRoll, t),
                ArmIk = L(a.ArmIk, b.ArmIk, t),
                ShoulderPitchLeft = L(a.ShoulderPitchLeft, b.ShoulderPitchLeft, t), ShoulderPitchRight = L(a.ShoulderPitchRight, b.ShoulderPitchRight, t),
                ShoulderRollLeft = L(a.ShoulderRollLeft, b.ShoulderRollLeft, t), ShoulderRollRight = L(a.ShoulderRollRight, b.ShoulderRollRight, t),
                ElbowLeft = L(a.ElbowLeft, b.ElbowLeft, t), ElbowRight = L(a.ElbowRight, b.ElbowRight, t),
                Fall = L(a.Fall, b.Fall, t), FallLift = L(a.FallLift, b.FallLift, t),
                Lie = L(a.Lie, b.Lie, t), LieOffset = Vector3.Lerp(a.LieOffset, b.LieOffset, t),
            };
        }
    }

    private Pose PoseOf(AnimatorStateInfo state) => state.Name switch
    {
        SoldierAnimator.Walk => Walk(state.Cycle, Math.Clamp(MeasuredSpeed / SoldierAnimator.WalkCycleSpeed, 0.6f, 1.2f)),
        SoldierAnimator.Run => Run(state.Cycle, Math.Clamp(MeasuredSpeed / SoldierAnimator.RunCycleSpeed, 0.6f, 1.15f)),
        SoldierAnimator.Aim => Aim(state.NormalizedTime),
        SoldierAnimator.Attack => Pose.Lerp(Idle(0f), Aim(0f), Smooth(Math.Clamp(state.NormalizedTime, 0f, 1f))),
        SoldierAnimator.Dead => Dead(state.NormalizedTime),
        _ => Idle(state.NormalizedTime),
    };

    /// <summary>Rifle held low across the body, muzzle forward and down.</summary>
    private static void Carry(ref Pose p)
    {
        p.RifleGrip = new Vector3(0.16f, 0.12f, 0.24f);
        p.RiflePitch = 26f;
        p.RifleYaw = -16f;
        p.RifleRoll = 8f;
        p.ArmIk = 1f;
    }

    /// <summary>Keeps a foot level whatever the hip and knee do, with a little of the swing left in it.</summary>
    private static float Ankle(float hip, float knee, float keep = 0.85f) => -(hip + knee) * keep;

    private static Pose Idle(float time)
    {
        float breath = MathF.Sin(time * MathF.Tau);
        float look = MathF.Sin(time * MathF.Tau * 0.37f);
        var p = new Pose
        {
            PelvisOffset = new Vector3(0f, 0.004f * breath, 0f),
            TorsoPitch = 2f + 1.2f * breath,
            HeadPitch = 2f - 0.8f * breath,
            HeadYaw = 7f * look,
            HipLeft = -2f, HipRight = 3f, HipRollLeft = -3f, HipRollRight = 3f,
            KneeLeft = 4f, KneeRight = 5f,
        };
        p.AnkleLeft = Ankle(p.HipLeft, p.KneeLeft, 1f);
        p.AnkleRight = Ankle(p.HipRight, p.KneeRight, 1f);
        Carry(ref p);
        p.RiflePitch += 1.5f * breath;
        return p;
    }

    private static Pose Walk(float cycle, float stride)
    {
        float phase = cycle * MathF.Tau;
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        float hip = 24f * stride, knee = 38f * stride;
        var p = new Pose
        {
            HipLeft = -hip * s,
            HipRight = hip * s,
            KneeLeft = 6f + knee * MathF.Max(0f, c),
            KneeRight = 6f + knee * MathF.Max(0f, -c),
            HipRollLeft = -1.5f, HipRollRight = 1.5f,
            PelvisOffset = new Vector3(0f, 0.018f * MathF.Cos(2f * phase) - 0.012f, 0f),
            PelvisYaw = 5f * s,
            PelvisRoll = 1.5f * c,
            TorsoPitch = 4f,
            TorsoYaw = -4f * s,
            HeadPitch = -1f,
        };
        p.AnkleLeft = Ankle(p.HipLeft, p.KneeLeft);
        p.AnkleRight = Ankle(p.HipRight, p.KneeRight);
        Carry(ref p);
        p.RiflePitch += 2f * MathF.Cos(2f * phase);
        return p;
    }

    private static Pose Run(float cycle, float stride)
    {
        float phase = cycle * MathF.Tau;
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        float hip = 42f * stride, knee = 80f * stride;
        var p = new Pose
        {
            HipLeft = -hip * s - 8f,
            HipRight = hip * s - 8f,
            KneeLeft = 14f + knee * MathF.Max(0f, c),
            KneeRight = 14f + knee * MathF.Max(0f, -c),
            HipRollLeft = -2f, HipRollRight = 2f,
            PelvisOffset = new Vector3(0f, 0.035f * MathF.Cos(2f * phase) - 0.06f, 0f),
            PelvisYaw = 7f * s,
            TorsoPitch = 14f,
            TorsoYaw = -6f * s,
            HeadPitch = -10f,
            ArmIk = 1f,
            RifleGrip = new Vector3(0.1f, 0.2f, 0.22f),
            RiflePitch = -28f + 3f * MathF.Cos(2f * phase),
            RifleYaw = -42f,
            RifleRoll = 18f,
        };
        p.AnkleLeft = Ankle(p.HipLeft, p.KneeLeft, 0.7f);
        p.AnkleRight = Ankle(p.HipRight, p.KneeRight, 0.7f);
        return p;
    }

    /// <summary>Body turned right behind a shouldered rifle that points straight ahead.</summary>
    private static Pose Aim(float time)
    {
        float breath = MathF.Sin(time * MathF.Tau);
        const float pelvisYaw = 14f, torsoYaw = 10f;
        var p = new Pose
        {
            PelvisOffset = new Vector3(0f, -0.03f, 0f),
            PelvisYaw = pelvisYaw,
            TorsoYaw = torsoYaw,
            TorsoPitch = 3f + 0.5f * breath,
            HeadYaw = -(pelvisYaw + torsoYaw) + 4f,
            HeadPitch = 7f,
            HeadRoll = 6f,
            HipLeft = -14f, KneeLeft = 12f, HipRight = 10f, KneeRight = 9f,
            HipRollLeft = -4f, HipRollRight = 5f,
            ArmIk = 1f,
            RifleGrip = new Vector3(0.1f, 0.34f, 0.18f),
            RiflePitch = -3f + 0.4f * breath,
            RifleYaw = -(pelvisYaw + torsoYaw),
        };
        p.AnkleLeft = Ankle(p.HipLeft, p.KneeLeft, 1f);
        p.AnkleRight = Ankle(p.HipRight, p.KneeRight, 1f);
        return p;
    }

    // Leg lengths hip to knee and knee to ankle, as the figure is built.
    private const float Thigh = 0.44f, Shin = 0.42f;

    /// <summary>
    /// Lays the stance over an animated pose: a deep squat (the legs keep part of their swing, the pelvis drops by what
    /// the bent legs lose in height so the soles stay on the ground, the torso leans in and the head and rifle stay
    /// level) and, over that, lying prone (the figure tips onto its front, head raised, rifle ahead along the ground).
    /// </summary>
    private static Pose Stanced(in Pose animated, float crouch, float prone)
    {
        var p = animated;
        if (crouch > 0f)
        {
            var c = animated;
            c.HipLeft = -84f + 0.5f * animated.HipLeft;
            c.HipRight = -84f + 0.5f * animated.HipRight;
            c.KneeLeft = 132f + 0.25f * animated.KneeLeft;
            c.KneeRight = 132f + 0.25f * animated.KneeRight;
            c.AnkleLeft = -(c.HipLeft + c.KneeLeft);
            c.AnkleRight = -(c.HipRight + c.KneeRight);
            // The leg that reaches lower stands on the ground.
            float stand = MathF.Max(LegHeight(c.HipLeft, c.KneeLeft), LegHeight(c.HipRight, c.KneeRight));
            c.PelvisOffset = animated.PelvisOffset * 0.5f + new Vector3(0f, stand - (Thigh + Shin), 0f);
            c.TorsoPitch = animated.TorsoPitch + 32f;
            c.HeadPitch = animated.HeadPitch - 26f;
            c.RiflePitch = animated.RiflePitch - 32f;
            c.FallLift = animated.FallLift;
            p = Pose.Lerp(animated, c, crouch);
        }
        if (prone > 0f)
        {
            var q = animated;
            q.PelvisOffset = Vector3.Zero;
            q.PelvisPitch = 0f;
            q.PelvisYaw = 0f;
            q.PelvisRoll = 0f;
            q.TorsoPitch = -4f;
            q.TorsoYaw = 0f;
            q.TorsoRoll = 0f;
            q.HeadPitch = -62f;
            q.HeadYaw = 0.3f * animated.HeadYaw;
            q.HeadRoll = 0f;
            // A crawl keeps a little of the stride.
            q.HipLeft = 0.3f * animated.HipLeft;
            q.HipRight = 0.3f * animated.HipRight;
            q.KneeLeft = 4f + 0.3f * animated.KneeLeft;
            q.KneeRight = 4f + 0.3f * animated.KneeRight;
            q.HipRollLeft = -7f;
            q.HipRollRight = 7f;
            q.AnkleLeft = 55f;
            q.AnkleRight = 55f;
            q.RifleGrip = new Vector3(0.12f, 0.56f, -0.06f);
            q.RiflePitch = -88f;
            q.RifleYaw = 0f;
            q.RifleRoll = 0f;
            q.ArmIk = 1f;
            q.Fall = 0f;
            q.FallLift = 0f;
            q.Lie = 90f;
            q.LieOffset = new Vector3(0f, 0.15f, -0.6f);
            p = Pose.Lerp(p, q, prone);
        }
        return p;
    }

    /// <summary>Height of the hip over the ankle for a hip and knee pitch.</summary>
    private static float LegHeight(float hip, float knee) =>
        Thigh * MathF.Cos(hip * Angles.Deg2Rad) + Shin * MathF.Cos((hip + knee) * Angles.Deg2Rad);

    /// <summary>Knees give, the rifle drops, then the body topples and comes to rest flat.</summary>
    private static Pose Dead(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float buckle = Smooth(Math.Clamp(t / 0.3f, 0f, 1f));
        float topple = Math.Clamp((t - 0.22f) / 0.78f, 0f, 1f);
        float fall = topple * topple;
        float straighten = Smooth(Math.Clamp((t - 0.55f) / 0.45f, 0f, 1f));
        float bent = buckle * (1f - straighten);
        var p = new Pose
        {
            PelvisOffset = new Vector3(0f, -0.22f * bent, 0f),
            TorsoPitch = 18f * bent - 8f * straighten,
            HeadPitch = 20f * bent - 15f * straighten,
            HeadRoll = 12f * straighten,
            HipLeft = -35f * bent, HipRight = -28f * bent,
            KneeLeft = 65f * bent + 6f, KneeRight = 55f * bent + 10f,
            HipRollLeft = -4f - 8f * straighten, HipRollRight = 4f + 6f * straighten,
            RifleGrip = Vector3.Lerp(new Vector3(0.16f, 0.12f, 0.24f), new Vector3(0.3f, -0.1f, 0.2f), buckle),
            RiflePitch = 26f + 50f * buckle,
            RifleYaw = -16f + 40f * straighten,
            RifleRoll = 8f + 70f * straighten,
            ArmIk = 1f - buckle,
            ShoulderPitchLeft = -40f * straighten - 20f * bent, ShoulderPitchRight = -30f * straighten - 15f * bent,
            ShoulderRollLeft = -65f * straighten - 10f, ShoulderRollRight = 55f * straighten + 10f,
            ElbowLeft = 25f, ElbowRight = 35f,
            Fall = 86f * fall,
            FallLift = 0.15f * fall,
        };
        p.AnkleLeft = Ankle(p.HipLeft, p.KneeLeft, 0.6f);
        p.AnkleRight = Ankle(p.HipRight, p.KneeRight, 0.6f);
        return p;
    }
}
