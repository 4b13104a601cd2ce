namespace Streetguard.Engine.Input;

/// <summary>An analog gamepad axis; the values are raylib's. Stick Y is positive downwards, triggers run -1 to 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
