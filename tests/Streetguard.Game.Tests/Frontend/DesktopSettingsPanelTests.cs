/*
 * Drives the desktop settings screen in a headless run and compares a choice with the row's text,
 * the stored preference and the engine setting in force. Open builds the screen and shows it, and
 * the tests then call the panel's methods directly instead of clicking buttons. Values the screen
 * should start from are set after the GameHost is created and before Open is called. Open wires
 * only the common labels; a test that needs the key hint, the auto-fire row or the FPS box
 * attaches it afterwards, and calls Refresh where the current value has to appear at once.
 */
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Frontend;

public sealed class DesktopSettingsPanelTests
{
    /// <summary>
    /// The scene's builder makes the panel and hands it out through the captured local, so the
    /// variable is null until the load has run the builder. The screen node starts inactive so that
    /// the fields can be wired before panel.Open is called.
    /// </summary>
    private static DesktopSettingsPanel Open(GameHost game)
    {
        DesktopSettingsPanel panel = null!;
        game.Load("MainMenu", () =>
        {
            FrontendScene.Sound();
            var root = FrontendScene.Canvas();
            var screen = FrontendScene.Node(root, "DesktopSettings", active: false);
            panel = screen.AddComponent<DesktopSettingsPanel>();
            panel.mainPage = FrontendScene.Node(screen.Transform, "MainPage");
            panel.keysPage = FrontendScene.Node(screen.Transform, "KeysPage", active: false);
            panel.windowSizeText = FrontendScene.Label(screen.Transform, "WindowSize");
            panel.shadowsText = FrontendScene.Label(screen.Transform, "ShadowsValue");
            // One label per action, in the order of KeyRebinding.Actions, so a single index picks
            // the action, its label and the argument of BeginRebind.
            panel.keyTexts = KeyRebinding.Actions.Select((_, i) => (Text?)FrontendScene.Label(screen.Transform, "Key" + i)).ToArray();
        });
        game.Step();
        panel.Open();
        game.Step();
        return panel;
    }

    /// <summary>
    /// Found by label, so the tests do not depend on where the action stands in the list. Without a
    /// match the index would be -1 and the array lookups would throw.
    /// </summary>
    private static int Jump => KeyRebinding.Actions.ToList().FindIndex(a => a.Label == "Jump");

    [Fact]
    public void Choosing_an_action_and_pressing_a_key_binds_stores_and_shows_it()
    {
        using var game = new GameHost();
        var panel = Open(game);
        panel.ShowKeys();
        panel.BeginRebind(Jump);
        Assert.Equal("Press a key…", panel.keyTexts[Jump]!.Value);

        // The tap is only injected here; the panel takes it up while the two frames run. Capturing
        // then returns to -1, which means no action is waiting for a key.
        game.Runtime.Input.Injected.TapKey(Key.J);
        game.Step(2);
        Assert.Equal(-1, panel.Capturing);
        Assert.Equal("J", panel.keyTexts[Jump]!.Value);
        Assert.Contains("Key.J", DesktopSettings.KeyBindings.Read());
        // The stored text and the live input bindings are separate places, so a binding that was
        // saved but not applied would fail here.
        Assert.Equal(Key.J, KeyRebinding.KeyOf(game.Runtime.Input.Bindings, KeyRebinding.Actions[Jump]));
    }

    [Fact]
    public void Escape_does_not_bind_and_choosing_the_action_again_cancels()
    {
        using var game = new GameHost();
        var panel = Open(game);
        panel.BeginRebind(Jump);
        game.Runtime.Input.Injected.TapKey(Key.Escape);
        game.Step(2);
        // Escape neither binds nor ends the capture: the same action is still waiting. Only the
        // second BeginRebind with the same index turns it off.
        Assert.Equal(Jump, panel.Capturing);
        panel.BeginRebind(Jump);
        Assert.Equal(-1, panel.Capturing);
        Assert.Equal("Space", panel.keyTexts[Jump]!.Value);
        Assert.Equal("", DesktopSettings.KeyBindings.Read());
    }

    [Theory]
    [InlineData(Key.Alpha3, "3 stays with weapons.")]
    [InlineData(Key.Escape, "Escape stays the pause and back key.")]
    public void A_key_that_cannot_be_given_leaves_the_bindings_and_says_why(Key key, string hint)
    {
        using var game = new GameHost();
        var panel = Open(game);
        // Open leaves this label unset, so it has to be attached before Bind writes the reason for
        // its refusal.
        panel.keysHint = FrontendScene.Label(panel.Transform, "KeysHint");
        // Bind is called without BeginRebind, which shows that the refusal comes from Bind itself
        // and not from the key capture.
        Assert.False(panel.Bind(Jump, key));
        Assert.Equal(hint, panel.keysHint.Value);
        Assert.Equal("Space", panel.keyTexts[Jump]!.Value);
        Assert.Equal("", DesktopSettings.KeyBindings.Read());
    }

    [Fact]
    public void Resetting_the_keys_brings_the_defaults_back()
    {
        using var game = new GameHost();
        var panel = Open(game);
        // The result is asserted so that the reset is known to have a changed binding to undo.
        Assert.True(panel.Bind(Jump, Key.K));
        panel.ResetKeys();
        Assert.Equal("", DesktopSettings.KeyBindings.Read());
        Assert.Equal(Key.Space, KeyRebinding.KeyOf(game.Runtime.Input.Bindings, KeyRebinding.Actions[Jump]));
    }

    /// <summary>
    /// The list wraps at both ends: forward from 2560 × 1440 comes 1280 × 720, and back from 1280 ×
    /// 720 comes 2560 × 1440. A stored size that is not offered, such as 1000 × 600, steps forward
    /// to 1280 × 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, "1600 × 900")]
    [InlineData(2560, 1440, 1, "1280 × 720")]
    [InlineData(1280, 720, -1, "2560 × 1440")]
    [InlineData(1000, 600, 1, "1280 × 720")]
    public void The_window_size_steps_through_the_offered_sizes(int width, int height, int step, string shown)
    {
        using var game = new GameHost();
        game.Prefs.SetInt("WindowWidth", width);
        game.Prefs.SetInt("WindowHeight", height);
        var panel = Open(game);
        panel.CycleWindowSize(step);
        Assert.Equal(shown, panel.windowSizeText!.Value);
    }

    [Theory]
    [InlineData(1280, 720, 1, "1280 × 720")]   // a 1280 × 720 monitor offers its own size only
    [InlineData(1920, 1080, 1, "1920 × 1080")]
    [InlineData(1920, 1080, -1, "1920 × 1080")]
    [InlineData(1024, 600, 1, "1024 × 600")]   // smaller than every size: the monitor's own
    public void The_window_sizes_offered_never_exceed_the_monitor(int monitorWidth, int monitorHeight, int steps, string last)
    {
        using var game = new GameHost();
        // Set before the screen opens, so the sizes are already limited by this monitor at the
        // first step.
        DesktopSettings.MonitorSize = (monitorWidth, monitorHeight);
        var panel = Open(game);
        var shown = new List<string>();
        // The steps parameter is the argument of each press, not their number: there are four
        // presses in every case. The expected size may turn up after any of them, so the test does
        // not depend on the size the screen starts from.
        for (int i = 0; i < 4; i++)
        {
            panel.CycleWindowSize(steps);
            shown.Add(panel.windowSizeText!.Value);
        }
        Assert.All(DesktopSettings.WindowSizeChoices(DesktopSettings.MonitorSize), s => Assert.True(s.Width <= monitorWidth && s.Height <= monitorHeight));
        // Rebuilds the text of every size too large for the monitor. The check works only while
        // this format, with its × sign and spaces, matches the row's.
        Assert.All(shown, text => Assert.DoesNotContain(text, DesktopSettings.WindowSizes
            .Where(s => s.Width > monitorWidth || s.Height > monitorHeight).Select(s => $"{s.Width} × {s.Height}")));
        Assert.Contains(last, shown);
    }

    [Fact]
    public void The_auto_fire_row_steps_through_its_three_choices_and_stores_each()
    {
        using var game = new GameHost();
        DesktopSettingsPanel panel = Open(game);
        var text = FrontendScene.Label(panel.Transform, "AutoFireValue");
        panel.autoFireText = text;
        // The label was attached after Open, so it shows the current choice only once Refresh has
        // run.
        panel.Refresh();
        Assert.Equal("Touch only", text.Value);
        var seen = new List<(int, string)>();
        for (int i = 0; i < 3; i++)
        {
            panel.CycleAutoFire(1);
            // The fallback -1 is none of the stored codes 0, 1 and 2, so a press that stored
            // nothing cannot pass unnoticed.
            seen.Add((game.Prefs.GetInt("AutoFire", -1), text.Value));
        }
        Assert.Equal([(1, "Always"), (2, "Off"), (0, "Touch only")], seen);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]   // the command line shows it and the box says so
    [InlineData(false, true, true)]
    public void The_fps_box_shows_whether_the_counter_shows(bool commandLine, bool stored, bool shown)
    {
        using var game = new GameHost();
        // Either source alone shows the counter. In the case (true, false) the stored value is
        // already false, so the final SetFpsCounter(false) can succeed only by clearing the flag
        // for this run too.
        DesktopSettings.FpsCounterThisRun = commandLine;
        DesktopSettings.ShowFps.Write(stored);
        var panel = Open(game);
        panel.fpsToggle = Ui.UiKit.Toggle(panel.Transform, "Fps", "FPS counter", Engine.UI.AnchorPreset.TopLeft,
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 30));
        panel.Refresh();
        Assert.Equal(shown, panel.fpsToggle.IsOn);
        Assert.Equal(shown, DesktopSettings.FpsCounterOn);

        // Turned off on the screen, it is off for the run as well.
        panel.SetFpsCounter(false);
        Assert.False(DesktopSettings.FpsCounterOn);
    }

    [Fact]
    public void Volume_and_shadows_take_effect_at_once()
    {
        using var game = new GameHost();
        var panel = Open(game);
        panel.SetVolume(0.4f);
        Assert.Equal(0.4f, game.Runtime.Audio.Device.MasterVolume, 3);
        panel.SetShadows(false);
        Assert.False(game.Runtime.Render.Settings.Shadows);
        Assert.Equal(0, game.Prefs.GetInt("Shadows", -1));
        // The reset clears the shadow choice to null, which means automatic, both in the settings
        // and in the renderer. That differs from storing "on", even where the picture is the same.
        panel.ResetAll();
        Assert.Equal(1f, game.Runtime.Audio.Device.MasterVolume, 3);
        Assert.Null(DesktopSettings.ShadowsChoice);
        Assert.Null(game.Runtime.Render.Settings.ShadowsChoice);
    }

    // Stored value (none, off, on, automatic) and the renderer's measurement: what the row reads and what is in force.
    [Theory]
    [InlineData(null, true, "Auto (on)", true)]
    [InlineData(null, false, "Auto (off)", false)]
    [InlineData(2, false, "Auto (off)", false)]
    [InlineData(0, true, "Off", false)]
    [InlineData(1, false, "On", true)]
    public void The_shadows_row_shows_the_choice_and_in_automatic_what_the_renderer_chose(int? stored, bool measured, string shown, bool shadows)
    {
        using var game = new GameHost();
        // With null nothing is written, so that case covers a missing preference, which must read
        // the same as the stored 2.
        if (stored is int v) game.Prefs.SetInt("Shadows", v);
        DesktopSettings.ApplyToRuntime();
        // The measurement arrives after the stored choice has been applied and must not override
        // it: stored 0 with a measured true still reads "Off" and keeps shadows off.
        game.Runtime.Render.Settings.ShadowsMeasured = measured;
        var panel = Open(game);
        Assert.Equal((shown, shadows), (panel.shadowsText!.Value, game.Runtime.Render.Settings.Shadows));
    }

    [Fact]
    public void Stepping_through_the_shadows_stores_each_choice_and_automatic_follows_the_measurement()
    {
        using var game = new GameHost();
        // A measured false sets automatic apart from "On": the cycle ends on "Auto (off)" with
        // shadows off, where a measured true would give the same flag for both.
        game.Runtime.Render.Settings.ShadowsMeasured = false;
        var panel = Open(game);
        var settings = game.Runtime.Render.Settings;
        var seen = new List<(int, string, bool)>();
        for (int i = 0; i < 3; i++)
        {
            panel.CycleShadows(1);
            seen.Add((game.Prefs.GetInt("Shadows", -1), panel.shadowsText!.Value, settings.Shadows));
        }
        Assert.Equal([(0, "Off", false), (1, "On", true), (2, "Auto (off)", false)], seen);
        Assert.Null(settings.ShadowsChoice);

        // A verdict that arrives while the screen is open shows on the next frame.
        settings.ShadowsMeasured = true;
        game.Step();
        Assert.Equal("Auto (on)", panel.shadowsText!.Value);
    }
}
