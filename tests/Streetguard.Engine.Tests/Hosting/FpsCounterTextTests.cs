/*
 * Checks that both figures in the counter text come from one frame time: 23.3 ms gives 1000 /
 * 23.3, rounded to 43.
 */
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Hosting;

public sealed class FpsCounterTextTests
{
    [Theory]
    [InlineData(16.667, "60 FPS  16.7 ms")]
    [InlineData(23.3, "43 FPS  23.3 ms")]
    [InlineData(40.0, "25 FPS  40.0 ms")]
    [InlineData(0.0, "0 FPS  0.0 ms")]
    public void Frames_per_second_and_milliseconds_come_from_the_same_frame_time(double averageMs, string text) =>
        Assert.Equal(text, WindowHost.FpsText(averageMs));
}
