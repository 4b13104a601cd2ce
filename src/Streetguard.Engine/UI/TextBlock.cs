namespace Streetguard.Engine.UI;

/// <summary>Text broken into lines at one font size, with its measured extent.</summary>
public sealed record TextBlock(IReadOnlyList<TextLine> Lines, float FontSize, float LineHeight, float Width, float Height)
{
    public static readonly TextBlock Empty = new(Array.Empty<TextLine>(), 0, 0, 0, 0);
}
