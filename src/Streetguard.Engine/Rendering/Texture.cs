using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// A picture a material or terrain layer shows: pixels in CPU memory, made at once or on first use by a
/// generator. The renderer uploads it once (with mipmaps, repeating) and again after <see cref="MarkChanged"/>.
/// A generated texture's pixels can be let go once uploaded (<see cref="ReleasePixels"/>); the next access makes
/// them again, so only the GPU copy stays resident.
/// </summary>
public sealed class Texture
{
    private readonly Func<TexturePixels>? generate;
    private readonly object gate = new();
    private TexturePixels? pixels;

    private Texture(string name, TexturePixels? pixels, Func<TexturePixels>? generate)
    {
        Name = name;
        this.pixels = pixels;
        this.generate = generate;
    }

    public string Name { get; }

    /// <summary>The pixels; the generator runs on first access (thread-safe, so start-up can build in parallel).</summary>
    public TexturePixels Pixels
    {
        get
        {
            var p = Volatile.Read(ref pixels);
            if (p != null) return p;
            lock (gate)
            {
                p = pixels ?? generate!();
                Volatile.Write(ref pixels, p);
                return p;
            }
        }
    }

    public bool IsGenerated => Volatile.Read(ref pixels) != null;

    /// <summary>Whether <see cref="ReleasePixels"/> can drop the pixels: a generator can make them again.</summary>
    public bool CanReleasePixels => generate != null;

    /// <summary>Lets a generated texture's pixels go (after upload); pixels given directly are kept.</summary>
    public void ReleasePixels()
    {
        if (generate == null) return;
        lock (gate) Volatile.Write(ref pixels, null);
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public static Texture FromPixels(string name, TexturePixels pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        return new Texture(name, pixels, null);
    }

    public static Texture FromGenerator(string name, Func<TexturePixels> generate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        return new Texture(name, null, generate);
    }

    /// <summary>Tells the renderer the pixels were edited in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
