using System.Runtime.CompilerServices;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Hosting;

/// <summary>
/// A host without a window for tests and tools: fixed step (1/60 s unless told otherwise), silent audio,
/// a temporary preference store, a fixed seed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 1, float step = 1f / 60f, PreferenceDatabase? preferences = null, bool echoLog = false)
    {
        FrameStep = step;
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Preferences = preferences,
            AudioDevice = new SilentAudioDevice(),
            EchoLogToConsole = echoLog,
        });
    }

    public Runtime Runtime { get; }
    public float FrameStep { get; set; }
    public SilentAudioDevice Audio => (SilentAudioDevice)Runtime.Audio.Device;
    public LogSink Log => Runtime.Log;

    /// <summary>Runs before every frame's phases (tests inject input here).</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>Loads a scene at once, as a host starts.</summary>
    public HeadlessHost Load(string sceneName)
    {
        if (!Runtime.Scenes.LoadImmediately(sceneName))
            throw new ArgumentException($"Unknown scene '{sceneName}'.", nameof(sceneName));
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(Runtime);
            FrameLoop.Step(Runtime, FrameStep);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; returns false when the budget runs out first.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds and returns the frames that took; when the budget runs out first
    /// it throws, naming <paramref name="because"/> (what was awaited; the condition's own text when not given) and the
    /// frames spent, so a wait that matters cannot pass unseen.
    /// </summary>
    public int Require(Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string because = "")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException(FormattableString.Invariant(
            $"Waited {maxFrames} frame{(maxFrames == 1 ? "" : "s")} ({maxFrames * FrameStep:0.##} s) in vain: {because}."));
    }

    public void Dispose() => Runtime.Dispose();
}
