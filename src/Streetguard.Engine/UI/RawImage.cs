namespace Streetguard.Engine.UI;

/// <summary>A texture drawn as is over its rectangle (a part of it chosen by <see cref="UvRect"/>), tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public UiTexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0–1 texture coordinates (y down).</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);
}
