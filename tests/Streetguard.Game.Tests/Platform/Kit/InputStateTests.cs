/*
 * Drives the player's input record through a full player rig and checks both the flags it ends up
 * with and what the weapon, view and clock do in answer. Keys, pad axes, virtual axes and touch
 * operations are set first; a rig step then runs the pass that turns them into the record. Touch
 * operations write the record directly and the pass may overwrite them, so whether a value is read
 * before or after the step matters. The auto-fire tests put an enemy ahead and let the aim probes
 * write the fire flag with no button pressed.
 */
using System.Numerics;
using Streetguard.Engine.Input;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Player;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>The input record's per-frame pass, the touch operations that write it and the auto-fire coupling.</summary>
public sealed class InputStateTests : IDisposable
{
    private readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    private InputSystem Sys => rig.Runtime.Input;

    [Theory]
    [InlineData(0.1f, 0f)]        // inside the dead zone
    [InlineData(1f, 1f)]          // full deflection stays a unit vector
    [InlineData(0.6f, 0.5f)]      // (0.6 - 0.2) / 0.8
    [InlineData(0.3f, 0.125f)]
    public void Stick_inside_the_dead_zone_reads_zero_and_the_rest_is_rescaled(float pushed, float expectedLength)
    {
        // Pushed diagonally, so the rescaling has to keep the direction as well as fix the length.
        var dir = Vector2.Normalize(new Vector2(1f, 1f));
        // The dead zone applies to the length of the stick vector, not to each axis. A push of 0.3
        // gives about 0.212 per axis; the expected length is (0.3 - 0.2) / 0.8 = 0.125, while axes
        // rescaled one by one would give only about 0.02.
        Sys.SetVirtualAxis("Horizontal", dir.X * pushed);
        Sys.SetVirtualAxis("Vertical", dir.Y * pushed);
        rig.Step();
        var v = rig.Input.joystickInput;
        Assert.Equal(expectedLength, v.Length(), 3);
        // Inside the dead zone the length is 0, so there is no direction to compare and the
        // division would give NaN.
        if (expectedLength > 0f) Assert.Equal(dir.X, v.X / v.Length(), 3);
    }

    [Theory]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.S, Key.D }, 1f, 0f)]
    public void Opposite_move_buttons_cancel_in_the_button_axes(Key[] held, float x, float y)
    {
        foreach (var k in held) rig.Keys.PressKey(k);
        rig.Step(2);
        // Compared without a tolerance: the button axes are expected to be exactly -1, 0 or 1.
        Assert.Equal(x, rig.Input.buttonAxisX);
        Assert.Equal(y, rig.Input.buttonAxisY);
    }

    [Fact]
    public void Touch_move_holds_last_only_until_the_next_pass()
    {
        var mobile = Mobile();
        // The touch call sets the flag at once, with no step. The next pass writes it again from
        // the move buttons, and as none is held here the flag falls and the axis stays 0.
        mobile._MoveLeft(true);
        Assert.True(rig.Input.leftHold);
        rig.Step();
        Assert.False(rig.Input.leftHold);
        Assert.Equal(0f, rig.Input.buttonAxisX);
    }

    [Theory]
    // absent: default 0.5 → 100 - 50
    [InlineData(null, 1f, 50f)]
    [InlineData(0.72f, 1f, 28f)]
    [InlineData(0.5f, 1f, 50f)]
    [InlineData(0.99f, 1f, 1f)]
    // 0.995 and up would divide by zero or less; the cap keeps the fastest finite look
    [InlineData(0.995f, 1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(3f, 1f, 1f)]
    [InlineData(0.72f, 0f, float.PositiveInfinity)] // time scale 0: no look at all
    public void Look_is_the_pad_over_the_sensitivity_divisor(float? sensitivity, float timeScale, float divisor)
    {
        // A null row leaves the preference unwritten, so the default is what gets tested.
        if (sensitivity is { } s) rig.Runtime.Preferences.SetFloat("Sensitivity", s);
        rig.Step();
        Engine.Core.Time.Scale = timeScale;
        Sys.SetVirtualAxis("TPadHor", 7f);
        Sys.SetVirtualAxis("TPadVer", -3.5f);
        // The pass is called directly, so it sees exactly the time scale and pad values set just
        // above. At sensitivity 0.72 the divisor is 100 - 72 = 28 and 7 becomes 0.25; with the
        // clock stopped the divisor is infinite and 7 becomes 0.
        rig.Input.Pass();
        Assert.Equal(7f / divisor, rig.Input.lookX, 4);
        Assert.Equal(-3.5f / divisor, rig.Input.lookY, 4);
    }

    [Fact]
    public void Look_speed_never_falls_as_the_sensitivity_rises_and_stays_finite()
    {
        float last = 0f;
        // Sweeps sensitivities from -0.20 to 1.50 in steps of 0.01, beyond both ends of 0 to 1,
        // since a stored preference may hold any number.
        for (int i = -20; i <= 150; i++)
        {
            float d = InputState.LookDivisor(i / 100f);
            Assert.True(float.IsFinite(d) && d >= 1f, $"divisor {d} at {i / 100f}");
            float speed = 1f / d;
            // Equal speeds are accepted because the divisor stays at 1 once the cap is reached.
            Assert.True(speed >= last, $"look slowed down at sensitivity {i / 100f}");
            last = speed;
        }
    }

    [Fact]
    public void Restart_presses_the_same_flag_as_pause_and_pauses_the_game()
    {
        var mobile = Mobile();
        mobile.reStart(true);
        // Both flags are read before the step, while they still hold what the touch call wrote.
        var afterRestart = (rig.Input.pausePress, rig.Input.pauseTapped);
        rig.Step();
        Assert.Equal(0f, Engine.Core.Time.Scale);
        mobile.reStart(false);
        // The release gets a frame of its own, so the pause call that follows is a new press. That
        // press toggles the clock back from 0 to 1, which shows that both buttons work the same
        // switch.
        rig.Step();
        mobile.pause(true);
        Assert.Equal(afterRestart, (rig.Input.pausePress, rig.Input.pauseTapped));
        rig.Step();
        Assert.Equal(1f, Engine.Core.Time.Scale);
    }

    [Fact]
    public void A_tap_pressed_and_released_before_one_pass_still_counts_once()
    {
        rig.UntilReady();
        var mobile = Mobile();
        var rifle = rig.Current;
        Sys.CursorLocked = true;
        rig.Step();
        // A few rounds are fired first, because the reload can only be seen to start on a magazine
        // that is not full.
        rig.Keys.PressMouse(MouseButton.Left);
        rig.StepSeconds(0.3f);
        rig.Keys.ReleaseMouse(MouseButton.Left);
        rig.Step();
        Assert.True(rifle.ammo < rifle.magazineSize);
        mobile._ReloadWeapon(true);
        // Press and release both come before the step, so the pass finds the button already up.
        // The reload must therefore come from the remembered tap and not from the held state.
        mobile._ReloadWeapon(false);
        rig.Step();
        Assert.True(rifle.reloading);
    }

    [Fact]
    public void The_touch_fire_button_keeps_firing_while_held_although_the_pass_rewrites_the_flag()
    {
        rig.UntilReady();
        var mobile = Mobile();
        mobile._Shoot(true);
        rig.StepSeconds(1f);
        Assert.False(rig.Input.fireHold); // the pass wrote the probe's verdict over it
        // One second of holding is expected to give about ten shots, with one either way allowed
        // for where the frames fall.
        Assert.InRange(rig.Current.shotsFired, 9, 11);
        mobile._Shoot(false);
        // The count is taken right after the release with no step between, so even one late shot
        // would fail the test.
        int fired = rig.Current.shotsFired;
        rig.StepSeconds(0.5f);
        Assert.Equal(fired, rig.Current.shotsFired);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)] // a free pointer is clicking on-screen controls, not firing
    [InlineData(true, true, false)]   // held down from before the capture: the click that closed a dialog
    public void The_left_mouse_button_fires_only_while_the_pointer_is_captured(bool captured, bool heldBeforeCapture, bool fires)
    {
        rig.UntilReady();
        if (heldBeforeCapture)
        {
            rig.Keys.PressMouse(MouseButton.Left);
            rig.Step();
        }
        Sys.CursorLocked = captured;
        rig.Step();
        // In the row held from before the capture the button is already down here, so this is no
        // new press and nothing may fire.
        rig.Keys.PressMouse(MouseButton.Left);
        rig.StepSeconds(0.5f);
        Assert.Equal(fires, rig.Current.shotsFired > 0);
    }

    [Fact]
    public void A_button_held_through_the_capture_fires_after_it_is_pressed_again()
    {
        rig.UntilReady();
        rig.Keys.PressMouse(MouseButton.Left);
        rig.Step();
        Sys.CursorLocked = true;
        rig.StepSeconds(0.3f);
        // Nothing may be fired up to here although the pointer is captured and the button is down;
        // the release and the fresh press below are what unlock firing.
        Assert.Equal(0, rig.Current.shotsFired);
        rig.Keys.ReleaseMouse(MouseButton.Left);
        rig.Step();
        rig.Keys.PressMouse(MouseButton.Left);
        rig.StepSeconds(0.3f);
        Assert.True(rig.Current.shotsFired > 0);
    }

    /// <summary>
    /// The verdict changes only when the aim ray hits something. The enemy sets it, open sky leaves
    /// it set although the enemy is no longer aimed at, and the wall clears it together with the
    /// fire flag.
    /// </summary>
    [Fact]
    public void Auto_fire_keeps_its_verdict_over_open_sky_and_drops_it_on_a_wall()
    {
        DesktopSettings.ControlScheme.Write(1); // the touch controls, whose auto-fire this is
        CharacterHealthAhead();
        rig.Step(3);
        Assert.True(rig.AutoFire.autoFire);
        Assert.True(rig.Input.fireHold);

        rig.Aim(0f, 60f); // open sky: nothing is hit
        rig.Step(3);
        Assert.True(rig.AutoFire.autoFire);

        // Yaw 90 faces +x, where the side wall stands 10 m out, so the ray now has something to
        // hit that is not an enemy.
        rig.Aim(90f, 0f);
        var wall = new Engine.Core.GameObject("Side wall").AddComponent<BoxCollider>();
        wall.Transform.Position = new Vector3(10f, 1f, 0f);
        wall.Size = new Vector3(0.5f, 4f, 8f);
        rig.Step(3);
        Assert.False(rig.AutoFire.autoFire);
        Assert.False(rig.Input.fireHold);
    }

    [Theory]
    [InlineData(DesktopSettings.AutoFireTouchOnly, InputDeviceKind.Touch, true)]
    [InlineData(DesktopSettings.AutoFireTouchOnly, InputDeviceKind.KeyboardMouse, false)]
    [InlineData(DesktopSettings.AutoFireTouchOnly, InputDeviceKind.Gamepad, false)]
    [InlineData(DesktopSettings.AutoFireAlways, InputDeviceKind.Touch, true)]
    [InlineData(DesktopSettings.AutoFireAlways, InputDeviceKind.KeyboardMouse, true)]
    [InlineData(DesktopSettings.AutoFireAlways, InputDeviceKind.Gamepad, true)]
    [InlineData(DesktopSettings.AutoFireOff, InputDeviceKind.Touch, false)]
    [InlineData(DesktopSettings.AutoFireOff, InputDeviceKind.KeyboardMouse, false)]
    [InlineData(DesktopSettings.AutoFireOff, InputDeviceKind.Gamepad, false)]
    public void With_no_input_an_enemy_in_the_line_of_aim_is_fired_at_only_where_the_setting_allows(int setting, InputDeviceKind lastDevice, bool fires)
    {
        // The crosshair probe of the level scenes is there too: it must not fire where the setting forbids either.
        var probe = new Engine.Core.GameObject("Probe").AddComponent<ChangeAimColor>();
        var hud = new Engine.Core.GameObject("Hud").AddComponent<PlayerHud>();
        probe.aimHud = hud;
        DesktopSettings.AutoFire.Write(setting);
        // The last device is reported by hand because no real input is sent; in the touch-only
        // rows it alone decides whether the gun fires.
        Sys.ReportDeviceUsed(lastDevice);
        rig.UntilReady();
        CharacterHealthAhead();
        rig.StepSeconds(1f);
        Assert.True(rig.AutoFire.autoFire); // the probes see the enemy either way, and the crosshair says so
        Assert.True(hud.aimOnEnemy);
        // The setting is applied to the fire flag and not to the aim verdicts above, which are
        // true in all nine rows.
        Assert.Equal(fires, rig.Input.fireHold);
        Assert.Equal(fires, rig.Current.shotsFired > 0);
    }

    [Fact]
    public void The_crosshair_probe_sets_the_fire_flag_on_flesh_and_clears_it_on_anything_else()
    {
        DesktopSettings.ControlScheme.Write(1);
        var probe = new Engine.Core.GameObject("Probe").AddComponent<ChangeAimColor>();
        var hud = new Engine.Core.GameObject("Hud").AddComponent<PlayerHud>();
        probe.aimHud = hud;
        CharacterHealthAhead();
        rig.Step(5);
        Assert.True(rig.Input.fireHold);
        Assert.True(hud.aimOnEnemy);
        // The wall goes up at 4 m, in front of the enemy at 12 m, so the probe meets it first
        // although the enemy is still there.
        PlayerRig.Wall(4f);
        rig.Step(2);
        Assert.False(rig.Input.fireHold);
        Assert.False(hud.aimOnEnemy);
    }

    [Fact]
    public void Third_person_twice_returns_to_the_mode_it_started_in()
    {
        var mobile = Mobile();
        rig.Step();
        bool start = rig.Control.thirdPersonActive;
        mobile._ThirdPerson();
        // The mode has changed right after the call, with no step needed.
        Assert.NotEqual(start, rig.Control.thirdPersonActive);
        rig.Step(10);
        mobile._ThirdPerson();
        Assert.Equal(start, rig.Control.thirdPersonActive);
    }

    [Fact]
    public void Restarting_clears_the_fire_flag_and_reads_nothing_else()
    {
        DesktopSettings.ControlScheme.Write(1);
        CharacterHealthAhead();
        rig.Step(3);
        Assert.True(rig.Input.fireHold);
        rig.Core.restarting = true;
        // The enemy stays in the line of aim and D is held down, so a cleared flag and an axis of
        // 0 can only come from the restart.
        rig.Keys.PressKey(Key.D);
        rig.Step(2);
        Assert.False(rig.Input.fireHold);
        Assert.Equal(0f, rig.Input.buttonAxisX);
    }

    [Fact]
    public void A_gamepad_walks_looks_and_fires_through_the_same_record()
    {
        rig.UntilReady();
        rig.Keys.SetPadAxis(GamepadAxis.LeftY, -1f);   // raylib's stick y is positive downwards
        rig.Keys.SetPadAxis(GamepadAxis.RightX, 1f);
        rig.Keys.SetPadAxis(GamepadAxis.RightTrigger, 1f);
        float z = rig.Player.Transform.Position.Z, yaw = rig.Look.yaw;
        rig.StepSeconds(0.5f);
        Assert.Equal(1f, rig.Input.moveY, 3);
        Assert.True(rig.Player.Transform.Position.Z > z + 1f);
        Assert.True(rig.Look.yaw > yaw + 10f);
        // Half a second at about ten shots a second would give five; four leaves room for the
        // first frames of the trigger pull.
        Assert.True(rig.Current.shotsFired >= 4);
        Assert.Equal(InputDeviceKind.Gamepad, Sys.LastDevice);
    }

    /// <summary>
    /// Makes the touch controls and steps one frame, in which they find the rig's input record;
    /// until then their operations would have nothing to write to. Tests call this before setting
    /// any flags, since the step runs a pass that could overwrite them.
    /// </summary>
    private InputMobile Mobile()
    {
        var mobile = new Engine.Core.GameObject("UI").AddComponent<InputMobile>();
        rig.Step();
        Assert.Same(rig.Input, mobile.inputControl);
        return mobile;
    }

    /// <summary>
    /// The enemy stands 12 m ahead, in the line of a player who has not turned.
    /// </summary>
    private void CharacterHealthAhead() => rig.Enemy(12f);
}
