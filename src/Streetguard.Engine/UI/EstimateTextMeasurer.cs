namespace Streetguard.Engine.UI;

/// <summary>
/// Text widths from typical glyph proportions of a humanist sans (narrow i, l, punctuation; wide m, w, capitals).
/// Used when no font is loaded (headless), so layout still behaves like the real fonts within a few percent.
/// </summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontFace face)
    {
        if (face == FontFace.MonoBold) return text.Length * 0.602f * fontSize;
        float em = 0f;
        foreach (char c in text) em += Advance(c);
        if (face == FontFace.SansBold) em *= 1.08f;
        return em * fontSize;
    }

    public float LineHeight(float fontSize, FontFace face) => fontSize * 1.17f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.39f,
        'm' or 'w' => 0.92f,
        'M' or 'W' => 0.95f,
        >= 'A' and <= 'Z' => 0.70f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.58f,
    };
}
