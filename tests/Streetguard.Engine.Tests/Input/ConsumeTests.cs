/*
 * Checks that code which has acted on a press can consume it, so that later readers see the
 * control as up until it is released and pressed anew. Input goes in through the injected device
 * and is seen by the input system on the next host step; consuming takes effect at once, within
 * the frame. The helpers pick the right call for a key, mouse button or pad button, so one test
 * body covers the three kinds. The last test plays the case through with two behaviours that both
 * react to Escape.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;

namespace Streetguard.Engine.Tests.Input;

public class ConsumeTests
{
    /// <summary>Held, down edge and up edge of one control, read through the query family of its kind.</summary>
    private static (bool Held, bool Down, bool Up) Read(InputSystem input, InputControl c) => c.Kind switch
    {
        InputControlKind.Key => (input.GetKey((Key)c.Code), input.GetKeyDown((Key)c.Code), input.GetKeyUp((Key)c.Code)),
        InputControlKind.Mouse => (input.GetMouseButton((MouseButton)c.Code), input.GetMouseButtonDown((MouseButton)c.Code), input.GetMouseButtonUp((MouseButton)c.Code)),
        _ => (input.GetGamepadButton((GamepadButton)c.Code), input.GetGamepadButtonDown((GamepadButton)c.Code), input.GetGamepadButtonUp((GamepadButton)c.Code)),
    };

    /// <summary>
    /// Reads through the bindings, where Read asks for the control itself; a consumed control must
    /// look up from both sides.
    /// </summary>
    private static (bool Held, bool Down, bool Up) ReadNamed(InputSystem input, string name) =>
        (input.GetButton(name), input.GetButtonDown(name), input.GetButtonUp(name));

    /// <summary>
    /// Changes only the injected device. The input system shows the new state after the next host
    /// step.
    /// </summary>
    private static void Set(InjectedInputDevice d, InputControl c, bool down)
    {
        switch (c.Kind)
        {
            case InputControlKind.Key: if (down) d.PressKey((Key)c.Code); else d.ReleaseKey((Key)c.Code); break;
            case InputControlKind.Mouse: if (down) d.PressMouse((MouseButton)c.Code); else d.ReleaseMouse((MouseButton)c.Code); break;
            default: if (down) d.PressPad((GamepadButton)c.Code); else d.ReleasePad((GamepadButton)c.Code); break;
        }
    }

    private static void Consume(InputSystem input, InputControl c)
    {
        switch (c.Kind)
        {
            case InputControlKind.Key: input.ConsumeKey((Key)c.Code); break;
            case InputControlKind.Mouse: input.ConsumeMouseButton((MouseButton)c.Code); break;
            default: input.ConsumeGamepadButton((GamepadButton)c.Code); break;
        }
    }

    /// <summary>
    /// Neither held nor on an edge. A consumed control must match this on its release frame too,
    /// where the up edge would normally be true.
    /// </summary>
    private static readonly (bool, bool, bool) Up = (false, false, false);

    [Theory]
    [InlineData("Key.Escape", "Pause", false)]
    [InlineData("Key.Escape", "Pause", true)]
    [InlineData("Mouse.Left", "Fire1", false)]
    [InlineData("Mouse.Left", "Fire1", true)]
    [InlineData("Pad.Start", "Pause", false)]
    [InlineData("Pad.Start", "Pause", true)]
    public void A_consumed_control_reads_up_until_released_then_presses_normally(string control, string button, bool byName)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        Assert.True(InputControl.TryParse(control, out var parsed));
        var c = parsed.Value;

        Set(input.Injected, c, true);
        host.Step();
        Assert.Equal((true, true, false), Read(input, c));

        // Consuming by button name or by control must give the same result, so the rest of the
        // test is shared.
        if (byName) input.ConsumeButton(button);
        else Consume(input, c);
        Assert.Equal(Up, Read(input, c));            // the rest of this frame
        Assert.Equal(Up, ReadNamed(input, button));
        Assert.False(input.AnyKey);

        // The device still reports the control as down in these frames, so consuming has to
        // outlast the frame it was called in.
        for (int i = 0; i < 3; i++)
        {
            host.Step();                             // still held
            Assert.Equal(Up, Read(input, c));
            Assert.Equal(Up, ReadNamed(input, button));
        }

        Set(input.Injected, c, false);
        host.Step();                                 // the release is not reported either
        Assert.Equal(Up, Read(input, c));
        Assert.Equal(Up, ReadNamed(input, button));

        // The release ended the consumed state, so this press shows its down edge and, later, its
        // up edge as usual.
        Set(input.Injected, c, true);
        host.Step();
        Assert.Equal((true, true, false), Read(input, c));
        Assert.Equal((true, true, false), ReadNamed(input, button));
        Set(input.Injected, c, false);
        host.Step();
        Assert.Equal((false, false, true), Read(input, c));
    }

    [Fact]
    public void Consuming_a_named_button_frees_every_control_bound_to_it_and_only_those()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var d = input.Injected;
        d.PressKey(Key.Escape);
        d.PressPad(GamepadButton.Start);
        d.PressKey(Key.W);
        host.Step();

        // Pause is bound to both Escape and the pad's Start, so one call has to cover both
        // controls.
        input.ConsumeButton("Pause");

        Assert.False(input.GetKey(Key.Escape));
        Assert.False(input.GetGamepadButton(GamepadButton.Start));
        Assert.Equal(Up, ReadNamed(input, "Cancel"));            // Escape is bound there too
        // W went down in the same frame but is not bound to Pause, so it keeps even its down edge.
        Assert.Equal((true, true, false), ReadNamed(input, "Forward"));
        host.Step();
        Assert.Equal(Up, ReadNamed(input, "Pause"));
        Assert.True(input.GetKey(Key.W));
    }

    [Fact]
    public void Consuming_on_the_release_frame_hides_the_up_edge()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.Injected.PressKey(Key.E);
        // The second step moves past the down edge, leaving the key simply held before its
        // release.
        host.Step(2);
        input.Injected.ReleaseKey(Key.E);
        host.Step();
        Assert.True(input.GetButtonUp("Use"));

        input.ConsumeButton("Use");

        Assert.Equal(Up, Read(input, Key.E));
        Assert.Equal(Up, ReadNamed(input, "Use"));
        input.Injected.PressKey(Key.E);
        host.Step();
        // The key was already up when it was consumed, so nothing is left over to swallow a press
        // on the very next frame.
        Assert.Equal((true, true, false), Read(input, Key.E));
    }

    [Fact]
    public void Consuming_an_idle_control_changes_nothing_later()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Step();
        // The key is up here, so there is no press to consume and the first real one must come
        // through. The unknown button name must pass without an exception.
        input.ConsumeKey(Key.R);
        input.ConsumeButton("Reload");
        input.ConsumeButton("No Such Button");
        input.Injected.PressKey(Key.R);
        host.Step();
        Assert.Equal((true, true, false), ReadNamed(input, "Reload"));
    }

    [Fact]
    public void Axes_built_from_a_consumed_key_stay_at_rest_while_it_is_held()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.Injected.PressKey(Key.W);
        host.Step();
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));

        input.ConsumeKey(Key.W);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        // Twenty frames give the smoothed GetAxis time to return to zero; the raw value drops at
        // once.
        host.Step(20);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, input.GetAxis("Vertical"), 3);

        input.Injected.PressKey(Key.S);                           // other keys of the axis still count
        host.Step();
        // W is still down on the device, so a full -1 shows that it no longer counts against S.
        Assert.Equal(-1f, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void A_tap_consumed_on_its_one_down_frame_leaves_no_trace()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.Injected.TapKey(Key.Escape);
        // The taps queue up: the first is down on one frame and released on the next, and the
        // second goes down on the third.
        input.Injected.TapKey(Key.Escape);
        host.Step();
        input.ConsumeKey(Key.Escape);

        host.Step();                                               // the tap's release
        Assert.Equal(Up, Read(input, Key.Escape));
        host.Step();                                               // the second tap is a press of its own
        Assert.Equal((true, true, false), Read(input, Key.Escape));
    }

    // A dialog that closes on Escape and a pause menu behind it that opens on "Pause" (also Escape), polled
    // both by edge query and by its own tracker of the held state.
    private sealed class Dialog : Behaviour
    {
        public bool Open = true;
        public int Closed;

        protected override void OnUpdate()
        {
            var input = GameObject.Runtime.Input;
            // Once closed, the dialog returns early and consumes nothing, which leaves later
            // presses to the menu.
            if (!Open || !input.GetKeyDown(Key.Escape)) return;
            Open = false;
            Closed++;
            // Hides the press only from reads that come after it, so the dialog has to update
            // before the menu in the frame.
            input.ConsumeKey(Key.Escape);
        }
    }

    private sealed class PauseMenu : Behaviour
    {
        private bool wasHeld;
        public int Opened;

        protected override void OnUpdate()
        {
            var input = GameObject.Runtime.Input;
            bool held = input.GetButton("Pause");
            // Either sign of a press opens the menu, but a normal press shows both in the same
            // frame and counts once. If only the edge were hidden, the held state would still open
            // it.
            if (input.GetButtonDown("Pause") || (held && !wasHeld)) Opened++;
            wasHeld = held;
        }
    }

    [Fact]
    public void Escape_that_closes_a_dialog_does_not_also_pause()
    {
        using var host = new HeadlessHost();
        var dialog = new GameObject("Dialog").AddComponent<Dialog>();
        var pause = new GameObject("Pause").AddComponent<PauseMenu>();
        // Gives both behaviours a frame with no key down before the press.
        host.Step();
        var keys = host.Runtime.Input.Injected;

        keys.PressKey(Key.Escape);
        host.Step(5);
        keys.ReleaseKey(Key.Escape);
        host.Step(2);
        // The key was held for five frames and then released, so neither the held state nor the
        // release may have reached the menu.
        Assert.Equal((1, 0), (dialog.Closed, pause.Opened));

        keys.TapKey(Key.Escape);                                   // with the dialog gone, Escape pauses
        host.Step(2);
        Assert.Equal((1, 1), (dialog.Closed, pause.Opened));
    }
}
