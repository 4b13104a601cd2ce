/*
 * Turns on-screen control events into writes on the input record found on the "FPS Player" object
 * at start. The input operations get that record through one shared check, so without a live
 * record they do nothing beyond a single logged warning. Hold flags follow press and release,
 * while the tapped flags are only ever set here, never cleared. The camera toggle bypasses the
 * record and works without it.
 */
using Streetguard.Engine.Core;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Player;

/// <summary>
/// One operation per on-screen control. Each writes one flag or value of the player's input record; hold-type
/// controls call them with true on press and false on release. <see cref="_ThirdPerson"/> flips the camera instead.
/// </summary>
public sealed class InputMobile : Behaviour
{
    public InputState? inputControl;

    private bool warned;

    protected override void OnStart()
    {
        inputControl = GameObject.Find("FPS Player")?.GetComponent<InputState>();
        if (inputControl == null) Log.Warn("InputMobile: no \"FPS Player\" with an input record; the on-screen controls do nothing.");
    }

    public void _MoveLeft(bool move) { if (Record() is { } r) r.leftHold = move; }
    public void _MoveRight(bool move) { if (Record() is { } r) r.rightHold = move; }
    public void _MoveForward(bool move) { if (Record() is { } r) r.forwardHold = move; }
    public void _MoveBackward(bool move) { if (Record() is { } r) r.backHold = move; }
    public void _Run(bool value) { if (Record() is { } r) r.sprintHold = value; }
    public void _ReloadWeapon(bool reload)
    {
        // The press flag drops on release, but OR-ing keeps the tap: true then false leaves
        // reloadPress false and reloadTapped true, so a tap shorter than a frame isn't lost.
        if (Record() is not { } r) return;
        r.reloadPress = reload;
        r.reloadTapped |= reload;
    }

    public void _Shoot(bool fmode)
    {
        if (Record() is not { } r) return;
        r.fireHold = fmode;
        // ChangeAimColor also writes fireHold from its aim ray, so this second flag keeps the
        // button's own state.
        r.shootButtonHeld = fmode;
    }

    public void _Jump(bool jump)
    {
        if (Record() is not { } r) return;
        r.jumpPress = jump;
        r.jumpTapped |= jump;
    }
    public void _WeaponChange(float c)
    {
        if (Record() is not { } r) return;
        // A non-finite value becomes 0, which also keeps NaN from MathF.Sign, where it would
        // throw.
        r.weaponWheel = float.IsFinite(c) ? c : 0f;
        // Only the direction is latched: 0.3 gives 1, -2 gives -1, and a 0 on release leaves the
        // last step in place.
        if (r.weaponWheel != 0f) r.weaponWheelTapped = MathF.Sign(r.weaponWheel);
    }
    public void use(bool u)
    {
        if (Record() is not { } r) return;
        r.useHold = u;
        r.useTapped |= u;
    }

    public void pause(bool Pause)
    {
        if (Record() is not { } r) return;
        r.pausePress = Pause;
        r.pauseTapped |= Pause;
    }

    /// <summary>The record has no restart flag: restart presses the pause flag, like <see cref="pause"/>.</summary>
    public void reStart(bool restart)
    {
        if (Record() is not { } r) return;
        r.pausePress = restart;
        r.pauseTapped |= restart;
    }

    public void thrownObject(bool tObject) { if (Record() is { } r) r.throwHold = tObject; }
    public void dropWeapon(bool dropW) { if (Record() is { } r) r.dropPress = dropW; }
    public void _Zoom(bool z) { if (Record() is { } r) r.zoomHold = z; }

    public void _ThirdPerson()
    {
        var cc = CameraControl._Instance;
        if (Alive(cc)) cc!.thirdPersonActive = !cc.thirdPersonActive;
    }

    private InputState? Record()
    {
        // Checked on every call, because the record can be destroyed after start.
        if (inputControl != null && Alive(inputControl)) return inputControl;
        if (!warned)
        {
            warned = true;
            Log.Warn("InputMobile: a control was used without the player's input record; ignored.");
        }
        return null;
    }
}
