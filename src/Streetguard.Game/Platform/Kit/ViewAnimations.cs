using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The head bob of walking and running, as the camera controller reads it: <see cref="camPosOffset"/> (x sideways
/// sway, y bounce, in metres at full bob) and <see cref="camAngleOffset"/> (x yaw, y pitch, z roll, in the rates the
/// controller adds per frame). The aim-down-sights component scales both, so aiming steadies the view.
/// </summary>
public sealed class ViewAnimations : Behaviour
{
    public PlayerMover? mover;

    public Vector3 camPosOffset;
    public Vector3 camAngleOffset;

    /// <summary>Steps per second at walking and sprinting pace.</summary>
    public float walkStepRate = 1.9f, sprintStepRate = 2.7f;

    public float swayMetres = 0.025f, bounceMetres = 0.04f;

    private float phase;
    private float weight;

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        bool moving = mover != null && Alive(mover) && mover.moving;
        bool sprint = moving && mover!.sprintActive;
        float target = !moving ? 0f : sprint ? 1.6f : mover!.crouched || mover.prone ? 0.6f : 1f;
        weight += (target - weight) * MathF.Min(1f, dt * 6f);
        if (moving) phase += dt * MathF.PI * (sprint ? sprintStepRate : walkStepRate);

        // One bounce per step, one sway per stride (two steps).
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        float bounce = MathF.Abs(s);
        camPosOffset = new Vector3(c * swayMetres, -bounce * bounceMetres, 0f) * weight;
        camAngleOffset = new Vector3(c * 0.6f, (bounce - 0.5f) * 1.2f, s * 0.8f) * weight;
    }
}
