/*
 * Checks the synthesised sound clips by measuring their samples, with no audio device needed.
 * Nearly all tests read the shared table All, built once, and those on repeatability build a clip
 * again and compare it with that table. The measures cover names, peaks, fade-outs, durations,
 * loop joins and how far the gunshots differ, and the last test hands a clip to raylib and reads
 * it back. Samples are 16-bit, so levels are in units up to 32767.
 */
using Raylib_cs;
using Streetguard.Engine.Audio.Synth;

namespace Streetguard.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The clips expected to loop. Every other clip must report Loop as false and is held to the
    /// fade-out rule.
    /// </summary>
    private static readonly string[] Loops = [ClipNames.AmbientCity, ClipNames.AmbientNight, ClipNames.MenuMusic];

    private static readonly string[] Gunshots =
        [ClipNames.GunPistol, ClipNames.GunRifle, ClipNames.GunSmg, ClipNames.GunShotgun, ClipNames.GunSniper, ClipNames.GunSilenced];

    // Built once: the clips are pure functions of their names, and building all of them takes a few hundred ms.
    private static readonly Dictionary<string, SynthClip> All =
        ClipSynth.BuildAll().ToDictionary(c => c.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Feeds every catalogue name to the theories, so a new clip is tested as soon as it is listed
    /// in Names.
    /// </summary>
    public static TheoryData<string> AllNames() => new(ClipSynth.Names);

    // ---- Catalogue -------------------------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryNameBuildsAMonoClipAtTheCommonRate(string name)
    {
        Assert.True(ClipSynth.TryBuild(name, out var clip, out var error), error);
        Assert.Null(error);
        Assert.Equal(name, clip.Name);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        Assert.Equal(Loops.Contains(name), clip.Loop);
        Assert.Equal(clip.Samples.Length / 44100.0, clip.Duration, 6);
    }

    [Fact]
    public void CatalogueHoldsEveryNamedClipOnce()
    {
        // Reads the public constants by reflection; they belong to the type, hence the null
        // target. The cast requires each of them to be a string.
        var declared = typeof(ClipNames).GetFields().Select(f => (string)f.GetValue(null)!).ToArray();
        // Both sides are sorted, so only the contents matter: a constant without a clip, or a clip
        // without a constant, fails here.
        Assert.Equal(declared.Order(), ClipSynth.Names.Order());
        // Case is ignored because lookups ignore it too; two names differing only in case would
        // collide.
        Assert.Equal(ClipSynth.Names.Count, ClipSynth.Names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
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
        // An error must quote the rejected name, which makes sense only when there is something to
        // quote.
        if (!string.IsNullOrWhiteSpace(name)) Assert.Contains(name, error);
        Assert.Null(ClipSynth.Build(name));
    }

    [Fact]
    public void NamesIgnoreCase()
    {
        Assert.Equal(All[ClipNames.GunPistol].Samples, ClipSynth.Build("GUN.Pistol")!.Samples);
    }

    // ---- Determinism -----------------------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AllNames))]
    public void BuildingAgainGivesTheSameSamples(string name)
    {
        // Compares a fresh build with the shared one, so randomness that differs between builds
        // would show up here.
        Assert.Equal(All[name].Samples, ClipSynth.Build(name)!.Samples);
    }

    [Fact]
    public void FootstepVariantsAreDifferentSounds()
    {
        var steps = new[] { ClipNames.StepConcrete1, ClipNames.StepConcrete2, ClipNames.StepConcrete3, ClipNames.StepConcrete4 }
            .Select(n => All[n].Samples).ToArray();
        // Starting j after i compares each pair once and never a clip with itself.
        for (int i = 0; i < steps.Length; i++)
        for (int j = i + 1; j < steps.Length; j++)
            Assert.NotEqual(steps[i], steps[j]);
    }

    // ---- Levels ----------------------------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AllNames))]
    public void PeaksAreAudibleAndNeverHitFullScale(string name)
    {
        var s = All[name].Samples;
        // Widening to int comes first because Math.Abs on the short -32768 throws: its positive
        // value does not fit.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 8000, 32000);
        Assert.DoesNotContain(s, v => v == short.MinValue);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void OneShotsDecayToSilenceAtTheirEnd(string name)
    {
        var clip = All[name];
        // Loops must not fade out, so they pass here without being measured; their joins are
        // checked further down.
        if (clip.Loop) return;
        var s = clip.Samples;
        // The tail is the last tenth of the clip, but at most 441 samples, which is 10 ms at 44100
        // Hz.
        int tail = Math.Min(s.Length / 10, 441);
        double tailPeak = s.Skip(s.Length - tail).Max(v => Math.Abs((int)v));
        Assert.True(tailPeak < 400, $"{name} ends at {tailPeak} — it is cut off, not faded");
    }

    // ---- Durations -------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(ClipNames.GunPistol, 0.2, 1.0)]
    [InlineData(ClipNames.GunRifle, 0.3, 1.5)]
    [InlineData(ClipNames.GunSmg, 0.15, 0.6)]
    [InlineData(ClipNames.GunShotgun, 0.5, 2.0)]
    [InlineData(ClipNames.GunSniper, 0.8, 2.5)]
    [InlineData(ClipNames.GunSilenced, 0.1, 0.6)]
    [InlineData(ClipNames.Reload, 1.0, 3.0)]
    [InlineData(ClipNames.EmptyClick, 0.03, 0.3)]
    [InlineData(ClipNames.KnifeSwing, 0.15, 0.6)]
    [InlineData(ClipNames.StepConcrete1, 0.1, 0.4)]
    [InlineData(ClipNames.StepConcrete4, 0.1, 0.4)]
    [InlineData(ClipNames.UiClick, 0.02, 0.2)]
    [InlineData(ClipNames.UiTab, 0.03, 0.25)]
    [InlineData(ClipNames.Typewriter, 0.02, 0.15)]
    [InlineData(ClipNames.Coin, 0.05, 0.3)]
    [InlineData(ClipNames.BombBeep, 0.05, 0.3)]
    [InlineData(ClipNames.BulletImpact, 0.1, 0.6)]
    [InlineData(ClipNames.BodyHit, 0.1, 0.5)]
    [InlineData(ClipNames.LevelComplete, 0.8, 3.0)]
    [InlineData(ClipNames.LevelFailed, 1.0, 3.5)]
    [InlineData(ClipNames.GoCall, 0.4, 1.2)]
    [InlineData(ClipNames.DeathGrunt, 0.4, 1.5)]
    [InlineData(ClipNames.BarkCompanionShort, 0.2, 0.7)]
    [InlineData(ClipNames.BarkEnemyShort, 0.2, 0.7)]
    [InlineData(ClipNames.BarkCompanionMedium, 0.5, 1.4)]
    [InlineData(ClipNames.BarkEnemyMedium, 0.5, 1.4)]
    [InlineData(ClipNames.BarkCompanionLong, 0.9, 2.2)]
    [InlineData(ClipNames.BarkEnemyLong, 0.9, 2.2)]
    [InlineData(ClipNames.AmbientCity, 7.5, 8.5)]
    [InlineData(ClipNames.AmbientNight, 7.5, 8.5)]
    [InlineData(ClipNames.MenuMusic, 15.5, 16.5)]
    public void DurationsSuitTheirUse(string name, double min, double max)
    {
        // The limits are in seconds and wide enough to allow retuning a sound while keeping it fit
        // for its use.
        Assert.InRange(All[name].Duration, min, max);
    }

    [Fact]
    public void BarksGrowWithTheirLengthClass()
    {
        foreach (var who in new[] { "companion", "enemy" })
        {
            // The keys are put together from parts, so the clip names must keep the form bark,
            // speaker, length.
            double s = All[$"bark.{who}.short"].Duration, m = All[$"bark.{who}.medium"].Duration, l = All[$"bark.{who}.long"].Duration;
            Assert.True(s < m && m < l, $"{who}: {s:F2} / {m:F2} / {l:F2}");
        }
    }

    // ---- Loops -----------------------------------------------------------------------------------------------------

    public static TheoryData<string> LoopNames() => new(Loops);

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopsRunOnFromTheirLastSampleIntoTheirFirst(string name)
    {
        var s = All[name].Samples;
        double meanStep = 0;
        // The average jump between neighbouring samples shows what is normal for this clip.
        // Subtracting shorts yields an int, so even a swing across the full range cannot overflow.
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        int wrapStep = Math.Abs(s[0] - s[^1]);
        // A jump at the join is heard as a click, so it may be at most four times the typical one.
        // The added 50 gives very smooth clips some room, as their average step is close to zero.
        Assert.True(wrapStep <= 4 * meanStep + 50, $"{name}: step {wrapStep} at the loop point, typical {meanStep:F0}");

    }

    [Theory]
    [InlineData(ClipNames.AmbientCity)]
    [InlineData(ClipNames.AmbientNight)]
    public void AmbienceKeepsItsLevelAcrossTheLoopPoint(string name)
    {
        // Music accents its downbeat on purpose, so only the steady beds are held to this.
        var s = All[name].Samples;
        static double Rms(IEnumerable<short> xs) => Math.Sqrt(xs.Average(v => (double)v * v));
        // A tenth of a second at 44100 Hz, compared at each end of the clip. The ratio may run
        // from half to double, so a swell or dip across the join fails.
        int window = 4410;
        double end = Rms(s.Skip(s.Length - window)), start = Rms(s.Take(window));
        Assert.InRange(end / start, 0.5, 2.0);
    }

    // ---- Gunshots --------------------------------------------------------------------------------------------------

    /// <summary>Brightness: the RMS frequency estimated from the first difference, in Hz.</summary>
    private static double Brightness(short[] s)
    {
        double e = 0, d = 0;
        for (int i = 1; i < s.Length; i++)
        {
            e += (double)s[i] * s[i];
            d += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        }
        // For a sine, the size of the step between samples grows with its frequency, so the ratio
        // of step energy to signal energy gives the frequency back. At 1000 Hz and 44100 samples a
        // second the root is about 0.142, which comes out at roughly 999 Hz. A clip of pure
        // silence would divide zero by zero and give NaN.
        return Math.Sqrt(d / e) * ClipSynth.SampleRate / (2 * Math.PI);
    }

    /// <summary>Seconds until 90 % of the clip's energy has passed: how long the shot rings.</summary>
    private static double Ring(short[] s)
    {
        double total = s.Sum(v => (double)v * v), acc = 0;
        for (int i = 0; i < s.Length; i++)
        {
            acc += (double)s[i] * s[i];
            // The energy so far only grows, so the first sample to reach the threshold is the
            // answer. In a silent clip both sides are zero and the result is 0 s.
            if (acc >= 0.9 * total) return i / (double)ClipSynth.SampleRate;
        }
        return s.Length / (double)ClipSynth.SampleRate;
    }

    [Fact]
    public void EveryGunFamilySoundsDifferentFromEveryOther()
    {
        var features = Gunshots.ToDictionary(n => n, n => (Bright: Brightness(All[n].Samples), Ring: Ring(All[n].Samples)));
        // The difference as a share of the larger value, so the order of the arguments does not
        // matter: 100 against 80 gives 0.2.
        static double Rel(double a, double b) => Math.Abs(a - b) / Math.Max(a, b);
        foreach (var a in Gunshots)
        foreach (var b in Gunshots)
        {
            // Ordinal order lets each pair through once and drops a gun paired with itself.
            if (string.CompareOrdinal(a, b) >= 0) continue;
            var (fa, fb) = (features[a], features[b]);
            // Differing by more than 15 % in one measure is enough; two guns may be equally bright
            // if one rings longer.
            Assert.True(Rel(fa.Bright, fb.Bright) > 0.15 || Rel(fa.Ring, fb.Ring) > 0.15,
                $"{a} and {b} are too alike: {fa.Bright:F0}/{fb.Bright:F0} Hz, {fa.Ring:F3}/{fb.Ring:F3} s");
        }
    }

    [Fact]
    public void SilencedShotIsTheQuietestAndBigBoresRingLongest()
    {
        // A sum, not an average, so a longer shot counts as louder than a short one of the same
        // level.
        static double Energy(short[] s) => s.Sum(v => (double)v * v);
        var quiet = Energy(All[ClipNames.GunSilenced].Samples);
        Assert.All(Gunshots.Where(n => n != ClipNames.GunSilenced), n => Assert.True(Energy(All[n].Samples) > quiet * 2, n));
        Assert.True(Ring(All[ClipNames.GunShotgun].Samples) > Ring(All[ClipNames.GunPistol].Samples));
        Assert.True(Ring(All[ClipNames.GunSniper].Samples) > Ring(All[ClipNames.GunSmg].Samples));
    }

    // ---- Hand-off to raylib ----------------------------------------------------------------------------------------

    [Fact]
    public unsafe void RaylibWaveHoldsTheSamples()
    {
        var clip = All[ClipNames.Coin];
        Wave wave = clip.ToRaylibWave();
        try
        {
            // The clip has one channel, so raylib's count equals the length of the array.
            Assert.Equal((uint)clip.Samples.Length, wave.SampleCount);
            Assert.Equal((uint)ClipSynth.SampleRate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
            Assert.True(Raylib.IsWaveValid(wave));
            // The span looks straight into the wave's own memory, and ToArray copies it out. This
            // has to happen before UnloadWave releases that memory.
            Assert.Equal(clip.Samples, new Span<short>(wave.Data, clip.Samples.Length).ToArray());
        }
        finally
        {
            // The wave's memory is outside the garbage collector's care, so it is released here
            // even when an assertion throws.
            Raylib.UnloadWave(wave);
        }
    }
}
