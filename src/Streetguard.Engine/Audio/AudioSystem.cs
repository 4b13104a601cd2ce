namespace Streetguard.Engine.Audio;

/// <summary>The runtime's audio: the device, the active listener and the live sources.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource> sources = new();

    public AudioSystem(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; private set; }
    public AudioListener? Listener { get; internal set; }

    /// <summary>Mutes every source without touching their volumes (the --mute switch, focus loss).</summary>
    public bool Muted { get; set; }

    internal void Add(AudioSource s) => sources.Add(s);
    internal void Remove(AudioSource s) => sources.Remove(s);

    /// <summary>Swaps the device (the window host opens the real one after start-up).</summary>
    public void ReplaceDevice(IAudioDevice device)
    {
        Device.Dispose();
        Device = device;
    }

    /// <summary>Frame phase: moves 3D voices with their sources and the listener.</summary>
    public void Tick(float unscaledDelta)
    {
        foreach (var s in sources) s.RefreshVoices();
        Device.Tick(unscaledDelta);
    }

    public void Dispose() => Device.Dispose();
}
