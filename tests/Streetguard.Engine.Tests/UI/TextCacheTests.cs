/*
 * Compares the layout a label returns after a change with one computed from scratch. Each case
 * fills the label's cache at 400 × 40, applies one change, asks again with the case's rect and
 * checks the result against Fresh. Fresh repeats the label's shrinking steps, so a change to that
 * rule has to be made in both places.
 */
using System.Numerics;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.UI;

/// <summary>A label's cached layout must follow every change that moves its lines, and match a fresh layout.</summary>
public class TextCacheTests
{
    /// <summary>
    /// Cases that keep the 400 × 40 rect can be caught only through the changed property, and "rect
    /// narrows to wrap" only through the rect; the shrink cases change both.
    /// </summary>
    public static TheoryData<string, Action<Text>, Vector2> Changes => new()
    {
        { "value", t => t.Value = "a much longer caption here", new Vector2(400, 40) },
        { "value to empty", t => t.Value = "", new Vector2(400, 40) },
        { "value with newline", t => t.Value = "two\nlines", new Vector2(400, 80) },
        { "font size", t => t.FontSize = 40, new Vector2(400, 40) },
        { "rect narrows to wrap", _ => { }, new Vector2(60, 80) },
        { "wrap off in a narrow rect", t => t.Wrap = false, new Vector2(60, 80) },
        { "bold", t => t.Bold = true, new Vector2(400, 40) },
        { "line spacing", t => t.LineSpacing = 1.5f, new Vector2(400, 40) },
        { "shrink in a short rect", t => t.ShrinkToFit = true, new Vector2(400, 12) },
        { "shrink in a narrow rect", t => t.ShrinkToFit = true, new Vector2(50, 40) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Layout_follows_changes_to_text_size_and_rect(string what, Action<Text> change, Vector2 rect)
    {
        using var host = new HeadlessHost();
        var text = Box(Canvas().Transform, "Label", 0, 0, 400, 40).GameObject.AddComponent<Text>();
        text.Value = "21 / 270 rounds";
        text.FontSize = 20;
        // The result is thrown away because the call is there to fill the cache. Without it the
        // next call would be the first layout and a stale one could not show up.
        _ = text.LayoutFor(new Vector2(400, 40));

        change(text);
        var got = text.LayoutFor(rect);

        var want = Fresh(text, rect);
        Assert.True(want.Lines.Select(l => l.Text).SequenceEqual(got.Lines.Select(l => l.Text)), what);
        Near(want.FontSize, got.FontSize);
        Near(want.Width, got.Width);
        Near(want.Height, got.Height);
        Near(want.LineHeight, got.LineHeight);
    }

    /// <summary>The same layout done from scratch, shrinking as the label does.</summary>
    private static TextBlock Fresh(Text t, Vector2 rect)
    {
        float size = t.FontSize;
        var b = TextLayout.Layout(t.Value, size, t.Face, t.Wrap, rect.X, t.LineSpacing, TextMeasurer.Current);
        // A label whose font is already below the minimum keeps its own size: the two are then
        // equal and the loop does not run.
        float min = MathF.Min(t.MinFontSize, t.FontSize);
        while (t.ShrinkToFit && size > min && (b.Height > rect.Y + 0.01f || b.Width > rect.X + 0.01f))
        {
            // Each step takes off 6% but at least 1: from 20 it goes to 18.8, and below about 16.7
            // the step is 1. Stopping at min guarantees that the loop ends even when the text
            // never fits.
            size = MathF.Max(min, size - MathF.Max(1f, size * 0.06f));
            b = TextLayout.Layout(t.Value, size, t.Face, t.Wrap, rect.X, t.LineSpacing, TextMeasurer.Current);
        }
        return b;
    }
}
