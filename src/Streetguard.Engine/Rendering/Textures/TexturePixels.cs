using Raylib_cs;

namespace Streetguard.Engine.Rendering.Textures;

/// <summary>
/// An RGBA8 picture in CPU memory, row-major from the top-left pixel, the layout raylib uses for
/// <see cref="PixelFormat.UncompressedR8G8B8A8"/>. Nothing here touches the GPU, so it works without a window.
/// </summary>
public sealed class TexturePixels
{
    /// <summary>Creates a picture of the given size filled with opaque black.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    public TexturePixels(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
        Array.Fill(Pixels, new Color((byte)0, (byte)0, (byte)0, (byte)255));
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, <c>Pixels[y * Width + x]</c>, row 0 at the top.</summary>
    public Color[] Pixels { get; }

    /// <summary>The pixel at (x, y); coordinates wrap, as the texture does when it repeats.</summary>
    public Color this[int x, int y]
    {
        get => Pixels[Wrap(y, Height) * Width + Wrap(x, Width)];
        set => Pixels[Wrap(y, Height) * Width + Wrap(x, Width)] = value;
    }

    /// <summary>The pixels as a tightly packed R, G, B, A byte array.</summary>
    public byte[] ToRgbaBytes()
    {
        var bytes = new byte[Pixels.Length * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            var c = Pixels[i];
            bytes[i * 4] = c.R;
            bytes[i * 4 + 1] = c.G;
            bytes[i * 4 + 2] = c.B;
            bytes[i * 4 + 3] = c.A;
        }
        return bytes;
    }

    /// <summary>
    /// Allocates a raylib <see cref="Image"/> (R8G8B8A8) holding these pixels. The caller owns it and frees it with
    /// <c>Raylib.UnloadImage</c>, usually right after <c>LoadTextureFromImage</c>. Safe without a window.
    /// </summary>
    public unsafe Image ToRaylibImage()
    {
        Image image = Raylib.GenImageColor(Width, Height, Color.Black);
        Pixels.AsSpan().CopyTo(new Span<Color>(image.Data, Width * Height));
        return image;
    }

    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}
