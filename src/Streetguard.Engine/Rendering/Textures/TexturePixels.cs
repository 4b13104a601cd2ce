using Raylib_cs;
using Color = Streetguard.Engine.Mathx.Color;
using RlColor = Raylib_cs.Color;

namespace Streetguard.Engine.Rendering.Textures;

/// <summary>
/// An RGBA8 picture in CPU memory, row-major from the top-left pixel, the layout raylib uses for
/// <see cref="PixelFormat.UncompressedR8G8B8A8"/>. Nothing here touches the GPU, so it works without a window.
/// Code that paints pixel by pixel uses the indexer, in the engine's <see cref="Color"/>; <see cref="Pixels"/> is the
/// raw buffer the renderer and the texture generators work on.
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
        Pixels = new RlColor[width * height];
        Array.Fill(Pixels, new RlColor((byte)0, (byte)0, (byte)0, (byte)255));
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels in raylib's layout, <c>Pixels[y * Width + x]</c>, row 0 at the top.</summary>
    public RlColor[] Pixels { get; }

    /// <summary>
    /// The pixel at (x, y); coordinates wrap, as the texture does when it repeats. Channels are stored as bytes: a
    /// colour is rounded to the nearest 1/255 and clamped to 0–1, so a colour made from bytes reads back unchanged.
    /// </summary>
    public Color this[int x, int y]
    {
        get
        {
            var p = Pixels[Wrap(y, Height) * Width + Wrap(x, Width)];
            return Color.FromBytes(p.R, p.G, p.B, p.A);
        }
        set => Pixels[Wrap(y, Height) * Width + Wrap(x, Width)] = new RlColor(value.R8, value.G8, value.B8, value.A8);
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
        Image image = Raylib.GenImageColor(Width, Height, RlColor.Black);
        Pixels.AsSpan().CopyTo(new Span<RlColor>(image.Data, Width * Height));
        return image;
    }

    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}
