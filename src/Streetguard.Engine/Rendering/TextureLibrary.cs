using System.Collections.Concurrent;
using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The procedural textures by name, made once per process. A name may end in <c>#seed</c> for a variant
/// (<c>"facade/brick#3"</c>); without it the seed is 1. An unknown name logs one warning and gets the
/// "missing" checker, so a typo shows on screen instead of failing. With a <see cref="DiskCache"/> the generated
/// pixels are read from and written to disk, keyed by name, seed and <see cref="ProceduralTextures.GeneratorVersion"/>.
/// </summary>
public static class TextureLibrary
{
    /// <summary>The shown-instead texture for unknown names.</summary>
    public const string MissingName = "missing";

    private static readonly ConcurrentDictionary<string, Texture> cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> warned = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, Func<int, TexturePixels>> generators = new(StringComparer.Ordinal)
    {
        ["white"] = _ => Solid(255, 255, 255),
        [MissingName] = _ => Checker(),
        ["facade/brick"] = s => ProceduralTextures.Facade(FacadeStyle.Brick, s),
        ["facade/office"] = s => ProceduralTextures.Facade(FacadeStyle.ConcreteOffice, s),
        ["facade/glass"] = s => ProceduralTextures.Facade(FacadeStyle.GlassCurtain, s),
        ["facade/oldtown"] = s => ProceduralTextures.Facade(FacadeStyle.OldTown, s),
        ["facade/brick/night"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.Brick, s).Albedo,
        ["facade/office/night"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.ConcreteOffice, s).Albedo,
        ["facade/glass/night"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.GlassCurtain, s).Albedo,
        ["facade/oldtown/night"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.OldTown, s).Albedo,
        ["facade/brick/night-glow"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.Brick, s).Emission,
        ["facade/office/night-glow"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.ConcreteOffice, s).Emission,
        ["facade/glass/night-glow"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.GlassCurtain, s).Emission,
        ["facade/oldtown/night-glow"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.OldTown, s).Emission,
        ["asphalt"] = s => ProceduralTextures.Asphalt(s),
        ["asphalt/lanes"] = s => ProceduralTextures.Asphalt(s, AsphaltMarking.Lanes),
        ["asphalt/crosswalk"] = s => ProceduralTextures.Asphalt(s, AsphaltMarking.Crosswalk),
        ["sidewalk"] = s => ProceduralTextures.Sidewalk(s),
        ["sidewalk/kerb"] = s => ProceduralTextures.Sidewalk(s, kerb: true),
        ["grass"] = s => ProceduralTextures.Grass(s),
        ["metal/brushed"] = s => ProceduralTextures.Metal(s),
        ["metal/painted"] = s => ProceduralTextures.Metal(s, MetalFinish.Painted),
        ["metal/corrugated"] = s => ProceduralTextures.Metal(s, MetalFinish.Corrugated),
        ["camo/woodland"] = s => ProceduralTextures.Camouflage(s),
        ["camo/urban"] = s => ProceduralTextures.Camouflage(s, CamoPattern.Urban),
        ["crate"] = s => ProceduralTextures.WoodCrate(s),
        ["sandbags"] = s => ProceduralTextures.Sandbags(s),
        ["sign/street"] = s => ProceduralTextures.Sign(SignKind.StreetName, s),
        ["sign/warning"] = s => ProceduralTextures.Sign(SignKind.Warning, s),
        ["sign/poster"] = s => ProceduralTextures.Sign(SignKind.Poster, s),
    };

    /// <summary>
    /// Where generated pixels are kept between runs; none (generate every time, on first use) until a window host
    /// sets one. While one is set, each new texture's pixels are read ahead on the thread pool.
    /// </summary>
    public static TextureDiskCache? DiskCache { get; set; }

    /// <summary>The names <see cref="Get"/> knows (without seeds).</summary>
    public static IEnumerable<string> Names => generators.Keys;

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
    private static TexturePixels Make(string baseName, int seed, Func<int, TexturePixels> make)
    {
        var disk = baseName is "white" or MissingName ? null : DiskCache;
        // The key is the library's own name and the parsed seed, never the caller's text.
        string key = baseName + "#" + seed.ToString(CultureInfo.InvariantCulture);
        if (disk?.TryLoad(key, ProceduralTextures.GeneratorVersion) is { } cached) return cached;
        var made = make(seed);
        disk?.Save(key, ProceduralTextures.GeneratorVersion, made);
        return made;
    }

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
