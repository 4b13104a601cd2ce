using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Player;

// Third person: the camera orbits a point above the player's shoulder at a zoomable distance, turns with the look
// controller's yaw and pitch, and keeps out of walls with a sphere cast. Its distance behind the orbit centre is
// always smoothedDistance (the wanted distance, eased) + currentDistance (a negative correction while a wall is
// nearer). When the player is idle (or the toggle is held) the orbit turns the camera alone; otherwise it turns the
// pivot, and with it the way the player walks. A tap of the toggle glides back to first person.
public sealed partial class CameraControl
{
    /// <summary>Tap to switch, hold to orbit.</summary>
    private void ToggleInput(float now, float dt)
    {
        if (!allowThirdPerson) return;
        var input = InputComponent!;
        if (input.toggleCameraDown)
        {
            tpPressTime = now;
            tpPressState = false;
            if (!thirdPersonActive)
            {
                tpPressState = true;
                thirdPersonActive = true;
            }
        }
        if (input.toggleCameraHold)
        {
            if (now > tpPressTime + 0.2f && !PlayerCoreComponent!.zoomed) rotating = true;
        }
        else
        {
            if (now < tpPressTime + 30f * dt && !tpPressState)
            {
                if (!thirdPersonActive) thirdPersonActive = true;
                else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
    }

    /// <summary>A scoped weapon drops the view to first person while it aims, and brings third person back after.</summary>
    private void ScopeRule(float now)
    {
        var weapon = CurrentWeaponComponent;
        if (weapon != null && weapon.scopeInFirstPerson)
        {
            bool zoomed = PlayerCoreComponent!.zoomed;
            if (zoomed && thirdPersonActive && now > ArsenalComponent!.switchTime + weapon.readyTime)
            {
                thirdPersonActive = false;
                tpScopeState = true;
            }
            if (tpScopeState && !zoomed)
            {
                tpScopeState = false;
                thirdPersonActive = true;
            }
        }
        else tpScopeState = false;
    }

    private void ThirdPersonView(float now, float sdt, float scale)
    {
        var look = LookComponent!;
        var pivot = Pivot!;
        var cam = myTransform!;
        var player = playerTransform!;
        var mover = MoverComponent!;
        var core = PlayerCoreComponent!;
        var input = InputComponent!;
        var weapon = CurrentWeaponComponent;

        // Entering: the orbit starts from the pivot's heading, with the weapon sway off.
        if (!tpState)
        {
            look.playerMovedTime = now;
            look.yaw = Angles.Wrap180(Angles.ToEuler(pivot.Rotation).Y);
            camRotation = pivot.Rotation;
            currentDistance = 0f;
            zoomDistance = maxZoom * 0.65f;
            smoothedDistance = tpModeSwitchZoomDist - (mover.sprintActive ? 0.35f : 0.2f);
            WeaponSwayComponent!.Enabled = false;
            tpState = true;
        }

        // The weapon looks where the camera does.
        if (weaponObj != null && !weaponObj.IsDestroyed) weaponObj.Transform.Rotation = cam.Rotation;
        look.thirdPerson = true;

        // Orbit angles. The look pitch is held within the orbit's limits too: past them, mouse movement would pile up
        // unseen and have to be undone before the camera moved again.
        look.pitch = Math.Clamp(look.pitch, verticalMin, verticalMax);
        horizontal = look.yaw;
        vertical = ClampAngle(look.pitch + look.recoilY, verticalMin, verticalMax);
        horizontal = ClampAngle(horizontal, -360f, 360f);

        // Eased distance, orbit centre, smoothed rotation and view direction.
        float previousSmoothed = smoothedDistance;
        smoothedDistance = Smoothing.Lerp(smoothedDistance, zoomDistance, sdt * 9f);
        targetPos2 = camPos + player.Up * (offsetAmt.Y * 1.25f);
        // About 0.35 of the way per frame at 60 frames per second, whatever the slow motion (sdt is in game time).
        camRotation = Quaternion.Slerp(camRotation, Angles.Euler(-vertical, horizontal, 0f), Math.Clamp(sdt * 0.35f * 60f / scale, 0f, 1f));
        if (smoothedDistance != 0f) direction = Vector3.Transform(new Vector3(-offsetAmt.X / smoothedDistance, 0f, -1f), camRotation);

        // Distance: gliding back, or keeping clear of walls and zooming.
        if (tpSwitching)
        {
            offsetAmt = new Vector2(Smoothing.Lerp(offsetAmt.X, 0f, sdt * 6f), Smoothing.Lerp(offsetAmt.Y, fpZoomHeadHeight, sdt * 6f));
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = Smoothing.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, sdt);
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                smoothedDistance = targetDistance = currentDistance = zoomDistance = 0f;
                if (BodyModelComponent != null && Alive(BodyModelComponent)) BodyModelComponent.tpSwitchTime = now;
                thirdPersonActive = false;
                tpSwitching = false;
                targetPos2 = camPos + player.Up * (offsetAmt.Y * (mover.CapsuleHeight * 0.5f));
            }
        }
        else
        {
            // The correction is measured from the wanted distance; while that eases in or out (zooming for the sights,
            // entering), the camera keeps its place before the obstacle instead of riding along past it.
            if (currentDistance < 0f) currentDistance = MathF.Min(0f, currentDistance + previousSmoothed - smoothedDistance);
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            // In front of a new obstacle at once; back out smoothly.
            currentDistance = MathF.Min(targetDistance + 0.5f,
                Smoothing.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, sdt));
            offsetAmt = new Vector2(Smoothing.Lerp(offsetAmt.X, offset.X, sdt * 6f), Smoothing.Lerp(offsetAmt.Y, offset.Y, sdt * 6f));
            if (core.zoomed)
            {
                if (!zoomState)
                {
                    previousZoomDist = zoomDistance;
                    zoomState = true;
                }
                if (weapon != null && now > ArsenalComponent!.switchTime + weapon.readyTime && weapon.meleeSwingDelay == 0f)
                    zoomDistance = minZoom;
            }
            else
            {
                if (zoomState)
                {
                    zoomDistance = previousZoomDist;
                    zoomState = false;
                }
                if (rotating)
                    zoomDistance = Math.Clamp(zoomDistance - 5f * Input.GetAxis(Platform.Kit.PlayerBindings.ScrollAxis), minZoom, maxZoom);
            }
        }

        // Orbit the camera alone while held or idle; otherwise turn the pivot (and the way the player walks).
        bool idle = input.moveX == 0f && input.moveY == 0f && !input.FireHeld && !input.grenadeHold && !input.meleePress &&
                    !(weapon != null && weapon.releaseTime + 0.1f > now) && !ArsenalComponent!.offhandThrow && !constantLooking && !core.zoomed;
        Transform placed;
        if (rotating || idle)
        {
            if (angleState)
            {
                pivot.Rotation = cam.Rotation;
                angleState = false;
            }
            if (rotating && (input.moveX != 0f || input.moveY != 0f))
            {
                rotated = true;
                idleRotating = false;
            }
            else idleRotating = true;
            look.idleOrbit = true;
            cam.Rotation = camRotation;
            placed = cam;
        }
        else
        {
            if (!angleState)
            {
                if (rotated)
                {
                    look.yaw = Angles.Wrap180(Angles.ToEuler(pivot.Rotation).Y);
                    rotated = false;
                }
                cam.Position = pivot.Position;
                cam.Rotation = pivot.Rotation;
                angleState = true;
            }
            idleRotating = false;
            look.idleOrbit = false;
            pivot.Rotation = camRotation;
            placed = pivot;
        }

        // Place it; never in front of the orbit centre (a wall closer behind than the padding would put it there).
        placed.Position = camPos + direction * MathF.Max(0f, currentDistance + smoothedDistance) + player.Up * offsetAmt.Y;
        var fromAxis = placed.Position - player.Position;
        fromAxis -= player.Up * Vector3.Dot(fromAxis, player.Up);
        ViewInsideBody = fromAxis.Length() < mover.radius + 0.15f;

        // Standing still: no weapon sway.
        if (!mover.moving)
        {
            AimDownSightsComponent!.side = 0f;
            AimDownSightsComponent.raise = 0f;
        }
    }

    /// <summary>
    /// How much nearer than the wanted distance the camera must stop for an obstacle: 0 when the way is clear, negative
    /// otherwise. The sweep reaches as far as the camera is or is heading, whichever is farther, so nothing between the
    /// two is passed through while the zoom eases. <paramref name="dir"/> is longer than 1 by the shoulder offset; the
    /// sweep runs along its unit and the answer comes back in the measure the camera is placed by.
    /// </summary>
    private float AdjustLineOfSight(Vector3 centre, Vector3 dir)
    {
        float stretch = dir.Length();
        if (!(stretch > 1e-6f)) return 0f;
        var unit = dir / stretch;
        float length = MathF.Max(zoomDistance, smoothedDistance) * stretch;
        // A collider the sphere already touches at the centre (the companion pressed against the player's shoulder, a
        // car's flank) is not seen by the sweep; a thin ray along the same line still finds it, and stops the sphere's
        // radius short of it as the sweep would.
        bool touching = Physics.CheckSphere(centre, sphereSizeTpCol, clipMask);
        bool blocked = touching
            ? Physics.Raycast(centre, unit, out var hit, length, clipMask)
            : Physics.SphereCast(centre, sphereSizeTpCol, unit, out hit, length, clipMask);
        if (!blocked) return 0f;
        if (hit.Tag is "Usable" or "NoHitMark") return 0f;
        float free = touching ? MathF.Max(0f, hit.Distance - sphereSizeTpCol) : hit.Distance;
        return MathF.Min(0f, free / stretch - smoothedDistance + rayTestPadding);
    }
}
