using System.Text;
using Streetguard.Engine.Input;

namespace Streetguard.Game.State;

/// <summary>
/// The keyboard keys of the player's actions. An action has one key (the first key among its buttons'
/// controls; mouse and gamepad controls are kept as they are). Giving an action a key another action holds
/// swaps the two, so no key ever drives two actions. Only the actions' entries are stored, as the bindings'
/// text form, so every other binding keeps following the built-in defaults.
/// </summary>
public static class KeyRebinding
{
    /// <summary>Escape stays the pause and back key; it cannot be given to an action.</summary>
    public const Key Reserved = Key.Escape;

    public static readonly IReadOnlyList<RebindableAction> Actions =
    [
        new("Move forward", ["Forward"], "Vertical", true),
        new("Move back", ["Back"], "Vertical", false),
        new("Strafe left", ["Left"], "Horizontal", false),
        new("Strafe right", ["Right"], "Horizontal", true),
        new("Jump", ["Jump"]),
        new("Run", ["Run"]),
        new("Reload", ["Reload"]),
        new("Use", ["Use"]),
        new("Fire", ["Fire1"]),
        new("Aim", ["Fire2", "Aim"]),
    ];

    /// <summary>The action's key, or <see cref="Key.None"/> when it has none.</summary>
    public static Key KeyOf(InputBindings bindings, RebindableAction action)
    {
        foreach (var button in action.Buttons)
            foreach (var c in bindings.GetButtonControls(button))
                if (c.Kind == InputControlKind.Key) return (Key)c.Code;
        return Key.None;
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/>; an action that held it takes the old key of
    /// <paramref name="action"/> in exchange. False (nothing changed) for <see cref="Key.None"/> and <see cref="Reserved"/>.
    /// </summary>
    public static bool Rebind(InputBindings bindings, RebindableAction action, Key key)
    {
        if (key == Key.None || key == Reserved) return false;
        var old = KeyOf(bindings, action);
        if (old == key) return true;
        foreach (var other in Actions)
            if (other != action && KeyOf(bindings, other) == key) SetKey(bindings, other, old);
        SetKey(bindings, action, key);
        return true;
    }

    /// <summary>The stored form: the entries of every action's buttons and axes, in the bindings' text form.</summary>
    public static string Overrides(InputBindings bindings)
    {
        var sb = new StringBuilder();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var action in Actions)
        {
            foreach (var button in action.Buttons)
            {
                if (!seen.Add("button " + button)) continue;
                if (sb.Length > 0) sb.Append(';');
                sb.Append("button ").Append(button).Append('=').AppendJoin(",", bindings.GetButtonControls(button));
            }
            if (action.Axis is { } axis && seen.Add("axis " + axis) && bindings.GetAxis(axis) is { } a)
            {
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
        string name = key.ToString();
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
}
