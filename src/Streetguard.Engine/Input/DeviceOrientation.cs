namespace Streetguard.Engine.Input;

/// <summary>How the device is held; a desktop reports the window's shape and never the face-up or face-down states.</summary>
public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}
