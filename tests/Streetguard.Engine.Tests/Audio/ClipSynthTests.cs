/*
 * Registers two short sounds in the ClipSynth catalogue and checks lookup, failure, repeatable
 * builds, replacement and the conversion to a raylib wave. The catalogue is static, so a
 * registration outlives its test: the static constructor adds both sounds before the first test
 * runs, and a test that replaces one has to put it back.
 */
using Raylib_cs;
using Streetguard.Engine.Audio.Synth;

namespace Streetguard.Engine.Tests.Audio;

/// <summary>The clip catalogue as a mechanism: what a game registers is what it builds, by name and seed.</summary>
public class ClipSynthTests
{
    private const string Beep = "test.beep";
    private const string Hiss = "test.hiss";

    static ClipSynthTests()
    {
        ClipSynth.Register(Beep, seed =>
        {
            var t = new Track(0.2f, seed);
            t.Tone(0, 0.2f, Waveform.Sine, 880, 880, 0.005f, 0.05f, 1f);
            return t.Finish(Beep, 0.8f);
        });
        ClipSynth.Register(Hiss, seed =>
        {
            var t = new Track(0.3f, seed);
            t.Noise(0, 0.3f, NoiseFilter.BandPass, 2000, 1f, 0.01f, 0.08f, 1f);
            return t.Finish(Hiss, 0.8f);
        });
    }

    [Theory]
    [InlineData("gun.lazer")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void UnknownNamesGiveAMessageAndNoClip(string? name)
    {
        Assert.False(ClipSynth.TryBuild(name, out var clip, out var error));
        Assert.Null(clip);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // Only a real name can be looked for in the message: Contains would fail on null and pass
        // on an empty string whatever the message said.
        if (!string.IsNullOrWhiteSpace(name)) Assert.Contains(name, error);
        Assert.Null(ClipSynth.Build(name));
    }

    [Fact]
    public void A_registered_clip_builds_by_any_case_of_its_name_and_the_same_every_time()
    {
        Assert.True(ClipSynth.TryBuild("TEST.Beep", out var clip, out var error), error);
        Assert.Equal(Beep, clip.Name);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        // Two separate builds must agree sample for sample, so a build without an explicit seed
        // may not vary, even for noise.
        Assert.Equal(ClipSynth.Build(Beep)!.Samples, clip.Samples);
        Assert.NotEqual(ClipSynth.Build(Beep)!.Samples, ClipSynth.Build(Hiss)!.Samples);
    }

    [Fact]
    public void Registering_a_name_again_replaces_its_builder_and_keeps_its_place()
    {
        // Copied before the change, so the comparison does not depend on whether Names is a live
        // view.
        var before = ClipSynth.Names.ToArray();
        var hiss = ClipSynth.Build(Hiss)!;
        try
        {
            ClipSynth.Register("TEST.HISS", _ => new SynthClip(Hiss, [1, 2, 3], ClipSynth.SampleRate, false));
            Assert.Equal(before, ClipSynth.Names);
            Assert.Equal(new short[] { 1, 2, 3 }, ClipSynth.Build(Hiss)!.Samples);
            Assert.Equal(ClipSynth.Names.Select(n => n.ToLowerInvariant()), ClipSynth.BuildAll().Select(c => c.Name.ToLowerInvariant()));
        }
        finally
        {
            // Puts a working Hiss back even when an assertion fails. The new builder ignores its
            // seed and returns the clip built above.
            ClipSynth.Register(Hiss, _ => hiss);
        }
    }

    [Fact]
    public unsafe void RaylibWaveHoldsTheSamples()
    {
        var clip = ClipSynth.Build(Beep)!;
        // The wave holds native memory that the garbage collector does not free, hence UnloadWave
        // in the finally block.
        Wave wave = clip.ToRaylibWave();
        try
        {
            Assert.Equal((uint)clip.Samples.Length, wave.SampleCount);
            Assert.Equal((uint)ClipSynth.SampleRate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal(clip.Samples, new Span<short>(wave.Data, clip.Samples.Length).ToArray());
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
