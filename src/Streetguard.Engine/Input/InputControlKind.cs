namespace Streetguard.Engine.Input;

/// <summary>Which device family an <see cref="InputControl"/> belongs to.</summary>
public enum InputControlKind
{
    Key,
    Mouse,
    Gamepad,
}
