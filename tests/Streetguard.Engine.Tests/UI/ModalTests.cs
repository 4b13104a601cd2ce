/*
 * Drives Modal in a headless host: a test builds dialogs, injects keys or mouse input, steps
 * frames and compares the click log. Together the tests pin down which dialog gets a key, what
 * code behind it may still see, when the clock is held and which pointer presses count. The log is
 * compared as a whole, so a second click or one on the wrong button fails as surely as a missing
 * one.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;

namespace Streetguard.Engine.Tests.UI;

public class ModalTests
{
    /// <summary>A dialog of two buttons, "Ok" and "Back", on its own canvas; every click is written down.</summary>
    private static Modal Dialog(List<string> log, string name, int sortOrder = 0, bool holds = false)
    {
        // Each dialog gets a canvas of its own, so sortOrder ranks whole dialogs against each
        // other.
        var canvas = Canvas(name + " canvas", sortOrder);
        var panel = Box(canvas.Transform, name, 0, 0, 1280, 720);
        var ok = Control<Button>(panel.Transform, name + " Ok", 500, 300, 120, 60);
        var back = Control<Button>(panel.Transform, name + " Back", 700, 300, 120, 60);
        ok.OnClick.AddListener(() => log.Add(name + " ok"));
        back.OnClick.AddListener(() => log.Add(name + " back"));
        // The modal sits on the panel, not on the canvas: deactivating its object hides both
        // buttons while the canvas stays active.
        var m = panel.GameObject.AddComponent<Modal>();
        m.Confirm = ok;
        m.Cancel = back;
        m.HoldsClock = holds;
        return m;
    }

    /// <summary>
    /// The text is the expected log, empty when the key must click nothing. Enter clicking twice
    /// would read "top ok,top ok" and fail.
    /// </summary>
    public static TheoryData<Key, string> KeysOnTheTopDialog => new()
    {
        { Key.Enter, "top ok" },
        { Key.KeypadEnter, "top ok" },
        { Key.Space, "top ok" },
        { Key.Escape, "top back" },
        { Key.A, "" },
    };

    // The dialog the player sees on top takes the key, once; the one beneath gets nothing.
    [Theory]
    [MemberData(nameof(KeysOnTheTopDialog))]
    public void The_topmost_dialog_takes_the_dialog_keys(Key key, string expected)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Created first but sorted higher (5 against 0), so a choice by order of creation would
        // pick the wrong dialog.
        Dialog(log, "top", sortOrder: 5);
        Dialog(log, "beneath"); // opened later but drawn under
        host.Step();

        host.Runtime.Input.Injected.TapKey(key);
        // The extra frames give a repeated click time to show up in the log.
        host.Step(3);

        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void A_key_a_dialog_took_is_not_seen_behind_it_even_while_held()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var dialog = Dialog(log, "pause");
        // Back hides the dialog while Escape is still down, so in the frames that follow no open
        // dialog is there to take the key.
        dialog.Cancel!.OnClick.AddListener(() => dialog.GameObject.SetActive(false));
        host.Step();
        int seenBehind = 0;
        var input = host.Runtime.Input;
        // On the canvas because the panel is switched off during the test, and a probe there would
        // stop with it.
        GameObject.Find("pause canvas")!.AddComponent<Probe>().Seen = () =>
        {
            // Asks for both the press and the held state, since a key still down after the dialog
            // closed would show only in the second.
            if (input.GetButtonDown("Pause") || input.GetButton("Pause")) seenBehind++;
        };

        // Pressed and not tapped, so the key stays down over five frames, past the closing of the
        // dialog.
        input.Injected.PressKey(Key.Escape);
        host.Step(5);
        input.Injected.ReleaseKey(Key.Escape);
        host.Step(2);

        Assert.Equal("pause back", string.Join(",", log));
        Assert.Equal(0, seenBehind);
        Assert.False(dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_falls_through_when_the_dialog_has_nothing_to_close()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var dialog = Dialog(log, "briefing");
        dialog.Cancel!.GameObject.SetActive(false); // its OK has not appeared yet
        host.Step();
        bool seen = false;
        var input = host.Runtime.Input;
        // Gathered with |= because the press shows for a moment only, and a later frame without it
        // must not wipe out the result.
        GameObject.Find("briefing canvas")!.AddComponent<Probe>().Seen = () => seen |= input.GetButtonDown("Pause");

        input.Injected.TapKey(Key.Escape);
        host.Step(2);

        Assert.True(seen);
        Assert.Empty(log);
    }

    [Fact]
    public void Space_does_not_confirm_where_the_dialog_says_so()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Space confirms by default, as the key table above shows, so the empty log comes from
        // this setting.
        Dialog(log, "rate").SpaceConfirms = false;
        host.Step();
        host.Runtime.Input.Injected.TapKey(Key.Space);
        host.Step(2);
        Assert.Empty(log);
    }

    [Fact]
    public void A_shortcut_clicks_its_button_only_while_it_could_be_clicked()
    {
        using var host = new HeadlessHost();
        // The shortcut goes by the button name "Restart", which gets its key here.
        host.Runtime.Input.Bindings.SetButton("Restart", Key.R);
        var log = new List<string>();
        var dialog = Dialog(log, "end");
        dialog.AddShortcut("Restart", dialog.Confirm!);
        // The first tap finds the button disabled and the second finds it enabled. One "end ok"
        // shows that the first was dropped and not kept until the button could be clicked.
        dialog.Confirm!.Interactable = false;
        host.Step();
        host.Runtime.Input.Injected.TapKey(Key.R);
        host.Step(2);
        dialog.Confirm.Interactable = true;
        host.Runtime.Input.Injected.TapKey(Key.R);
        host.Step(2);
        Assert.Equal("end ok", string.Join(",", log));
    }

    [Fact]
    public void A_dialog_that_holds_the_clock_stops_scaled_time_and_keeps_the_scale_written_under_it()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var dialog = Dialog(new List<string>(), "advert", holds: true);
        // Switched off before the first frame, so the time read below is taken with no hold in
        // place.
        dialog.GameObject.SetActive(false);
        host.Step();
        float now = rt.Clock.Now;

        dialog.GameObject.SetActive(true);
        rt.Clock.Scale = 1f; // a scene loading under the advert sets its scale
        host.Step(30);
        Assert.Equal(now, rt.Clock.Now); // from the frame it opened
        // While held, the scale in effect reads 0 and the written value waits in RequestedScale;
        // once the dialog closes, Scale returns to that 1 without being written again.
        Assert.Equal(0f, rt.Clock.Scale);
        Assert.Equal(1f, rt.Clock.RequestedScale);

        dialog.GameObject.SetActive(false);
        host.Step(30);
        // Over 0.45 s in 30 frames means more than 15 ms a frame, so time must run again at once
        // and not just creep forward.
        Assert.True(rt.Clock.Now > now + 0.45f);
        Assert.Equal(1f, rt.Clock.Scale);
    }

    [Fact]
    public void A_held_clock_ends_when_the_dialog_is_destroyed_with_its_scene()
    {
        using var host = new HeadlessHost();
        var dialog = Dialog(new List<string>(), "loading", holds: true);
        host.Step();
        Assert.True(host.Runtime.Clock.Held);
        // The dialog is never deactivated here, so destroying it must release the hold by itself.
        GameObject.Destroy(dialog.GameObject);
        host.Step();
        Assert.False(host.Runtime.Clock.Held);
    }

    // A press that began before the dialog appeared never clicks it, and a dialog that appears under a resting
    // pointer is not lit up by it until the pointer moves.
    [Fact]
    public void A_dialog_ignores_the_press_and_the_resting_pointer_it_appeared_under()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var dialog = Dialog(log, "advert", sortOrder: 100);
        dialog.GameObject.SetActive(false);
        var mouse = host.Runtime.Input.Injected;
        var over = Centre(dialog.Confirm!);
        mouse.MoveMouse(over);
        host.Step();
        // The button goes down while the dialog is inactive and comes up over its Ok once it is
        // active. Counting the release alone would log a click.
        mouse.PressMouse(MouseButton.Left);
        host.Step();

        dialog.GameObject.SetActive(true);
        host.Step();
        mouse.ReleaseMouse(MouseButton.Left);
        host.Step(2);
        Assert.Empty(log);
        Assert.False(dialog.Confirm!.IsHovered);

        // A small move that stays on the button: hovering starts with movement, and a press begun
        // from here on counts.
        mouse.MoveMouse(over + new Vector2(3, 0));
        host.Step();
        Assert.True(dialog.Confirm.IsHovered);
        mouse.ClickMouse();
        host.Step(3);
        Assert.Equal("advert ok", string.Join(",", log));
    }

    [Fact]
    public void A_captured_pointer_clicks_nothing_and_injected_clicks_meet_the_same_gate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var dialog = Dialog(log, "panel");
        // With the cursor locked, three routes are tried on the same button: the injected mouse, a
        // direct Click, and a PointerDown and PointerUp pair. None may reach the log.
        host.Runtime.Input.CursorLocked = true;
        host.Step();
        var mouse = host.Runtime.Input.Injected;
        mouse.MoveMouse(Centre(dialog.Confirm!));
        mouse.ClickMouse();
        host.Step(3);
        Assert.False(EventSystem.For(host.Runtime).Click(dialog.Confirm!.GameObject));
        EventSystem.For(host.Runtime).PointerDown(EventSystem.MousePointerId, Centre(dialog.Confirm));
        EventSystem.For(host.Runtime).PointerUp(EventSystem.MousePointerId);
        Assert.Empty(log);

        // The same call on the same button now succeeds, so it was the lock that stopped it
        // before. The single entry also shows that no refused click was kept for later.
        host.Runtime.Input.CursorLocked = false;
        host.Step();
        Assert.True(EventSystem.For(host.Runtime).Click(dialog.Confirm.GameObject));
        Assert.Equal("panel ok", string.Join(",", log));
    }

    /// <summary>
    /// Stands in for game code behind a dialog by running a test's callback on update. Seen may be
    /// null, as it is set only after the component has been added.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? Seen;
        protected override void OnUpdate() => Seen?.Invoke();
    }
}
