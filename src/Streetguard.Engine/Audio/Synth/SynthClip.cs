using Raylib_cs;

namespace Streetguard.Engine.Audio.Synth;

/// <summary>A synthesised sound: mono 16-bit PCM at <see cref="SampleRate"/> Hz.</summary>
/// <param name="Name">The catalogue name it was built from (see <see cref="ClipSynth.Names"/>).</param>
/// <param name="Samples">Mono samples, -32767..32767.</param>
/// <param name="SampleRate">Samples per second (always <see cref="ClipSynth.SampleRate"/>).</param>
/// <param name="Loop">True for beds and music made to repeat: the last sample runs straight on into the first.</param>
public sealed record SynthClip(string Name, short[] Samples, int SampleRate, bool Loop)
{
    /// <summary>Length in seconds.</summary>
    public double Duration => Samples.Length / (double)SampleRate;

    /// <summary>
    /// Copies the samples into a raylib <see cref="Wave"/> whose buffer comes from <c>MemAlloc</c>, so
    /// <c>UnloadWave</c> can free it. CPU only: safe without an audio device.
    /// </summary>
    public unsafe Wave ToRaylibWave()
    {
        short* pcm = (short*)Raylib.MemAlloc((uint)(Samples.Length * sizeof(short)));
        Samples.AsSpan().CopyTo(new Span<short>(pcm, Samples.Length));
        return new Wave { SampleCount = (uint)Samples.Length, SampleRate = (uint)SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
    }
}
