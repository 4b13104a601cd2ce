using Streetguard.Engine.Audio;
using Streetguard.Engine.Audio.Synth;
using Streetguard.Engine.Core;
using Streetguard.Game.Sounds;

namespace Streetguard.Content.Scenes;

/// <summary>
/// Synthesised clips for scene builders. The samples are made once per process (the loops take a
/// moment to render); every request gets its own clip object, since a clip carries its device handle.
/// </summary>
internal static class LevelSounds
{
    private static readonly Dictionary<string, SynthClip> cache = new(StringComparer.OrdinalIgnoreCase);

    public static AudioClip? Get(string name)
    {
        SynthClip? synth;
        lock (cache)
        {
            if (!cache.TryGetValue(name, out synth))
            {
                if (!GameClips.TryBuild(name, out synth, out var error))
                {
                    Log.Warn(error + " The sound stays silent.");
                    return null;
                }
                cache[name] = synth;
            }
        }
        return new AudioClip(synth.Name, synth.Samples, synth.SampleRate, synth.Loop);
    }
}
