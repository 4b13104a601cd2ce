using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Carries the weapon object with the view each late update (after the camera controller placed the camera): the
/// current weapon's hip or sight offset by the aim blend, a lag behind fast turns (<see cref="side"/>,
/// <see cref="raise"/>), the walking sway and landing dip from <see cref="AimDownSights"/>, the lowered carry while
/// sprinting, and a pull-back when a wall is closer than the barrel, so the view model never pokes through it.
/// The camera controller disables it in third person, where the body model carries the weapon.
/// </summary>
public sealed class WeaponSway : Behaviour
{
    public Transform? viewCamera;
    public LookController? look;
    public AimDownSights? aimDownSights;
    public PlayerMover? mover;
    public PlayerArsenal? arsenal;

    /// <summary>Lag of the weapon behind the view's turn, metres (written back to 0 when first person resumes).</summary>
    public float side, raise;

    /// <summary>Metres of lag per degree of turn in one frame, and the most it lags.</summary>
    public float swayPerDegree = 0.0025f, maxSway = 0.04f;

    /// <summary>How far ahead of the eye the barrel reaches; a wall nearer than that pushes the weapon back.</summary>
    public float reach = 0.75f;

    private float lastPitch;
    private float sprintBlend;
    private float retract;
    private Vector3 swayVelocity;

    protected override void OnLateUpdate()
    {
        var cam = viewCamera;
        if (cam == null || !Alive(cam.GameObject)) return;
        float dt = Time.Delta;
        var weapon = arsenal?.CurrentWeaponComponent;
        float aim = aimDownSights?.aimBlend ?? 0f;
        float aimEase = aim * aim * (3f - 2f * aim);

        if (dt > 0f)
        {
            float dYaw = look?.horizontalDelta ?? 0f;
            float pitch = look?.pitch ?? 0f;
            float dPitch = pitch - lastPitch;
            lastPitch = pitch;
            float k = swayPerDegree * (1f - 0.75f * aimEase);
            var target = new Vector2(Math.Clamp(-dYaw * k, -maxSway, maxSway), Math.Clamp(-dPitch * k, -maxSway, maxSway));
            var lag = Smoothing.SmoothDamp(new Vector3(side, raise, 0f), new Vector3(target, 0f), ref swayVelocity, 0.08f, dt);
            side = lag.X;
            raise = lag.Y;

            bool sprint = mover != null && mover.sprintActive && aim < 0.01f;
            sprintBlend = Math.Clamp(sprintBlend + (sprint ? 1f : -1f) * dt * 6f, 0f, 1f);

            float wall = 0f;
            if (Physics.Raycast(cam.Position, cam.Forward, out var hit, reach, KitLayers.PlayerShotMask))
                wall = reach - hit.Distance;
            retract += (wall - retract) * MathF.Min(1f, dt * 14f);
        }

        var hip = weapon?.hipOffset ?? new Vector3(0.2f, -0.2f, 0.35f);
        var sights = weapon?.sightOffset ?? hip;
        var offset = Vector3.Lerp(hip, sights, aimEase);
        offset += new Vector3(side, raise, 0f);
        if (aimDownSights != null)
            offset += new Vector3(aimDownSights.side, aimDownSights.raise + aimDownSights.jumpAmt, 0f);
        float sprintEase = sprintBlend * sprintBlend * (3f - 2f * sprintBlend);
        offset += new Vector3(-0.04f, -0.06f, -0.04f) * sprintEase;
        offset += new Vector3(0f, -0.12f, -0.9f) * retract;

        var tilt = Angles.Euler(12f * sprintEase + 25f * retract, -28f * sprintEase, 8f * sprintEase);
        Transform.Position = cam.Position + Vector3.Transform(offset, cam.Rotation);
        Transform.Rotation = cam.Rotation * tilt;
    }
}
