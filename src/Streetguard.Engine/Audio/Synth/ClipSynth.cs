using System.Diagnostics.CodeAnalysis;

namespace Streetguard.Engine.Audio.Synth;

/// <summary>
/// The catalogue of sounds made from code: mono 16-bit PCM at 44.1 kHz, the same samples on every run and machine
/// (each clip's noise is seeded from its name). A game registers a builder per clip name at start-up
/// (<see cref="Register"/>), usually painting a <see cref="Track"/>; this class only looks builders up and runs them.
/// CPU only, so it works without an audio device.
/// </summary>
public static class ClipSynth
{
    /// <summary>Sample rate of every clip.</summary>
    public const int SampleRate = 44100;

    private static readonly object gate = new();
    private static readonly Dictionary<string, Func<uint, SynthClip>> catalogue = new(StringComparer.OrdinalIgnoreCase);
    private static string[] names = [];

    /// <summary>
    /// Makes <paramref name="build"/> the builder of <paramref name="name"/> (case-insensitive) for the whole process.
    /// It is given the clip's seed (from its name) and must return a clip under that name. Registering a name again
    /// replaces its builder and keeps its place in <see cref="Names"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    public static void Register(string name, Func<uint, SynthClip> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (gate)
        {
            if (!catalogue.ContainsKey(name)) names = [.. names, name];
            catalogue[name] = build;
        }
    }

    /// <summary>Every name <see cref="Build"/> accepts, in the order they were registered.</summary>
    public static IReadOnlyList<string> Names => Volatile.Read(ref names);

    /// <summary>
    /// Builds the named clip (case-insensitive). On an unknown or empty name returns false, a null clip and a message
    /// naming the problem; it never throws.
    /// </summary>
    public static bool TryBuild(string? name, [NotNullWhen(true)] out SynthClip? clip, out string? error)
    {
        clip = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "ClipSynth: no clip name given.";
            return false;
        }
        Func<uint, SynthClip>? make;
        lock (gate) catalogue.TryGetValue(name, out make);
        if (make == null)
        {
            error = $"ClipSynth: unknown clip \"{name}\"; known clips: {string.Join(", ", Names)}.";
            return false;
        }
        clip = make(SynthRandom.SeedOf(name.ToLowerInvariant()));
        error = null;
        return true;
    }

    /// <summary>Builds the named clip, or returns null for an unknown name (use <see cref="TryBuild"/> for the reason).</summary>
    public static SynthClip? Build(string? name) => TryBuild(name, out var clip, out _) ? clip : null;

    /// <summary>
    /// Builds every registered clip, in <see cref="Names"/> order. Clips are independent, so they are built in
    /// parallel; each has its own seeded generator, so the result does not depend on the order they finish in.
    /// </summary>
    public static IReadOnlyList<SynthClip> BuildAll()
    {
        var all = Names;
        var clips = new SynthClip[all.Count];
        Parallel.For(0, clips.Length, i => clips[i] = Build(all[i])!);
        return clips;
    }
}
