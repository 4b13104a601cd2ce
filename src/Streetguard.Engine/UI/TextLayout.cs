namespace Streetguard.Engine.UI;

/// <summary>
/// Breaks text into lines: at every newline, and, when wrapping, greedily at spaces so each line fits the
/// width (a word longer than the width is broken by characters). Then places a block in a rectangle by
/// alignment. Pure arithmetic over an <see cref="ITextMeasurer"/>, so it runs headless.
/// </summary>
public static class TextLayout
{
    public static TextBlock Layout(string? text, float fontSize, FontFace face, bool wrap, float maxWidth,
        float lineSpacing, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return TextBlock.Empty;
        var lines = new List<TextLine>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || !(maxWidth > 0f) || measurer.MeasureWidth(para, fontSize, face) <= maxWidth)
            {
                lines.Add(new TextLine(para, measurer.MeasureWidth(para, fontSize, face)));
                continue;
            }
            WrapParagraph(para, fontSize, face, maxWidth, measurer, lines);
        }
        float lh = measurer.LineHeight(fontSize, face) * (lineSpacing > 0f ? lineSpacing : 1f);
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return new TextBlock(lines, fontSize, lh, w, lh * lines.Count);
    }

    private static void WrapParagraph(string para, float size, FontFace face, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        int lineStart = 0;
        while (lineStart < para.Length)
        {
            // Longest prefix ending at a word boundary that fits.
            int bestEnd = -1;
            int i = lineStart;
            while (i <= para.Length)
            {
                int next = para.IndexOf(' ', i);
                int end = next < 0 ? para.Length : next;
                if (m.MeasureWidth(para.AsSpan(lineStart, end - lineStart), size, face) > maxWidth) break;
                bestEnd = end;
                if (next < 0) break;
                i = next + 1;
            }
            if (bestEnd <= lineStart)
            {
                // A single word wider than the line: break it by characters (at least one per line).
                int end = lineStart + 1;
                while (end < para.Length && para[end] != ' ' &&
                       m.MeasureWidth(para.AsSpan(lineStart, end + 1 - lineStart), size, face) <= maxWidth) end++;
                bestEnd = end;
            }
            var s = para[lineStart..bestEnd].TrimEnd();
            lines.Add(new TextLine(s, m.MeasureWidth(s, size, face)));
            lineStart = bestEnd;
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>Top-left of line <paramref name="index"/> of <paramref name="block"/> aligned in <paramref name="rect"/>.</summary>
    public static System.Numerics.Vector2 LinePosition(TextBlock block, int index, in UiRect rect, TextAnchor alignment) =>
        LinePosition(block.Height, block.LineHeight, block.Lines[index].Width, index, rect, alignment);

    internal static System.Numerics.Vector2 LinePosition(float blockHeight, float lineHeight, float lineWidth, int index,
        in UiRect rect, TextAnchor alignment)
    {
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Bottom - blockHeight,
        };
        float x = col switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.Right - lineWidth,
        };
        return new System.Numerics.Vector2(x, top + index * lineHeight);
    }
}
