namespace Streetguard.Engine.Input;

/// <summary>A continuous input an axis can read directly.</summary>
public enum AnalogInput
{
    /// <summary>Pointer movement this frame in pixels, right positive.</summary>
    MouseX,
    /// <summary>Pointer movement this frame in pixels, up positive.</summary>
    MouseY,
    /// <summary>Wheel notches this frame, away from the user positive.</summary>
    MouseWheel,
    /// <summary>Left stick, right positive (-1..1).</summary>
    PadLeftX,
    /// <summary>Left stick, up positive (-1..1).</summary>
    PadLeftY,
    PadRightX,
    PadRightY,
    /// <summary>Trigger pull 0..1.</summary>
    PadLeftTrigger,
    PadRightTrigger,
}
