namespace Streetguard.Engine.Input;

/// <summary>A mouse button; the values are raylib's.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
