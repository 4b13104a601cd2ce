namespace Streetguard.Engine.Input;

/// <summary>The orientation of the screen, derived on the desktop from the window's shape.</summary>
public enum ScreenOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}
