/*
 * Synthesises gunshots, weapon handling, footsteps and hits as one-shot clips. Gunshot turns a
 * GunSound record from the Guns table into a clip, so a weapon is tuned by its numbers and not by
 * code. The other makers hold their timings themselves and place clicks, noise bursts and tones on
 * a Track before calling Finish. Noise and Tone take start, length, attack and decay in seconds; a
 * final frequency given to Noise makes its filter sweep there.
 */
using Streetguard.Engine.Audio.Synth;

namespace Streetguard.Game.Sounds;

// Weapons, impacts and footsteps. A gunshot is four layers: the supersonic crack (bright noise, a few ms), the muzzle
// body (band-passed noise), the low thump (a falling sine) and the tail (darkening noise, standing in for the street's
// reverb). The families differ in how much of each layer they have and how long it rings.
public static partial class GameClips
{
    /// <summary>
    /// The table fills this by position, with many neighbouring floats, so a field moved or
    /// inserted here must be moved in all the entries; the compiler won't notice two swapped
    /// floats.
    /// </summary>
    private readonly record struct GunSound(
        float Seconds, float CrackLevel, float CrackDecay, float CrackHighPass,
        float BodyFreq, float BodyQ, float BodyDecay, float BodyLevel,
        float ThumpFrom, float ThumpTo, float ThumpDecay, float ThumpLevel,
        float TailLevel, float TailDecay, float TailLowPass,
        float EchoDelay, float EchoGain, float Drive, float Peak, bool SlideClick);

    private static class Guns
    {
        public static readonly GunSound Pistol = new(0.55f, 1.0f, 0.003f, 2500, 1100, 1.2f, 0.040f, 0.8f,
            180, 70, 0.035f, 0.7f, 0.25f, 0.12f, 2500, 0, 0, 2.0f, 0.92f, false);
        public static readonly GunSound Rifle = new(0.95f, 1.0f, 0.004f, 3000, 800, 0.9f, 0.060f, 0.9f,
            120, 50, 0.060f, 1.0f, 0.35f, 0.25f, 1800, 0, 0, 3.0f, 0.95f, false);
        public static readonly GunSound Smg = new(0.32f, 0.9f, 0.002f, 4000, 1900, 1.5f, 0.020f, 0.8f,
            230, 110, 0.018f, 0.45f, 0.18f, 0.07f, 3800, 0, 0, 2.5f, 0.9f, false);
        public static readonly GunSound Shotgun = new(1.3f, 0.6f, 0.005f, 1500, 480, 0.7f, 0.090f, 1.0f,
            80, 38, 0.110f, 1.2f, 0.45f, 0.40f, 1200, 0, 0, 3.5f, 0.96f, false);
        public static readonly GunSound Sniper = new(1.7f, 1.2f, 0.0015f, 5000, 700, 0.8f, 0.070f, 0.9f,
            90, 35, 0.090f, 1.1f, 0.3f, 0.35f, 1500, 0.28f, 0.35f, 3.0f, 0.96f, false);
        public static readonly GunSound Silenced = new(0.32f, 0f, 0.001f, 2000, 520, 1.0f, 0.025f, 1.0f,
            160, 90, 0.020f, 0.6f, 0.08f, 0.06f, 900, 0, 0, 1.2f, 0.55f, true);
    }

    private static SynthClip Gunshot(string name, uint seed, GunSound g)
    {
        var t = new Track(g.Seconds, seed);
        // The silenced gun has a crack level of 0 and skips this layer. A length of eight decays
        // lets the burst die away before it is cut: 24 ms for the pistol.
        if (g.CrackLevel > 0) t.Noise(0, g.CrackDecay * 8, NoiseFilter.HighPass, g.CrackHighPass, 0.7f, 0.0002f, g.CrackDecay, g.CrackLevel);
        t.Noise(0, g.BodyDecay * 8, NoiseFilter.BandPass, g.BodyFreq, g.BodyQ, 0.0005f, g.BodyDecay, g.BodyLevel * 2.5f, g.BodyFreq * 0.6f);
        t.Tone(0, g.ThumpDecay * 8, Waveform.Sine, g.ThumpFrom, g.ThumpTo, 0.0008f, g.ThumpDecay, g.ThumpLevel);
        // Keeps the tail inside the clip. The pistol's 7 × 0.12 = 0.84 s is cut to 0.54 s;
        // starting at 4 ms, it ends 6 ms before the clip does.
        float tailLength = MathF.Min(g.TailDecay * 7, g.Seconds - 0.01f);
        t.Noise(0.004f, tailLength, NoiseFilter.LowPass, g.TailLowPass, 0.6f, 0.012f, g.TailDecay, g.TailLevel, g.TailLowPass * 0.35f);
        // Echoes are written only for a delay above zero, which the sniper alone has. They fall at
        // 0.28, 0.56 and 0.84 s with gains of 0.35, 0.12 and 0.04, each duller than the last.
        for (int k = 1; k <= 3 && g.EchoDelay > 0; k++)
        {
            float gain = MathF.Pow(g.EchoGain, k);
            float start = g.EchoDelay * k;
            // The remaining time must be positive, so a gun with echoes needs Seconds greater than
            // three times its EchoDelay.
            t.Noise(start, MathF.Min(g.BodyDecay * 10, g.Seconds - start), NoiseFilter.LowPass, 900f / k, 0.7f, 0.004f,
                g.BodyDecay * 1.6f, g.BodyLevel * gain * 1.5f);
        }
        if (g.SlideClick)
        {
            // The shot is quiet enough here for the action to be heard: two clicks 40 ms apart,
            // the second lower.
            t.Click(0.045f, 2800, 0.006f, 0.45f);
            t.Click(0.085f, 2200, 0.008f, 0.35f);
        }
        return t.Finish(name, g.Peak, g.Drive);
    }

    private static SynthClip Reload(uint seed)
    {
        var t = new Track(1.7f, seed);
        t.Click(0.05f, 1900, 0.012f, 0.6f);                                                      // magazine release
        t.Noise(0.09f, 0.22f, NoiseFilter.BandPass, 1600, 2f, 0.08f, 0.08f, 0.5f, 900);           // magazine slides out
        // The gap of almost half a second after the slide out is the change of magazines. This
        // sweep rises where the first one fell, and the click at 0.92 s lands on its end.
        t.Noise(0.75f, 0.16f, NoiseFilter.BandPass, 900, 2f, 0.06f, 0.06f, 0.5f, 1700);           // and back in
        t.Click(0.92f, 2500, 0.010f, 1.0f);                                                      // seated
        t.Tone(0.92f, 0.12f, Waveform.Sine, 160, 120, 0.001f, 0.03f, 0.6f);
        t.Click(1.30f, 2100, 0.008f, 0.6f);                                                      // bolt back
        t.Noise(1.31f, 0.07f, NoiseFilter.BandPass, 2400, 3f, 0.01f, 0.03f, 0.4f);
        t.Click(1.45f, 2300, 0.014f, 1.0f);                                                      // bolt forward
        t.Tone(1.45f, 0.1f, Waveform.Sine, 200, 150, 0.001f, 0.025f, 0.5f);
        return t.Finish(ClipNames.Reload, 0.7f);
    }

    private static SynthClip EmptyClick(uint seed)
    {
        var t = new Track(0.14f, seed);
        t.Click(0.005f, 4200, 0.008f, 1.0f);
        t.Click(0.022f, 1500, 0.006f, 0.4f);
        return t.Finish(ClipNames.EmptyClick, 0.6f);
    }

    private static SynthClip KnifeSwing(uint seed)
    {
        var t = new Track(0.38f, seed);
        // A whoosh: air noise whose band sweeps up as the blade speeds past and back down as it leaves.
        int n = (int)(0.34f * SampleRate);
        var bp = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            // The two halves meet at 2600 Hz (500 × 5.2) when x is 0.45, so the sweep has no jump;
            // it ends at 910 Hz. Change one half's numbers and the other must follow.
            if ((i & 31) == 0) bp.SetBandPass(x < 0.45f ? 500 * MathF.Pow(5.2f, x / 0.45f) : 2600 * MathF.Pow(0.35f, (x - 0.45f) / 0.55f), 2.2f);
            // The power of 0.8 runs ahead of x, so the loudness peaks earlier than an even bell
            // would.
            float env = MathF.Pow(Track.Bell(MathF.Pow(x, 0.8f)), 1.5f);
            t.Add(i + (int)(0.01f * SampleRate), bp.Process(t.Random.Bipolar()) * env);
        }
        return t.Finish(ClipNames.KnifeSwing, 0.6f);
    }

    private static SynthClip Footstep(string name, uint seed, int variant)
    {
        var t = new Track(0.24f, seed);
        // Variants 0 to 3 lie evenly around the normal pitch: 0.895, 0.965, 1.035 and 1.105.
        float pitch = 1f + (variant - 1.5f) * 0.07f;
        float heel = 0.002f + 0.003f * variant;
        t.Tone(heel, 0.1f, Waveform.Sine, 130 * pitch, 70 * pitch, 0.001f, 0.018f, 0.9f);         // heel thud
        t.Noise(heel, 0.08f, NoiseFilter.LowPass, 700 * pitch, 0.7f, 0.001f, 0.015f, 0.8f);
        t.Noise(heel + 0.008f + 0.004f * variant, 0.09f, NoiseFilter.BandPass, (2200 + 350 * variant) * pitch, 1.4f,
            0.003f, 0.022f, 0.55f);                                                               // grit scuff
        // The remainder shuffles the toe's delay to 60, 87, 78 and 69 ms for variants 0 to 3, so
        // it doesn't simply grow with the pitch.
        float toe = 0.06f + 0.009f * ((variant * 3) % 4);
        t.Noise(toe, 0.06f, NoiseFilter.BandPass, 1500 * pitch, 1.2f, 0.001f, 0.012f, 0.45f);      // toe down
        t.Tone(toe, 0.05f, Waveform.Sine, 180 * pitch, 110 * pitch, 0.001f, 0.01f, 0.35f);
        return t.Finish(name, 0.55f);
    }

    private static SynthClip BulletImpact(uint seed)
    {
        var t = new Track(0.36f, seed);
        t.Noise(0, 0.02f, NoiseFilter.HighPass, 3000, 0.7f, 0.0002f, 0.003f, 1.0f);               // hit
        t.Noise(0, 0.12f, NoiseFilter.BandPass, 2600, 4f, 0.0005f, 0.02f, 1.4f, 2000);            // ping
        t.Noise(0.002f, 0.3f, NoiseFilter.LowPass, 1400, 0.6f, 0.004f, 0.06f, 0.5f, 500);          // dust
        // Seven grains at random times, pitches and levels, drawn from the track's own generator.
        // The latest ends at 0.25 s, well inside the clip.
        for (int i = 0; i < 7; i++)                                                               // debris
            t.Noise(t.Random.Range(0.015f, 0.22f), 0.03f, NoiseFilter.BandPass, t.Random.Range(2500f, 6000f), 3f,
                0.0003f, 0.004f, t.Random.Range(0.25f, 0.6f));
        return t.Finish(ClipNames.BulletImpact, 0.8f, 1.5f);
    }

    private static SynthClip BodyHit(uint seed)
    {
        var t = new Track(0.25f, seed);
        t.Tone(0, 0.2f, Waveform.Sine, 110, 55, 0.001f, 0.04f, 1.0f);
        // The filter closes from 800 to 300 Hz, so the thud grows duller as it fades; only the
        // brief slap adds anything brighter.
        t.Noise(0, 0.16f, NoiseFilter.LowPass, 800, 0.8f, 0.001f, 0.03f, 0.9f, 300);
        t.Noise(0, 0.05f, NoiseFilter.BandPass, 1200, 1.5f, 0.0005f, 0.008f, 0.8f);               // slap
        return t.Finish(ClipNames.BodyHit, 0.75f, 1.6f);
    }
}
