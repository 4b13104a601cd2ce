namespace Streetguard.Engine.UI;

/// <summary>How a canvas maps its units to pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is one pixel.</summary>
    ConstantPixelSize,
    /// <summary>Units scale with the window against the reference resolution (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}
