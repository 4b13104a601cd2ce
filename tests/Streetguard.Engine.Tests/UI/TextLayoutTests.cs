/*
 * Checks line breaking, alignment and shrinking of text. The first two tests call TextLayout
 * directly with a made-up measurer, so their expected numbers can be worked out by hand and need
 * no host. The shrink test goes through a Text component under a HeadlessHost instead, and so
 * asserts only bounds, not exact sizes.
 */
using System.Numerics;
using Streetguard.Engine.UI;

namespace Streetguard.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character is half the font size wide and lines are one font size apart: easy sums.</summary>
    private sealed class HalfEm : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontFace face) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize, FontFace face) => fontSize;
    }

    private static readonly HalfEm M = new();

    /// <summary>
    /// A line may fill its width exactly: \"one two\" is 7 × 10 = 70 and stays whole at 70. At
    /// width 40 only four characters fit, so \"three\" splits into \"thre\" and \"e\". Empty text
    /// gives no lines at all.
    /// </summary>
    [Theory]
    // At size 20 each character is 10 wide.
    [InlineData("one two three", false, 40f, new[] { "one two three" })]
    [InlineData("one two three", true, 130f, new[] { "one two three" })]
    [InlineData("one two three", true, 70f, new[] { "one two", "three" })]
    [InlineData("one two three", true, 40f, new[] { "one", "two", "thre", "e" })]
    [InlineData("a\nb c", true, 100f, new[] { "a", "b c" })]
    [InlineData("abcdefghij", true, 40f, new[] { "abcd", "efgh", "ij" })] // a word wider than the line breaks by characters
    [InlineData("", true, 40f, new string[0])]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, bool wrap, float width, string[] expected)
    {
        var block = TextLayout.Layout(text, 20f, FontFace.Sans, wrap, width, 1f, M);
        Assert.Equal(expected, block.Lines.Select(l => l.Text).ToArray());
    }

    /// <summary>
    /// The free space is 100 − 50 = 50 across and 80 − 20 = 60 down. Left and upper take none of
    /// it, centre and middle take half (25, 30), and right and lower take it all (50, 60).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 25f, 30f)]
    [InlineData(TextAnchor.LowerRight, 50f, 60f)]
    [InlineData(TextAnchor.MiddleRight, 50f, 30f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 60f)]
    public void Alignment_places_the_block_in_its_rect(TextAnchor anchor, float dx, float dy)
    {
        // "abcde" at 20: 50 × 20, in a 100 × 80 rect at (10, 20).
        var block = TextLayout.Layout("abcde", 20f, FontFace.Sans, false, 0f, 1f, M);
        var rect = new UiRect(10, 20, 100, 80);
        Assert.Equal(new Vector2(10 + dx, 20 + dy), TextLayout.LinePosition(block, 0, rect, anchor));
    }

    [Fact]
    public void Shrink_to_fit_lowers_the_size_until_the_text_fits()
    {
        using var host = new Streetguard.Engine.Hosting.HeadlessHost();
        var text = new Streetguard.Engine.Core.GameObject("T").AddComponent<Text>();
        text.Value = "A rather long caption";
        text.FontSize = 40f;
        // With wrapping off the caption stays on one line, so a smaller font is the only way to
        // get it within 200.
        text.Wrap = false;
        text.ShrinkToFit = true;

        var block = text.LayoutFor(new Vector2(200, 40));

        Assert.True(block.FontSize < 40f);
        Assert.True(block.Width <= 200.01f, $"width {block.Width}");
    }
}
