namespace Streetguard.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth, then the sky gradient of the render settings.</summary>
    Sky,

    /// <summary>Colour (to <see cref="Camera.ClearColor"/>) and depth.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras left (view models, overlays).</summary>
    DepthOnly,

    /// <summary>Nothing.</summary>
    Nothing,
}
