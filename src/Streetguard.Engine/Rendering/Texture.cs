using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// A picture a material or terrain layer shows: pixels in CPU memory, made at once or on first use by a
/// generator. The renderer uploads it once (with mipmaps, repeating) and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture
{
    private readonly Lazy<TexturePixels> pixels;

    private Texture(string name, Lazy<TexturePixels> pixels)
    {
        Name = name;
        this.pixels = pixels;
    }

    public string Name { get; }

    /// <summary>The pixels; the generator runs on first access (thread-safe, so start-up can build in parallel).</summary>
    public TexturePixels Pixels => pixels.Value;

    public bool IsGenerated => pixels.IsValueCreated;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public static Texture FromPixels(string name, TexturePixels pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        return new Texture(name, new Lazy<TexturePixels>(pixels));
    }

    public static Texture FromGenerator(string name, Func<TexturePixels> generate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        return new Texture(name, new Lazy<TexturePixels>(generate, LazyThreadSafetyMode.ExecutionAndPublication));
    }

    /// <summary>Tells the renderer the pixels were edited in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
