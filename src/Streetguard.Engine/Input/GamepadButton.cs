namespace Streetguard.Engine.Input;

/// <summary>A gamepad button by position (South is A on one layout, Cross on another); the values are raylib's.</summary>
public enum GamepadButton
{
    DpadUp = 1,
    DpadRight = 2,
    DpadDown = 3,
    DpadLeft = 4,
    North = 5,
    East = 6,
    South = 7,
    West = 8,
    LeftBumper = 9,
    LeftTrigger = 10,
    RightBumper = 11,
    RightTrigger = 12,
    Back = 13,
    Guide = 14,
    Start = 15,
    LeftStick = 16,
    RightStick = 17,
}
