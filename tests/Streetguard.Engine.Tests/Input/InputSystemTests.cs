/*
 * Drives the input system with an injected device and checks what its queries report frame by
 * frame. The usual order is to inject a change, call host.Step so that the frame picks it up, then
 * read; edges and mouse movement hold for a single frame, so an extra step changes the answer. The
 * tests cover keys, named buttons and axes, smoothing, virtual controls, unknown names, screen
 * orientation and the last device used. Named queries rely on the default bindings, since nothing
 * here rebinds them.
 */
using System.Numerics;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;

namespace Streetguard.Engine.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void Key_edges_last_one_frame_and_a_quick_tap_is_seen_across_two()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;

        input.Injected.PressKey(Key.W);
        host.Step();
        Assert.Equal((true, true, false), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));
        host.Step();
        Assert.Equal((true, false, false), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));
        input.Injected.ReleaseKey(Key.W);
        host.Step();
        Assert.Equal((false, false, true), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));

        // Press and release are both injected before the next frame. They have to be spread over
        // two frames, down in the first and up in the second, or a tap shorter than a frame would
        // be lost.
        input.Injected.TapKey(Key.Space);
        host.Step();
        Assert.True(input.GetButtonDown("Jump"));
        host.Step();
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void Back_is_pressed_once_per_press_of_escape()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var seen = new List<bool>();

        input.Injected.PressKey(Key.Escape);
        // Escape stays down for all three frames, yet only the first may report Back. The release
        // frame reports nothing, and a second press counts anew.
        for (int i = 0; i < 3; i++) { host.Step(); seen.Add(input.BackPressed); }
        input.Injected.ReleaseKey(Key.Escape);
        host.Step(); seen.Add(input.BackPressed);
        input.Injected.PressKey(Key.Escape);
        host.Step(); seen.Add(input.BackPressed);

        Assert.Equal(new[] { true, false, false, false, true }, seen);
    }

    [Theory]
    [InlineData("Fire1", "Mouse.Left")]
    [InlineData("Fire1", "Key.LeftControl")]
    [InlineData("Fire1", "Pad.RightTrigger")]
    [InlineData("Jump", "Key.Space")]
    [InlineData("Reload", "Key.R")]
    [InlineData("Use", "Key.E")]
    [InlineData("Run", "Key.LeftShift")]
    [InlineData("Pause", "Key.Escape")]
    [InlineData("Select Weapon 3", "Key.Alpha3")]
    public void Default_buttons_answer_to_each_bound_control(string button, string control)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        Assert.True(InputControl.TryParse(control, out var c));
        // The control is parsed from its text and injected on the device it belongs to, so each
        // case covers the path from physical control to named button.
        Press(input.Injected, c.Value);
        host.Step();

        Assert.True(input.GetButton(button));
        Assert.True(input.GetButtonDown(button));
    }

    /// <summary>
    /// Code is a plain number whose meaning depends on Kind, so it must be cast to the enum of that
    /// family. A kind without a case presses nothing, and the caller's GetButton check would then
    /// fail.
    /// </summary>
    private static void Press(InjectedInputDevice d, InputControl c)
    {
        switch (c.Kind)
        {
            case InputControlKind.Key: d.PressKey((Key)c.Code); break;
            case InputControlKind.Mouse: d.PressMouse((MouseButton)c.Code); break;
            case InputControlKind.Gamepad: d.PressPad((GamepadButton)c.Code); break;
        }
    }

    /// <summary>
    /// Opposite keys cancel to 0. Where key and stick disagree, the stick is rescaled first: -0.5
    /// becomes -(0.5 - 0.19) / 0.81, about -0.383, which loses to the key's 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 1f)]
    [InlineData(new[] { Key.A }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.LeftArrow }, 0f, -1f)]
    [InlineData(new Key[0], 0.1f, 0f)]        // inside the stick's dead zone
    [InlineData(new Key[0], 0.6f, 0.50617f)] // (0.6 - 0.19) / 0.81
    [InlineData(new Key[0], -1f, -1f)]
    [InlineData(new[] { Key.D }, -0.5f, 1f)] // the larger magnitude wins
    public void Raw_axes_combine_keys_and_stick(Key[] keys, float stickX, float expected)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        foreach (var k in keys) input.Injected.PressKey(k);
        if (stickX != 0f) input.Injected.SetPadAxis(GamepadAxis.LeftX, stickX);
        host.Step();

        Assert.Equal(expected, input.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void Smoothed_axes_ramp_up_and_fall_back_and_mouse_look_is_scaled_up_positive()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.Injected.PressKey(Key.W);
        host.Step();
        // A smoothed axis moves by 3 / 60 = 0.05 in each step, so it takes 20 steps to reach 1.
        // The 30 steps taken by the next check also show that it stops there.
        Assert.Equal(3f / 60f, input.GetAxis("Vertical"), 4);
        host.Step(29);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        input.Injected.ReleaseKey(Key.W);
        host.Step(10);
        // Ten steps of release take off 10 * 0.05 = 0.5, while the raw axis is back at 0 without
        // any ramp.
        Assert.Equal(0.5f, input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));

        input.Injected.MoveMouseBy(new Vector2(40, -20));
        host.Step();
        // Mouse movement is scaled by 0.1 and not smoothed: 40 gives 4. The vertical part changes
        // sign, so -20, a move up the screen, gives +2.
        Assert.Equal((4f, 2f), (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")));
        host.Step();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Virtual_axes_and_buttons_read_through_the_named_queries()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;

        input.SetVirtualAxis("Horizontal", -0.4f);
        input.SetVirtualAxis("JSHor", 0.7f);
        host.Step();
        // A virtual axis is read at its full value after one step, where a key would only have
        // ramped to 0.05.
        Assert.Equal(-0.4f, input.GetAxis("Horizontal"));
        Assert.Equal(0.7f, input.GetAxis("JSHor"));
        input.Injected.PressKey(Key.D);
        host.Step();
        // Key D's 1 wins over the virtual -0.4, which is still set; the two are not added up to
        // 0.6.
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));

        input.SetVirtualButton("Jump", true);
        // The held state of a virtual button is visible before any step. Its down and up edges,
        // checked below, are read after a step, like those of a key.
        Assert.True(input.GetButton("Jump"));
        host.Step();
        Assert.True(input.GetButtonDown("Jump"));
        host.Step();
        Assert.False(input.GetButtonDown("Jump"));
        input.SetVirtualButton("Jump", false);
        host.Step();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.False(input.GetButton("Jump"));
    }

    [Fact]
    public void An_unknown_name_reads_idle_with_one_warning()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        int before = host.Log.WarningCount;

        Assert.False(input.GetButton("Teleport"));
        Assert.False(input.GetButtonDown("Teleport"));
        Assert.Equal(0f, input.GetAxis("Warp"));
        Assert.Equal(0f, input.GetAxis("Warp"));
        Assert.False(input.GetButton("Lean Left")); // declared without controls: no warning

        // Four reads of two unknown names add two warnings, one for each name, even though
        // Teleport was asked for through two different queries.
        Assert.Equal(before + 2, host.Log.WarningCount);
    }

    /// <summary>
    /// A square window counts as portrait, and a window with a zero side has no orientation, even
    /// if the other side is not zero.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft, DeviceOrientation.LandscapeLeft, "Landscape")]
    [InlineData(720, 1280, ScreenOrientation.Portrait, DeviceOrientation.Portrait, "Portrait")]
    [InlineData(800, 800, ScreenOrientation.Portrait, DeviceOrientation.Portrait, "Portrait")]
    [InlineData(0, 0, ScreenOrientation.Unknown, DeviceOrientation.Unknown, "Unknown")]
    [InlineData(1280, 0, ScreenOrientation.Unknown, DeviceOrientation.Unknown, "Unknown")]
    public void Orientation_comes_from_the_window_shape(int w, int h, ScreenOrientation screen, DeviceOrientation device, string name)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.Injected.SetScreenSize(w, h);
        host.Step();

        Assert.Equal((screen, device, name), (input.ScreenOrientation, input.DeviceOrientation, input.OrientationName));
    }

    [Fact]
    public void The_last_device_follows_what_the_player_touches()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var changes = new List<InputDeviceKind>();
        input.LastDeviceChanged += changes.Add;
        var d = input.Injected;

        d.TouchDown(0, new Vector2(100, 100));
        host.Step();
        d.TouchUp(0);
        // South is never released. Holding it must not count as fresh use, or the later key press
        // could not keep the keyboard as the last device.
        d.PressPad(GamepadButton.South);
        host.Step(2);
        d.SetPadAxis(GamepadAxis.LeftX, 0.3f); // a resting stick does not switch back and forth
        d.PressKey(Key.W);
        host.Step(2);
        d.MoveMouseBy(new Vector2(1, 1));       // jitter of a pixel is not use
        d.ReleaseKey(Key.W);
        d.TouchDown(1, new Vector2(10, 10));
        host.Step();

        // The list holds switches only, so a device that stays in use over several frames appears
        // once.
        Assert.Equal(new[] { InputDeviceKind.Touch, InputDeviceKind.Gamepad, InputDeviceKind.KeyboardMouse, InputDeviceKind.Touch }, changes);
        Assert.Equal(InputDeviceKind.Touch, input.LastDevice);
    }
}
