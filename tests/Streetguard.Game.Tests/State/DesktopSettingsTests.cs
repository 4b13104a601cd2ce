/*
 * Tests the desktop settings, the key rebinding and the step that puts both into the running game.
 * A GameHost supplies the preferences, log and input that the static DesktopSettings work on, so
 * it is created before a setting is read or written. Stored numbers are clamped on reading and
 * writing, while RepairAll rewrites bad entries and logs each one. Rebinding works on a
 * PlayerBindings table; only its overrides are stored, and ApplyToRuntime lays them over the
 * defaults for the game's input.
 */
using Streetguard.Engine.Input;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.State;

public sealed class DesktopSettingsTests
{
    private static DesktopSetting Named(string key) => DesktopSettings.All.Single(s => s.Key == key);

    [Fact]
    public void Every_setting_has_its_own_key_and_a_default_inside_its_range()
    {
        // Settings sharing a key would overwrite each other in the preferences.
        Assert.Equal(DesktopSettings.All.Count, DesktopSettings.All.Select(s => s.Key).Distinct().Count());
        foreach (var s in DesktopSettings.All)
        {
            // Settings of other types, such as the key bindings, have no range and pass through
            // unchecked.
            switch (s)
            {
                case IntSetting i: Assert.InRange(i.Default, i.Min, i.Max); break;
                case FloatSetting f: Assert.InRange(f.Default, f.Min, f.Max); break;
            }
        }
        Assert.Equal(1, DesktopSettings.Captions.Default);
    }

    // A stored value outside the range reads as the nearest value inside it; absent reads the default.
    [Theory]
    [InlineData("WindowMode", 7, 2)]
    [InlineData("WindowMode", -3, 0)]
    [InlineData("WindowWidth", 100, 320)]
    [InlineData("WindowHeight", 99999, 16384)]
    [InlineData("ControlScheme", 3, 2)]
    [InlineData("InvertLook", 5, 1)]
    [InlineData("Captions", -1, 0)]
    [InlineData("Captions", null, 1)]
    [InlineData("Shadows", null, 2)]
    [InlineData("Shadows", 7, 2)]
    [InlineData("ShowFps", null, 0)]
    public void Whole_number_settings_read_back_in_range(string key, int? stored, int read)
    {
        using var game = new GameHost();
        // Null leaves the key unwritten, so the row tests the default.
        if (stored is int v) game.Prefs.SetInt(key, v);
        // Shadows gives 2 both for an absent value and for 7: the first is its default, the second
        // its upper limit.
        Assert.Equal(read, ((IntSetting)Named(key)).Read());
    }

    [Theory]
    [InlineData("FieldOfView", 200f, 90f)]
    [InlineData("FieldOfView", 10f, 50f)]
    [InlineData("FieldOfView", float.NaN, 60f)]
    [InlineData("FieldOfView", float.PositiveInfinity, 60f)]
    [InlineData("MasterVolume", 1.5f, 1f)]
    [InlineData("MasterVolume", -0.2f, 0f)]
    [InlineData("MasterVolume", 0.3f, 0.3f)]
    public void Number_settings_read_back_in_range(string key, float stored, float read)
    {
        using var game = new GameHost();
        // NaN is really stored here. It and infinity read as the default: an infinite field of
        // view gives 60, not the upper limit of 90.
        game.Prefs.SetFloat(key, stored);
        Assert.Equal(read, ((FloatSetting)Named(key)).Read());
    }

    [Fact]
    public void Writes_store_the_value_brought_into_range()
    {
        using var game = new GameHost();
        // Write returns the value it kept, so the caller sees the clamping without reading again.
        Assert.Equal(2, DesktopSettings.WindowMode.Write(9));
        Assert.Equal(2, game.Prefs.GetInt("WindowMode"));
        Assert.Equal(50f, DesktopSettings.FieldOfView.Write(-5f));
        Assert.Equal(50f, game.Prefs.GetFloat("FieldOfView"));
        // NaN has no nearest limit, so it must come back as a usable number, here 1.
        Assert.Equal(1f, DesktopSettings.MasterVolume.Write(float.NaN));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(0, -1, 2)]
    public void Stepping_a_choice_wraps_round(int from, int step, int to)
    {
        using var game = new GameHost();
        DesktopSettings.ControlScheme.Write(from);
        // The choices run from 0 to 2, so a step up from 2 lands on 0 and a step down from 0 on 2.
        Assert.Equal(to, DesktopSettings.ControlScheme.Cycle(step));
    }

    [Fact]
    public void Repair_rewrites_wrong_types_and_values_out_of_range_and_says_so()
    {
        using var game = new GameHost();
        game.Prefs.SetString("WindowMode", "fullscreen");
        game.Prefs.SetFloat("MasterVolume", 4f);
        // 70 would be a valid angle, but it is stored as a whole number where a float belongs. The
        // type alone makes it bad, and the default 60 replaces it.
        game.Prefs.SetInt("FieldOfView", 70);
        // Valid though not the default of 1, so the repair must leave it and log nothing.
        game.Prefs.SetInt("Captions", 0);
        DesktopSettings.RepairAll();
        Assert.Equal(0, game.Prefs.GetInt("WindowMode", -1));
        Assert.Equal(1f, game.Prefs.GetFloat("MasterVolume", -1f));
        Assert.Equal(60f, game.Prefs.GetFloat("FieldOfView", -1f));
        Assert.Equal(0, game.Prefs.GetInt("Captions", -1));
        // One warning for each of the three bad entries. The count is absolute, so it also needs a
        // host that starts without warnings.
        Assert.Equal(3, game.Log.WarningCount);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.994f, 0.99f)]
    [InlineData(1f, 0.99f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void A_sensitivity_is_kept_where_the_look_divisor_stays_positive(float value, float kept)
    {
        // NaN comes back as 0.5; numbers are held between 0 and 0.99.
        float s = DesktopSettings.ClampSensitivity(value);
        Assert.Equal(kept, s);
        // Repeats the rounding of the divisor 100 - r. The highest value kept, 0.99, gives r = 99
        // and a divisor of 1; a sensitivity of 1 would give r = 100 and a divisor of 0.
        int r = (int)MathF.Round(s * 100f, MidpointRounding.ToEven);
        Assert.True(100 - r > 0);
    }

    [Fact]
    public void Giving_an_action_another_action_s_key_swaps_them_and_the_axis_follows()
    {
        var b = PlayerBindings.CreateDefault();
        var forward = KeyRebinding.Actions.Single(a => a.Label == "Move forward");
        var jump = KeyRebinding.Actions.Single(a => a.Label == "Jump");
        // Space belongs to Jump by default, so Jump must receive the W that Move forward gives up;
        // no action is left without a key.
        Assert.True(KeyRebinding.Rebind(b, forward, Key.Space));
        Assert.Equal(Key.Space, KeyRebinding.KeyOf(b, forward));
        Assert.Equal(Key.W, KeyRebinding.KeyOf(b, jump));
        // The vertical axis keeps its own pair of keys, apart from the button. Its positive side
        // must move to Space with the action while S stays on the negative side.
        var pair = b.GetAxis("Vertical")!.Sources[0];
        Assert.Equal((InputControl)Key.Space, pair.Positive);
        Assert.Equal((InputControl)Key.S, pair.Negative);
        // The arrow keys and the mouse buttons of the actions stay as they were.
        Assert.Contains((InputControl)Key.UpArrow, b.GetButtonControls("Forward"));
        Assert.Contains((InputControl)MouseButton.Left, b.GetButtonControls("Fire1"));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    public void Escape_and_no_key_cannot_be_given(Key key)
    {
        var b = PlayerBindings.CreateDefault();
        // The whole table is kept as text, so a refused key that still changed any binding would
        // show.
        var before = b.Serialize();
        Assert.False(KeyRebinding.Rebind(b, KeyRebinding.Actions[0], key));
        Assert.Equal(before, b.Serialize());
    }

    [Fact]
    public void Stored_key_overrides_come_back_over_the_game_s_table_and_drive_the_named_buttons()
    {
        using var game = new GameHost();
        // With nothing stored, Load gives the default table to build the overrides on.
        var b = PlayerBindings.Load(null);
        KeyRebinding.Rebind(b, Action("Jump"), Key.J);
        KeyRebinding.Rebind(b, Action("Strafe left"), Key.Q); // lean left had Q: it takes A in exchange
        Assert.Equal(Key.A, KeyRebinding.KeyOf(b, Action("Lean left")));
        // Stores only what differs from the defaults, in the text form that ApplyToRuntime reads
        // back.
        DesktopSettings.KeyBindings.Write(KeyRebinding.Overrides(b));

        DesktopSettings.ApplyToRuntime();
        var input = game.Runtime.Input;
        // Goes through all actions, so the untouched ones must also have come through the round
        // trip unchanged.
        foreach (var action in KeyRebinding.Actions)
            Assert.Equal(KeyRebinding.Shown(b, action), KeyRebinding.Shown(input.Bindings, action));
        Assert.Equal(0, game.Log.WarningCount);

        input.Injected.PressKey(Key.J);
        input.Injected.PressKey(Key.Q);
        // Injected keys take effect with the next frame.
        game.Step();
        Assert.True(input.GetButton("Jump"));
        // Q now drives the negative side of the horizontal axis, and Lean Left must no longer
        // answer to it, having moved to A.
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
        Assert.False(input.GetButton("Lean Left"));
    }

    [Theory]
    [InlineData(2560, 1440, 1280, 720, 1280, 720, true)]
    [InlineData(2560, 1440, 1920, 1200, 1920, 1080, true)]
    [InlineData(1600, 900, 1920, 1080, 1600, 900, false)]
    [InlineData(1600, 900, 0, 0, 1600, 900, false)] // monitor unknown: kept
    public void A_stored_window_size_larger_than_the_monitor_is_clamped_with_a_log_line(int w, int h, int mw, int mh, int ew, int eh, bool logged)
    {
        using var game = new GameHost();
        DesktopSettings.WindowWidth.Write(w);
        DesktopSettings.WindowHeight.Write(h);
        // The shape of the window is kept: 2560 by 1440 on a 1920 by 1200 monitor shrinks by 0.75,
        // the smaller of the two ratios, to 1920 by 1080 and not to 1920 by 1200. The result says
        // whether anything was changed.
        Assert.Equal(logged, DesktopSettings.ClampWindowSize((mw, mh)));
        Assert.Equal((ew, eh), (DesktopSettings.WindowWidth.Read(), DesktopSettings.WindowHeight.Read()));
        Assert.Equal(logged, game.Log.Entries.Any(e => e.Message.Contains("larger than the monitor")));
    }

    /// <summary>
    /// Labels must be unique, since Single throws on none as on two.
    /// </summary>
    private static RebindableAction Action(string label) => KeyRebinding.Actions.Single(a => a.Label == label);

    [Fact]
    public void Unreadable_stored_bindings_leave_the_defaults_with_a_warning()
    {
        using var game = new GameHost();
        // One entry names a key that does not exist and the other is no binding at all, so both
        // ways of being unreadable are covered.
        DesktopSettings.KeyBindings.Write("button Jump=Key.Nothing;nonsense");
        DesktopSettings.ApplyToRuntime();
        Assert.Equal(Key.Space, KeyRebinding.KeyOf(game.Runtime.Input.Bindings, KeyRebinding.Actions.Single(a => a.Label == "Jump")));
        // Only a lower limit, so the number of warnings for one bad text is left open.
        Assert.True(game.Log.WarningCount >= 1);
    }

    /// <summary>
    /// The rows cover names that need translating: the shift key is split into words, the digit key
    /// loses its prefix, and no key shows as a dash.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftShift, "Left Shift")]
    [InlineData(Key.Alpha3, "3")]
    [InlineData(Key.W, "W")]
    [InlineData(Key.None, "—")]
    public void Keys_read_as_a_player_names_them(Key key, string shown) => Assert.Equal(shown, KeyRebinding.Describe(key));
}
