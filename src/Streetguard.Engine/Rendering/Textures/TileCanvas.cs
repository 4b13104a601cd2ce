/*
 * Paints a square picture by changing one shared buffer in place, so later calls draw over earlier
 * ones and their order shows in the result. The shape methods work out an opacity or factor per
 * pixel and hand it to Blend or Multiply, which find the slot through Index. Values may leave 0 to
 * 1 while painting; ToPixels rounds and clamps them at the end.
 */
using System.Numerics;
using Raylib_cs;

namespace Streetguard.Engine.Rendering.Textures;

/// <summary>
/// Float RGB working buffer. Every write wraps around the edges, so a shape drawn across one edge continues on the
/// opposite side and the finished picture tiles.
/// </summary>
public sealed class TileCanvas
{
    public TileCanvas(int size, Vector3 fill)
    {
        Size = size;
        Px = new Vector3[size * size];
        Array.Fill(Px, fill);
    }

    public int Size { get; }

    public Vector3[] Px { get; }

    public Vector3 this[int x, int y]
    {
        get => Px[Index(x, y)];
        set => Px[Index(x, y)] = value;
    }

    /// <summary>Scales a length given for a 256-pixel tile to this canvas.</summary>
    public int S(float units256) => (int)MathF.Round(units256 * Size / 256f);

    /// <summary>
    /// Keeps the fraction that S rounds off: on a 128-pixel canvas 3 units give 1.5 here and 2 from
    /// S, while 1 unit gives 0.5 here and 0 from S, since midpoints round to even.
    /// </summary>
    public float Sf(float units256) => units256 * Size / 256f;

    public void Blend(int x, int y, Vector3 c, float alpha)
    {
        if (alpha <= 0) return;
        int i = Index(x, y);
        // The cap stops the lerp from overshooting the target colour.
        Px[i] = Vector3.Lerp(Px[i], c, MathF.Min(alpha, 1f));
    }

    public void Multiply(int x, int y, float factor)
    {
        int i = Index(x, y);
        Px[i] *= factor;
    }

    /// <summary>
    /// A rectangle wider or taller than the canvas wraps onto itself, blending some pixels more
    /// than once.
    /// </summary>
    public void FillRect(int x0, int y0, int w, int h, Vector3 c, float alpha = 1f)
    {
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
            Blend(x, y, c, alpha);
    }

    public void ShadeRect(int x0, int y0, int w, int h, float factor)
    {
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
            Multiply(x, y, factor);
    }

    /// <summary>An anti-aliased line of the given width.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Vector3 c, float alpha)
    {
        float minX = MathF.Min(x0, x1) - width, maxX = MathF.Max(x0, x1) + width;
        float minY = MathF.Min(y0, y1) - width, maxY = MathF.Max(y0, y1) + width;
        // The floor on the squared length keeps a zero-length line from dividing by zero; it then
        // draws a round dot.
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        for (int x = (int)MathF.Floor(minX); x <= (int)MathF.Ceiling(maxX); x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float t = Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0f, 1f);
            float ex = x0 + t * dx - px, ey = y0 + t * dy - py;
            float d = MathF.Sqrt(ex * ex + ey * ey);
            // With width 2, cover is 1 up to 0.5 from the line, 0.5 at distance 1 and 0 from 1.5.
            float cover = Math.Clamp(width * 0.5f + 0.5f - d, 0f, 1f);
            Blend(x, y, c, cover * alpha);
        }
    }

    public void Disc(float cx, float cy, float r, Vector3 c, float alpha)
    {
        for (int y = (int)MathF.Floor(cy - r - 1); y <= (int)MathF.Ceiling(cy + r + 1); y++)
        for (int x = (int)MathF.Floor(cx - r - 1); x <= (int)MathF.Ceiling(cx + r + 1); x++)
        {
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            Blend(x, y, c, Math.Clamp(r + 0.5f - d, 0f, 1f) * alpha);
        }
    }

    /// <summary>Multiplies every pixel by 1 ± amount of per-pixel hash grain.</summary>
    public void Grain(float amount, uint seed)
    {
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
            Px[y * Size + x] *= 1f + (TileNoise.Hash01(x, y, seed) * 2f - 1f) * amount;
    }

    public TexturePixels ToPixels()
    {
        var t = new TexturePixels(Size, Size);
        for (int i = 0; i < Px.Length; i++)
        {
            var p = Px[i];
            t.Pixels[i] = new Color(ToByte(p.X), ToByte(p.Y), ToByte(p.Z), (byte)255);
        }
        return t;
    }

    /// <summary>
    /// Clamping comes before the cast, which would otherwise wrap: 1.2 gives 306, stored as 255 and
    /// not 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private int Index(int x, int y) => TileNoise.Wrap(y, Size) * Size + TileNoise.Wrap(x, Size);
}
