using System.Diagnostics.CodeAnalysis;

namespace Streetguard.Engine.Input;

/// <summary>
/// One physical button: a key, a mouse button or a gamepad button. Its text form is "Key.A", "Mouse.Left"
/// or "Pad.South", the form bindings are stored in.
/// </summary>
public readonly record struct InputControl(InputControlKind Kind, int Code)
{
    public static implicit operator InputControl(Key key) => new(InputControlKind.Key, (int)key);
    public static implicit operator InputControl(MouseButton button) => new(InputControlKind.Mouse, (int)button);
    public static implicit operator InputControl(GamepadButton button) => new(InputControlKind.Gamepad, (int)button);

    /// <summary>Whether the control is down in <paramref name="state"/>.</summary>
    public bool IsDown(InputSnapshot state) => Kind switch
    {
        InputControlKind.Key => state.IsKeyDown((Key)Code),
        InputControlKind.Mouse => state.IsMouseButtonDown((MouseButton)Code),
        InputControlKind.Gamepad => state.IsGamepadButtonDown((GamepadButton)Code),
        _ => false,
    };

    public override string ToString() => Kind switch
    {
        InputControlKind.Key => "Key." + (Enum.IsDefined((Key)Code) ? ((Key)Code).ToString() : Code.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        InputControlKind.Mouse => "Mouse." + (Enum.IsDefined((MouseButton)Code) ? ((MouseButton)Code).ToString() : Code.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        InputControlKind.Gamepad => "Pad." + (Enum.IsDefined((GamepadButton)Code) ? ((GamepadButton)Code).ToString() : Code.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        _ => "?",
    };

    /// <summary>Parses "Key.X", "Mouse.X" or "Pad.X" (names as in the enums, case-insensitive).</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out InputControl? control)
    {
        control = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        int dot = s.IndexOf('.');
        if (dot <= 0 || dot == s.Length - 1) return false;
        var family = s[..dot];
        var name = s[(dot + 1)..];
        if (family.Equals("Key", StringComparison.OrdinalIgnoreCase) && TryEnum(name, out Key key) && key != Key.None)
            control = key;
        else if (family.Equals("Mouse", StringComparison.OrdinalIgnoreCase) && TryEnum(name, out MouseButton mb))
            control = mb;
        else if (family.Equals("Pad", StringComparison.OrdinalIgnoreCase) && TryEnum(name, out GamepadButton gb))
            control = gb;
        return control != null;
    }

    // Names only: a bare number would let any integer through as a control.
    private static bool TryEnum<T>(string name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: true, out value) && !char.IsDigit(name[0]) && name[0] != '-' && Enum.IsDefined(value);
}
