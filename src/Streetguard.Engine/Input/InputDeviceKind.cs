namespace Streetguard.Engine.Input;

/// <summary>The kind of device the player used last; the control scheme follows it.</summary>
public enum InputDeviceKind
{
    KeyboardMouse,
    Touch,
    Gamepad,
}
