using Raylib_cs;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Audio;

/// <summary>
/// Sound through raylib's mixer. A clip is uploaded the first time it plays; overlapping plays of one clip use
/// a small pool of aliases (copies sharing the samples), and when the pool is busy the oldest one-shot is cut.
/// Looping voices (music, ambience) restart themselves until stopped. Open it with <see cref="TryOpen"/>;
/// without an output device the caller falls back to <see cref="SilentAudioDevice"/>.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Most simultaneous plays of one clip.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly Dictionary<int, VoiceState> voices = new();
    private readonly List<ClipSounds> clips = new();
    private readonly Dictionary<short[], ClipSounds> bySamples = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> finished = new();
    private readonly LogSink? log;
    private int nextHandle = 1;
    private float masterVolume = 1f;
    private bool disposed;

    private RaylibAudioDevice(LogSink? log) => this.log = log;

    /// <summary>
    /// Opens the default output device; null (after one log line) when none opens (raylib then leaves nothing
    /// initialised).
    /// </summary>
    public static RaylibAudioDevice? TryOpen(LogSink? log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log?.Write(LogLevel.Warning, "No audio output device could be opened; the game runs silent.");
            return null;
        }
        return new RaylibAudioDevice(log);
    }

    public bool IsAudible => !disposed;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (!disposed) Raylib.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>The uploaded copies of one clip; index 0 owns the samples, the rest are aliases.</summary>
    private sealed class ClipSounds
    {
        public required AudioClip Clip;
        public required RaylibAudioDevice Owner;
        public bool Valid;
        public readonly List<Sound> Copies = new();
        public readonly List<int> Owners = new(); // handle playing on each copy, 0 when free
    }

    private sealed class VoiceState
    {
        public required ClipSounds Sounds;
        public int Copy;
        public bool Loop;
    }

    public int Play(in Voice voice)
    {
        if (disposed || voice.Clip == null) return -1;
        var sounds = Upload(voice.Clip);
        if (!sounds.Valid) return -1;
        int copy = FreeCopy(sounds);
        if (copy < 0) return -1;
        var sound = sounds.Copies[copy];
        int handle = nextHandle++;
        sounds.Owners[copy] = handle;
        voices[handle] = new VoiceState { Sounds = sounds, Copy = copy, Loop = voice.Loop || voice.Clip.Loop };
        Apply(sound, voice.Volume, voice.Pitch, voice.Pan);
        Raylib.PlaySound(sound);
        return handle;
    }

    public void Update(int handle, float volume, float pitch, float pan)
    {
        if (!disposed && voices.TryGetValue(handle, out var v)) Apply(v.Sounds.Copies[v.Copy], volume, pitch, pan);
    }

    public void Stop(int handle)
    {
        if (disposed || !voices.Remove(handle, out var v)) return;
        Raylib.StopSound(v.Sounds.Copies[v.Copy]);
        v.Sounds.Owners[v.Copy] = 0;
    }

    public bool IsPlaying(int handle)
    {
        if (disposed || !voices.TryGetValue(handle, out var v)) return false;
        return v.Loop || Raylib.IsSoundPlaying(v.Sounds.Copies[v.Copy]);
    }

    /// <summary>Restarts looping voices that reached their end and forgets finished one-shots.</summary>
    public void Tick(float unscaledDelta)
    {
        if (disposed || voices.Count == 0) return;
        finished.Clear();
        foreach (var (handle, v) in voices)
        {
            var sound = v.Sounds.Copies[v.Copy];
            if (Raylib.IsSoundPlaying(sound)) continue;
            if (v.Loop) Raylib.PlaySound(sound);
            else finished.Add(handle);
        }
        foreach (var h in finished)
        {
            var v = voices[h];
            v.Sounds.Owners[v.Copy] = 0;
            voices.Remove(h);
        }
    }

    /// <summary>
    /// A copy not in use, a new alias when the pool has room, else the oldest one-shot (its voice ends).
    /// Aliases are only made from a valid sound: raylib crashes on an alias of an invalid one.
    /// </summary>
    private int FreeCopy(ClipSounds s)
    {
        for (int i = 0; i < s.Copies.Count; i++)
        {
            int owner = s.Owners[i];
            if (owner == 0) return i;
            if (!voices.TryGetValue(owner, out var v) || (!v.Loop && !Raylib.IsSoundPlaying(s.Copies[i])))
            {
                voices.Remove(owner);
                s.Owners[i] = 0;
                return i;
            }
        }
        if (s.Copies.Count < MaxVoicesPerClip && Raylib.IsSoundValid(s.Copies[0]))
        {
            var alias = Raylib.LoadSoundAlias(s.Copies[0]);
            if (Raylib.IsSoundValid(alias))
            {
                s.Copies.Add(alias);
                s.Owners.Add(0);
                return s.Copies.Count - 1;
            }
        }
        int oldest = -1;
        for (int i = 0; i < s.Copies.Count; i++)
        {
            if (voices.TryGetValue(s.Owners[i], out var v) && v.Loop) continue;
            if (oldest < 0 || s.Owners[i] < s.Owners[oldest]) oldest = i;
        }
        if (oldest < 0) return -1; // every copy holds a loop; a loop is never cut for a one-shot
        voices.Remove(s.Owners[oldest]);
        Raylib.StopSound(s.Copies[oldest]);
        s.Owners[oldest] = 0;
        return oldest;
    }

    private unsafe ClipSounds Upload(AudioClip clip)
    {
        // A handle left by an earlier device is stale and must not be played.
        if (clip.DeviceHandle is ClipSounds known && known.Owner == this) return known;
        // Clips made from one sample buffer (one synthesised sound in several scenes) share one upload.
        if (bySamples.TryGetValue(clip.Samples, out var shared))
        {
            clip.DeviceHandle = shared;
            return shared;
        }
        var s = new ClipSounds { Clip = clip, Owner = this };
        clip.DeviceHandle = s;
        clips.Add(s);
        bySamples[clip.Samples] = s;
        if (clip.Samples.Length == 0)
        {
            log?.Write(LogLevel.Warning, $"Audio clip '{clip.Name}' has no samples; it is not played.");
            return s;
        }
        // raylib frees the wave's buffer itself, so it must come from raylib's allocator.
        int n = clip.Samples.Length;
        short* pcm = (short*)Raylib.MemAlloc((uint)(n * sizeof(short)));
        clip.Samples.AsSpan().CopyTo(new Span<short>(pcm, n));
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            log?.Write(LogLevel.Warning, $"Audio clip '{clip.Name}' could not be uploaded to the sound device; it is not played.");
            return s;
        }
        s.Valid = true;
        s.Copies.Add(sound);
        s.Owners.Add(0);
        return s;
    }

    /// <summary>The engine's pan runs −1 (left) to 1 (right); raylib's runs 1 (left) to 0 (right), 0.5 centred.</summary>
    public static float ToRaylibPan(float pan) => 0.5f - 0.5f * (float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f);

    private static void Apply(Sound sound, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(sound, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        Raylib.SetSoundPitch(sound, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f);
        Raylib.SetSoundPan(sound, ToRaylibPan(pan));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in clips)
        {
            if (s.Clip.DeviceHandle == s) s.Clip.DeviceHandle = null;
            for (int i = s.Copies.Count - 1; i >= 0; i--)
            {
                Raylib.StopSound(s.Copies[i]);
                if (i > 0) Raylib.UnloadSoundAlias(s.Copies[i]);
                else Raylib.UnloadSound(s.Copies[i]);
            }
        }
        clips.Clear();
        bySamples.Clear();
        voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
