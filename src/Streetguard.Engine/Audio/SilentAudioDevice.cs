namespace Streetguard.Engine.Audio;

/// <summary>
/// The device used headless, muted, or when no output device opens: it plays nothing, but records what
/// was played and keeps each voice "playing" for the clip's length so game code sees the same timing.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>
    /// Plays the record keeps, newest last. Tests count plays over a few seconds (a few hundred at most) and
    /// <see cref="PlayCount"/> covers the whole run, so the record need not hold more.
    /// </summary>
    public const int RecordCapacity = 1024;

    // Sized up front: a long run fills the ring without growing it.
    private readonly Queue<PlayedSound> played = new(RecordCapacity);
    private readonly Dictionary<int, float> remaining = new();
    private readonly List<int> finished = new();
    private int nextHandle = 1;

    public Func<long>? FrameSource { get; set; }
    public bool IsAudible => false;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The most recent plays, oldest first.</summary>
    public IReadOnlyCollection<PlayedSound> Played => played;

    /// <summary>Every play since the device was made, including those the record has let go.</summary>
    public long PlayCount { get; private set; }

    /// <summary>Voices still "playing" (a looping one until it is stopped).</summary>
    public int VoiceCount => remaining.Count;

    public int Count(string clipName) => played.Count(p => p.ClipName == clipName);

    public void ClearRecord() => played.Clear();

    public int Play(in Voice voice)
    {
        if (played.Count == RecordCapacity) played.Dequeue();
        played.Enqueue(new PlayedSound(voice.Clip.Name, voice.Volume, voice.Pitch, voice.Pan, FrameSource?.Invoke() ?? 0));
        PlayCount++;
        int h = nextHandle++;
        if (voice.Loop || voice.Clip.Loop) remaining[h] = float.PositiveInfinity;
        else remaining[h] = voice.Clip.Length / MathF.Max(0.01f, voice.Pitch);
        return h;
    }

    public void Update(int handle, float volume, float pitch, float pan) { }
    public void Stop(int handle) => remaining.Remove(handle);
    public bool IsPlaying(int handle) => remaining.ContainsKey(handle);

    public void Tick(float unscaledDelta)
    {
        if (remaining.Count == 0) return;
        finished.Clear();
        foreach (var (h, t) in remaining)
            if (t - unscaledDelta <= 0f) finished.Add(h);
        foreach (var h in finished) remaining.Remove(h);
        if (remaining.Count == 0) return;
        // Through a reused buffer: the dictionary cannot be written while it is enumerated, and a copy per frame allocates.
        finished.Clear();
        foreach (var h in remaining.Keys) finished.Add(h);
        foreach (var h in finished) remaining[h] -= unscaledDelta;
    }

    public void Dispose() { }
}
