using System.Text;
using Streetguard.Engine.Input;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.State;

/// <summary>
/// The keyboard keys of the player's actions, as the key screen lists them. An action's key is the first key among
/// its buttons' controls (the others, and the mouse and gamepad controls, are kept as they are). Giving an action a
/// key another action of its group holds swaps the two, so no key drives two actions of one group; play actions and
/// dialog actions may share keys. Only entries that differ from the game's table are stored, in the bindings' text
/// form, so every other binding keeps following the defaults.
/// </summary>
public static class KeyRebinding
{
    /// <summary>Escape stays the pause and back key; it cannot be given to an action.</summary>
    public const Key Reserved = Key.Escape;

    private static readonly string[] WeaponButtons =
        Enumerable.Range(1, 8).Select(i => "Select Weapon " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Every action the game binds, in the key screen's order.</summary>
    public static readonly IReadOnlyList<RebindableAction> Actions =
    [
        new("Move forward", ["Forward"], "Vertical", true),
        new("Move back", ["Back"], "Vertical", false),
        new("Strafe left", ["Left"], "Horizontal", false),
        new("Strafe right", ["Right"], "Horizontal", true),
        new("Jump", ["Jump"]),
        new("Walk", ["Run"]),
        new("Crouch", [PlayerBindings.Crouch]),
        new("Prone", [PlayerBindings.Prone]),
        new("Lean left", ["Lean Left"]),
        new("Lean right", ["Lean Right"]),
        new("Reload", ["Reload"]),
        new("Use", ["Use"]),
        new("Fire", ["Fire1"]),
        new("Aim", ["Fire2", "Aim"]),
        new("Weapons", WeaponButtons, Fixed: "1–8 / wheel"),
        new("Camera view", [PlayerBindings.ThirdPerson]),
        new("Medkit", [PlayerBindings.Medkit]),
        new("Objective", [PlayerBindings.Objective]),
        new("Touch controls", [PlayerBindings.TouchControls]),
        new("Screenshot", [PlayerBindings.Screenshot]),
        new("Confirm", [PlayerBindings.Submit], Group: BindingGroup.Dialog),
        new("Confirm (dialogs)", [PlayerBindings.DialogConfirm], Group: BindingGroup.Dialog),
        new("Restart", [PlayerBindings.Restart], Group: BindingGroup.Dialog),
        new("Next level", [PlayerBindings.Next], Group: BindingGroup.Dialog),
        new("Pause, back", ["Pause", PlayerBindings.Cancel], Group: BindingGroup.Dialog, Fixed: "Escape"),
    ];

    /// <summary>The action's key, or <see cref="Key.None"/> when it has none.</summary>
    public static Key KeyOf(InputBindings bindings, RebindableAction action)
    {
        foreach (var button in action.Buttons)
            foreach (var c in bindings.GetButtonControls(button))
                if (c.Kind == InputControlKind.Key) return (Key)c.Code;
        return Key.None;
    }

    /// <summary>Whether any of the action's buttons has <paramref name="key"/>.</summary>
    public static bool Holds(InputBindings bindings, RebindableAction action, Key key)
    {
        foreach (var button in action.Buttons)
            if (bindings.GetButtonControls(button).Contains(key)) return true;
        return false;
    }

    /// <summary>
    /// What the key screen shows for the action: its fixed text, or its keys (at most two) and, when it has fewer
    /// than two keys, its mouse button: "W", "I / Tab", "Left mouse"; "—" for none.
    /// </summary>
    public static string Shown(InputBindings bindings, RebindableAction action)
    {
        if (action.Fixed != null) return action.Fixed;
        var parts = new List<string>(2);
        foreach (var button in action.Buttons)
            foreach (var c in bindings.GetButtonControls(button))
                if (c.Kind == InputControlKind.Key && parts.Count < 2 && !parts.Contains(Describe((Key)c.Code))) parts.Add(Describe((Key)c.Code));
        foreach (var button in action.Buttons)
            foreach (var c in bindings.GetButtonControls(button))
                if (c.Kind == InputControlKind.Mouse && parts.Count < 2 && !parts.Contains(Describe((MouseButton)c.Code))) parts.Add(Describe((MouseButton)c.Code));
        return parts.Count == 0 ? "—" : string.Join(" / ", parts);
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/>; an action of the same group that held it takes
    /// the old key of <paramref name="action"/> in exchange. False (nothing changed) for <see cref="Key.None"/>,
    /// <see cref="Reserved"/>, a fixed row, a key a fixed row of the group holds, and a key a movement action would
    /// have to give up with nothing in exchange (its axis cannot lose a side).
    /// </summary>
    public static bool Rebind(InputBindings bindings, RebindableAction action, Key key)
    {
        if (Refusal(bindings, action, key) != null) return false;
        var old = KeyOf(bindings, action);
        if (old == key) return true;
        foreach (var other in Holders(bindings, action, key)) ReplaceKey(bindings, other, key, old);
        SetKey(bindings, action, key);
        return true;
    }

    /// <summary>Why <see cref="Rebind"/> would refuse <paramref name="key"/> for <paramref name="action"/>, as the key screen says it; null when it would not.</summary>
    public static string? Refusal(InputBindings bindings, RebindableAction action, Key key)
    {
        if (key == Key.None) return "No key was pressed.";
        if (key == Reserved) return Describe(key) + " stays the pause and back key.";
        if (action.IsFixed) return action.Label + " keeps " + action.Fixed + ".";
        bool noExchange = KeyOf(bindings, action) == Key.None;
        foreach (var other in Holders(bindings, action, key))
        {
            if (other.IsFixed) return Describe(key) + " stays with " + other.Label.ToLowerInvariant() + ".";
            if (noExchange && other.Axis != null)
                return Describe(key) + " would leave " + other.Label.ToLowerInvariant() + " without a key: give it another key first.";
        }
        return null;
    }

    private static IEnumerable<RebindableAction> Holders(InputBindings bindings, RebindableAction action, Key key) =>
        Actions.Where(o => o != action && o.Group == action.Group && Holds(bindings, o, key)).ToList();

    /// <summary>
    /// Leaves each key of a group with one action: where two hold it, an action whose entry <paramref name="storedNames"/>
    /// names keeps it (the player chose it) and the others give it up, each with a line in <paramref name="problems"/>.
    /// </summary>
    public static void ResolveConflicts(InputBindings bindings, ISet<string> storedNames, List<string>? problems)
    {
        foreach (var group in Enum.GetValues<BindingGroup>())
        {
            var members = Actions.Where(a => a.Group == group).ToList();
            var keys = members.SelectMany(a => a.Buttons).SelectMany(bindings.GetButtonControls)
                .Where(c => c.Kind == InputControlKind.Key).Select(c => (Key)c.Code).Distinct().ToList();
            foreach (var key in keys)
            {
                var holders = members.Where(a => Holds(bindings, a, key)).ToList();
                if (holders.Count < 2) continue;
                var keeper = holders.FirstOrDefault(a => a.Buttons.Any(storedNames.Contains)) ?? holders[0];
                foreach (var other in holders)
                {
                    if (other == keeper) continue;
                    ReplaceKey(bindings, other, key, Key.None);
                    problems?.Add($"{Describe(key)} is stored for {keeper.Label.ToLowerInvariant()}, so {other.Label.ToLowerInvariant()} no longer has it.");
                }
            }
        }
    }

    /// <summary>The stored form: the entries of the actions' buttons and axes that differ from the game's table.</summary>
    public static string Overrides(InputBindings bindings)
    {
        var defaults = PlayerBindings.Load(null);
        var sb = new StringBuilder();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var action in Actions)
        {
            foreach (var button in action.Buttons)
            {
                if (!seen.Add("button " + button)) continue;
                var controls = bindings.GetButtonControls(button);
                if (controls.SequenceEqual(defaults.GetButtonControls(button)) && bindings.HasButton(button) == defaults.HasButton(button)) continue;
                if (sb.Length > 0) sb.Append(';');
                sb.Append("button ").Append(button).Append('=').AppendJoin(",", controls);
            }
            if (action.Axis is { } axis && seen.Add("axis " + axis) && bindings.GetAxis(axis) is { } a)
            {
                if (defaults.GetAxis(axis) is { } d && a.Sources.SequenceEqual(d.Sources)) continue;
                if (sb.Length > 0) sb.Append(';');
                sb.Append("axis ").Append(axis).Append('=').AppendJoin(",", a.Sources);
            }
        }
        return sb.ToString();
    }

    /// <summary>A key as the screen shows it: "W", "Left Shift", "Space", "2"; "—" for none.</summary>
    public static string Describe(Key key)
    {
        if (key == Key.None) return "—";
        if (key >= Key.Alpha0 && key <= Key.Alpha9) return ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Spaced(key.ToString());
    }

    /// <summary>A mouse button as the screen shows it: "Left mouse".</summary>
    public static string Describe(MouseButton button) => Spaced(button.ToString()) + " mouse";

    private static string Spaced(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>Replaces the action's key (or removes it, for <see cref="Key.None"/>) in its buttons and its axis pair.</summary>
    private static void SetKey(InputBindings bindings, RebindableAction action, Key key)
    {
        foreach (var button in action.Buttons)
        {
            var controls = bindings.GetButtonControls(button).ToList();
            int at = controls.FindIndex(c => c.Kind == InputControlKind.Key);
            if (at >= 0) controls.RemoveAt(at);
            else at = 0;
            if (key != Key.None) controls.Insert(Math.Min(at, controls.Count), key);
            bindings.SetButton(button, controls.ToArray());
        }
        // A key pair cannot leave a side empty; an action left without a key keeps its axis side.
        if (key == Key.None || action.Axis is not { } axis || bindings.GetAxis(axis) is not { } binding) return;
        var sources = binding.Sources.ToList();
        int pair = sources.FindIndex(s => !s.IsAnalog && (s.Negative.Kind == InputControlKind.Key || s.Positive.Kind == InputControlKind.Key));
        if (pair < 0) return;
        var p = sources[pair];
        sources[pair] = action.AxisPositive ? AxisSource.Buttons(p.Negative, key) : AxisSource.Buttons(key, p.Positive);
        bindings.SetAxis(axis, sources.ToArray());
    }

    /// <summary>
    /// Puts <paramref name="to"/> where the action has <paramref name="from"/> (every button, and its side of the axis
    /// pair); <see cref="Key.None"/>, or a key the button already has, just removes <paramref name="from"/>.
    /// </summary>
    private static void ReplaceKey(InputBindings bindings, RebindableAction action, Key from, Key to)
    {
        foreach (var button in action.Buttons)
        {
            var controls = bindings.GetButtonControls(button).ToList();
            int at = controls.IndexOf(from);
            if (at < 0) continue;
            controls.RemoveAt(at);
            if (to != Key.None && !controls.Contains(to)) controls.Insert(at, to);
            bindings.SetButton(button, controls.ToArray());
        }
        if (to == Key.None || action.Axis is not { } axis || bindings.GetAxis(axis) is not { } binding) return;
        var sources = binding.Sources.ToList();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsAnalog) continue;
            if (action.AxisPositive && s.Positive == (InputControl)from) sources[i] = AxisSource.Buttons(s.Negative, to);
            else if (!action.AxisPositive && s.Negative == (InputControl)from) sources[i] = AxisSource.Buttons(to, s.Positive);
        }
        bindings.SetAxis(axis, sources.ToArray());
    }
}
