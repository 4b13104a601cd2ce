using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Audio;

/// <summary>How a 3D source fades with distance.</summary>
public enum RollOff { Linear, Logarithmic }

/// <summary>
/// Plays clips from an object. <see cref="PlayOneShot"/> overlaps whatever plays; <see cref="Play"/>
/// plays the assigned <see cref="Clip"/> (looping when <see cref="Loop"/> is set). With a spatial blend
/// above 0 the volume falls with distance from the listener (between min and max distance) and the
/// sound pans toward its side of the listener.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(int Handle, float Volume)> voices = new(4);
    private int mainVoice = -1;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>
    /// The mix level of the group the source plays in (music, effects), over <see cref="Volume"/>: what is heard is
    /// volume × gain, so a setting can turn a group down without touching the volumes its owners write. A value that is
    /// negative or not a number is refused.
    /// </summary>
    public float Gain
    {
        get => gain;
        set { if (float.IsFinite(value) && value >= 0f) gain = value; }
    }

    private float gain = 1f;

    /// <summary>The volume the assigned clip plays at now: volume and gain, muting and the distance to the listener.</summary>
    public float AudibleVolume => Spatialise(Volume).Volume;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnWake { get; set; }

    /// <summary>0 = 2D (no attenuation), 1 = fully 3D.</summary>
    public float SpatialBlend { get; set; }
    public RollOff RollOff { get; set; } = RollOff.Logarithmic;
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Per-play overrides recorded for tests: the volume scale of the last one-shot.</summary>
    public float LastOneShotScale { get; private set; }

    public bool IsPlaying => mainVoice >= 0 && Device.IsPlaying(mainVoice);

    private IAudioDevice Device => GameObject.Runtime.Audio.Device;

    protected internal override void OnCreate() => GameObject.Runtime.Audio.Add(this);

    protected internal override void OnEnable()
    {
        if (PlayOnWake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        StopAll();
        GameObject.Runtime.Audio.Remove(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing; a null clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        LastOneShotScale = volumeScale;
        var (vol, pan) = Spatialise(Volume * volumeScale);
        int h = Device.Play(new Voice(clip, vol, Pitch, pan));
        if (h >= 0) voices.Add((h, volumeScale));
        Prune();
    }

    /// <summary>Plays <see cref="Clip"/>, restarting it if it already plays.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Stop();
        var (vol, pan) = Spatialise(Volume);
        mainVoice = Device.Play(new Voice(Clip, vol, Pitch, pan, Loop || Clip.Loop));
    }

    public void Stop()
    {
        if (mainVoice >= 0) Device.Stop(mainVoice);
        mainVoice = -1;
    }

    private void StopAll()
    {
        Stop();
        foreach (var v in voices) Device.Stop(v.Handle);
        voices.Clear();
    }

    internal void RefreshVoices()
    {
        if (State == Lifecycle.Destroyed) return;
        Prune();
        if (mainVoice >= 0)
        {
            var (vol, pan) = Spatialise(Volume);
            Device.Update(mainVoice, vol, Pitch, pan);
        }
        if (SpatialBlend > 0f)
        {
            foreach (var v in voices)
            {
                var (vol, pan) = Spatialise(Volume * v.Volume);
                Device.Update(v.Handle, vol, Pitch, pan);
            }
        }
    }

    private void Prune()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (!Device.IsPlaying(voices[i].Handle)) voices.RemoveAt(i);
    }

    /// <summary>Volume after the gain and distance attenuation, and pan (-1 left … 1 right), for the current listener.</summary>
    public (float Volume, float Pan) Spatialise(float baseVolume)
    {
        var audio = GameObject.Runtime.Audio;
        float v = Mute || audio.Muted ? 0f : Math.Clamp(baseVolume * gain, 0f, 1f);
        if (SpatialBlend <= 0f || audio.Listener == null || !Alive(audio.Listener)) return (v, 0f);
        var lt = audio.Listener.Transform;
        Vector3 offset = Transform.Position - lt.Position;
        float d = offset.Length();
        float att = Attenuation(d);
        float pan = 0f;
        if (d > 1e-3f) pan = Math.Clamp(Vector3.Dot(offset / d, lt.Right), -1f, 1f) * 0.8f;
        float blend = Math.Clamp(SpatialBlend, 0f, 1f);
        return (v * (1f - blend + blend * att), pan * blend);
    }

    /// <summary>Distance gain: 1 inside the min distance, 0 beyond the max distance.</summary>
    public float Attenuation(float distance)
    {
        float min = MathF.Max(0.01f, MinDistance), max = MathF.Max(min, MaxDistance);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return RollOff == RollOff.Linear
            ? 1f - (distance - min) / (max - min)
            : MathF.Min(1f, min / distance) * (1f - (distance - min) / (max - min) * 0.1f);
    }
}
