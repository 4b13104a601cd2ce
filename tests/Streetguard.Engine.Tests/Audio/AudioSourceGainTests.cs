/*
 * Sets volume and gain on an AudioSource and reads back the level that would be heard, with a
 * headless host kept alive around each case.
 */
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Audio;

/// <summary>A source's gain: heard as volume × gain, kept apart from the volume, and never a value that is not a level.</summary>
public sealed class AudioSourceGainTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.8f, 0.5f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.9f, 2f, 1f)]  // never louder than full
    public void What_is_heard_is_the_volume_times_the_gain(float volume, float gain, float heard)
    {
        var source = new GameObject("Loop").AddComponent<AudioSource>();
        source.Volume = volume;
        source.Gain = gain;
        // The product is capped at 1: 0.9 × 2 is 1.8 but is heard as 1. The volume itself must
        // read back unchanged.
        Assert.Equal(heard, source.AudibleVolume, 4);
        Assert.Equal(volume, source.Volume);
        source.Mute = true;
        Assert.Equal(0f, source.AudibleVolume);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_gain_that_is_not_a_level_is_refused(float bad)
    {
        var source = new GameObject("Loop").AddComponent<AudioSource>();
        // A known earlier value, different from full, shows that a refused gain leaves the old one
        // in place.
        source.Gain = 0.3f;
        source.Gain = bad;
        Assert.Equal(0.3f, source.Gain);
    }
}
