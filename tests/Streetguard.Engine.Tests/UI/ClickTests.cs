/*
 * Checks what counts as a click on a UI control, by driving a headless host and reading back what
 * the handlers recorded. Some tests call the EventSystem directly and need no frame step, while
 * others inject mouse input and then step the host. TwoButtons builds the layout most of them
 * share, and the fixed points fit that layout. Each test creates its own HeadlessHost before any
 * control, so the EventSystem it uses belongs to a fresh run.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;

namespace Streetguard.Engine.Tests.UI;

public class ClickTests
{
    /// <summary>
    /// OnA and OnB are the centres of the boxes made by TwoButtons: A spans 100 to 200 on both
    /// axes, B spans 400 to 500 across. Nowhere lies outside both.
    /// </summary>
    private static readonly Vector2 OnA = new(150, 150), OnB = new(450, 150), Nowhere = new(900, 600);

    /// <summary>
    /// Each handler appends its button's letter to the caller's list, so the joined list shows
    /// which buttons clicked, how often and in what order.
    /// </summary>
    private static (Button A, Button B) TwoButtons(List<string> clicks)
    {
        var canvas = Canvas();
        var a = Control<Button>(canvas.Transform, "A", 100, 100, 100, 100);
        var b = Control<Button>(canvas.Transform, "B", 400, 100, 100, 100);
        a.OnClick.AddListener(() => clicks.Add("A"));
        b.OnClick.AddListener(() => clicks.Add("B"));
        return (a, b);
    }

    /// <summary>
    /// Columns are name, press point, optional point on the way, release point and expected
    /// letters. With null no move is sent, so the release position alone has to tell that the
    /// pointer left A.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2?, Vector2, string> Gestures => new()
    {
        { "press and release on A", OnA, null, OnA, "A" },
        { "press on A, release on B", OnA, OnB, OnB, "" },
        { "press on A, leave and come back", OnA, Nowhere, OnA, "A" },
        { "press on empty screen, release on A", Nowhere, null, OnA, "" },
        { "press on A, release off it", OnA, null, Nowhere, "" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_press_and_release_on_the_same_control(string _, Vector2 down, Vector2? via, Vector2 up, string expected)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        TwoButtons(clicks);
        var es = EventSystem.Current;

        // No frame is stepped here: the click has to be settled within PointerUp.
        es.PointerDown(0, down);
        if (via is { } v) es.PointerMove(0, v);
        es.PointerUp(0, up);

        Assert.Equal(expected, string.Concat(clicks));
    }

    [Fact]
    public void The_mouse_clicks_through_the_frame_loop_and_sounds_once()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var (a, _) = TwoButtons(clicks);
        int sounds = 0, events = 0;
        EventSystem.Current.DefaultClickSound = _ => sounds++;
        a.Clicked += () => events++;
        var mouse = host.Runtime.Input.Injected;

        mouse.MoveMouse(OnA);
        mouse.ClickMouse();
        // Stepping on past the click also shows that it is not repeated in a later frame.
        host.Step(3);

        Assert.Equal("A", string.Concat(clicks));
        Assert.Equal(1, sounds);
        Assert.Equal(1, events);
    }

    [Fact]
    public void Hover_and_press_looks_follow_the_pointer()
    {
        using var host = new HeadlessHost();
        var (a, _) = TwoButtons(new List<string>());
        var mouse = host.Runtime.Input.Injected;
        mouse.MoveMouse(OnA);
        // Ten frames give a tint that changes gradually time to settle before it is read and
        // compared.
        host.Step(10);
        Assert.True(a.IsHovered);
        var hoverTint = a.CurrentTint;
        mouse.PressMouse(MouseButton.Left);
        host.Step(10);
        Assert.True(a.IsPressed);
        // Only the red channel is compared, so the test depends on the pressed tint lowering red.
        Assert.True(a.CurrentTint.R < hoverTint.R, "pressed looks darker than hover");
        mouse.ReleaseMouse(MouseButton.Left);
        mouse.MoveMouse(Nowhere);
        host.Step(10);
        Assert.False(a.IsHovered);
        Assert.False(a.IsPressed);
    }

    [Theory]
    [InlineData("made non-interactable")]
    [InlineData("hidden")]
    [InlineData("disabled")]
    public void A_control_that_goes_away_while_pressed_does_not_click(string how)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var (a, _) = TwoButtons(clicks);
        var es = EventSystem.Current;
        es.PointerDown(0, OnA);
        // The strings must match the rows above; an unmatched one would leave A untouched and the
        // click would go through.
        switch (how)
        {
            case "made non-interactable": a.Interactable = false; break;
            case "hidden": a.GameObject.SetActive(false); break;
            case "disabled": a.Enabled = false; break;
        }
        // All three switches are restored before the release, so A is fully usable again when the
        // pointer comes up. An empty list therefore shows that the interruption cancelled the
        // press, not just that an unusable control ignores a release.
        a.Interactable = true;
        a.Enabled = true;
        a.GameObject.SetActive(true);
        es.PointerUp(0, OnA);

        Assert.Empty(clicks);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void Click_helper_clicks_a_visible_control_and_refuses_a_covered_hidden_or_disabled_one()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var (a, b) = TwoButtons(clicks);
        var es = EventSystem.Current;

        Assert.True(es.Click(a.GameObject));
        Assert.Equal("A", string.Concat(clicks));

        // Cover spans 80 to 280 on both axes and so hides all of A; as the later sibling it lies
        // on top.
        var cover = Box(a.Transform.Parent!, "Cover", 80, 80, 200, 200);
        int warnings = host.Log.WarningCount;
        Assert.False(es.Click(a.GameObject));
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("'Cover' covers it"));
        cover.GameObject.SetActive(false);

        b.Interactable = false;
        Assert.False(es.Click(b.GameObject));
        // Restored first, so that being hidden is the only reason left for the next refusal.
        b.Interactable = true;
        b.GameObject.SetActive(false);
        Assert.False(es.Click(b.GameObject));
        Assert.False(es.Click(null));
        // Covered, non-interactable, hidden and null each add one warning to the count taken
        // before the first refusal.
        Assert.Equal(warnings + 4, host.Log.WarningCount);
        Assert.Equal("A", string.Concat(clicks));
    }

    [Fact]
    public void Click_by_name_picks_the_visible_one_of_several_with_that_name()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var hiddenPanel = Box(canvas.Transform, "ExitPanel", 0, 0, 400, 400);
        var hiddenYes = Control<Button>(hiddenPanel.Transform, "Yes", 10, 10, 100, 50);
        // Hidden through its parent while the button itself stays switched on, and created before
        // the shown one, so neither a check of the button alone nor taking the first match would
        // pass.
        hiddenPanel.GameObject.SetActive(false);
        var shownYes = Control<Button>(canvas.Transform, "Yes", 600, 300, 100, 50);
        int hidden = 0, shown = 0;
        hiddenYes.OnClick.AddListener(() => hidden++);
        shownYes.OnClick.AddListener(() => shown++);

        Assert.True(EventSystem.Current.ClickByName("Yes"));
        Assert.False(EventSystem.Current.ClickByName("No"));
        Assert.Equal((0, 1), (hidden, shown));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var (a, _) = TwoButtons(clicks);
        // Drops the listener from TwoButtons that would add "A", leaving the throwing one to run
        // ahead of the recording one.
        a.OnClick.RemoveAllListeners();
        a.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        a.OnClick.AddListener(() => clicks.Add("second"));

        Assert.True(EventSystem.Current.Click(a.GameObject));
        Assert.Equal("second", string.Concat(clicks));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Toggles_flip_on_click_and_report_each_change_once()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var t = Control<Toggle>(canvas.Transform, "Toggle", 100, 100, 50, 50);
        var check = Box(t.Transform, "Check", 5, 5, 40, 40);
        t.Checkmark = check;
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);

        EventSystem.Current.Click(t.GameObject);
        EventSystem.Current.Click(t.GameObject);
        // The toggle starts off, so the two clicks reported true and then false; it is already off
        // here.
        t.IsOn = false; // unchanged: no event

        Assert.Equal(new[] { true, false }, seen);
        Assert.False(check.Enabled);
    }
}
