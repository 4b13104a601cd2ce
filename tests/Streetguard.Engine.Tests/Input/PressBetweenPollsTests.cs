/*
 * Checks how key and mouse presses that arrive between two polls are reported: the input system
 * spreads them over the following frames as separate down and up edges. A scripted device, added
 * to the input of a headless host, replays one step of text per poll, while the tests step the
 * host and compare what game code reads. The cases cover direct and named reads, clicks on a UI
 * button, and presses made after a key was consumed. Script and frames stay aligned only as long
 * as one host step polls the device once.
 */
using System.Numerics;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;

namespace Streetguard.Engine.Tests.Input;

public class PressBetweenPollsTests
{
    /// <summary>
    /// A device as the window's: per poll it reports whether the control is down at poll time ("D") and each
    /// press since the last poll ("P"); "" is neither.
    /// </summary>
    private sealed class ScriptedDevice(InputControl control) : IInputDevice
    {
        /// <summary>
        /// Steps not yet polled, oldest first. Script appends, so a test can queue steps after the
        /// device has already been polled.
        /// </summary>
        private readonly Queue<string> polls = new();
        public Vector2? Pointer;

        public void Script(params string[] steps)
        {
            foreach (var s in steps) polls.Enqueue(s);
        }

        public void Poll(InputSnapshot state)
        {
            // A script that has run out reads as "", so the control counts as up in later polls.
            string step = polls.Count > 0 ? polls.Dequeue() : "";
            if (Pointer is { } p) state.SetMousePosition(p);
            // Code is cast back by this flag, so a control that is not a key is reported as a
            // mouse button.
            bool key = control.Kind == InputControlKind.Key;
            if (step.Contains('D'))
            {
                if (key) state.SetKeyDown((Key)control.Code);
                else state.SetMouseButtonDown((MouseButton)control.Code);
            }
            // Presses are counted, while D is a plain state: "DPP" sets the control down once and
            // adds two presses.
            foreach (char c in step)
            {
                if (c != 'P') continue;
                if (key) state.AddKeyPress((Key)control.Code);
                else state.AddMouseButtonPress((MouseButton)control.Code);
            }
        }
    }

    private static string Read(InputSystem input, InputControl c, string button)
    {
        var (held, down, up) = c.Kind == InputControlKind.Key
            ? (input.GetKey((Key)c.Code), input.GetKeyDown((Key)c.Code), input.GetKeyUp((Key)c.Code))
            : (input.GetMouseButton((MouseButton)c.Code), input.GetMouseButtonDown((MouseButton)c.Code), input.GetMouseButtonUp((MouseButton)c.Code));
        var named = (input.GetButton(button), input.GetButtonDown(button), input.GetButtonUp(button));
        // The control is read directly and through a named button, and both must agree, so the
        // caller has to pass a button bound to that control.
        Assert.Equal((held, down, up), named);
        var parts = new List<string>();
        if (held) parts.Add("held");
        if (down) parts.Add("down");
        if (up) parts.Add("up");
        return parts.Count > 0 ? string.Join('+', parts) : "-";
    }

    // Reports per poll, then what each frame reads: held, down edge, up edge ("-" for none).
    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        { "a tap between two polls", ["P", "", ""], ["held+down", "up", "-"] },
        { "a press held over polls", ["DP", "D", "", ""], ["held+down", "held", "up", "-"] },
        { "taps in two polls in a row", ["P", "P", "", "", ""], ["held+down", "up", "held+down", "up", "-"] },
        { "a held control released and pressed again", ["DP", "D", "DP", "D", ""], ["held+down", "held", "held+down", "held", "up"] },
        { "a tap, then a press held", ["P", "DP", "D", "D", ""], ["held+down", "up", "held+down", "held", "up"] },
        { "a release and a tap between two polls", ["DP", "D", "P", "", ""], ["held+down", "held", "held+down", "up", "-"] },
        { "two taps between two polls", ["PP", "", "", "", ""], ["held+down", "up", "held+down", "up", "-"] },
        { "a tap and a press held, both between two polls", ["DPP", "D", "D", ""], ["held+down", "held+down", "held", "up"] },
        { "a flood of taps keeps only a few", ["PPPPPPPP", "", "", "", "", "", "", "", "", ""],
            ["held+down", "up", "held+down", "up", "held+down", "up", "held+down", "up", "-", "-"] },
    };

    /// <summary>
    /// Each script entry feeds one frame. A second tap waits until the first has shown its up edge,
    /// so PP reads held+down, up, held+down, up. A press while the control is still held gives
    /// another down edge with no up between, as in DP, D, DP. Of eight presses in one poll only
    /// four come through, and the frames after them must read "-".
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_press_between_polls_is_one_down_edge_and_one_up_edge(string _, string[] polls, string[] frames)
    {
        foreach (var (control, button) in new (InputControl, string)[] { (Key.Space, "Jump"), (MouseButton.Left, "Fire1") })
        {
            // A new host and device per control, so no held state or leftover script from the key
            // run reaches the mouse run.
            using var host = new HeadlessHost();
            var input = host.Runtime.Input;
            var device = new ScriptedDevice(control);
            input.AddDevice(device);
            device.Script(polls);

            var seen = new List<string>();
            for (int i = 0; i < frames.Length; i++)
            {
                host.Step();
                seen.Add(Read(input, control, button));
            }
            Assert.Equal(frames, seen);
        }
    }

    [Theory]
    [InlineData(new[] { "P" }, "A")]
    [InlineData(new[] { "P", "P" }, "AA")]        // two quick clicks are two clicks
    [InlineData(new[] { "PP" }, "AA")]             // a double click within one frame too
    [InlineData(new[] { "DP", "D", "DP" }, "A")]  // pressed again while held: one click so far
    public void A_click_shorter_than_a_frame_clicks_a_button(string[] polls, string expected)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var clicks = new List<string>();
        var canvas = Canvas();
        Control<Button>(canvas.Transform, "A", 100, 100, 100, 100).OnClick.AddListener(() => clicks.Add("A"));
        var device = new ScriptedDevice(MouseButton.Left) { Pointer = new Vector2(150, 150) };
        input.AddDevice(device);
        // With nothing scripted yet, these frames only report the pointer, so it is in place
        // before the first press.
        host.Step(2);

        device.Script(polls);
        // The three extra frames play out the queued edges: PP needs four frames for down, up,
        // down, up, which is its one poll plus three. They also release the control in the held
        // case, which ends it with a single click.
        host.Step(polls.Length + 3);

        Assert.Equal(expected, string.Concat(clicks));
    }

    [Fact]
    public void A_consumed_key_pressed_again_between_polls_is_a_new_press()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var device = new ScriptedDevice(Key.Escape);
        input.AddDevice(device);
        device.Script("DP", "D", "DP", "D", "", "P", "");

        host.Step();
        // The script still holds the key at the next poll, so the consumed press must stay silent
        // until the key is pressed again.
        input.ConsumeKey(Key.Escape);
        host.Step();
        Assert.Equal("-", Read(input, Key.Escape, "Pause"));
        host.Step();
        Assert.Equal("held+down", Read(input, Key.Escape, "Pause"));
        // Consumed by button name this time; Read then checks that the key itself has gone silent
        // too.
        input.ConsumeButton("Pause");
        host.Step(2);
        Assert.Equal("-", Read(input, Key.Escape, "Pause")); // released while consumed: no up edge
        host.Step();
        Assert.Equal("held+down", Read(input, Key.Escape, "Pause"));
        input.ConsumeKey(Key.Escape);                        // a consumed tap leaves no up edge either
        host.Step();
        Assert.Equal("-", Read(input, Key.Escape, "Pause"));
    }
}
