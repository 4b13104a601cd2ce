/*
 * Runs the control scheme switch inside the full player rig and observes two results: whether the
 * touch layout is active and whether the cursor is captured. The constructor adds the switch to
 * the rig's scene before it wakes, then steps two frames so the scheme has settled. Each test
 * changes one input, such as the stored setting, the last used device, a key or the game's state,
 * and steps again before looking, since the switch acts during frames.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Game.Player;
using Streetguard.Game.State;

namespace Streetguard.Game.Tests.Player;

/// <summary>Which control scheme is in force, what the on-screen controls and the pointer do under each.</summary>
public sealed class ControlSchemeSwitchTests : IDisposable
{
    private readonly PlayerRig rig;
    private ControlSchemeSwitch scheme = null!;
    private GameObject touchLayout = null!;

    public ControlSchemeSwitchTests()
    {
        rig = new PlayerRig(r =>
        {
            var ui = new GameObject("Touch Controls");
            touchLayout = new GameObject("Layout");
            // The layout is a child of the object that carries the switch, so hiding it leaves the
            // switch itself active and able to show it again.
            touchLayout.Transform.SetParent(ui.Transform, false);
            scheme = ui.AddComponent<ControlSchemeSwitch>();
            scheme.touchControls = touchLayout;
            scheme.playerCore = r.Core;
        });
        rig.Step(2);
    }

    public void Dispose() => rig.Dispose();

    private InputSystem Sys => rig.Runtime.Input;

    [Theory]
    [InlineData(0, InputDeviceKind.KeyboardMouse, false, true)]
    [InlineData(0, InputDeviceKind.Touch, true, false)]
    [InlineData(0, InputDeviceKind.Gamepad, false, true)]
    [InlineData(1, InputDeviceKind.KeyboardMouse, true, false)]  // the setting asks for touch
    [InlineData(2, InputDeviceKind.Touch, false, true)]          // the setting asks for keyboard and mouse
    public void The_last_device_or_the_setting_decides_the_scheme(int setting, InputDeviceKind device, bool touchShown, bool captured)
    {
        // With 0 the last used device decides; 1 and 2 override it, which is why those cases
        // report the opposite device.
        DesktopSettings.ControlScheme.Write(setting);
        Sys.ReportDeviceUsed(device);
        rig.Step();
        Assert.Equal(touchShown, touchLayout.ActiveSelf);
        Assert.Equal(captured, Sys.CursorLocked);
    }

    [Fact]
    public void A_real_touch_brings_the_controls_out_and_a_key_hides_them_again()
    {
        rig.Keys.TouchDown(0, new Vector2(300, 300));
        rig.Step(2);
        Assert.True(touchLayout.ActiveSelf);
        // The finger is lifted before the key is tapped, so the key is the latest input.
        rig.Keys.TouchUp(0);
        rig.Keys.TapKey(Key.W);
        rig.Step(2);
        Assert.False(touchLayout.ActiveSelf);
    }

    [Fact]
    public void F2_forces_the_touch_controls_for_a_mouse_player_and_back()
    {
        rig.Keys.TapKey(Key.F2);
        rig.Step(2);
        Assert.True(touchLayout.ActiveSelf);
        // F2 works through the stored setting, so it outlasts the frame and wins over the keyboard
        // that pressed it.
        Assert.Equal(1, DesktopSettings.ControlScheme.Read());
        rig.Keys.TapKey(Key.F2);
        rig.Step(2);
        Assert.False(touchLayout.ActiveSelf);
        Assert.Equal(0, DesktopSettings.ControlScheme.Read());
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("dead")]
    [InlineData("unfocused")]
    public void The_pointer_is_free_while_paused_unfocused_or_dead(string state)
    {
        rig.Step();
        // The capture is confirmed first; otherwise the final check could pass without the state
        // having released anything.
        Assert.True(Sys.CursorLocked);
        switch (state)
        {
            case "paused": Time.Scale = 0f; break;
            case "dead": rig.Core.restarting = true; break;
            default: rig.Runtime.SetFocus(false); break;
        }
        rig.Step();
        Assert.False(Sys.CursorLocked);
    }
}
