/*
 * Feeds ScreenCheck small pictures built in memory, so its verdicts can be tested without
 * rendering. Both checks return null for a good picture and a complaint otherwise; the side check
 * works on counts that CountSides gathers first.
 */
using Streetguard.App.Smoke;

namespace Streetguard.Content.Tests.App;

public class ScreenCheckTests
{
    private static byte[] Fill(int w, int h, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        // Four bytes per pixel, row by row from y = 0, with alpha fixed at 255; in a 64-wide
        // picture, x = 2, y = 1 starts at byte (64 + 2) * 4 = 264.
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b) = colour(x, y);
            int i = (y * w + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        }
        return px;
    }

    [Fact]
    public void One_colour_is_blank_and_a_scene_with_detail_is_not()
    {
        Assert.NotNull(ScreenCheck.Blank(Fill(64, 64, (_, _) => (90, 140, 200)), 64, 64));
        Assert.NotNull(ScreenCheck.Blank(Fill(64, 64, (x, _) => ((byte)(100 + x % 3), 100, 100)), 64, 64)); // faint noise only
        Assert.Null(ScreenCheck.Blank(Fill(64, 64, (x, y) => y < 32 ? ((byte)120, (byte)170, (byte)230) : ((byte)(60 + x), (byte)60, (byte)60)), 64, 64));
        Assert.NotNull(ScreenCheck.Blank(new byte[10], 64, 64)); // too few bytes for the size
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "red")]
    public void Sides_check_passes_only_with_red_right_and_blue_left(bool correct, string? complaint)
    {
        // A sky (bluish but green-rich) over two marker blocks.
        var px = Fill(200, 100, (x, y) =>
        {
            // The sky spans both halves, so counting it as blue would make BlueRight non-zero in
            // the correct picture.
            if (y < 30) return (56, 115, 209);
            // Each block is 39 columns by 70 rows, 2730 pixels, far above the minimum of 100
            // passed below.
            bool leftBlock = x is > 20 and < 60, rightBlock = x is > 140 and < 180;
            if (leftBlock) return correct ? ((byte)26, (byte)64, (byte)230) : ((byte)217, (byte)26, (byte)20);
            if (rightBlock) return correct ? ((byte)217, (byte)26, (byte)20) : ((byte)26, (byte)64, (byte)230);
            return (110, 110, 110);
        });
        var counts = ScreenCheck.CountSides(px, 200, 100);
        // The two counts that must be zero swap with the picture: the wrong sides when it is
        // correct, the right sides when it is mirrored.
        Assert.Equal(0, correct ? counts.RedLeft + counts.BlueRight : counts.RedRight + counts.BlueLeft); // the sky is not blue
        string? result = ScreenCheck.RedRightBlueLeft(counts, minPixels: 100);
        if (complaint == null) Assert.Null(result);
        else Assert.Contains(complaint, result);
    }
}
