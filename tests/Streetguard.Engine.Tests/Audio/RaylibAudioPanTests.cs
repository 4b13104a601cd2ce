using Streetguard.Engine.Audio;

namespace Streetguard.Engine.Tests.Audio;

public class RaylibAudioPanTests
{
    // raylib 5.5 mixes pan 1 fully into the left channel and 0 into the right (checked against its mixer output).
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(3f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void Engine_pan_maps_onto_raylibs_reversed_scale(float pan, float expected)
    {
        Assert.Equal(expected, RaylibAudioDevice.ToRaylibPan(pan), 5);
    }
}
