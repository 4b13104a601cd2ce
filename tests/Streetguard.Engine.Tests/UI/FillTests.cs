/*
 * Checks that FillAmount on a filled image reads back within 0 to 1 whatever float is set.
 */
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;

namespace Streetguard.Engine.Tests.UI;

public class FillTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_clamped_to_0_1(float set, float expected)
    {
        using var host = new HeadlessHost();
        var img = Box(Canvas().Transform, "Bar", 0, 0, 100, 10);
        img.Type = ImageType.Filled;

        img.FillAmount = set;

        // NaN compares false with both bounds, so an ordinary clamp would let it through; it has
        // to read back as 0.
        Assert.Equal(expected, img.FillAmount);
    }
}
