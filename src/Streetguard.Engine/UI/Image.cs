using System.Numerics;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.UI;

/// <summary>
/// A coloured or textured rectangle with optional rounded corners, outline and drop shadow; as a
/// <see cref="ImageType.Filled"/> image it shows only <see cref="FillAmount"/> of itself (bars, radial timers,
/// spinners). A radial fill with <see cref="RingThickness"/> draws an arc of a ring.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private float cornerRadius;
    private float outlineWidth;
    private float ringThickness;

    /// <summary>The picture drawn, tinted by <see cref="Graphic.Color"/>; null for a plain colour.</summary>
    public UiTexture? Texture { get; set; }

    /// <summary>Corner radius in canvas units; half the short side gives a pill or a circle.</summary>
    public float CornerRadius { get => cornerRadius; set => cornerRadius = NonNegative(value); }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in canvas units (0 for none), drawn inside the edge.</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = NonNegative(value); }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the numbers.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise from the origin (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Part shown, 0–1; values outside are clamped and NaN reads as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>For radial fills: ring width in canvas units (0 = a solid pie).</summary>
    public float RingThickness { get => ringThickness; set => ringThickness = NonNegative(value); }

    /// <summary>Keeps the texture's aspect ratio inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Soft shadow colour under the shape (clear for none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 4);

    /// <summary>How far the shadow spreads, in canvas units.</summary>
    public float ShadowSize { get; set; } = 10f;

    /// <summary>The renderer's tessellation of this image, kept while it stays valid.</summary>
    internal ShapeGeometry? Geometry { get; set; }

    internal override bool HitsShape(in UiRect rect, Vector2 local)
    {
        if (!rect.Contains(local)) return false;
        float r = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (r <= 0.5f) return true;
        // Outside the rounded corner's circle counts as a miss, so round buttons are round to the pointer.
        float cx = Math.Clamp(local.X, rect.X + r, rect.Right - r);
        float cy = Math.Clamp(local.Y, rect.Y + r, rect.Bottom - r);
        float dx = local.X - cx, dy = local.Y - cy;
        return dx * dx + dy * dy <= r * r;
    }

    private static float NonNegative(float v) => float.IsFinite(v) ? MathF.Max(0f, v) : 0f;
}
