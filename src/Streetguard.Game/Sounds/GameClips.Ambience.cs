/*
 * Synthesises two eight-second ambience loops and a sixteen-second menu tune that repeat without a
 * seam. Each maker opens a circular Track, layers sounds on it and calls Finish with loop set. The
 * ambiences lay down noise with Bed first and then add events on top; the tune writes chords, bass
 * and drums bar by bar. Random values come from generators derived from the clip's seed and are
 * consumed in sequence, so adding or reordering a draw changes the sounds after it.
 */
using Streetguard.Engine.Audio.Synth;

namespace Streetguard.Game.Sounds;

// Loops. Continuous beds (rumble, wind) are rendered a second longer than the loop and folded back onto the start;
// discrete events (cars, horns, crickets, notes) are written on a circular track, so anything ringing past the end
// continues at the beginning. Slow level changes use whole cycles per loop so they meet themselves too.
public static partial class GameClips
{
    private const float AmbienceSeconds = 8f;
    private const float MusicSeconds = 16f;

    private static SynthClip AmbientCity(uint seed)
    {
        var loop = new Track(AmbienceSeconds, seed, circular: true);
        Bed(loop, seed, rumbleHz: 170, rumble: 1.0f, wash: 0.07f, washHz: 900, wind: 0);
        // The XOR gives the cars a random stream apart from the track's, which was given the bare
        // seed. CarPass draws the engine pitch from this stream too, by ref, so each car takes
        // four values in order: centre, length, level, engine.
        var rng = new SynthRandom(seed ^ 0xC17Eu);
        for (int k = 0; k < 4; k++) CarPass(loop, rng.Range(0f, AmbienceSeconds), rng.Range(2.4f, 3.6f), rng.Range(0.25f, 0.45f), ref rng);
        Horn(loop, 1.7f, 0.32f, 415, 0.05f);
        // This toot ends at 6.04 s and the next starts at 6.1 s, so the pair is heard as a double
        // honk.
        Horn(loop, 5.9f, 0.14f, 470, 0.04f);
        Horn(loop, 6.1f, 0.26f, 470, 0.04f);
        return loop.Finish(ClipNames.AmbientCity, 0.45f, loop: true);
    }

    private static SynthClip AmbientNight(uint seed)
    {
        var loop = new Track(AmbienceSeconds, seed, circular: true);
        Bed(loop, seed, rumbleHz: 110, rumble: 0.45f, wash: 0.02f, washHz: 600, wind: 0.12f);
        // Both periods go evenly into eight seconds (16 and 10 chirps), so the rhythm carries
        // across the loop point. A period that doesn't would leave an uneven gap there.
        Crickets(loop, period: 0.5f, freq: 4600, pulses: 3, level: 0.05f);
        Crickets(loop, period: 0.8f, freq: 4100, pulses: 4, level: 0.035f, offset: 0.23f);
        var rng = new SynthRandom(seed ^ 0x0A1Eu);
        CarPass(loop, 2.2f, 3.5f, 0.12f, ref rng);
        var dog = new VoiceQuality(1.7f, 0.1f, 0.02f);                                            // a distant dog
        Speak(loop, new Syllable(5.2f, 0.16f, Onset.None, VowelA, VowelU, 420, 300, 0.05f), dog);
        Speak(loop, new Syllable(5.45f, 0.18f, Onset.None, VowelA, VowelU, 430, 290, 0.05f), dog);
        return loop.Finish(ClipNames.AmbientNight, 0.35f, loop: true);
    }

    /// <summary>Brown-noise traffic rumble, a wash of distant traffic and optional wind, folded into the loop.</summary>
    private static void Bed(Track loop, uint seed, float rumbleHz, float rumble, float wash, float washHz, float wind)
    {
        const float fade = 1f;
        var bed = new Track(loop.Seconds + fade, seed ^ 0xBEDu);
        var lowRumble = Biquad.LowPass(rumbleHz, 0.7f);
        var distant = Biquad.LowPass(washHz, 0.7f);
        var gust = Biquad.BandPass(350, 0.6f);
        float brown = 0;
        for (int i = 0; i < bed.Length; i++)
        {
            // The cycle is measured against the loop's length, not the longer bed's. Its multiples
            // 1, 2 and 3 are whole, so the swell at 8.3 s equals that at 0.3 s and the folded tail
            // matches the level it lands on.
            float t = i / (float)SampleRate, cycle = MathF.Tau * t / loop.Seconds;
            // A leaky sum of white noise. The factor 0.995 lets old steps fade so the value can't
            // wander off: with input within ±1 it stays within 0.05 / 0.005 = 10.
            brown = 0.995f * brown + 0.05f * bed.Random.Bipolar();
            float swell = 1f + 0.2f * MathF.Sin(cycle + 0.3f) + 0.1f * MathF.Sin(3 * cycle + 1.1f);
            float gusts = 0.5f + 0.5f * MathF.Sin(2 * cycle + 2f);
            // Noise is drawn for all three layers even when a weight is 0, as wind is in the city,
            // so changing a weight doesn't shift the random sequence. Squaring gusts, which runs
            // from 0 to 1, deepens the lulls.
            bed.Buffer[i] = rumble * lowRumble.Process(brown) * swell
                          + wash * distant.Process(bed.Random.Bipolar()) * swell
                          + wind * gust.Process(bed.Random.Bipolar()) * gusts * gusts;
        }
        Track.FoldTail(bed.Buffer, loop.Buffer, fade);
    }

    /// <summary>A car going by: engine buzz and tyre roar swelling and fading, pitch sliding down as it passes.</summary>
    private static void CarPass(Track t, float centre, float length, float level, ref SynthRandom rng)
    {
        // The start can be negative: a centre of 0.5 s and a length of 3 s begin at -1 s. This
        // relies on the circular track taking positions on either side of its ends.
        int n = (int)(length * SampleRate), i0 = (int)((centre - length / 2) * SampleRate);
        float engine = rng.Range(55f, 85f);
        var tyre = new Biquad();
        var buzz = Biquad.LowPass(320, 0.8f);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            // A smoothstep from 1.06 down to 0.94, steepest at the midpoint, where it is 1. A 70
            // Hz engine slides from 74.2 to 65.8 Hz.
            float doppler = 1.06f - 0.12f * x * x * (3 - 2 * x);
            // Retuning every 32nd sample saves work and is too fine to hear as steps. It also runs
            // at i = 0, which sets up the empty filter before its first use.
            if ((i & 31) == 0) tyre.SetBandPass(420 * doppler, 0.8f);
            phase += engine * doppler / SampleRate;
            phase -= MathF.Floor(phase);
            float env = MathF.Pow(Track.Bell(x), 2f);
            t.Add(i0 + i, level * env * (0.6f * buzz.Process(2 * phase - 1) + 1.4f * tyre.Process(t.Random.Bipolar())));
        }
    }

    /// <summary>
    /// The decay of 10 s is far longer than a honk, so the level holds almost flat until the
    /// release ends it.
    /// </summary>
    private static void Horn(Track t, float start, float length, float freq, float level)
    {
        // Two detuned reeds a major third apart, muffled by distance.
        t.Tone(start, length, Waveform.Square, freq, freq, 0.015f, 10f, level, lowPass: 1100, release: 0.04f);
        t.Tone(start, length, Waveform.Square, freq * 1.26f, freq * 1.26f, 0.015f, 10f, level * 0.8f, lowPass: 1100, release: 0.04f);
    }

    private static void Crickets(Track t, float period, float freq, int pulses, float level, float offset = 0)
    {
        // Rounding to nearest keeps an inexact quotient from losing the last chirp. Within a chirp
        // the pulses start 30 ms apart and last 16 ms.
        int chirps = (int)MathF.Round(t.Seconds / period);
        for (int c = 0; c < chirps; c++)
        for (int p = 0; p < pulses; p++)
            t.Tone(offset + c * period + p * 0.03f, 0.016f, Waveform.Sine, freq, freq * 0.98f, 0.003f, 0.01f, level, release: 0.004f);
    }

    private static SynthClip MenuMusic(uint seed)
    {
        // 120 bpm, eight bars of C - Am - F - G; the arpeggio joins in for the second four bars.
        const float beat = 0.5f, bar = 4 * beat;
        var t = new Track(MusicSeconds, seed, circular: true);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [57, 60, 65], [55, 59, 62]];
        // Bass notes are listed apart from the chords because a chord's lowest note need not be
        // its root: F is voiced A-C-F, to stay close to its neighbours.
        int[] roots = [48, 45, 41, 43];
        for (int b = 0; b < 8; b++)
        {
            float at = b * bar;
            int[] chord = chords[b % 4];
            int root = roots[b % 4];
            foreach (int note in chord)
            {
                float f = Track.Midi(note);
                // Each chord runs 0.35 s past its bar and overlaps the next; the last one wraps
                // round to the first bar. The two saws, 7 cents sharp and flat, beat slowly
                // against each other.
                t.Tone(at, bar + 0.35f, Waveform.Saw, f, f, 0.18f, 3f, 0.10f, lowPass: 1600, detuneCents: 7, release: 0.4f);
                t.Tone(at, bar + 0.35f, Waveform.Saw, f, f, 0.18f, 3f, 0.10f, lowPass: 1600, detuneCents: -7, release: 0.4f);
            }
            // One entry per eighth note, 0.25 s apart; null is a rest.
            int?[] bass = [root, null, root, root + 12, null, root, root + 7, root];
            for (int e = 0; e < 8; e++)
                if (bass[e] is int bn)
                    t.Tone(at + e * beat / 2, 0.24f, Waveform.Saw, Track.Midi(bn), Track.Midi(bn), 0.004f, 0.2f, 0.45f, lowPass: 520, release: 0.05f);
            Kick(t, at);
            Kick(t, at + 2 * beat);
            if (b % 2 == 1) Kick(t, at + 2.5f * beat);
            Snare(t, at + beat);
            Snare(t, at + 3 * beat);
            for (int e = 0; e < 8; e++)
            {
                // The hi-hat rings open only on the last eighth of the fourth and eighth bars,
                // marking the end of each chord round.
                bool open = e == 7 && b % 4 == 3;
                t.Noise(at + e * beat / 2, open ? 0.25f : 0.05f, NoiseFilter.HighPass, 7000, 0.7f, 0.0005f,
                    open ? 0.08f : 0.018f, e % 2 == 1 ? 0.22f : 0.15f);
            }
            if (b >= 4)
            {
                int[] steps = [0, 1, 2, 1, 0, 1, 2, 3];
                for (int e = 0; e < 8; e++)
                {
                    // Step 3 is no chord index but the lowest note two octaves up; the others are
                    // raised one octave. Over C this plays 72, 76, 79, 76, 72, 76, 79, 84.
                    int note = steps[e] == 3 ? chord[0] + 24 : chord[steps[e]] + 12;
                    Pluck(t, at + e * beat / 2, 0.45f, note, 0.22f, 0.16f);
                }
            }
        }
        return t.Finish(ClipNames.MenuMusic, 0.7f, 1.2f, loop: true);
    }

    private static void Kick(Track t, float at)
    {
        t.Tone(at, 0.3f, Waveform.Sine, 130, 45, 0.001f, 0.09f, 0.9f, release: 0.05f);
        t.Noise(at, 0.01f, NoiseFilter.LowPass, 3000, 0.7f, 0.0002f, 0.002f, 0.3f);
    }

    private static void Snare(Track t, float at)
    {
        t.Noise(at, 0.25f, NoiseFilter.BandPass, 1900, 0.8f, 0.001f, 0.08f, 0.9f);
        t.Tone(at, 0.12f, Waveform.Sine, 200, 160, 0.001f, 0.035f, 0.35f);
    }
}
