/*
 * Drives controls with several pointers and checks both what they report and the input state they
 * write. Pointers arrive by two routes: touches and mouse events put into Runtime.Input.Injected,
 * which are followed by host.Step() before the result is read, and direct calls on
 * EventSystem.Current, after which several tests read the result with no step between. The host is
 * created before the canvas and before EventSystem.Current is read. Pointer ids tell the fingers
 * apart, so a control can follow its own finger while others come and go.
 */
using System.Numerics;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.UI;

/// <summary>Several pointers at once, holds, the on-screen stick and the touch pad.</summary>
public class PointerTests
{
    [Fact]
    public void One_finger_holds_a_control_while_another_clicks_a_button()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var hold = Control<HoldControl>(canvas.Transform, "Forward", 50, 500, 120, 120);
        var fire = Control<Button>(canvas.Transform, "Fire", 1000, 500, 120, 120);
        var log = new List<string>();
        hold.OnPress.AddListener(id => log.Add("press " + id));
        hold.OnRelease.AddListener(id => log.Add("release " + id));
        fire.OnClick.AddListener(() => log.Add("fire"));
        var touch = host.Runtime.Input.Injected;

        touch.TouchDown(4, Centre(hold));
        host.Step();
        touch.TouchDown(7, Centre(fire));
        host.Step();
        touch.TouchUp(7);
        host.Step();
        // Finger 7 has already clicked and lifted here, while finger 4 is still down: another
        // finger's release must not end this hold.
        Assert.True(hold.IsHeld);
        touch.TouchUp(4);
        host.Step();

        Assert.Equal(new[] { "press 4", "fire", "release 4" }, log);
        Assert.False(hold.IsHeld);
        Assert.Equal(InputDeviceKind.Touch, host.Runtime.Input.LastDevice);
    }

    [Fact]
    public void A_hold_belongs_to_the_first_finger_and_is_released_when_the_control_goes_away()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var hold = Control<HoldControl>(canvas.Transform, "Run", 100, 100, 100, 100);
        hold.VirtualButtonName = "Run";
        var log = new List<string>();
        hold.OnPress.AddListener(id => log.Add("press " + id));
        hold.OnRelease.AddListener(id => log.Add("release " + id));
        var es = EventSystem.Current;

        // Both points lie inside the control's 100–200 square, so the second finger is refused
        // because the control is already held, not because it misses.
        es.PointerDown(1, new Vector2(150, 150));
        es.PointerDown(2, new Vector2(160, 160)); // a second finger on it is ignored
        es.PointerUp(2);
        host.Step();
        Assert.True(host.Runtime.Input.GetButton("Run"));
        // Finger 1 never lifts. Hiding the control must itself produce "release 1" and let go of
        // the virtual button, or "Run" would stay down.
        hold.GameObject.SetActive(false);
        host.Step();

        Assert.Equal(new[] { "press 1", "release 1" }, log);
        Assert.False(host.Runtime.Input.GetButton("Run"));
    }

    /// <summary>
    /// Expected axes are the offset divided by 50, with y negated, then cut to length 1. For (100,
    /// -100) that is (2, 2), of length 2.83, which shrinks to 0.70711 on both axes; (-30, 40) is
    /// exactly 50 long and so stays at (-0.6, -0.8).
    /// </summary>
    public static TheoryData<Vector2, float, float> StickOffsets => new()
    {
        // offset from the stick's centre (pixels, y down) → Horizontal, Vertical (up positive); range 50
        { new(25, 0), 0.5f, 0f },
        { new(0, -25), 0f, 0.5f },
        { new(0, 100), 0f, -1f },
        { new(100, -100), 0.70711f, 0.70711f },
        { new(-30, 40), -0.6f, -0.8f },
    };

    [Theory]
    [MemberData(nameof(StickOffsets))]
    public void The_stick_writes_its_axes_within_the_unit_circle_and_recentres_on_release(Vector2 offset, float h, float v)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var stick = Control<VirtualJoystick>(canvas.Transform, "Stick", 100, 400, 200, 200);
        stick.MovementRange = 50;
        var knob = Box(stick.Transform, "Knob", 0, 0, 60, 60);
        knob.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(60, 60));
        stick.Knob = knob.RectTransform;
        var input = host.Runtime.Input;
        var es = EventSystem.Current;
        var c = Centre(stick);

        // The press is deliberately off centre. Deflection counts from the stick's centre, not
        // from the press: for the offset (25, 0) the horizontal axis is 25 / 50 = 0.5, where
        // measuring from the press would give 20 / 50 = 0.4.
        es.PointerDown(0, c + new Vector2(5, 5));
        es.PointerMove(0, c + offset);
        Near(h, input.GetAxis("Horizontal"), 1e-4f);
        Near(v, input.GetAxis("Vertical"), 1e-4f);
        // The knob is anchored to the stick's centre, so its position is its deflection and must
        // keep to the same range; the extra 0.001 allows for rounding.
        Assert.True(knob.RectTransform.AnchoredPosition.Length() <= 50.001f);

        es.PointerUp(0);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, knob.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void The_stick_resets_when_hidden_while_held()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var stick = Control<VirtualJoystick>(canvas.Transform, "Stick", 100, 400, 200, 200);
        stick.HorizontalAxis = "JSHor";
        stick.VerticalAxis = "JSVer";
        var es = EventSystem.Current;
        // The press alone deflects the stick, without a move. MovementRange is left at its
        // default, and 90 pixels giving 0.9 means a range of 100 here.
        es.PointerDown(0, Centre(stick) + new Vector2(90, 0));
        Assert.Equal(0.9f, host.Runtime.Input.GetAxis("JSHor"), 4);

        // The parent canvas is hidden, not the stick itself, and the checks follow without a step:
        // the reset has to happen during deactivation.
        canvas.GameObject.SetActive(false);

        Assert.Equal(0f, host.Runtime.Input.GetAxis("JSHor"));
        Assert.False(stick.IsHeld);
    }

    /// <summary>
    /// The expected axes are the frame's drag in canvas units times the sensitivity, with y
    /// negated. A drag of (30, -10) gives 30 and 10; half sensitivity, or two pixels per unit,
    /// gives 15 and 5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 30f, 10f)]
    [InlineData(1280, 720, 0.5f, 15f, 5f)]
    [InlineData(2560, 1440, 1f, 15f, 5f)] // two pixels per canvas unit
    public void The_touch_pad_writes_each_frames_drag_then_zero(int w, int h, float sensitivity, float expectH, float expectV)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        // The window size is reported and stepped in before anything is laid out, because
        // Centre(pad) depends on it: at 2560 pixels wide the pad starts at x 1280, not 640.
        input.Injected.SetScreenSize(w, h);
        host.Step();
        var canvas = Canvas();
        var pad = Control<TouchPad>(canvas.Transform, "Pad", 640, 0, 640, 720);
        pad.Sensitivity = sensitivity;
        var es = EventSystem.Current;
        var start = Centre(pad);

        es.PointerDown(5, start);
        host.Step();
        Assert.Equal(0f, input.GetAxis("TPadHor"));
        // Two moves in one frame add up to the distance from the last position, (30, -10). Summing
        // their offsets from the start would wrongly give (50, -16).
        es.PointerMove(5, start + new Vector2(20, -6));
        es.PointerMove(5, start + new Vector2(30, -10));
        host.Step();
        Near(expectH, input.GetAxis("TPadHor"));
        Near(expectV, input.GetAxis("TPadVer"));
        host.Step(); // the finger rests
        Assert.Equal(0f, input.GetAxis("TPadHor"));
        Assert.Equal(0f, input.GetAxis("TPadVer"));

        // This move and the release fall in the same frame, so the pending drag of 30 pixels to
        // the right is dropped rather than written after the finger has gone.
        es.PointerMove(5, start + new Vector2(60, 0));
        es.PointerUp(5);
        host.Step();
        Assert.Equal(0f, input.GetAxis("TPadHor"));
    }

    [Fact]
    public void The_captured_mouse_does_not_press_the_ui()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Control<Button>(canvas.Transform, "Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var input = host.Runtime.Input;
        input.CursorLocked = true;
        // The point is inside the button, so only the locked cursor can keep the click from
        // counting.
        input.Injected.MoveMouse(new Vector2(150, 150));
        input.Injected.ClickMouse();
        host.Step(3);

        Assert.Equal(0, clicks);
        // The click must also run its course in the input state: by the last frame the button is
        // either just released or no longer down.
        Assert.True(input.GetMouseButtonUp(MouseButton.Left) || !input.GetMouseButton(MouseButton.Left));
    }
}
