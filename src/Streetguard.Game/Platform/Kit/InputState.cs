using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Storage;
using Streetguard.Game.Player;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The player's input record: what the movement, weapon, look and player components read each frame. The touch
/// controls (<see cref="InputMobile"/>) write its flags; once per frame the pass below polls the named buttons, the
/// on-screen stick and look pad and the level's auto-fire probe into it. The desktop and the gamepad feed the same
/// record: the captured mouse and the right stick go through the look pad's axes, so "Sensitivity" applies to them
/// alike, and their buttons land in the second group of fields, which the readers combine with the touch flags.
/// </summary>
public sealed class InputState : Behaviour
{
    // --- Written by the touch operations and the pass ---
    public bool fireHold;
    public bool reloadPress, jumpPress, useHold, zoomHold, throwHold, pausePress;
    public bool sprintHold;
    public bool dropPress;
    public float weaponWheel;
    public bool leftHold, rightHold, forwardHold, backHold;
    public float buttonAxisX, buttonAxisY;
    public float deadZone = 0.2f;
    public Vector2 joystickInput;
    public float moveX, moveY, lookX, lookY;
    public bool toggleCameraHold, toggleCameraDown;
    public bool grenadeHold, meleePress;
    public AutoFireHandler? autoFireHandler;
    public PlayerCore? playerCore;

    // Game-pad D-pad as holds and presses (press = first frame of a hold).
    public bool dpadLeftHold, dpadRightHold, dpadUpHold, dpadDownHold;
    public bool dpadLeftPress, dpadRightPress, dpadUpPress, dpadDownPress;

    // The named holds and presses of the pass's last step.
    public bool leanLeftHold, leanRightHold;
    public bool flashlightPress, holsterPress, bulletTimePress, selectNextPress, selectPreviousPress, selectNextGrenadePress;

    /// <summary>Element n is "Select Weapon n" (n = 0 to 9), true on the frame it went down.</summary>
    public readonly bool[] selectWeaponPress = new bool[10];

    // --- Desktop and gamepad, and the touch fire button's own hold ---

    /// <summary>The on-screen fire button is held. The pass overwrites <see cref="fireHold"/> every frame, so a hold kept only there would fire for one frame.</summary>
    public bool shootButtonHeld;

    /// <summary>Left mouse button (pointer captured) or the right trigger.</summary>
    public bool triggerHeld;

    /// <summary>Right mouse button (pointer captured) or the left trigger.</summary>
    public bool aimHeld;

    /// <summary>Shift or the left stick click: walk instead of the default run.</summary>
    public bool walkHold;

    public bool crouchPress, pronePress;

    /// <summary>The crouch key is held; under hold crouch (<see cref="crouchHoldMode"/>) the mover crouches exactly while it is.</summary>
    public bool crouchHold;

    /// <summary>The stored crouch mode is "Hold", read by this frame's pass.</summary>
    public bool crouchHoldMode;

    /// <summary>The stored aim mode is "Toggle", read by this frame's pass: each press of an aim control flips <see cref="aimToggled"/>.</summary>
    public bool aimToggleMode;

    /// <summary>Under toggle aim, whether the presses so far leave the player aiming.</summary>
    public bool aimToggled;

    /// <summary>Mouse wheel notches this frame, towards the user positive (the next weapon).</summary>
    public float desktopWheel;

    /// <summary>True on the frame the combined control (touch flag or button) went down.</summary>
    public bool reloadDown, jumpDown, useDown, pauseDown;

    /// <summary>
    /// A touch press since the last pass. A press and its release can both arrive before one pass; the tap still
    /// counts once.
    /// </summary>
    public bool reloadTapped, jumpTapped, useTapped, pauseTapped;

    /// <summary>The sign of a weapon-change press since the arsenal last looked, for the same reason.</summary>
    public float weaponWheelTapped;

    /// <summary>Look-pad units per pixel of captured mouse movement.</summary>
    public float mouseUnitsPerPixel = 1f;

    /// <summary>Look-pad units per second at full deflection of the right stick.</summary>
    public float padLookUnitsPerSecond = 650f;

    private static readonly string[] SelectWeaponNames =
        Enumerable.Range(0, 10).Select(i => "Select Weapon " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private bool lastReload, lastJump, lastUse, lastPause, lastAimControl;
    private bool mouseFireArmed;
    private bool warnedNoProbe, warnedSensitivity;
    private InputBindings? ensuredBindings;

    public bool FireHeld => fireHold || shootButtonHeld || triggerHeld;
    /// <summary>Held aim: any aim control is held. Toggled aim: the last press turned it on.</summary>
    public bool Aiming => aimToggleMode ? aimToggled : zoomHold || aimHeld;
    public bool Sprinting => sprintHold && !walkHold;

    protected override void OnCreate()
    {
        ensuredBindings = GameObject.Runtime.Input.Bindings;
        PlayerBindings.Ensure(ensuredBindings);
    }

    protected override void OnStart()
    {
        sprintHold = true;
        playerCore = GetComponent<PlayerCore>();
        autoFireHandler = GameObject.FindObjectOfType<AutoFireHandler>();
    }

    protected override void OnUpdate() => Pass();

    /// <summary>The per-frame pass.</summary>
    public void Pass()
    {
        var input = GameObject.Runtime.Input;
        // The settings screen reloads the key bindings from the store, which drops the player's own; put them back.
        if (!ReferenceEquals(input.Bindings, ensuredBindings))
        {
            PlayerBindings.Ensure(input.Bindings);
            ensuredBindings = input.Bindings;
        }

        // No player core, or the level is restarting: nothing fires and nothing else is read. What the last full pass
        // read is dropped too, or a dead player would go on turning, walking, switching weapons and toggling pause on it.
        if (playerCore == null || !Alive(playerCore) || playerCore.restarting)
        {
            fireHold = false;
            shootButtonHeld = triggerHeld = aimHeld = false;
            lookX = lookY = moveX = moveY = buttonAxisX = buttonAxisY = 0f;
            joystickInput = Vector2.Zero;
            desktopWheel = 0f;
            reloadDown = jumpDown = useDown = pauseDown = false;
            toggleCameraDown = toggleCameraHold = false;
            meleePress = dropPress = flashlightPress = holsterPress = bulletTimePress = false;
            selectNextPress = selectPreviousPress = selectNextGrenadePress = false;
            dpadLeftPress = dpadRightPress = dpadUpPress = dpadDownPress = false;
            crouchPress = pronePress = crouchHold = false;
            aimToggled = false;
            Array.Clear(selectWeaponPress);
            return;
        }

        // The four move buttons replace whatever the touch operations wrote.
        leftHold = input.GetButton("Left");
        rightHold = input.GetButton("Right");
        forwardHold = input.GetButton("Forward");
        backHold = input.GetButton("Back");

        // Button axes; opposite buttons cancel.
        buttonAxisX = leftHold && !rightHold ? -1f : rightHold && !leftHold ? 1f : 0f;
        buttonAxisY = forwardHold && !backHold ? 1f : backHold && !forwardHold ? -1f : 0f;

        // The stick axes with the dead zone cut out and the rest rescaled to reach 1.
        joystickInput = ApplyDeadZone(new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical")), deadZone);

        // Touch stick and look pad, the look scaled by the stored sensitivity.
        moveX = input.GetVirtualAxis("JSHor");
        moveY = input.GetVirtualAxis("JSVer");
        if (moveX == 0f && moveY == 0f)
        {
            // Keys and the left stick move through the same two values, so every reader sees one movement.
            moveX = joystickInput.X;
            moveY = joystickInput.Y;
        }
        float padX = input.GetVirtualAxis("TPadHor"), padY = input.GetVirtualAxis("TPadVer");
        float deviceX = 0f, deviceY = 0f;
        if (input.CursorLocked)
        {
            var d = input.MouseDelta;
            deviceX += d.X * mouseUnitsPerPixel;
            deviceY -= d.Y * mouseUnitsPerPixel;
        }
        float dt = Time.UnscaledDelta;
        deviceX += input.GetAxis("Look X") * padLookUnitsPerSecond * dt;
        deviceY += input.GetAxis("Look Y") * padLookUnitsPerSecond * dt;
        if (DesktopSettings.InvertLook.IsOn) deviceY = -deviceY;
        padX += deviceX;
        padY += deviceY;
        float divisor = LookDivisor(ReadSensitivity());
        lookX = Time.Scale * padX / divisor;
        lookY = Time.Scale * padY / divisor;

        // D-pad holds and presses.
        float dpadX = input.GetAxisRaw("Xbox Dpad X"), dpadY = input.GetAxisRaw("Xbox Dpad Y");
        Edge(dpadX < -0.5f, ref dpadLeftHold, out dpadLeftPress);
        Edge(dpadX > 0.5f, ref dpadRightHold, out dpadRightPress);
        Edge(dpadY > 0.5f, ref dpadUpHold, out dpadUpPress);
        Edge(dpadY < -0.5f, ref dpadDownHold, out dpadDownPress);

        // The level's auto-fire probe drives the fire flag, under the schemes the "Auto-fire" setting gives it.
        if (autoFireHandler != null && Alive(autoFireHandler))
            fireHold = autoFireHandler.autoFire && DesktopSettings.AutoFireApplies(ControlSchemeSwitch.Scheme(input));
        else
        {
            fireHold = false;
            if (!warnedNoProbe)
            {
                warnedNoProbe = true;
                Log.Warn("InputState: the scene has no AutoFireHandler; the weapon fires only from the fire controls.");
            }
        }

        // Named holds and presses.
        leanLeftHold = input.GetButton("Lean Left");
        leanRightHold = input.GetButton("Lean Right");
        grenadeHold = input.GetButton("Throw Grenade");
        meleePress = input.GetButtonDown("Melee Attack");
        flashlightPress = input.GetButtonDown("Toggle Flashlight");
        holsterPress = input.GetButtonDown("Holster Weapon");
        dropPress = input.GetButtonDown("Drop Weapon");
        bulletTimePress = input.GetButtonDown("Bullet Time");
        selectNextPress = input.GetButtonDown("Select Next Weapon");
        selectPreviousPress = input.GetButtonDown("Select Previous Weapon");
        selectNextGrenadePress = input.GetButtonDown("Select Next Grenade");
        for (int i = 0; i < selectWeaponPress.Length; i++)
            selectWeaponPress[i] = input.GetButtonDown(SelectWeaponNames[i]);

        PollDesktop(input);
    }

    /// <summary>
    /// The mouse buttons count only while the pointer is captured, so clicking an on-screen control never fires; and
    /// only once the left button has been up since the capture, so the click that closed a dialog is not a shot.
    /// </summary>
    private void PollDesktop(InputSystem input)
    {
        bool locked = input.CursorLocked;
        bool left = input.GetMouseButton(MouseButton.Left);
        if (!locked) mouseFireArmed = false;
        else if (!left) mouseFireArmed = true;
        triggerHeld = (locked && mouseFireArmed && left) || KeyOf("Fire1", input) ||
                      input.GetGamepadButton(GamepadButton.RightTrigger) ||
                      (input.GamepadConnected && input.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.2f);
        aimHeld = (locked && input.GetMouseButton(MouseButton.Right)) || KeyOf("Fire2", input) || KeyOf("Aim", input) ||
                  input.GetGamepadButton(GamepadButton.LeftTrigger) ||
                  (input.GamepadConnected && input.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.2f);
        ToggleAim(zoomHold || aimHeld);
        walkHold = input.GetButton("Run");
        crouchPress = input.GetButtonDown(PlayerBindings.Crouch);
        crouchHold = input.GetButton(PlayerBindings.Crouch);
        crouchHoldMode = DesktopSettings.CrouchMode.Read() == DesktopSettings.ModeHold;
        pronePress = input.GetButtonDown(PlayerBindings.Prone);
        toggleCameraDown = input.GetButtonDown(PlayerBindings.ThirdPerson);
        toggleCameraHold = input.GetButton(PlayerBindings.ThirdPerson);
        desktopWheel = locked ? -input.MouseWheel : 0f;

        reloadDown = Rising(reloadPress || input.GetButton("Reload"), ref reloadTapped, ref lastReload);
        jumpDown = Rising(jumpPress || input.GetButton("Jump"), ref jumpTapped, ref lastJump);
        useDown = Rising(useHold || input.GetButton("Use"), ref useTapped, ref lastUse);
        pauseDown = Rising(pausePress || input.GetButton("Pause"), ref pauseTapped, ref lastPause);
    }

    /// <summary>
    /// Under toggle aim each press of an aim control (the touch aim button, the right mouse button, the aim key, the left
    /// trigger) flips the aim; back to hold, the latch lets go.
    /// </summary>
    private void ToggleAim(bool aimControl)
    {
        aimToggleMode = DesktopSettings.AimMode.Read() == DesktopSettings.ModeToggle;
        if (!aimToggleMode) aimToggled = false;
        else if (aimControl && !lastAimControl) aimToggled = !aimToggled;
        lastAimControl = aimControl;
    }

    /// <summary>A keyboard key bound to the button is held (the player may have given fire or aim a key).</summary>
    private static bool KeyOf(string button, InputSystem input)
    {
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var controls = input.Bindings.GetButtonControls(button);
        for (int i = 0; i < controls.Count; i++)
            if (controls[i].Kind == InputControlKind.Key && input.GetKey((Key)controls[i].Code)) return true;
        return false;
    }

    private float ReadSensitivity()
    {
        float s = PreferenceStore.GetFloat("Sensitivity", 0.5f);
        if (float.IsFinite(s)) return s;
        if (!warnedSensitivity)
        {
            warnedSensitivity = true;
            Log.Warn($"InputState: stored Sensitivity {s} is not a number; looking at the default 0.5.");
        }
        return 0.5f;
    }

    /// <summary>
    /// 100 − R, R being 100 × sensitivity rounded to the nearest integer (halves to even). R is capped at 99, so a
    /// sensitivity of 0.995 or more still gives the fastest finite look instead of a zero or negative divisor.
    /// </summary>
    public static float LookDivisor(float sensitivity)
    {
        double r = Math.Round((double)(sensitivity * 100f), MidpointRounding.ToEven);
        r = Math.Clamp(r, -100000.0, 99.0);
        return (float)(100.0 - r);
    }

    /// <summary>Below <paramref name="deadZone"/> the stick reads 0; above, its length is rescaled so full deflection stays 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        float len = v.Length();
        if (!(len >= deadZone) || len <= 0f) return Vector2.Zero;
        if (deadZone >= 1f) return Vector2.Zero;
        return v / len * ((len - deadZone) / (1f - deadZone));
    }

    private static void Edge(bool now, ref bool hold, out bool press)
    {
        press = now && !hold;
        hold = now;
    }

    private static bool Rising(bool now, ref bool tapped, ref bool last)
    {
        bool down = (now && !last) || (tapped && !last);
        tapped = false;
        last = now;
        return down;
    }
}
