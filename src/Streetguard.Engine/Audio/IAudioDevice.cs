namespace Streetguard.Engine.Audio;

/// <summary>One sound as the mixer should hear it this frame.</summary>
public readonly record struct Voice(AudioClip Clip, float Volume, float Pitch, float Pan, bool Loop = false);

/// <summary>
/// Where sounds go: the raylib device when an output device opens, the silent device otherwise.
/// Sources compute volume and pan from the listener; devices only play.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound reaches a speaker.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a one-shot; returns a handle for <see cref="Update"/> and <see cref="Stop"/>, or -1.</summary>
    int Play(in Voice voice);

    /// <summary>Changes a playing voice (3D sources move every frame).</summary>
    void Update(int handle, float volume, float pitch, float pan);

    void Stop(int handle);
    bool IsPlaying(int handle);

    /// <summary>Master volume 0–1 applied after every source.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once per frame (streams and voice bookkeeping).</summary>
    void Tick(float unscaledDelta);
}

/// <summary>A sound a device was asked to play, kept for tests and diagnostics.</summary>
public readonly record struct PlayedSound(string ClipName, float Volume, float Pitch, float Pan, long Frame);
