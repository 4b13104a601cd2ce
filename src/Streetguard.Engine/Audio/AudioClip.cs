namespace Streetguard.Engine.Audio;

/// <summary>Mono 16-bit PCM sound data. The device uploads it lazily the first time it plays.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, bool loop = false)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
        Loop = loop;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public bool Loop { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The device's handle for this clip (uploaded sound), owned by the device.</summary>
    public object? DeviceHandle { get; set; }

    public override string ToString() => Name;
}
