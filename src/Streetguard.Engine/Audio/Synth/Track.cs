namespace Streetguard.Engine.Audio.Synth;

/// <summary>
/// A float mix buffer with the synthesis primitives the clips are made of. Each primitive renders one event with its
/// own oscillator and filter state and adds it in. On a circular track writes past the end wrap to the start, so an
/// event that rings over the loop point continues at the beginning and the loop joins without a click.
/// </summary>
public sealed class Track
{
    private const float Sr = ClipSynth.SampleRate;

    public Track(float seconds, uint seed, bool circular = false)
    {
        Buffer = new float[Math.Max(1, (int)MathF.Round(seconds * Sr))];
        Random = new SynthRandom(seed);
        Circular = circular;
    }

    public float[] Buffer { get; }

    public SynthRandom Random;

    public bool Circular { get; }

    public int Length => Buffer.Length;

    public float Seconds => Buffer.Length / Sr;

    public void Add(int index, float value)
    {
        if ((uint)index < (uint)Buffer.Length) Buffer[index] += value;
        else if (Circular) Buffer[((index % Buffer.Length) + Buffer.Length) % Buffer.Length] += value;
    }

    /// <summary>Raised-cosine bump over [0, 1], zero at both ends.</summary>
    public static float Bell(float x) => x <= 0 || x >= 1 ? 0 : 0.5f - 0.5f * MathF.Cos(MathF.Tau * x);

    /// <summary>Frequency of a MIDI note number.</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Filtered noise from <paramref name="start"/> for <paramref name="duration"/> s, the filter centre gliding
    /// exponentially from <paramref name="freq"/> to <paramref name="freqEnd"/> (0 = no glide).
    /// </summary>
    public void Noise(float start, float duration, NoiseFilter filter, float freq, float q, float attack, float decay,
        float level, float freqEnd = 0)
    {
        int i0 = (int)(start * Sr), n = (int)(duration * Sr);
        var bq = new Biquad();
        float end = freqEnd > 0 ? freqEnd : freq;
        int attackSamples = Math.Max(1, (int)(attack * Sr));
        float fall = MathF.Exp(-1f / (decay * Sr)), env = 1f;
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0 && filter != NoiseFilter.None)
            {
                float f = freq * MathF.Pow(end / freq, i / (float)n);
                if (filter == NoiseFilter.LowPass) bq.SetLowPass(f, q);
                else if (filter == NoiseFilter.HighPass) bq.SetHighPass(f, q);
                else bq.SetBandPass(f, q);
            }
            float x = Random.Bipolar();
            if (filter != NoiseFilter.None) x = bq.Process(x);
            float shape = i < attackSamples ? i / (float)attackSamples : (env *= fall);
            Add(i0 + i, x * level * shape);
        }
    }

    /// <summary>
    /// A tone gliding exponentially from <paramref name="freq"/> to <paramref name="freqEnd"/> over its duration,
    /// optionally through a low-pass at <paramref name="lowPass"/> Hz, shaped by attack/decay and a linear release over
    /// the last <paramref name="release"/> s.
    /// </summary>
    public void Tone(float start, float duration, Waveform wave, float freq, float freqEnd, float attack, float decay,
        float level, float lowPass = 0, float detuneCents = 0, float vibratoHz = 0, float vibratoDepth = 0, float release = 0.01f)
    {
        int i0 = (int)(start * Sr), n = (int)(duration * Sr);
        int releaseSamples = Math.Max(1, Math.Min(n / 2, (int)(release * Sr)));
        int attackSamples = Math.Max(1, (int)(attack * Sr));
        var lp = lowPass > 0 ? Biquad.LowPass(lowPass, 0.707f) : default;
        // Glide and decay advance by a constant factor per sample: the exponential curves without a Pow/Exp per sample.
        double f = freq * Math.Pow(2.0, detuneCents / 1200.0) / Sr;
        double glide = n > 0 ? Math.Pow(freqEnd / freq, 1.0 / n) : 1.0;
        float fall = MathF.Exp(-1f / (decay * Sr)), env = 1f;
        double phase = Random.Next();
        float vibrato = MathF.Tau * vibratoHz / Sr;
        for (int i = 0; i < n; i++)
        {
            double step = vibratoDepth > 0 ? f * (1 + vibratoDepth * MathF.Sin(vibrato * i)) : f;
            phase += step;
            phase -= Math.Floor(phase);
            f *= glide;
            float p = (float)phase;
            float x = wave switch
            {
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                Waveform.Square => p < 0.5f ? 1f : -1f,
                _ => MathF.Sin(MathF.Tau * p),
            };
            if (lowPass > 0) x = lp.Process(x);
            float shape = i < attackSamples ? i / (float)attackSamples : (env *= fall);
            float gate = i >= n - releaseSamples ? (n - i) / (float)releaseSamples : 1f;
            Add(i0 + i, x * level * shape * gate);
        }
    }

    /// <summary>A mechanical click: a noise tick plus a short ring at <paramref name="ring"/> Hz.</summary>
    public void Click(float start, float ring, float decay, float level)
    {
        Noise(start, 0.004f, NoiseFilter.HighPass, 2500, 0.7f, 0.0002f, 0.0008f, level);
        Tone(start, decay * 6, Waveform.Sine, ring, ring * 0.97f, 0.0003f, decay, level * 0.6f);
    }

    /// <summary>Soft saturation, then scaling so the loudest sample sits at <paramref name="peak"/> of full scale.</summary>
    public SynthClip Finish(string name, float peak, float drive = 1f, bool loop = false)
    {
        float max = 0;
        for (int i = 0; i < Buffer.Length; i++)
        {
            if (drive > 1f) Buffer[i] = MathF.Tanh(Buffer[i] * drive);
            max = MathF.Max(max, MathF.Abs(Buffer[i]));
        }
        float scale = max > 1e-9f ? peak / max : 0f;
        var pcm = new short[Buffer.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(Buffer[i] * scale * 32767f), -32767, 32767);
        return new SynthClip(name, pcm, ClipSynth.SampleRate, loop);
    }

    /// <summary>
    /// Folds a bed rendered <paramref name="fade"/> s longer than the loop back onto its start with an equal-power
    /// crossfade, so continuously filtered noise joins itself: the first sample continues the last one.
    /// </summary>
    public static void FoldTail(float[] withTail, float[] loop, float fade)
    {
        int f = Math.Min((int)(fade * Sr), withTail.Length - loop.Length);
        int n = loop.Length;
        for (int i = 0; i < n; i++)
        {
            float x = withTail[i];
            if (i < f)
            {
                float w = i / (float)f * MathF.PI / 2;
                x = x * MathF.Sin(w) + withTail[n + i] * MathF.Cos(w);
            }
            loop[i] += x;
        }
    }
}
