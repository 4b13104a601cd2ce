namespace Streetguard.Engine.Hosting;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode
{
    /// <summary>A resizable window of the requested size.</summary>
    Windowed,

    /// <summary>An undecorated window the size of the monitor (no video mode change).</summary>
    Borderless,

    /// <summary>Exclusive full screen at the monitor's resolution.</summary>
    Fullscreen,
}
