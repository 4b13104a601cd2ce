using System.Numerics;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Game.Textures;

/// <summary>
/// Deterministic texture generators for the city: facades, ground, materials and signs. Each is a pure function of its
/// arguments (same seed, same bytes, on every machine), runs on the CPU without a window, and returns an opaque square
/// tile that repeats seamlessly in both directions unless its documentation says otherwise. Shapes are laid out for a
/// 256-pixel tile and scaled, so a 512 tile shows the same picture in finer detail.
/// </summary>
public static partial class ProceduralTextures
{
    /// <summary>
    /// The generators' version: raise it with any change that alters a generator's pixels, so pictures cached on
    /// disk by an earlier build are made again rather than shown.
    /// </summary>
    public const int GeneratorVersion = 1;

    /// <summary>The tile side used when none is given.</summary>
    public const int DefaultSize = 256;

    /// <summary>Smallest accepted tile side.</summary>
    public const int MinSize = 128;

    /// <summary>Largest accepted tile side.</summary>
    public const int MaxSize = 1024;

    /// <summary>
    /// Raised with a readable message when an argument was replaced by a fallback (a size that is not a power of two
    /// in [<see cref="MinSize"/>, <see cref="MaxSize"/>], a fraction outside [0, 1]). The host routes it to its log.
    /// </summary>
    public static event Action<string>? Warning;

    /// <summary>Returns a supported tile side: the argument when valid, else the nearest power of two in range.</summary>
    public static int NormalizeSize(int size)
    {
        if (size >= MinSize && size <= MaxSize && (size & (size - 1)) == 0) return size;
        int fallback = size <= MinSize ? MinSize : size >= MaxSize ? MaxSize : (int)Math.Pow(2, Math.Round(Math.Log2(size)));
        Warning?.Invoke($"ProceduralTextures: size {size} is not a power of two in [{MinSize}, {MaxSize}]; using {fallback}.");
        return fallback;
    }

    private static float NormalizeFraction(float value, string name, float fallback)
    {
        if (float.IsFinite(value) && value >= 0 && value <= 1) return value;
        float used = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
        Warning?.Invoke($"ProceduralTextures: {name} {value} is outside [0, 1]; using {used}.");
        return used;
    }

    private static uint Salt(int seed, uint salt) => TileNoise.Hash((int)salt, seed, 0xA341316Cu);

    private static Vector3 Rgb(float r, float g, float b) => new(r, g, b);

    /// <summary>Pixel centre in tile units.</summary>
    private static float U(int x, int size) => (x + 0.5f) / size;
}
