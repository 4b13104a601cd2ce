using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Aiming down the sights: decides whether the player aims (sets <see cref="PlayerCore.zoomed"/>), blends the
/// camera's field of view to the weapon's, and holds the amounts the camera controller scales its bob and roll by.
/// <see cref="side"/> and <see cref="raise"/> are the weapon's walking sway; <see cref="jumpAmt"/> is the landing dip
/// the camera controller writes for the weapon.
/// </summary>
public sealed class AimDownSights : Behaviour
{
    public PlayerCore? playerCore;
    public InputState? input;
    public PlayerMover? mover;
    public PlayerArsenal? arsenal;
    public Camera? viewCamera;

    // What the camera controller scales by (full values at the hip; aiming blends towards the "Aim" ones).
    public Vector2 camPosBobAmt = Vector2.One;
    public Vector3 camAngleBobAmt = new(0.06f, 0.08f, 0.05f);
    public Vector2 hipPosBob = Vector2.One, aimPosBob = new(0.2f, 0.25f);
    public Vector3 hipAngleBob = new(0.06f, 0.08f, 0.05f), aimAngleBob = new(0.01f, 0.015f, 0.01f);

    public float sprintStrafeRoll = 2.2f, walkStrafeRoll = 1.1f;
    public float lookRoll = 0.25f, slowMoLookRoll = 0.4f, swimLookRoll = 0.4f;
    public float rollReturnSpeed = 4f, swimRollReturnSpeed = 2f;

    /// <summary>Walking sway of the weapon (metres at full sway); the camera controller clears both while the player stands.</summary>
    public float side, raise;

    /// <summary>The landing dip handed to the weapon (written by the camera controller).</summary>
    public float jumpAmt;

    /// <summary>Field of view at the hip: the desktop setting, read every frame.</summary>
    public float defaultFov = 60f;

    /// <summary>0 at the hip, 1 fully at the sights.</summary>
    public float aimBlend;

    /// <summary>Blend per second.</summary>
    public float aimSpeed = 7f;

    private float swayPhase;

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        var weapon = arsenal?.CurrentWeaponComponent;
        // Aiming wins over the run (the default movement): the mover drops the sprint once the player aims and picks it
        // up again when the aim is let go.
        bool want = input != null && input.Aiming && playerCore != null && !playerCore.restarting && !playerCore.IsDead &&
                    weapon != null && !weapon.isMelee && !weapon.reloading && weapon.IsReady;
        if (playerCore != null) playerCore.zoomed = want;
        if (dt > 0f) aimBlend = Math.Clamp(aimBlend + (want ? 1f : -1f) * aimSpeed * dt, 0f, 1f);

        defaultFov = DesktopSettings.FieldOfView.Read();
        float t = aimBlend * aimBlend * (3f - 2f * aimBlend);
        camPosBobAmt = Vector2.Lerp(hipPosBob, aimPosBob, t);
        camAngleBobAmt = Vector3.Lerp(hipAngleBob, aimAngleBob, t);
        if (viewCamera != null && Alive(viewCamera))
        {
            float zoomFov = weapon != null && weapon.zoomFov > 1f ? weapon.zoomFov : defaultFov;
            viewCamera.FieldOfView = defaultFov + (zoomFov - defaultFov) * t;
        }

        if (dt > 0f && mover != null && mover.moving)
        {
            swayPhase += dt * MathF.PI * (mover.sprintActive ? 2.7f : 1.9f);
            float k = mover.sprintActive ? 1.6f : 1f;
            side = MathF.Cos(swayPhase) * 0.012f * k * (1f - 0.8f * t);
            raise = -MathF.Abs(MathF.Sin(swayPhase)) * 0.01f * k * (1f - 0.8f * t);
        }
    }
}
