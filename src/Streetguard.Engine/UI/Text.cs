using System.Numerics;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.UI;

/// <summary>
/// A text label. <see cref="Value"/> is what it shows (and what tests read). Sizes are canvas units. Not a
/// raycast target by default, so a label on a button lets the button take the pointer.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private float fontSize = 24f;
    private TextBlock? cached;
    private LayoutKey cacheKey;

    public Text()
    {
        RaycastTarget = false;
        Color = new Color(0.93f, 0.91f, 0.88f);
    }

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value { get => value; set => this.value = value ?? ""; }

    /// <summary>Font size in canvas units (line height is about 1.17 × this).</summary>
    public float FontSize { get => fontSize; set => fontSize = float.IsFinite(value) && value > 0 ? value : fontSize; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Fixed-width digits (timers, counters), which do not jitter as they change.</summary>
    public bool Monospace { get; set; }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 10f;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Draws a soft drop shadow behind the text.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.63f);
    public Vector2 ShadowOffset { get; set; } = new(2, 2);

    public FontFace Face => Monospace ? FontFace.MonoBold : Bold ? FontFace.SansBold : FontFace.Sans;

    /// <summary>The text laid out for a rectangle of the given size (canvas units), cached until something changes.</summary>
    public TextBlock LayoutFor(Vector2 rectSize)
    {
        EnsureLayout(rectSize);
        return cached ??= new TextBlock(lines.AsSpan(0, lineCount).ToArray(), blockSize, lineHeight, blockWidth, lineHeight * lineCount);
    }

    private TextLine[] lines = Array.Empty<TextLine>();
    private int lineCount;
    private float blockSize, lineHeight, blockWidth;
    private bool layoutValid;

    /// <summary>Lines of the current layout (after <see cref="EnsureLayout"/>).</summary>
    internal ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, lineCount);
    internal float LaidOutFontSize => blockSize;
    internal float LaidOutLineHeight => lineHeight;
    internal float LaidOutHeight => lineHeight * lineCount;

    /// <summary>
    /// Lays the text out for <paramref name="rectSize"/> unless the last layout still holds. A single line that
    /// fits (counters, timers, captions: the labels that change while playing) is measured once and kept
    /// without allocating; anything that wraps, breaks or shrinks goes through <see cref="TextLayout"/>.
    /// </summary>
    internal void EnsureLayout(Vector2 rectSize)
    {
        var key = new LayoutKey(value, fontSize, Face, Wrap, rectSize.X, ShrinkToFit ? rectSize.Y : 0f, LineSpacing,
            ShrinkToFit, MinFontSize, TextMeasurer.Version);
        if (layoutValid && key == cacheKey) return;
        cached = null;
        cacheKey = key;
        layoutValid = true;
        var m = TextMeasurer.Current;
        if (value.Length == 0)
        {
            Store(0, 0f, 0f, 0f);
            return;
        }
        if (value.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            float w = m.MeasureWidth(value, fontSize, Face);
            float lh = m.LineHeight(fontSize, Face) * (LineSpacing > 0f ? LineSpacing : 1f);
            bool fitsWidth = w <= rectSize.X + 0.01f;
            bool wraps = Wrap && rectSize.X > 0f && w > rectSize.X;
            if (!wraps && (!ShrinkToFit || (fitsWidth && lh <= rectSize.Y + 0.01f)))
            {
                Store(1, fontSize, lh, w);
                lines[0] = new TextLine(value, w);
                return;
            }
        }
        float size = fontSize;
        var block = TextLayout.Layout(value, size, Face, Wrap, rectSize.X, LineSpacing, m);
        if (ShrinkToFit)
        {
            float min = MathF.Min(MinFontSize, fontSize);
            while (size > min && (block.Height > rectSize.Y + 0.01f || block.Width > rectSize.X + 0.01f))
            {
                size = MathF.Max(min, size - MathF.Max(1f, size * 0.06f));
                block = TextLayout.Layout(value, size, Face, Wrap, rectSize.X, LineSpacing, m);
            }
        }
        Store(block.Lines.Count, block.FontSize, block.LineHeight, block.Width);
        for (int i = 0; i < block.Lines.Count; i++) lines[i] = block.Lines[i];
        cached = block;
    }

    private void Store(int count, float size, float lh, float width)
    {
        if (lines.Length < count) lines = new TextLine[Math.Max(count, 2 * lines.Length)];
        lineCount = count;
        blockSize = size;
        lineHeight = lh;
        blockWidth = width;
    }

    private readonly record struct LayoutKey(string Value, float Size, FontFace Face, bool Wrap, float Width, float Height,
        float Spacing, bool Shrink, float MinSize, int MeasurerVersion);

    /// <summary>The size the text wants (one line per paragraph, no wrapping), in canvas units.</summary>
    public Vector2 PreferredSize()
    {
        var b = TextLayout.Layout(value, fontSize, Face, false, 0, LineSpacing, TextMeasurer.Current);
        return new Vector2(b.Width, b.Height);
    }
}
