/*
 * Checks the synthesised clips the game hands to the engine's synth, from their names and order
 * down to their exact samples. BuildAll registers the game's clips and has the synth build them;
 * the static All keeps one set of results, looked up by name, and nearly every test reads from it.
 * Level, length, loop and gunshot tests measure the samples with plain arithmetic, the gunshot
 * ones through Brightness and Ring. The last test builds the clips again and compares name, order
 * and hash with the Recorded table, so a change too small for the measuring tests still shows.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Streetguard.Engine.Audio.Synth;
using Streetguard.Game.Sounds;

namespace Streetguard.Game.Tests.Sounds;

/// <summary>The game's clips: the catalogue, determinism, levels, lengths, loops and how the guns differ.</summary>
public class GameClipsTests
{
    /// <summary>
    /// The names expected to carry the loop flag. A clip that starts or stops looping has to be
    /// entered or removed here, or the catalogue test fails; the loop-point test also takes its
    /// cases from this list.
    /// </summary>
    private static readonly string[] Loops = [ClipNames.AmbientCity, ClipNames.AmbientNight, ClipNames.MenuMusic];

    /// <summary>
    /// The guns compared pair by pair below. A gun added to the catalogue is compared only once it
    /// is listed here too.
    /// </summary>
    private static readonly string[] Gunshots =
        [ClipNames.GunPistol, ClipNames.GunRifle, ClipNames.GunSmg, ClipNames.GunShotgun, ClipNames.GunSniper, ClipNames.GunSilenced];

    // Built once: the clips are pure functions of their names, and building all of them takes a few hundred ms.
    private static readonly Dictionary<string, SynthClip> All = BuildAll().ToDictionary(c => c.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Filling All runs this, so reading All also registers the clips. Tests that call the synth
    /// directly rely on that or register for themselves.
    /// </summary>
    private static IReadOnlyList<SynthClip> BuildAll()
    {
        // Registration comes first because the synth builds what has been registered with it. It
        // runs several times in one test process, so it has to stand being repeated.
        GameClips.Register();
        return ClipSynth.BuildAll();
    }

    public static TheoryData<string> AllNames() => new(GameClips.Names);

    // ---- Catalogue -------------------------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryNameBuildsAMonoClipAtTheCommonRate(string name)
    {
        // The build error is passed as the assertion message, so a failed build says why.
        Assert.True(GameClips.TryBuild(name, out var clip, out var error), error);
        Assert.Null(error);
        Assert.Equal(name, clip.Name);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        Assert.Equal(Loops.Contains(name), clip.Loop);
        // Dividing the sample count by the rate gives seconds only because the clip is mono: 22050
        // samples last 0.5 s. The rate is written out here, so a change of the common rate fails
        // this line even if the clips agree with the synth.
        Assert.Equal(clip.Samples.Length / 44100.0, clip.Duration, 6);
    }

    [Fact]
    public void CatalogueHoldsEveryNamedClipOnce()
    {
        // Reads the public fields by reflection, so a name added to ClipNames is checked without
        // touching this test. Each public field there must be a static string, or the read or the
        // cast throws.
        var declared = typeof(ClipNames).GetFields().Select(f => (string)f.GetValue(null)!).ToArray();
        // Both sides are sorted because reflection promises no field order.
        Assert.Equal(declared.Order(), GameClips.Names.Order());
        // Case is ignored because lookups ignore it: two names differing only in case would also
        // make building All throw on a duplicate key.
        Assert.Equal(GameClips.Names.Count, GameClips.Names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        GameClips.Register();
        // Order counts here, and the synth may hold nothing besides the game's clips, even after
        // registering more than once.
        Assert.Equal(GameClips.Names, ClipSynth.Names);
    }

    [Fact]
    public void NamesIgnoreCase()
    {
        // The arrays are compared sample by sample, so the odd casing must lead to the very same
        // sound, not merely to some clip.
        Assert.Equal(All[ClipNames.GunPistol].Samples, ClipSynth.Build("GUN.Pistol")!.Samples);
    }

    // ---- Determinism -----------------------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AllNames))]
    public void BuildingAgainGivesTheSameSamples(string name)
    {
        // All is read first, which registers the clips before the synth is asked for one by name.
        // Samples drawn from a random state that runs on between builds would differ here.
        Assert.Equal(All[name].Samples, ClipSynth.Build(name)!.Samples);
    }

    [Fact]
    public void FootstepVariantsAreDifferentSounds()
    {
        var steps = new[] { ClipNames.StepConcrete1, ClipNames.StepConcrete2, ClipNames.StepConcrete3, ClipNames.StepConcrete4 }
            .Select(n => All[n].Samples).ToArray();
        // Starting j above i compares each pair once: four variants make six pairs. One differing
        // sample or a different length is enough to pass.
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
        // Widened to int before Abs, because the absolute value of -32768 does not fit a short and
        // would throw.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 8000, 32000);
        Assert.DoesNotContain(s, v => v == short.MinValue);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void OneShotsDecayToSilenceAtTheirEnd(string name)
    {
        var clip = All[name];
        // A loop is meant to run on, so fading at its end would leave a gap; its join has its own
        // test below.
        if (clip.Loop) return;
        var s = clip.Samples;
        // Looks at the last 441 samples, 10 ms at 44100 Hz, or at the last tenth of a clip shorter
        // than 4410 samples. A clip of 2205 samples is judged on its last 220.
        int tail = Math.Min(s.Length / 10, 441);
        double tailPeak = s.Skip(s.Length - tail).Max(v => Math.Abs((int)v));
        // 400 is about 1.2 % of full scale.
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
        // Both limits are inclusive. A clip without a row above is not checked for length, so a
        // new clip needs its own row.
        Assert.InRange(All[name].Duration, min, max);
    }

    [Fact]
    public void BarksGrowWithTheirLengthClass()
    {
        foreach (var who in new[] { "companion", "enemy" })
        {
            // The ranges above overlap, since a short bark may last 0.7 s and a medium one 0.5 s;
            // only this comparison proves the order. The names are put together from parts and
            // must match the catalogue.
            double s = All[$"bark.{who}.short"].Duration, m = All[$"bark.{who}.medium"].Duration, l = All[$"bark.{who}.long"].Duration;
            Assert.True(s < m && m < l, $"{who}: {s:F2} / {m:F2} / {l:F2}");
        }
    }

    // ---- Loops -----------------------------------------------------------------------------------------------------

    public static TheoryData<string> LoopNames() => new(Loops);

    /// <summary>
    /// A jump between the last sample and the first is heard as a click on each pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopsRunOnFromTheirLastSampleIntoTheirFirst(string name)
    {
        var s = All[name].Samples;
        double meanStep = 0;
        // Averages the size of the steps between neighbouring samples, as a measure of how fast
        // this clip normally moves.
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        int wrapStep = Math.Abs(s[0] - s[^1]);
        // The join may be four times the typical step plus 50. With a typical step of 100 the
        // limit is 450; the 50 keeps a very smooth clip from failing over a tiny step.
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
        // 4410 samples are 0.1 s at 44100 Hz, long enough to average over the waveform and short
        // enough to stay near the join.
        int window = 4410;
        double end = Rms(s.Skip(s.Length - window)), start = Rms(s.Take(window));
        // A ratio from 0.5 to 2 allows about 6 dB either way.
        Assert.InRange(end / start, 0.5, 2.0);
    }

    // ---- Gunshots --------------------------------------------------------------------------------------------------

    /// <summary>Brightness: the RMS frequency estimated from the first difference, in Hz.</summary>
    private static double Brightness(short[] s)
    {
        // For a sine well below the sample rate, the difference between neighbours has about
        // 2π·f/rate times the amplitude of the wave, so the root of d/e gives f back. With d/e at
        // 0.01 and a rate of 44100 that is 0.1 · 44100 / 6.283, about 702 Hz. An all-zero clip
        // gives NaN.
        double e = 0, d = 0;
        for (int i = 1; i < s.Length; i++)
        {
            e += (double)s[i] * s[i];
            d += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        }
        return Math.Sqrt(d / e) * ClipSynth.SampleRate / (2 * Math.PI);
    }

    /// <summary>Seconds until 90 % of the clip's energy has passed: how long the shot rings.</summary>
    private static double Ring(short[] s)
    {
        // The total is needed before the 90 % mark is known, hence two passes. Samples 10, 6, 2
        // have energies 100, 36, 4: the mark is 126 and is passed at index 1, so the result is
        // 1/44100 s. An all-zero clip returns 0.
        double total = s.Sum(v => (double)v * v), acc = 0;
        for (int i = 0; i < s.Length; i++)
        {
            acc += (double)s[i] * s[i];
            if (acc >= 0.9 * total) return i / (double)ClipSynth.SampleRate;
        }
        return s.Length / (double)ClipSynth.SampleRate;
    }

    [Fact]
    public void EveryGunFamilySoundsDifferentFromEveryOther()
    {
        // Each gun is measured once and the figures are reused in all its pairs.
        var features = Gunshots.ToDictionary(n => n, n => (Bright: Brightness(All[n].Samples), Ring: Ring(All[n].Samples)));
        // The difference is taken relative to the larger value: 1000 Hz against 800 Hz gives 0.2.
        static double Rel(double a, double b) => Math.Abs(a - b) / Math.Max(a, b);
        foreach (var a in Gunshots)
        foreach (var b in Gunshots)
        {
            // Keeps one order of each pair and drops a gun against itself, so six guns make 15
            // comparisons.
            if (string.CompareOrdinal(a, b) >= 0) continue;
            var (fa, fb) = (features[a], features[b]);
            // A clear difference in either brightness or ring is enough; two guns may share one of
            // them.
            Assert.True(Rel(fa.Bright, fb.Bright) > 0.15 || Rel(fa.Ring, fb.Ring) > 0.15,
                $"{a} and {b} are too alike: {fa.Bright:F0}/{fb.Bright:F0} Hz, {fa.Ring:F3}/{fb.Ring:F3} s");
        }
    }

    [Fact]
    public void SilencedShotIsTheQuietestAndBigBoresRingLongest()
    {
        // A sum and not an average, so length counts as well as level.
        static double Energy(short[] s) => s.Sum(v => (double)v * v);
        var quiet = Energy(All[ClipNames.GunSilenced].Samples);
        // Each other gun must carry more than twice the silenced shot's energy, about 3 dB.
        Assert.All(Gunshots.Where(n => n != ClipNames.GunSilenced), n => Assert.True(Energy(All[n].Samples) > quiet * 2, n));
        Assert.True(Ring(All[ClipNames.GunShotgun].Samples) > Ring(All[ClipNames.GunPistol].Samples));
        Assert.True(Ring(All[ClipNames.GunSniper].Samples) > Ring(All[ClipNames.GunSmg].Samples));
    }

    // ---- Recorded samples ------------------------------------------------------------------------------------------

    private static readonly (string Name, string Sha256)[] Recorded =
    [
        ("gun.pistol", "d56d7d31d6a36bb7da20cccfb21d13557bf965ecab8d60b12baa1f8e6d3b25c4"),
        ("gun.rifle", "cf00393e614da7a41aedde5fb1cfcac765359fb6532fa4753f82f9ed2c3ce970"),
        ("gun.smg", "29248abdede17bb84b0ed5fe60749bc4ca98ad1b6b32c54e188ab9ca77ba45e2"),
        ("gun.shotgun", "45396ebab979bc88650b4b2a5ae4df32e6bc0435a574a0a903efba45c8e15235"),
        ("gun.sniper", "77bb1cc3f2341aa57d813bf32079cce02bdf73399293d9229d38118b8078fcf0"),
        ("gun.silenced", "9a081f56e771315e9cbb840f79b2217039dfa5432f9f40e177a40ab7c199293a"),
        ("reload", "927ca5739a0d97a2251484e173181c739d04981f24047c2b365ae4c8b8954394"),
        ("empty", "ec951a607e015295724fc2ff266d65d31a5842f3e6a3d6156ae4c67eb0e18643"),
        ("knife", "8f1faacd4446f2bf8fd82e9341062092ac590d2cdce6ee6ff7fbb86868227c55"),
        ("step.concrete.1", "f7c7ee20351f8f6a7ce9e0c82534d03d286fc29a3a8ecf3a53ae3ffcfda0f40e"),
        ("step.concrete.2", "823b9b60ec07376903a7d932d787c3bc4face045b6a69fe327bb73e883e808fa"),
        ("step.concrete.3", "e0a9f2eba7f66fb06e616300fc7110b4bbf15b4ef8b8c6f0e61e5c820a7fa0c7"),
        ("step.concrete.4", "23c3f9bd2e12b4cd4e28c988688c3a8e942d8907a93b49cebe74a290f3a3da73"),
        ("impact.bullet", "028d75907ec49bce78b17bfbae062e44d781a083197b2e2623ab6cfa11b8494c"),
        ("hit.body", "e48dbeb9982519742fa7dedb59bbc0957c6fe31e6e9610adbb31e168bcc47d38"),
        ("ui.click", "88b11ef30279168449a46c12d459256d2df442aaa989c96b299abb60f9241de9"),
        ("ui.tab", "8d75a6ad7312e4b68ca02c9fb295f3efcd81f12cae6eb63d0d7235f2fff8bb8a"),
        ("typewriter", "a6fdd230fe906d683f6ca7f755f141f4ac6d00379f0bf6dfca5272bb2f86c2d3"),
        ("coin", "daf4fa68034a93ff381c001a63e5c1995186f84b82f56a8145f5f9844bb24e34"),
        ("bomb.beep", "f7acfa71cfb2879936e31e12cd8f7a1eb5bfcdb0663781381ac0b28d2a1ff46c"),
        ("stinger.complete", "d81766f167e2c3f6e57fbf8487235d5b9567130bd93f2f58f5c4b757201f1a10"),
        ("stinger.failed", "a6ffe2bc20a09edbc3def60e234c19b4dae3c8c13b963268c1dd10712157cfed"),
        ("voice.go", "d4c3596a817d225c41d0330884599f7fce9d677ec2df405c06e297682d8b67d0"),
        ("voice.death", "1b6aff3255653d01c87daadc4020c97ddc95f04681fdde5c8745d451adfc307e"),
        ("bark.companion.short", "1af2c596a8c4707bf2aefcb9e88882af4661f570adc8085adccbf3febb6aa2fa"),
        ("bark.companion.medium", "fa64be58fd17388995a03594ed3b78bbf00efc7f9f26df5df6ed553e9e230855"),
        ("bark.companion.long", "9a9d0f1a6ec2c5c4fe0432a2c1213abfab25f22b71eae8f257b0bb1da79fea49"),
        ("bark.enemy.short", "c6959ede79ce7c2f7d355c9f2086cb5aa1573a35cd00763ec25ab8f697502a7b"),
        ("bark.enemy.medium", "fcb1258f52de4300cb062660d78557635f96d8bb7b22f74e3c25b4824335a360"),
        ("bark.enemy.long", "5aa4b5fd30514b08fc26d4b04d795dc764b5dd22e4043bac3e67811a507eddae"),
        ("ambient.city", "c8544df9723a23b7a7f510891db177bd8196efeed921dd9cb1699c0c1d503163"),
        ("ambient.night", "9e7425ccdfbf48606e31088f81e74590a69bb086213b7601687bf6d04c9d40b4"),
        ("music.menu", "57e941c9cadc2c1634d7d949d594cb34bdb5b02e6a787e996d2d91fcd78ec661"),
    ];

    /// <summary>
    /// A deliberate change to a sound, to the order of the catalogue or to a name means changing
    /// Recorded along with it.
    /// </summary>
    [Fact]
    public void Every_clip_has_the_recorded_samples_under_the_recorded_names_in_order()
    {
        // Built afresh instead of read from All, because a dictionary does not promise to keep the
        // catalogue's order.
        var made = BuildAll().Select(c => (c.Name, Hash(c))).ToArray();
        // Each clip is printed in the form of a Recorded row, so the message shows what the table
        // would have to hold.
        var report = string.Join("\n", made.Select(m => $"(\"{m.Name}\", \"{m.Item2}\"),"));
        Assert.True(Recorded.SequenceEqual(made), "The clips now:\n" + report);
    }

    /// <summary>The samples, the rate and the loop flag: all a player hears.</summary>
    private static string Hash(SynthClip clip)
    {
        // The samples are taken as they lie in memory, so the recorded hashes belong to machines
        // with little-endian byte order.
        var bytes = new List<byte>(MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray());
        bytes.AddRange(BitConverter.GetBytes(clip.SampleRate));
        bytes.Add(clip.Loop ? (byte)1 : (byte)0);
        // Lower case matters, since the hash is compared with the table as plain text. The name is
        // left out of the hash and compared beside it.
        return Convert.ToHexStringLower(SHA256.HashData(bytes.ToArray()));
    }
}
