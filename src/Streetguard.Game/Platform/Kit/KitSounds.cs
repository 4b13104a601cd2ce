using Streetguard.Engine.Audio;
using Streetguard.Engine.Audio.Synth;
using Streetguard.Engine.Core;
using Streetguard.Game.Sounds;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Synthesised clips for the kit's parts. The samples are rendered once per process; each caller gets its own clip
/// object, because a clip carries the handle of the device it was uploaded to.
/// </summary>
public static class KitSounds
{
    private static readonly Dictionary<string, SynthClip> cache = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The named clip, or null (logged) for a name the synthesiser does not know.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        SynthClip? synth;
        lock (cache)
        {
            if (!cache.TryGetValue(name, out synth))
            {
                if (!GameClips.TryBuild(name, out synth, out var error))
                {
                    if (Runtime.HasCurrent) Log.Warn(error + " The sound stays silent.");
                    return null;
                }
                cache[name] = synth;
            }
        }
        return new AudioClip(synth.Name, synth.Samples, synth.SampleRate, synth.Loop);
    }
}
