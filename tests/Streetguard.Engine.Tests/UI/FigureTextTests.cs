/*
 * Tests the cached texts for figures: FigureText frames one number with a prefix and suffix, and
 * FigurePairText joins two with a separator. Besides the wording, the tests compare references,
 * because asking again for a kept text must return the same string instance and not an equal new
 * one. They need no host and share no state.
 */
using Streetguard.Engine.UI;

namespace Streetguard.Engine.Tests.UI;

public class FigureTextTests
{
    [Theory]
    [InlineData(0, 100, "", "%", 0, "0%")]
    [InlineData(0, 100, "", "%", 100, "100%")]
    [InlineData(0, 100, "", "%", 101, "101%")] // past the kept range: formatted, not refused
    [InlineData(0, 100, "", "%", -5, "-5%")]
    [InlineData(-10, 10, "x", "", -10, "x-10")]
    [InlineData(0, 1000, "", " HP", int.MaxValue, "2147483647 HP")]
    public void Text_is_prefix_figure_suffix_in_and_out_of_the_kept_range(int min, int max, string prefix, string suffix, int value, string expected)
    {
        Assert.Equal(expected, new FigureText(min, max, prefix, suffix).Of(value));
    }

    [Fact]
    public void A_kept_figure_is_made_once_and_the_same_text_comes_back()
    {
        var texts = new FigureText(0, 100, suffix: "%");
        var first = texts.Of(42);
        Assert.Same(first, texts.Of(42));
        Assert.NotSame(texts.Of(43), first);
        Assert.Equal("43%", texts.Of(43));
    }

    [Fact]
    public void A_range_with_the_greatest_below_the_least_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FigureText(5, 4));
    }

    [Fact]
    public void Pairs_read_first_separator_second_and_each_pair_is_made_once()
    {
        var texts = new FigurePairText(" / ");
        Assert.Equal("30 / 90", texts.Of(30, 90));
        Assert.Equal("-1 / 0", texts.Of(-1, 0));
        Assert.Same(texts.Of(30, 90), texts.Of(30, 90));
        // The swapped pair must not be served the text kept for 30 and 90.
        Assert.Equal("90 / 30", texts.Of(90, 30));
    }

    [Fact]
    public void Pairs_past_the_capacity_let_the_kept_ones_go_and_stay_right()
    {
        var texts = new FigurePairText(":");
        // Ten more distinct pairs than the capacity, each checked as it is made, so the text is
        // also verified across the point where kept ones are dropped.
        for (int i = 0; i < FigurePairText.Capacity + 10; i++) Assert.Equal(i + ":7", texts.Of(i, 7));
        Assert.InRange(texts.Count, 1, FigurePairText.Capacity);
    }

    [Fact]
    public void Prepare_makes_every_count_up_to_the_last_ahead()
    {
        var texts = new FigurePairText("/");
        // Keeps 0/12 to 12/12, which is 13 texts; the count staying at 13 after the reads shows
        // they were served from these.
        texts.Prepare(12, 12);
        Assert.Equal(13, texts.Count);
        Assert.Equal("0/12", texts.Of(0, 12));
        Assert.Equal("12/12", texts.Of(12, 12));
        Assert.Equal(13, texts.Count);
    }
}
