using System.Globalization;
using System.Reflection;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;

namespace Streetguard.Soak;

/// <summary>
/// What a runtime holds at one moment, counted by kind: objects by name (figures dropped, so "Spawned rifleman 12"
/// and "Spawned rifleman 3" count together), components by type, and the engine's own records. Two censuses
/// apart show what a long run piles up when its memory grows.
/// </summary>
public sealed class Census
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Counts => counts;

    public static Census Take(Runtime rt)
    {
        var c = new Census();
        var objects = rt.Objects.Objects;
        c.Add("objects", objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            c.Add("object " + Stem(o.Name), 1);
            foreach (var comp in o.Components) c.Add("component " + comp.GetType().Name, 1);
        }
        // Both records are rings sized up front: their counts rise as they fill, and only the log's kept messages add memory.
        c.Add(string.Create(CultureInfo.InvariantCulture, $"log entries kept (ring of {LogSink.RecordCapacity})"), rt.Log.Entries.Count);
        c.Add("scheduler calls pending", rt.Scheduler.PendingInvokes);
        c.Add("scheduler sequences running", rt.Scheduler.RunningSequences);
        if (rt.Audio.Device is SilentAudioDevice silent)
        {
            c.Add(string.Create(CultureInfo.InvariantCulture, $"sounds recorded (ring of {SilentAudioDevice.RecordCapacity})"), silent.Played.Count);
            c.Add("voices playing", silent.VoiceCount);
        }
        foreach (var (name, count) in StaticCollections()) c.Add("static " + name, count);
        return c;
    }

    /// <summary>Every static collection of the game's assemblies with its count: caches and lists kept for the process.</summary>
    private static IEnumerable<(string Name, int Count)> StaticCollections()
    {
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name?.StartsWith("Streetguard.", StringComparison.Ordinal) != true) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(Statics))
                {
                    if (field.IsLiteral) continue;
                    object? value;
                    try { value = field.GetValue(null); }
                    catch (Exception e) when (e is TypeInitializationException or TargetInvocationException or NotSupportedException) { continue; }
                    if (value is System.Collections.ICollection collection) yield return ($"{type.Name}.{field.Name}", collection.Count);
                }
            }
        }
    }

    private void Add(string key, int n) => counts[key] = counts.GetValueOrDefault(key) + n;

    private static string Stem(string name)
    {
        Span<char> buffer = stackalloc char[Math.Min(name.Length, 64)];
        int n = 0;
        foreach (char ch in name)
        {
            if (n == buffer.Length) break;
            if (!char.IsAsciiDigit(ch)) buffer[n++] = ch;
        }
        return new string(buffer[..n]).Trim();
    }

    /// <summary>The kinds whose count rose most from <paramref name="first"/> to <paramref name="last"/>, largest rise first.</summary>
    public static IEnumerable<string> Growth(Census first, Census last, int top)
    {
        return last.counts
            .Select(p => (p.Key, From: first.counts.GetValueOrDefault(p.Key), To: p.Value))
            .Where(r => r.To > r.From)
            .OrderByDescending(r => r.To - r.From)
            .ThenBy(r => r.Key, StringComparer.Ordinal)
            .Take(top)
            .Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Key}: {r.From} -> {r.To}"));
    }
}
