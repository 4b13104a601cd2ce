/*
 * Checks that the key screen's rows, read through KeyRebinding, agree with the controls that drive
 * the game. Many tests build a store string with OldStore, write it to
 * DesktopSettings.KeyBindings, then call ApplyToRuntime so that a GameHost's live bindings pick it
 * up. The others work on a bare InputBindings from PlayerBindings.Load, where null stands for
 * nothing stored. Keys are exercised by injecting a press and stepping the host, and the last
 * tests send KeyRebinding.Overrides back through a load. The store has to be written before
 * ApplyToRuntime, and the host must exist before either.
 */
using Streetguard.Engine.Input;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.State;

/// <summary>The key screen's rows against the bindings that work, stores from before, and the two rebinding groups.</summary>
public sealed class KeyRebindingTests
{
    /// <summary>
    /// Single makes a lookup throw when a label is missing or used twice, so renaming a row breaks
    /// the tests that name it instead of letting them pass on the wrong action.
    /// </summary>
    private static RebindableAction Action(string label) => KeyRebinding.Actions.Single(a => a.Label == label);

    /// <summary>
    /// What the key screen of the earlier build stored: its ten actions' entries, with the keys that build gave them
    /// (use on E, fire also on Ctrl) but for <paramref name="changes"/>.
    /// </summary>
    private static string OldStore(Action<InputBindings>? changes = null)
    {
        // The base is the present default table, so only Use and Fire1 carry earlier keys. The
        // caller's changes run after those two and can override them as well.
        var b = PlayerBindings.CreateDefault();
        b.SetButton("Use", Key.E, GamepadButton.North);
        b.SetButton("Fire1", MouseButton.Left, Key.LeftControl, GamepadButton.RightTrigger);
        changes?.Invoke(b);
        var entries = new List<string>();
        // The second name is an axis stored along with that button. It is given once per axis, on
        // Forward and Left, so Vertical and Horizontal are not written twice for Back and Right.
        foreach (var (button, axis) in new (string, string?)[]
                 {
                     ("Forward", "Vertical"), ("Back", null), ("Left", "Horizontal"), ("Right", null), ("Jump", null), ("Run", null),
                     ("Reload", null), ("Use", null), ("Fire1", null), ("Fire2", null), ("Aim", null),
                 })
        {
            // The text follows the form Overrides gives, such as "button Jump=Key.J,Pad.South",
            // with entries joined by semicolons. Controls are written in list order, keyboard and
            // gamepad together.
            entries.Add("button " + button + "=" + string.Join(",", b.GetButtonControls(button)));
            if (axis != null) entries.Add("axis " + axis + "=" + string.Join(",", b.GetAxis(axis)!.Sources));
        }
        return string.Join(";", entries);
    }

    [Fact]
    public void The_game_s_table_lists_every_action_and_gives_no_key_two_actions_of_one_group()
    {
        var b = PlayerBindings.Load(null);
        foreach (var group in Enum.GetValues<BindingGroup>())
        {
            // Distinct is applied inside each action first, so a key shared by two buttons of one
            // action counts once. A repeat left in the list therefore means that two actions of
            // the same group hold the key.
            var keys = KeyRebinding.Actions.Where(a => a.Group == group)
                .SelectMany(a => a.Buttons.SelectMany(b.GetButtonControls).Where(c => c.Kind == InputControlKind.Key).Distinct())
                .ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
        }
        // A row naming a button that the bindings lack would have no controls, so it would slip
        // through the check above unnoticed.
        Assert.All(KeyRebinding.Actions.SelectMany(a => a.Buttons), name => Assert.True(b.HasButton(name), name));
    }

    /// <summary>
    /// The Use, Lean right and Crouch rows show the conflict being settled: the store holds E for
    /// Use and Left Control for Fire1, yet Use comes back on F, E leans and Left Control crouches.
    /// Jump on J is a choice of the player's and has to survive the same load.
    /// </summary>
    [Theory]
    [InlineData("Use", "F")]
    [InlineData("Lean right", "E")]
    [InlineData("Fire", "Left mouse")]
    [InlineData("Aim", "Left Alt / Right mouse")]
    [InlineData("Crouch", "C / Left Control")]
    [InlineData("Walk", "Left Shift / Right Shift")]
    [InlineData("Medkit", "H")]
    [InlineData("Objective", "I / Tab")]
    [InlineData("Touch controls", "F2")]
    [InlineData("Screenshot", "F12")]
    [InlineData("Confirm", "Enter / Keypad Enter")]
    [InlineData("Confirm (dialogs)", "Space")]
    [InlineData("Restart", "R")]
    [InlineData("Next level", "N")]
    [InlineData("Weapons", "1–8 / wheel")]
    [InlineData("Pause, back", "Escape")]
    [InlineData("Jump", "J")]
    public void After_an_old_store_is_loaded_each_row_shows_the_keys_that_work(string action, string shown)
    {
        using var game = new GameHost();
        // The written text has no effect on the running bindings until ApplyToRuntime loads it, so
        // these two calls must stay in this order.
        DesktopSettings.KeyBindings.Write(OldStore(b => b.SetButton("Jump", Key.J, GamepadButton.South)));
        DesktopSettings.ApplyToRuntime();
        Assert.Equal(shown, KeyRebinding.Shown(game.Runtime.Input.Bindings, Action(action)));
    }

    [Theory]
    [InlineData(Key.E, "Lean Right", "Use")]
    [InlineData(Key.F, "Use", "Lean Right")]
    [InlineData(Key.LeftControl, PlayerBindings.Crouch, "Fire1")]
    [InlineData(Key.H, PlayerBindings.Medkit, "Use")]
    [InlineData(Key.Tab, PlayerBindings.Objective, PlayerBindings.TouchControls)]
    public void After_an_old_store_a_key_drives_the_action_its_row_shows_and_no_other(Key key, string drives, string not)
    {
        using var game = new GameHost();
        DesktopSettings.KeyBindings.Write(OldStore());
        DesktopSettings.ApplyToRuntime();
        var input = game.Runtime.Input;
        // An injected press is seen by GetButton once the host has stepped, so asserting before
        // Step would read the previous state.
        input.Injected.PressKey(key);
        game.Step();
        Assert.True(input.GetButton(drives));
        Assert.False(input.GetButton(not));
        // Moving the earlier keys to the present ones is expected and must stay quiet; a warning
        // here would mean that an ordinary old store is reported as a problem.
        Assert.Equal(0, game.Log.WarningCount);
    }

    [Fact]
    public void Every_key_a_row_shows_drives_that_row_s_action_and_no_other_play_action()
    {
        using var game = new GameHost();
        DesktopSettings.KeyBindings.Write(OldStore(b => b.SetButton("Reload", Key.T, GamepadButton.West)));
        DesktopSettings.ApplyToRuntime();
        var input = game.Runtime.Input;
        // Maps a shown name back to its key. ToDictionary throws on a duplicate, so this line also
        // requires that no two keys are described by the same words.
        var keyNames = Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(KeyRebinding.Describe);
        foreach (var action in KeyRebinding.Actions.Where(a => !a.IsFixed))
        {
            foreach (var part in KeyRebinding.Shown(input.Bindings, action).Split(" / "))
            {
                if (!keyNames.TryGetValue(part, out var key)) continue; // a mouse button
                input.Injected.PressKey(key);
                game.Step();
                // Pressing the key must set the action's first button, while for the other actions
                // below any of their buttons counts as a clash.
                Assert.True(input.GetButton(action.Buttons[0]), $"{part} shown for {action.Label}");
                foreach (var other in KeyRebinding.Actions.Where(o => o != action && o.Group == action.Group))
                    Assert.False(other.Buttons.Any(input.GetButton), $"{part} also drives {other.Label}");
                // Without the release and a further step the key would still be down for the next
                // part, and its action would be blamed for a clash.
                input.Injected.ReleaseKey(key);
                game.Step();
            }
        }
    }

    [Fact]
    public void An_old_store_that_gave_a_new_action_s_key_to_another_keeps_the_player_s_choice_with_a_line_in_the_log()
    {
        using var game = new GameHost();
        // C belongs to Crouch by default. Since the player had put Jump there, Jump keeps it and
        // Crouch is left with the two Control keys.
        DesktopSettings.KeyBindings.Write(OldStore(b => b.SetButton("Jump", Key.C, GamepadButton.South)));
        DesktopSettings.ApplyToRuntime();
        var b = game.Runtime.Input.Bindings;
        Assert.Equal(Key.C, KeyRebinding.KeyOf(b, Action("Jump")));
        Assert.Equal("Left Control / Right Control", KeyRebinding.Shown(b, Action("Crouch")));
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("crouch no longer has it"));
    }

    [Fact]
    public void Use_given_E_on_the_key_screen_keeps_E_after_the_bindings_are_loaded_again()
    {
        using var game = new GameHost();
        var b = PlayerBindings.Load(null);
        // E starts on Lean right and F on Use, so this rebind swaps them. E is also the key an old
        // store holds for Use, and the load must tell this deliberate choice from that leftover.
        Assert.True(KeyRebinding.Rebind(b, Action("Use"), Key.E));
        DesktopSettings.KeyBindings.Write(KeyRebinding.Overrides(b));
        DesktopSettings.ApplyToRuntime();
        var loaded = game.Runtime.Input.Bindings;
        Assert.Equal(Key.E, KeyRebinding.KeyOf(loaded, Action("Use")));
        Assert.Equal(Key.F, KeyRebinding.KeyOf(loaded, Action("Lean right")));
        // The player's own controls of a mission put nothing back over the choice.
        PlayerBindings.Ensure(loaded);
        Assert.Equal(Key.E, KeyRebinding.KeyOf(loaded, Action("Use")));
    }

    /// <summary>
    /// When the key is taken within the group, its holder gets the key given up: Jump takes H from
    /// Medkit, and Medkit then shows Space. In the rows marked false the named other row must look
    /// just as it did before, so a refusal may not leave half a swap behind.
    /// </summary>
    [Theory]
    [InlineData("Restart", Key.R, true, "Reload", "R")]             // dialog and play keys may overlap
    [InlineData("Reload", Key.N, true, "Next level", "N")]
    [InlineData("Confirm (dialogs)", Key.N, true, "Next level", "Space")] // within a group: swapped
    [InlineData("Jump", Key.H, true, "Medkit", "Space")]
    [InlineData("Objective", Key.F2, true, "Touch controls", "I")]
    [InlineData("Jump", Key.Alpha3, false, "Jump", "Space")]      // a weapon key stays with its fixed row
    [InlineData("Restart", Key.Escape, false, "Restart", "R")]
    [InlineData("Fire", Key.W, false, "Move forward", "W / Up Arrow")]      // the move would be left with no key in exchange
    public void Rebinding_swaps_keys_within_a_group_only(string action, Key key, bool done, string other, string otherShown)
    {
        var b = PlayerBindings.Load(null);
        Assert.Equal(done, KeyRebinding.Rebind(b, Action(action), key));
        if (done) Assert.Equal(key, KeyRebinding.KeyOf(b, Action(action)));
        Assert.Equal(otherShown, KeyRebinding.Shown(b, Action(other)));
    }

    [Fact]
    public void Only_what_differs_from_the_game_s_table_is_stored()
    {
        var b = PlayerBindings.Load(null);
        Assert.Equal("", KeyRebinding.Overrides(b));
        KeyRebinding.Rebind(b, Action("Medkit"), Key.G);
        // The entry holds the button's whole control list, not just the new key. G has replaced H,
        // and the gamepad control is written out again so that loading the entry keeps it.
        Assert.Equal("button Medkit=Key.G,Pad.DpadUp", KeyRebinding.Overrides(b));
    }

    /// <summary>The key screen stores only what changed; each action changed alone must come back with every other at the game's keys.</summary>
    public static TheoryData<string> RebindableLabels => new(KeyRebinding.Actions.Where(a => !a.IsFixed).Select(a => a.Label));

    [Theory]
    [MemberData(nameof(RebindableLabels))]
    public void One_action_rebound_alone_leaves_every_other_at_the_game_s_keys_after_a_reload(string label)
    {
        var defaults = PlayerBindings.Load(null);
        var b = PlayerBindings.Load(null);
        // K has to be free in the game's table. If another action of the group held it, the swap
        // would change a second row and the comparisons below would fail.
        Assert.True(KeyRebinding.Rebind(b, Action(label), Key.K));

        var problems = new List<string>();
        var loaded = PlayerBindings.Load(KeyRebinding.Overrides(b), problems);

        Assert.Empty(problems);
        Assert.Equal(Key.K, KeyRebinding.KeyOf(loaded, Action(label)));
        foreach (var other in KeyRebinding.Actions.Where(a => a.Label != label))
            Assert.True(KeyRebinding.Shown(defaults, other) == KeyRebinding.Shown(loaded, other),
                $"{other.Label}: '{KeyRebinding.Shown(loaded, other)}', the game's table has '{KeyRebinding.Shown(defaults, other)}'.");
        // Shown gives only the text of a row, so the control lists are compared as well. This
        // covers gamepad controls and buttons that no row lists.
        foreach (var name in defaults.ButtonNames.Where(n => !Action(label).Buttons.Contains(n)))
            Assert.True(defaults.GetButtonControls(name).SequenceEqual(loaded.GetButtonControls(name)), name);
    }
}
