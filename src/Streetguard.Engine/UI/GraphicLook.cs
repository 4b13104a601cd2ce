using System.Numerics;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.UI;

/// <summary>
/// Everything one graphic's pixels depend on in a frame: where it is (rectangle, matrix, clip), its colour after the
/// tints above it, and what it shows (text and its layout settings, texture and its pixels' version, fill and shape).
/// Two frames with equal looks for every graphic of a layer draw the same picture, so the layer can be reused.
/// </summary>
internal readonly record struct GraphicLook(
    Graphic Graphic, UiRect Rect, Matrix3x2 ToScreen, UiRect Clip, bool Clipped, Color Color,
    object? Content, int ContentVersion, Vector4 Shape, Vector4 Fill, Color Second, Color Third, int Flags,
    int MeasurerVersion)
{
    /// <summary>The look of <paramref name="g"/> drawn in <paramref name="node"/>; false when it would draw nothing.</summary>
    public static bool TryOf(Graphic g, in UiNode node, out GraphicLook look)
    {
        look = default;
        if (!g.IsActiveAndEnabled) return false;
        var tint = node.Tint;
        var c = g.Color;
        var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        object? content = null;
        int version = 0, flags = 0, measurer = 0;
        Vector4 shape = default, fill = default;
        Color second = default, third = default;
        switch (g)
        {
            case Image img:
                content = img.Texture;
                version = img.Texture?.Version ?? 0;
                flags = (int)img.Type | ((int)img.FillMethod << 4) | (img.FillClockwise ? 1 << 8 : 0) | (img.PreserveAspect ? 1 << 9 : 0)
                    | (img.Texture is { Smooth: true } ? 1 << 10 : 0);
                shape = new Vector4(img.CornerRadius, img.OutlineWidth, img.RingThickness, img.ShadowSize);
                fill = new Vector4(img.FillAmount, img.FillOrigin, img.ShadowOffset.X, img.ShadowOffset.Y);
                second = img.OutlineColor;
                third = img.ShadowColor;
                break;
            case RawImage raw:
                content = raw.Texture;
                version = raw.Texture?.Version ?? 0;
                var uv = raw.UvRect;
                fill = new Vector4(uv.X, uv.Y, uv.Width, uv.Height);
                flags = raw.Texture is { Smooth: true } ? 1 : 0;
                break;
            case Text text:
                content = text.Value;
                flags = (int)text.Alignment | (text.Bold ? 1 << 8 : 0) | (text.Monospace ? 1 << 9 : 0) | (text.Wrap ? 1 << 10 : 0)
                    | (text.ShrinkToFit ? 1 << 11 : 0) | (text.Shadow ? 1 << 12 : 0);
                shape = new Vector4(text.FontSize, text.MinFontSize, text.LineSpacing, 0f);
                fill = new Vector4(text.ShadowOffset.X, text.ShadowOffset.Y, 0f, 0f);
                second = text.ShadowColor;
                measurer = TextMeasurer.Version;
                break;
            default:
                // A graphic the renderer does not draw.
                return false;
        }
        look = new GraphicLook(g, node.Rect, node.ToScreen, node.Clip, node.Clipped, color, content, version, shape, fill,
            second, third, flags, measurer);
        return true;
    }
}
