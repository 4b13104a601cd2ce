using System.Collections.Concurrent;
using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The procedural textures by name, made once per process. A name may end in <c>#seed</c> for a variant
/// (<c>"stripes#3"</c>); without it the seed is 1. An unknown name logs one warning and gets the
/// "missing" checker, so a typo shows on screen instead of failing. With a <see cref="DiskCache"/> the generated
/// pixels are read from and written to disk, keyed by name, seed and the generator's version. The library itself
/// knows only "white" and "missing"; a game <see cref="Register"/>s its own names at start-up.
/// </summary>
public static class TextureLibrary
{
    /// <summary>The shown-instead texture for unknown names.</summary>
    public const string MissingName = "missing";

    /// <summary>
    /// Keyed by the full name, seed suffix included: "grass" and "grass#1" use the same seed but
    /// are two entries with their own pixels.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Texture> cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> warned = new(StringComparer.Ordinal);

    private static readonly object gate = new();
    private static readonly ConcurrentDictionary<string, Generator> generators = new(StringComparer.Ordinal)
    {
        ["white"] = new(_ => Solid(255, 255, 255), 0, Stored: false),
        [MissingName] = new(_ => Checker(), 0, Stored: false),
    };
    private static string[] names = ["white", MissingName];

    /// <summary>A registered generator: pixels from a seed, and the version its disk-cached pictures carry.</summary>
    private sealed record Generator(Func<int, TexturePixels> Make, int Version, bool Stored = true);

    /// <summary>
    /// Makes <paramref name="name"/> known, drawn by <paramref name="generate"/> from the seed. <paramref name="version"/>
    /// goes into the disk cache's key with the name and seed: raise it whenever the generator's pixels change, so a
    /// picture cached by an earlier build is made again. Registering a name again replaces its generator; textures of
    /// that name looked up before (the checker, while it was unknown) are made afresh on their next lookup.
    /// </summary>
    public static void Register(string name, Func<int, TexturePixels> generate, int version)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(generate);
        if (name.Contains('#')) throw new ArgumentException($"Texture name '{name}' holds '#', which starts a seed.", nameof(name));
        if (name is "white" or MissingName) throw new ArgumentException($"Texture name '{name}' is the library's own.", nameof(name));
        lock (gate)
        {
            if (!generators.ContainsKey(name)) names = [.. names, name];
            generators[name] = new Generator(generate, version);
            foreach (var key in cache.Keys)
                if (TrySplit(key, out var baseName, out _) && baseName == name && cache.TryRemove(key, out _)) warned.TryRemove(key, out _);
        }
    }

    /// <summary>
    /// Where generated pixels are kept between runs; none (generate every time, on first use) until a window host
    /// sets one. While one is set, each new texture's pixels are read ahead on the thread pool.
    /// </summary>
    public static TextureDiskCache? DiskCache { get; set; }

    /// <summary>The names <see cref="Get"/> knows (without seeds): its own two, then the registered ones in order.</summary>
    public static IReadOnlyList<string> Names => Volatile.Read(ref names);

    /// <summary>
    /// Checks the name without creating a texture or logging. A seed that does not parse makes the
    /// name unknown, so "grass#x" gives false although "grass" gives true. Unlike Get, it does not
    /// accept null.
    /// </summary>
    public static bool IsKnown(string name) => TrySplit(name, out var baseName, out _) && generators.ContainsKey(baseName);

    /// <summary>The texture of <paramref name="name"/>; the same instance for the same name. Pixels are made on first use.</summary>
    public static Texture Get(string name)
    {
        name ??= MissingName;
        return cache.GetOrAdd(name, static n =>
        {
            if (TrySplit(n, out var baseName, out int seed) && generators.TryGetValue(baseName, out var make))
            {
                var texture = Texture.FromGenerator(n, () => Make(baseName, seed, make));
                // In a window (the only host with a disk cache) a texture asked for is about to be drawn: it is read
                // (or made) on the thread pool while the scene goes on building, so its first frame finds it ready.
                if (DiskCache != null) ThreadPool.UnsafeQueueUserWorkItem(static t => _ = t.Pixels, texture, preferLocal: false);
                return texture;
            }
            if (warned.TryAdd(n, true) && Runtime.HasCurrent)
                Runtime.Current.Log.Write(LogLevel.Warning, $"Texture '{n}' is unknown; showing the '{MissingName}' checker instead.");
            return n == MissingName ? Texture.FromGenerator(n, Checker) : Get(MissingName);
        });
    }

    /// <summary>The pixels of a known name: from the disk cache when it holds them whole, else generated (and stored).</summary>
    private static TexturePixels Make(string baseName, int seed, Generator make)
    {
        var disk = make.Stored ? DiskCache : null;
        // The key is the library's own name and the parsed seed, never the caller's text.
        string key = baseName + "#" + seed.ToString(CultureInfo.InvariantCulture);
        if (disk?.TryLoad(key, make.Version) is { } cached) return cached;
        var made = make.Make(seed);
        disk?.Save(key, make.Version, made);
        return made;
    }

    /// <summary>
    /// Splits at the last '#': "facade/brick#3" gives "facade/brick" and 3, while "facade/brick"
    /// gives itself and 1. An empty or non-numeric suffix returns false, and the outputs should
    /// then be ignored, since a failed parse leaves the seed at 0.
    /// </summary>
    private static bool TrySplit(string name, out string baseName, out int seed)
    {
        seed = 1;
        int hash = name.LastIndexOf('#');
        if (hash < 0)
        {
            baseName = name;
            return true;
        }
        baseName = name[..hash];
        return int.TryParse(name.AsSpan(hash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out seed);
    }

    private static TexturePixels Solid(byte r, byte g, byte b)
    {
        var t = new TexturePixels(4, 4);
        Array.Fill(t.Pixels, new Raylib_cs.Color(r, g, b, (byte)255));
        return t;
    }

    private static TexturePixels Checker()
    {
        var t = new TexturePixels(64, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            t.Pixels[y * 64 + x] = ((x / 16 + y / 16) & 1) == 0 ? new Raylib_cs.Color((byte)255, (byte)0, (byte)200, (byte)255) : new Raylib_cs.Color((byte)20, (byte)20, (byte)20, (byte)255);
        return t;
    }
}
