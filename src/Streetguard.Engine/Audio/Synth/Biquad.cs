/*
 * Filters a sound one sample at a time. The Set methods turn a frequency and q into coefficients
 * through Prepare, and Process then runs the samples through them in order. Retuning leaves z1 and
 * z2 alone, so Track.Noise can sweep the frequency mid-sound without restarting the filter.
 */
namespace Streetguard.Engine.Audio.Synth;

/// <summary>A second-order IIR filter with the usual audio-cookbook coefficient formulas (transposed direct form II).</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(float freq, float q) { var f = new Biquad(); f.SetLowPass(freq, q); return f; }

    public static Biquad HighPass(float freq, float q) { var f = new Biquad(); f.SetHighPass(freq, q); return f; }

    public static Biquad BandPass(float freq, float q) { var f = new Biquad(); f.SetBandPass(freq, q); return f; }

    public void SetLowPass(float freq, float q)
    {
        var (cos, alpha) = Prepare(freq, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float freq, float q)
    {
        var (cos, alpha) = Prepare(freq, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre, so resonant bands do not blow up the level as Q rises.</summary>
    public void SetBandPass(float freq, float q)
    {
        var (cos, alpha) = Prepare(freq, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        // Must run before z2 is overwritten, because it needs the z2 left by the previous sample.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    private static (float Cos, float Alpha) Prepare(float freq, float q)
    {
        // At 44100 Hz the ceiling is 19845 Hz, below the 22050 Hz Nyquist limit, so the sine and
        // alpha stay positive.
        float f = Math.Clamp(freq, 10f, ClipSynth.SampleRate * 0.45f);
        float w = MathF.Tau * f / ClipSynth.SampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
    }

    private void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
    {
        // Dividing by na0 scales that coefficient to 1, so Process needs no division per sample.
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
    }
}
