using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Keeps the view's yaw and pitch (degrees; positive pitch looks up) from the input record's look axes and turns the
/// camera pivot it sits on. Weapons kick the view through <see cref="AddRecoil"/>; the kick recovers by itself. While
/// the camera controller runs its third-person orbit (<see cref="thirdPerson"/>) the pivot belongs to the controller,
/// so only the angles are kept up to date.
/// </summary>
public sealed class LookController : Behaviour
{
    public InputState? input;
    public PlayerCore? playerCore;

    /// <summary>Degrees of turn per unit of the look axes.</summary>
    public float sensitivity = 4f;

    /// <summary>Multiplies the turn while aiming down the sights.</summary>
    public float aimSensitivity = 0.55f;

    public float minimumPitch = -85f, maximumPitch = 85f;

    /// <summary>World yaw when <see cref="baseRotation"/> is identity (it always is after a third-person round trip).</summary>
    public float yaw;

    public float pitch;

    /// <summary>Recoil offsets (degrees) added to yaw and pitch; they decay towards 0.</summary>
    public float recoilX, recoilY;

    /// <summary>Seconds for the recoil to settle.</summary>
    public float recoilRecoverTime = 0.18f;

    /// <summary>The yaw change of this frame.</summary>
    public float horizontalDelta;

    /// <summary>When the player last moved with the camera (stamped by the camera controller on mode changes).</summary>
    public float playerMovedTime;

    /// <summary>The camera controller's third-person orbit owns the pivot.</summary>
    public bool thirdPerson;

    /// <summary>The camera orbits an idle player on its own.</summary>
    public bool idleOrbit;

    /// <summary>The rest the look turns from (a level's start marker); the other two cache this frame's turns.</summary>
    public Quaternion baseRotation = Quaternion.Identity;
    public Quaternion yawRotation = Quaternion.Identity;
    public Quaternion pitchRotation = Quaternion.Identity;

    private float recoilVelX, recoilVelY;

    /// <summary>Faces the view along <paramref name="rotation"/>'s yaw, level.</summary>
    public void SetBaseRotation(Quaternion rotation)
    {
        var e = Angles.ToEuler(rotation);
        baseRotation = Angles.Euler(0f, e.Y, 0f);
        yaw = 0f;
        pitch = 0f;
        recoilX = recoilY = 0f;
        Apply();
    }

    /// <summary>Kicks the view up by <paramref name="vertical"/> and sideways by <paramref name="horizontal"/> degrees.</summary>
    public void AddRecoil(float vertical, float horizontal)
    {
        if (!float.IsFinite(vertical) || !float.IsFinite(horizontal)) return;
        recoilY = Math.Clamp(recoilY + vertical, -20f, 20f);
        recoilX = Math.Clamp(recoilX + horizontal, -20f, 20f);
    }

    protected override void OnUpdate()
    {
        float dx = 0f, dy = 0f;
        // While the clock stands (pause, the end panels, an advert) or the player is dead, nothing turns the view.
        bool frozen = Time.Scale <= 0f || (playerCore != null && (playerCore.restarting || playerCore.IsDead));
        if (!frozen && input != null && Alive(input))
        {
            float k = sensitivity * (playerCore != null && playerCore.zoomed ? aimSensitivity : 1f);
            dx = input.lookX * k;
            dy = input.lookY * k;
        }
        if (!float.IsFinite(dx)) dx = 0f;
        if (!float.IsFinite(dy)) dy = 0f;
        horizontalDelta = dx;
        yaw = Angles.Wrap180(yaw + dx);
        pitch = Math.Clamp(pitch + dy, minimumPitch, maximumPitch);

        float dt = Time.Delta;
        if (dt > 0f)
        {
            recoilX = Smoothing.SmoothDamp(recoilX, 0f, ref recoilVelX, recoilRecoverTime, dt);
            recoilY = Smoothing.SmoothDamp(recoilY, 0f, ref recoilVelY, recoilRecoverTime, dt);
        }
        if (!thirdPerson) Apply();
    }

    private void Apply()
    {
        yawRotation = Angles.Euler(0f, yaw + recoilX, 0f);
        pitchRotation = Angles.Euler(-Math.Clamp(pitch + recoilY, -89f, 89f), 0f, 0f);
        Transform.Rotation = baseRotation * yawRotation * pitchRotation;
    }
}
