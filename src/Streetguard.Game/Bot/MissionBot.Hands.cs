using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.UI;
using Streetguard.Game.Ai;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;

namespace Streetguard.Game.Bot;

// Act: everything goes through the controls a player has. The stick and the look pad are the virtual axes the
// on-screen joystick and touch pad write; the buttons are the touch operations of InputMobile (or, in a scene
// without it, the same fields of the record they write).
public sealed partial class MissionBot
{
    public const string StickX = "JSHor", StickY = "JSVer", PadX = "TPadHor", PadY = "TPadVer";

    /// <summary>Within this angle (degrees) a melee weapon is swung at an enemy in reach.</summary>
    private const float MeleeAngle = 12f;

    private const float ScanTurnRate = 50f;
    private const float AimFromDistance = 14f;

    // The button-like controls: the touch operation when the level has one, else the same field of the record.
    private static readonly Action<InputMobile?, InputState, bool> ReloadControl = (t, r, v) =>
    {
        if (t != null) t._ReloadWeapon(v);
        else r.reloadPress = v;
    };

    private static readonly Action<InputMobile?, InputState, bool> WheelControl = (t, r, v) =>
    {
        if (t != null) t._WeaponChange(v ? 1f : 0f);
        else r.weaponWheel = v ? 1f : 0f;
    };

    private static readonly Action<InputMobile?, InputState, bool> JumpControl = (t, r, v) =>
    {
        if (t != null) t._Jump(v);
        else r.jumpPress = v;
    };

    private InputMobile? touch;
    private HealthPackAction? healthPack;
    private float nextHealthPack = float.NegativeInfinity;
    private bool reloadHeld, jumpHeld, wheelHeld, firing, aiming;

    private void AimAndFire(Vector3 eye)
    {
        Vector3? lookAt = null;
        if (targetVisible && targetEnemy != null) lookAt = AimPoint(targetEnemy);
        else if (wantsToWalk && routeIndex < route.Count) lookAt = route[routeIndex] + Vector3.UnitY * (eye.Y - core!.Transform.Position.Y);
        else if (goalObject != null && Alive(goalObject) && goalKind != BotGoalKind.Bomb) lookAt = goalObject.Transform.Position + Vector3.UnitY * 1.2f;

        if (lookAt is { } point) TurnTowards(eye, point);
        else TurnBy(ScanTurnRate * Time.Delta, -ViewPitch() * turnGain);

        onTarget = targetVisible && targetEnemy != null && AimRestsOn(eye, targetEnemy);
        bool pull = onTarget && WeaponCanShoot();
        // A semi-automatic fires once per pull: let go every other frame so each press is a fresh one.
        if (pull && firing && CurrentWeapon() is { automatic: false }) pull = false;
        SetFire(pull);
        if (firing) shotsHeldFrames++;

        bool far = targetVisible && targetEnemy != null && Vector3.Distance(eye, AimPoint(targetEnemy)) > AimFromDistance;
        SetAim(far && !HoldsMelee() && CurrentWeapon() is { reloading: false });
    }

    private void TurnTowards(Vector3 eye, Vector3 point)
    {
        var d = point - eye;
        if (d.LengthSquared() < 1e-6f) return;
        float wantYaw = MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg;
        float wantPitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Angles.Rad2Deg;
        TurnBy(Angles.Wrap180(wantYaw - ViewYaw()) * turnGain, (wantPitch - ViewPitch()) * turnGain);
    }

    /// <summary>
    /// Writes the look pad so that the look controller turns the view by the given degrees this frame (capped at
    /// the turn rate): the inverse of its sensitivity, the stored look sensitivity and the time scale.
    /// </summary>
    private void TurnBy(float yawDegrees, float pitchDegrees)
    {
        float cap = maxTurnRate * MathF.Max(Time.UnscaledDelta, 1e-3f);
        yawDegrees = Math.Clamp(yawDegrees, -cap, cap);
        pitchDegrees = Math.Clamp(pitchDegrees, -cap, cap);
        float perUnit = look!.sensitivity * (core!.zoomed ? look.aimSensitivity : 1f);
        float divisor = InputState.LookDivisor(ReadSensitivity());
        float scale = Time.Scale;
        if (!(perUnit > 0f) || !(scale > 0f) || !float.IsFinite(divisor))
        {
            SetAxes(PadX, PadY, 0f, 0f);
            return;
        }
        SetAxes(PadX, PadY, yawDegrees * divisor / (perUnit * scale), pitchDegrees * divisor / (perUnit * scale));
    }

    private static float ReadSensitivity()
    {
        float s = Engine.Storage.PreferenceStore.GetFloat("Sensitivity", 0.5f);
        return float.IsFinite(s) ? s : 0.5f;
    }

    private float ViewYaw()
    {
        var f = ViewForward();
        return MathF.Atan2(f.X, f.Z) * Angles.Rad2Deg;
    }

    private float ViewPitch()
    {
        var f = ViewForward();
        return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Angles.Rad2Deg;
    }

    /// <summary>The shot the weapon would fire now, along the view, strikes this enemy first (melee: and it is in reach).</summary>
    private bool AimRestsOn(Vector3 eye, AI npc)
    {
        var forward = ViewForward();
        if (HoldsMelee())
        {
            var to = AimPoint(npc) - eye;
            float d = to.Length();
            return d < 2f && d > 1e-3f && Vector3.Dot(to / d, forward) > MathF.Cos(MeleeAngle * Angles.Deg2Rad);
        }
        if (!Physics.Raycast(eye, forward, out var hit, sightRange + 20f, KitLayers.PlayerShotMask)) return false;
        var struck = hit.GameObject.GetComponentInParent<AI>();
        return struck != null && (struck == npc || IsLivingEnemy(struck));
    }

    private void PushStick(Vector3 worldDirection)
    {
        if (worldDirection.LengthSquared() < 1e-6f)
        {
            SetAxes(StickX, StickY, 0f, 0f);
            return;
        }
        // The mover walks along the view's yaw: forward is the stick's Y, right its X.
        float yaw = ViewYaw() * Angles.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        SetAxes(StickX, StickY, Vector3.Dot(worldDirection, right), Vector3.Dot(worldDirection, forward));
    }

    private void LookAfterWeapon()
    {
        Tap(ref reloadHeld, false, ReloadControl);
        Tap(ref wheelHeld, false, WheelControl);

        var weapon = CurrentWeapon();
        if (weapon == null || weapon.isMelee || weapon.reloading || !weapon.IsReady) return;
        if (arsenal != null && arsenal.IsSwitching) return;
        bool empty = weapon.ammo <= 0;
        if (empty && weapon.reserve > 0) PressReload();
        else if (empty) PressWheel(); // this one is spent: step to the next weapon the player owns
        else if (!targetVisible && weapon.reserve > 0 && weapon.ammo < weapon.magazineSize / 2) PressReload();
    }

    private void PressReload()
    {
        reloadsPressed++;
        Tap(ref reloadHeld, true, ReloadControl);
    }

    private void PressWheel() => Tap(ref wheelHeld, true, WheelControl);

    private void PressJump() => Tap(ref jumpHeld, true, JumpControl);

    private void LookAfterHealth()
    {
        Tap(ref jumpHeld, false, JumpControl);
        if (core!.maximumHitPoints <= 0f || core.hitPoints >= core.maximumHitPoints * healthPackBelow || Time.Now < nextHealthPack) return;
        int before = Engine.Storage.PreferenceStore.GetInt(healthCalculate.HealthPackKey, 0);
        if (before < 1) return;
        nextHealthPack = Time.Now + 1f;
        if (!Alive(healthPack)) healthPack = GameObject.FindObjectOfType<HealthPackAction>();
        if (healthPack == null) return;
        // Pressed the way a finger would, through the UI; a scene without the button gets the action it is bound to.
        var button = healthPack.GetComponent<Button>() ?? healthPack.GetComponentInChildren<Button>();
        if (button == null) healthPack.UseHealthPack();
        else EventSystem.For(GameObject.Runtime).Click(button.GameObject);
        if (Engine.Storage.PreferenceStore.GetInt(healthCalculate.HealthPackKey, 0) < before) healthPacksUsed++;
    }

    /// <summary>A press of a button-like control: down this frame, up again the next.</summary>
    private void Tap(ref bool held, bool down, Action<InputMobile?, InputState, bool> write)
    {
        if (held == down) return;
        held = down;
        write(Touch(), input!, down);
    }

    private void SetFire(bool on)
    {
        if (firing == on) return;
        firing = on;
        if (Touch() is { } t) t._Shoot(on);
        else
        {
            input!.shootButtonHeld = on;
            input.fireHold = on;
        }
    }

    private void SetAim(bool on)
    {
        if (aiming == on) return;
        aiming = on;
        if (Touch() is { } t) t._Zoom(on);
        else input!.zoomHold = on;
    }

    private void SetAxes(string xName, string yName, float x, float y)
    {
        var inputSystem = GameObject.Runtime.Input;
        inputSystem.SetVirtualAxis(xName, x);
        inputSystem.SetVirtualAxis(yName, y);
    }

    /// <summary>Lets go of everything: stick centred, pad still, no button held.</summary>
    private void ReleaseControls()
    {
        if (!Alive(input)) return;
        SetAxes(StickX, StickY, 0f, 0f);
        SetAxes(PadX, PadY, 0f, 0f);
        SetFire(false);
        SetAim(false);
        Tap(ref reloadHeld, false, ReloadControl);
        Tap(ref jumpHeld, false, JumpControl);
        Tap(ref wheelHeld, false, WheelControl);
    }

    /// <summary>The level's touch operations, once they are bound to this player's record.</summary>
    private InputMobile? Touch()
    {
        if (!Alive(touch)) touch = GameObject.FindObjectOfType<InputMobile>();
        return touch != null && touch.inputControl == input ? touch : null;
    }

    private WeaponUnit? CurrentWeapon()
    {
        if (!Alive(arsenal))
            arsenal = core!.weaponObj?.GetComponent<PlayerArsenal>() ?? core.GameObject.GetComponentInChildren<PlayerArsenal>(includeInactive: true) ?? PlayerArsenal.Instance;
        var w = arsenal?.CurrentWeaponComponent;
        return w != null && Alive(w) ? w : null;
    }

    private bool HoldsMelee() => CurrentWeapon() is { isMelee: true };

    private bool WeaponCanShoot() => CurrentWeapon() is { } w && (w.isMelee || w.ammo > 0);
}
