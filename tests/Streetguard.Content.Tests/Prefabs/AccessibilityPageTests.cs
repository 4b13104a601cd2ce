/*
 * Drives the settings screen in a headless host as a player would, by clicks on named buttons and
 * by injected keys. The constructor loads a menu scene that contains only the panel and opens it.
 * Each test then acts, steps the host and only afterwards reads the panel or the static
 * DesktopSettings. GameRun.Reset runs before the host is made and after it is gone.
 */
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Prefabs;

/// <summary>The settings screen's accessibility page, by mouse and by keys, and the whole screen under a large UI scale.</summary>
public sealed class AccessibilityPageTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly DesktopSettingsPanel panel;

    public AccessibilityPageTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        DesktopSettingsPanel? built = null;
        // The scene's build function hands the panel out through the captured variable, which
        // stays null until the scene has been loaded.
        host.Runtime.Scenes.Registry.Register("Menu", () => built = SettingsScreen.BuildOnTop());
        host.Load("Menu");
        host.Step();
        panel = built!;
        panel.Open();
        host.Step();
    }

    public void Dispose()
    {
        // The host goes first, so the scene has ended before the static state is reset.
        host.Dispose();
        GameRun.Reset();
    }

    private EventSystem Events => EventSystem.For(host.Runtime);

    /// <summary>
    /// Steps the host after the tap, because the tests tap one key several times in a row and count
    /// each tap as a move.
    /// </summary>
    private void Tap(Key key)
    {
        host.Runtime.Input.Injected.TapKey(key);
        host.Step(2);
    }

    [Fact]
    public void The_accessibility_button_opens_the_page_and_each_rows_arrows_step_its_setting()
    {
        Assert.True(Events.ClickByName(SettingsScreen.AccessibilityButtonName));
        host.Step();
        Assert.True(panel.AccessibilityShown);
        var settings = DesktopSettings.Accessibility;
        for (int i = 0; i < settings.Count; i++)
        {
            // One step forward must change the text and one step back must restore it. A setting
            // whose starting value is its last, without wrapping round, would fail here.
            string before = settings[i].Describe();
            Assert.True(Events.ClickByName(SettingsScreen.AccessibilityStepName(i, 1)), $"row {i}");
            host.Step();
            Assert.NotEqual(before, settings[i].Describe());
            Assert.Equal(settings[i].Describe(), panel.accessibilityTexts[i]!.Value);
            Assert.True(Events.ClickByName(SettingsScreen.AccessibilityStepName(i, -1)));
            host.Step();
            Assert.Equal(before, settings[i].Describe());
        }
        Assert.True(Events.ClickByName(SettingsScreen.AccessibilityDoneButtonName));
        host.Step();
        Assert.False(panel.AccessibilityShown);
        Assert.True(panel.mainPage!.ActiveSelf);
    }

    [Fact]
    public void Tab_opens_the_page_the_arrows_choose_and_change_a_row_and_Escape_goes_back()
    {
        Tap(Key.Tab);
        Assert.True(panel.AccessibilityShown);
        Assert.Equal(0, panel.AccessibilityRow);
        Assert.True(panel.accessibilityMarks[0]!.ActiveSelf);

        Tap(Key.DownArrow);
        Tap(Key.DownArrow);
        // The test relies on the order of the settings: row 2 must be ViewKick, which the right
        // arrow then changes, and the last row CrouchMode.
        Assert.Equal(2, panel.AccessibilityRow);
        Assert.False(panel.accessibilityMarks[0]!.ActiveSelf);
        Assert.True(panel.accessibilityMarks[2]!.ActiveSelf);
        Tap(Key.RightArrow);
        Assert.Equal(DesktopSettings.KickReduced, DesktopSettings.ViewKick.Read());

        // Three taps from row 2 go to 1, to 0 and then round to the last row.
        Tap(Key.UpArrow);
        Tap(Key.UpArrow);
        Tap(Key.UpArrow);
        Assert.Equal(DesktopSettings.Accessibility.Count - 1, panel.AccessibilityRow);
        Tap(Key.LeftArrow);
        Assert.Equal(DesktopSettings.ModeHold, DesktopSettings.CrouchMode.Read());

        // Escape goes back one level at a time, from the page to the open panel and then out of
        // it.
        Tap(Key.Escape);
        Assert.False(panel.AccessibilityShown);
        Assert.True(panel.IsOpen);
        Tap(Key.Escape);
        Assert.False(panel.IsOpen);
    }

    /// <summary>Every button of <paramref name="page"/>: drawn inside the window and hit where it is drawn.</summary>
    private void AssertButtonsHitWhereDrawn(string page)
    {
        var buttons = panel.GameObject.GetComponentsInChildren<Button>().Where(b => b.IsInteractive).ToList();
        // Without this an empty page would pass, since the loop would have nothing to check.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.RectTransform.GetScreenRect();
            // The window is 1280 x 720, with half a pixel allowed for rounding at each edge.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= 1280.5f && r.Bottom <= 720.5f, $"{page}: {b.Name} at {r} leaves the window");
            // A button covered by another control, or hit-tested at a different scale from its
            // drawing, gives another control at its centre.
            Assert.Same(b, Events.ControlAt(r.Center));
        }
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.2f)]
    [InlineData(1.5f)]
    public void Under_every_UI_scale_each_button_of_each_page_lies_in_the_window_and_is_hit_where_drawn(float scale)
    {
        DesktopSettings.UiScale.Write(scale);
        // Writing the setting is followed by applying it and by a step, so that the sizes are read
        // after the layout has taken the new scale.
        DesktopSettings.ApplyUiScale();
        host.Step();
        var done = panel.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == SettingsScreen.BackButtonName);
        // The scale stops growing at 720 / 620, about 1.16. At 0.9 the button is 198 wide; at 1.2
        // and at 1.5 it is about 255.5 alike.
        float expected = 220f * MathF.Min(scale, 720f / 620f);
        Assert.Equal(expected, done.RectTransform.GetScreenRect().Width, 1);
        AssertButtonsHitWhereDrawn("main page");
        panel.ShowKeys();
        host.Step();
        AssertButtonsHitWhereDrawn("keys page");
        panel.ShowAccessibility();
        host.Step();
        AssertButtonsHitWhereDrawn("accessibility page");
    }
}
