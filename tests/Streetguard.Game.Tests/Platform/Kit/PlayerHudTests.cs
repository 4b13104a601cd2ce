using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Tests.Platform.Kit;

public class PlayerHudTests
{
    [Theory]
    [InlineData(100f, "100 HP")]
    [InlineData(75.2f, "76 HP")]
    [InlineData(0f, "0 HP")]
    [InlineData(-0.5f, "-0 HP")] // rounds up to a negative zero, shown as the float prints it
    [InlineData(-3.5f, "-3 HP")]
    [InlineData(1000f, "1000 HP")]
    [InlineData(1500.2f, "1501 HP")]
    [InlineData(float.NaN, "NaN HP")]
    public void Hit_points_read_rounded_up(float hitPoints, string expected)
    {
        Assert.Equal(expected, PlayerHud.HitPointText(hitPoints));
        Assert.Equal(expected, PlayerHud.HitPointText(hitPoints)); // a kept text reads the same the second time
    }
}
