namespace Streetguard.Engine.UI;

/// <summary>Measures text for layout, in the same units as the font size.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text drawn at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontFace face);

    /// <summary>Distance from one line to the next at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize, FontFace face);
}
