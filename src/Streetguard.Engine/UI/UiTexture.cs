using Raylib_cs;
using Streetguard.Engine.Rendering.Textures;
using RlColor = Raylib_cs.Color;

namespace Streetguard.Engine.UI;

/// <summary>
/// A picture for the UI: RGBA pixels in CPU memory (usable without a window) and, once drawn, a GPU copy
/// uploaded lazily by the UI renderer. Call <see cref="MarkDirty"/> after changing the pixels, <see cref="Unload"/>
/// to free the GPU copy.
/// </summary>
public sealed class UiTexture
{
    private Texture2D gpu;
    private bool uploaded;
    private bool dirty = true;

    public UiTexture(TexturePixels pixels, string name = "")
    {
        Pixels = pixels ?? throw new ArgumentNullException(nameof(pixels));
        Name = name;
    }

    /// <summary>From tightly packed R, G, B, A bytes, row 0 at the top.</summary>
    /// <exception cref="ArgumentException">The byte count is not width × height × 4.</exception>
    public static UiTexture FromRgba(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        var px = new TexturePixels(width, height);
        for (int i = 0; i < width * height; i++)
            px.Pixels[i] = new RlColor(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        return new UiTexture(px, name);
    }

    public string Name { get; }
    public TexturePixels Pixels { get; }
    public int Width => Pixels.Width;
    public int Height => Pixels.Height;

    /// <summary>Draw with bilinear filtering (true) or nearest pixels.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkDirty()
    {
        dirty = true;
        Version++;
    }

    /// <summary>Bumped by <see cref="MarkDirty"/>: lets the UI renderer's cached layers see new pixels.</summary>
    internal int Version { get; private set; }

    /// <summary>The GPU texture, uploaded or refreshed now. Needs a window.</summary>
    internal Texture2D Gpu()
    {
        if (!uploaded)
        {
            var img = Pixels.ToRaylibImage();
            gpu = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(gpu, Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            uploaded = true;
            dirty = false;
        }
        else if (dirty)
        {
            Raylib.UpdateTexture(gpu, Pixels.Pixels);
            dirty = false;
        }
        return gpu;
    }

    /// <summary>Frees the GPU copy (it is uploaded again if drawn later). Needs the window that uploaded it.</summary>
    public void Unload()
    {
        if (!uploaded) return;
        if (Raylib.IsWindowReady()) Raylib.UnloadTexture(gpu);
        uploaded = false;
        dirty = true;
    }
}
