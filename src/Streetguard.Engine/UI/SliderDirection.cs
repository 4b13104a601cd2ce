namespace Streetguard.Engine.UI;

/// <summary>The direction in which a <see cref="Slider"/>'s value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
