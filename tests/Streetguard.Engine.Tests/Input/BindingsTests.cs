/*
 * Tests the input bindings as data and in use: writing tables to text and reading them back, and
 * loading stored text into a running input system. Text that cannot be read must cost a warning
 * and leave the defaults in place, not throw. The last test replaces the registered default table,
 * which is static state that the other tests rely on, and puts the sample game's table back when
 * it ends.
 */
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;

namespace Streetguard.Engine.Tests.Input;

public class BindingsTests
{
    [Fact]
    public void The_defaults_survive_the_text_form_unchanged()
    {
        var defaults = InputBindings.CreateDefault();
        var problems = new List<string>();

        var text = defaults.Serialize();
        var back = InputBindings.Parse(text, problems);

        Assert.Empty(problems);
        // Writing the parsed table out again compares the whole of it at once; the lookups below
        // check that typed values came back too.
        Assert.Equal(text, back.Serialize());
        Assert.Equal(defaults.GetButtonControls("Fire1"), back.GetButtonControls("Fire1"));
        Assert.Equal(defaults.GetAxis("Mouse X")!.Sources, back.GetAxis("Mouse X")!.Sources);
        // A button with no controls must keep its name in the text, so having the button and
        // having controls for it are checked separately.
        Assert.True(back.HasButton("Lean Left"));
        Assert.Empty(back.GetButtonControls("Lean Left"));
    }

    [Fact]
    public void A_rebinding_round_trips_through_the_stored_string_and_drives_input()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.Bindings.SetButton("Jump", Key.J, GamepadButton.North);
        // H pulls the axis to -1 and L to +1; the pad source is scaled, so a full deflection of 1
        // reads as -0.5.
        input.Bindings.SetAxis("Horizontal", AxisSource.Buttons(Key.H, Key.L), AxisSource.FromAnalog(AnalogInput.PadRightX, -0.5f));
        string stored = input.SaveBindings();

        // Clears the rebinding first, so what is seen after the next load can only come from the
        // stored string.
        input.LoadBindings(null); // back to the defaults
        Assert.Contains(Key.Space, input.Bindings.GetButtonControls("Jump"));
        input.LoadBindings(stored);

        Assert.Equal(new InputControl[] { Key.J, GamepadButton.North }, input.Bindings.GetButtonControls("Jump"));
        // Space was the default for Jump; pressing it shows that the stored binding replaced the
        // default and did not add to it.
        input.Injected.PressKey(Key.Space);
        input.Injected.PressKey(Key.L);
        host.Step();
        Assert.False(input.GetButton("Jump"));
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // Lets go of L so that the pad alone decides the next axis value.
        input.Injected.ReleaseKey(Key.L);
        input.Injected.SetPadAxis(GamepadAxis.RightX, 1f);
        input.Injected.PressKey(Key.J);
        host.Step();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.Equal(-0.5f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0, host.Log.WarningCount);
    }

    [Theory]
    [InlineData("garbage", 1)]
    [InlineData("button =Key.A", 1)]
    [InlineData("knob Jump=Key.J", 1)]
    [InlineData("button Jump=Key.Nope", 1)]
    [InlineData("button Jump=Key.65", 1)]
    [InlineData("axis Horizontal=Key.A", 1)]
    [InlineData("axis Horizontal=Mouse.X*lots", 1)]
    [InlineData("button Jump=Key.J;;;", 0)]
    [InlineData("button Fire1=Key.F,Key.Zzz", 1)]
    [InlineData("", 0)]
    public void Bad_stored_bindings_are_reported_and_the_defaults_kept_for_what_cannot_be_read(string text, int expectedProblems)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;

        input.LoadBindings(text);

        // Problems found while loading reach the host's log as one warning each; empty entries, as
        // in ";;;", are no problem.
        Assert.Equal(expectedProblems, host.Log.WarningCount);
        var jump = input.Bindings.GetButtonControls("Jump");
        // Only the row with a readable Jump entry changes Jump. The "knob" row also names it, but
        // its unknown kind leaves the default pair.
        Assert.Equal(text.StartsWith("button Jump=Key.J;", StringComparison.Ordinal) ? new InputControl[] { Key.J } : new InputControl[] { Key.Space, GamepadButton.South }, jump);
        // A list that is readable in part keeps the part: Key.F stays bound while Key.Zzz is
        // reported.
        Assert.Equal(text.Contains("Fire1", StringComparison.Ordinal) ? new InputControl[] { Key.F } : InputBindings.CreateDefault().GetButtonControls("Fire1"),
            input.Bindings.GetButtonControls("Fire1"));
        // Both bad Horizontal rows are refused whole, so the three default sources remain.
        Assert.Equal(3, input.Bindings.GetAxis("Horizontal")!.Sources.Count);
    }

    [Theory]
    [InlineData("Key.A", true)]
    [InlineData("key.space", true)]
    [InlineData("Mouse.Right", true)]
    [InlineData("Pad.DpadLeft", true)]
    [InlineData("Key.None", false)]
    [InlineData("Key.", false)]
    [InlineData("Joystick.A", false)]
    [InlineData("Mouse.7", false)]
    [InlineData(null, false)]
    public void Controls_parse_by_family_and_name(string? text, bool ok)
    {
        Assert.Equal(ok, InputControl.TryParse(text, out var c));
        // A control's own text must parse back to an equal control, whatever letter case it was
        // first written in.
        if (ok) Assert.True(InputControl.TryParse(c!.Value.ToString(), out var again) && again == c);
    }

    [Fact]
    public void Names_that_would_break_the_text_form_are_refused()
    {
        // The text form uses the comma between controls and the equals sign after the name, so a
        // name holding either could not be read back.
        var b = new InputBindings();
        Assert.Throws<ArgumentException>(() => b.SetButton("a,b", Key.A));
        Assert.Throws<ArgumentException>(() => b.SetButton(" padded", Key.A));
        Assert.Throws<ArgumentException>(() => b.SetAxis("x=y"));
    }

    [Fact]
    public void The_engine_s_own_table_holds_only_the_dialog_keys_and_a_registered_table_gains_those_it_lacks()
    {
        try
        {
            InputBindings.RegisterDefaults(null);
            var own = InputBindings.CreateDefault();
            Assert.Equal(new[] { "Pause", "Submit", "Cancel" }, own.ButtonNames);
            Assert.Empty(own.AxisNames);

            InputBindings.RegisterDefaults(() =>
            {
                var b = new InputBindings();
                b.SetButton("Cancel", Key.Backspace);
                b.SetButton("Jump", Key.Space);
                return b;
            });
            var game = InputBindings.CreateDefault();
            // The registered table's buttons come first in their own order, then those it lacks.
            // Cancel is already there, so it is not added again and keeps Backspace alone.
            Assert.Equal(new[] { "Cancel", "Jump", "Pause", "Submit" }, game.ButtonNames);
            Assert.Equal(new InputControl[] { Key.Backspace }, game.GetButtonControls("Cancel"));
            Assert.Equal(new InputControl[] { Key.Enter, Key.KeypadEnter, GamepadButton.South }, game.GetButtonControls("Submit"));
            // Each call builds a new table object.
            Assert.NotSame(game, InputBindings.CreateDefault());
        }
        finally
        {
            // In a finally block, so a failed assertion above does not leave later tests with the
            // wrong defaults.
            SampleGameBindings.Register();
        }
    }
}
