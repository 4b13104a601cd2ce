/*
 * Synthesises shouts, grunts and barks from syllables. GoCall and DeathGrunt spell their syllables
 * out, while Bark draws a plan from its seed; all three pass them one by one to Speak, which adds
 * the sound to a Track, and then call Finish. Speak also voices the distant dog in the night
 * ambience, so a change to it is heard there as well. Pitches and formants are in hertz, times in
 * seconds.
 */
using Streetguard.Engine.Audio.Synth;

namespace Streetguard.Game.Sounds;

// Voice-like sounds by formant synthesis: a glottal buzz (a softened sawtooth at the pitch, with jitter, vibrato and
// breath noise) through three resonances at the vowel's formant frequencies. Syllables are an optional consonant onset
// (a plosive burst, a hiss or a nasal hum) and a vowel that may glide to another. Nothing is meant to be words; the
// barks only carry the rhythm and tone of a call so captions can ride on them.
public static partial class GameClips
{
    private enum Speaker { Companion, Enemy }

    /// <summary>
    /// Bark casts a random number from 0 to 3 to this type, so a new member also needs a wider
    /// range there, and a new order changes the existing barks.
    /// </summary>
    private enum Onset { None, Plosive, Hiss, Hum }

    private readonly record struct Vowel(float F1, float F2, float F3);

    private readonly record struct Syllable(float Start, float Length, Onset Onset, Vowel From, Vowel To,
        float PitchFrom, float PitchTo, float Level);

    /// <summary>
    /// FormantScale multiplies the formant frequencies, with higher values sounding like a smaller
    /// throat. Breath is the noise mixed into the buzz. Jitter is the largest step of the pitch's
    /// random walk, which is held within three times that value.
    /// </summary>
    private readonly record struct VoiceQuality(float FormantScale, float Breath, float Jitter);

    private static readonly Vowel VowelA = new(730, 1090, 2440);
    private static readonly Vowel VowelE = new(530, 1840, 2480);
    private static readonly Vowel VowelI = new(300, 2200, 2950);
    private static readonly Vowel VowelO = new(570, 840, 2410);
    private static readonly Vowel VowelU = new(320, 870, 2240);
    private static readonly Vowel VowelUh = new(640, 1190, 2390);
    private static readonly Vowel[] Vowels = [VowelA, VowelE, VowelI, VowelO, VowelU, VowelUh];

    private static void Speak(Track t, Syllable s, VoiceQuality q)
    {
        const float sr = SampleRate;
        float voiced = s.Start;
        switch (s.Onset)
        {
            case Onset.Plosive:
                t.Noise(s.Start, 0.02f, NoiseFilter.BandPass, 1800 * q.FormantScale, 1.5f, 0.001f, 0.006f, 0.9f * s.Level);
                voiced += 0.025f;
                break;
            case Onset.Hiss:
                t.Noise(s.Start, 0.08f, NoiseFilter.HighPass, 3500, 0.7f, 0.03f, 0.03f, 0.3f * s.Level);
                voiced += 0.06f;
                break;
            case Onset.Hum:
                t.Tone(s.Start, 0.07f, Waveform.Sine, s.PitchFrom, s.PitchFrom, 0.01f, 0.08f, 0.5f * s.Level);
                voiced += 0.045f;
                break;
        }
        // The onset takes its time out of the syllable's length: 0.2 s with a plosive leaves 0.175
        // s of vowel. If nothing is left, only the onset sounds.
        int i0 = (int)(voiced * sr), n = (int)((s.Length - (voiced - s.Start)) * sr);
        if (n <= 0) return;
        Biquad f1 = default, f2 = default, f3 = default;
        // Coefficient of a one-pole low-pass at about 3 kHz, which takes the harsh edge off the
        // sawtooth.
        float soften = 1f - MathF.Exp(-MathF.Tau * 3000f / sr), lp = 0, phase = 0, wobble = 0;
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            if ((i & 31) == 0)
            {
                float e = x * x * (3 - 2 * x);
                float F(float a, float b) => (a + (b - a) * e) * q.FormantScale;
                // Centre frequency over bandwidth gives the filter's Q, so the bandwidth stays at
                // 90 Hz while the vowel glides: 730 Hz gives a Q of about 8.1.
                f1.SetBandPass(F(s.From.F1, s.To.F1), F(s.From.F1, s.To.F1) / 90f);
                f2.SetBandPass(F(s.From.F2, s.To.F2), F(s.From.F2, s.To.F2) / 110f);
                f3.SetBandPass(F(s.From.F3, s.To.F3), F(s.From.F3, s.To.F3) / 160f);
                wobble = Math.Clamp(wobble + t.Random.Bipolar() * q.Jitter, -3 * q.Jitter, 3 * q.Jitter);
            }
            // The pitch glides by equal ratios, as the ear hears it: from 130 to 68 Hz the
            // midpoint is 94, not 99. Both pitches must be above zero.
            float pitch = s.PitchFrom * MathF.Pow(s.PitchTo / s.PitchFrom, x)
                          * (1f + 0.012f * MathF.Sin(MathF.Tau * 5.5f * i / sr) + wobble);
            phase += pitch / sr;
            phase -= MathF.Floor(phase);
            lp += soften * ((2f * phase - 1f) - lp);
            float source = lp + q.Breath * t.Random.Bipolar();
            float y = f1.Process(source) + 0.7f * f2.Process(source) + 0.35f * f3.Process(source);
            // Rises over 25 ms and falls over the last 60 ms, so the vowel starts and stops
            // without a click, and loses 30 % of its level along the way.
            float env = MathF.Min(1f, i / (0.025f * sr)) * MathF.Min(1f, (n - i) / (0.06f * sr)) * (1f - 0.3f * x);
            t.Add(i0 + i, y * env * s.Level);
        }
    }

    private static SynthClip GoCall(uint seed)
    {
        var t = new Track(0.78f, seed);
        var shout = new VoiceQuality(1.05f, 0.05f, 0.008f);
        Speak(t, new Syllable(0.0f, 0.26f, Onset.Plosive, VowelO, VowelU, 175, 145, 0.85f), shout);
        Speak(t, new Syllable(0.30f, 0.42f, Onset.Plosive, VowelO, VowelU, 205, 140, 1.0f), shout);
        return t.Finish(ClipNames.GoCall, 0.85f, 1.6f);
    }

    private static SynthClip DeathGrunt(uint seed)
    {
        var t = new Track(0.85f, seed);
        var strained = new VoiceQuality(0.95f, 0.16f, 0.035f);
        Speak(t, new Syllable(0.0f, 0.2f, Onset.Hiss, VowelUh, VowelUh, 150, 125, 0.7f), strained);
        // Takes over exactly where the first syllable ends, so the gasp runs into a groan that
        // falls by almost an octave.
        Speak(t, new Syllable(0.2f, 0.6f, Onset.None, VowelA, VowelO, 130, 68, 1.0f), strained);
        return t.Finish(ClipNames.DeathGrunt, 0.75f, 1.4f);
    }

    private static SynthClip Bark(string name, uint seed, Speaker speaker, int syllables)
    {
        var rng = new SynthRandom(seed ^ 0xBA4Cu);
        bool enemy = speaker == Speaker.Enemy;
        float f0 = enemy ? 102 : 150;
        var quality = enemy ? new VoiceQuality(0.93f, 0.12f, 0.03f) : new VoiceQuality(1.04f, 0.06f, 0.01f);
        var plan = new List<Syllable>();
        float at = 0.01f;
        for (int k = 0; k < syllables; k++)
        {
            float length = rng.Range(0.14f, 0.22f) + (k == syllables - 1 ? 0.08f : 0f);
            // The pitch sinks over the call: three syllables get 1.15, 1.0 and 0.85. A single
            // syllable has its own value because the formula would divide by zero.
            float declination = syllables == 1 ? 1.1f : 1.15f - 0.3f * k / (syllables - 1);
            float p = f0 * declination * rng.Range(0.93f, 1.07f);
            float end = k == syllables - 1 ? p * 0.82f : p * rng.Range(0.95f, 1.05f);
            var onset = (Onset)rng.Range(0, 4);
            var from = Vowels[rng.Range(0, Vowels.Length)];
            var to = rng.Next() < 0.5f ? from : Vowels[rng.Range(0, Vowels.Length)];
            plan.Add(new Syllable(at, length, onset, from, to, p, end, rng.Range(0.8f, 1f)));
            at += length + rng.Range(0.02f, 0.05f);
        }
        // The plan is drawn up first because the track's length depends on the random lengths and
        // gaps.
        var t = new Track(at + 0.12f, seed);
        foreach (var s in plan) Speak(t, s, quality);
        return t.Finish(name, 0.8f, enemy ? 1.8f : 1.4f);
    }
}
