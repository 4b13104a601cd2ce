/*
 * Paints street-name plates, warning diamonds and posters on the CPU and hands back their pixels.
 * Sign is the way in: it settles the size, turns the seed into a salt, shortens long lettering and
 * passes one canvas to the painter for the kind. Each painter fills the whole background first and
 * then lays shapes over it, so the order of the drawing calls decides what stays visible. Noise,
 * palette, lettering and skyline all come from that salt, which keeps the result a function of the
 * arguments. Text and Rivets are stamping helpers for the painters.
 */
using System.Numerics;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Game.Textures;

// Signs and posters: flat plates for mesh-UV faces. Their rims run around all four edges, so they still repeat cleanly.
public static partial class ProceduralTextures
{
    /// <summary>
    /// The seed picks by index modulo the length, so adding, removing or reordering entries changes
    /// the picture many seeds give; GeneratorVersion must then rise.
    /// </summary>
    private static readonly string[] StreetNames = ["MAIN ST", "KING ST", "PARK AVE", "5TH AVE", "MARKET ST", "HARBOR RD", "MILL LN"];
    private static readonly string[] Headlines = ["CITY NIGHTS", "NEW SEASON", "COLA", "SALE 50%", "LIVE MUSIC", "RADIO 98"];

    /// <summary>
    /// A sign or poster. <paramref name="text"/> overrides the lettering the seed picks (capitals, digits and
    /// <c>! % - . &amp;</c>; other characters draw blank, and text too long to fit is cut to 12 characters).
    /// </summary>
    public static TexturePixels Sign(SignKind kind, int seed, string? text = null, int size = DefaultSize)
    {
        int n = NormalizeSize(size);
        uint s = Salt(seed, 800);
        var c = new TileCanvas(n, Vector3.Zero);
        // The cut comes before the switch, so both lettered kinds get at most 12 characters; null
        // passes through and lets the seed choose.
        if (text is { Length: > 12 })
        {
            Warning?.Invoke($"ProceduralTextures: sign text \"{text}\" is longer than 12 characters; it is cut.");
            text = text[..12];
        }
        // A kind without a case of its own falls to the street sign.
        switch (kind)
        {
            case SignKind.Warning: WarningSign(c, s); break;
            case SignKind.Poster: Poster(c, s, text ?? Headlines[TileNoise.Hash(1, s) % Headlines.Length]); break;
            default: StreetSign(c, s, text ?? StreetNames[TileNoise.Hash(1, s) % StreetNames.Length]); break;
        }
        return c.ToPixels();
    }

    private static void StreetSign(TileCanvas c, uint s, string text)
    {
        int n = c.Size;
        var plate = Rgb(0.04f, 0.38f, 0.20f);
        var white = Rgb(0.94f, 0.95f, 0.93f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
            c[x, y] = plate * (0.94f + 0.1f * TileNoise.Fbm(U(x, n), U(y, n), 8, 3, s + 1));
        int inset = c.S(10), rim = c.S(6);
        c.FillRect(inset, inset, n - 2 * inset, rim, white);
        c.FillRect(inset, n - inset - rim, n - 2 * inset, rim, white);
        c.FillRect(inset, inset, rim, n - 2 * inset, white);
        c.FillRect(n - inset - rim, inset, rim, n - 2 * inset, white);
        // Two lines when the name has a space (word and suffix), one line otherwise.
        int split = text.LastIndexOf(' ');
        // The last space splits, so "OLD MILL LN" becomes "OLD MILL" over "LN". A space at index 0
        // does not split, which avoids an empty first line.
        string[] lines = split > 0 ? [text[..split], text[(split + 1)..]] : [text];
        int inner = n - 2 * (inset + rim) - c.S(16);
        // The largest whole-number scale that fits both ways. At 256, inner is 256 - 32 - 16 =
        // 208, so two lines allow at most 208 / 18 = 11 by height, and the widest line may lower
        // that. The inner Max avoids dividing by zero for text without width, the outer one keeps
        // the scale at 1 or more.
        int scale = Math.Max(1, Math.Min(inner / Math.Max(1, lines.Max(PixelFont.Measure)), inner / (lines.Length * 9)));
        int lineHeight = (PixelFont.GlyphHeight + 2) * scale;
        // Each line height includes a gap of two font pixels below it. The last gap shows nothing,
        // so it is added back to centre the visible letters.
        int top = (n - lines.Length * lineHeight + 2 * scale) / 2;
        for (int i = 0; i < lines.Length; i++) Text(c, lines[i], n / 2, top + i * lineHeight, scale, white);
        Rivets(c, inset / 2f, Rgb(0.7f, 0.72f, 0.74f));
    }

    private static void WarningSign(TileCanvas c, uint s)
    {
        int n = c.Size;
        var backing = Rgb(0.55f, 0.56f, 0.58f);
        var yellow = Rgb(0.96f, 0.76f, 0.08f);
        var black = Rgb(0.05f, 0.05f, 0.05f);
        float half = n / 2f, outer = half - c.Sf(6), rim = c.Sf(14);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // The sum of the horizontal and vertical distances from the centre is constant along a
            // diamond, so comparing it with one number gives the sloping edges.
            float d = MathF.Abs(x + 0.5f - half) + MathF.Abs(y + 0.5f - half);
            var col = backing * (0.9f + 0.15f * TileNoise.Value(U(x, n), U(y, n), 2, 128, s + 1));
            // The clamp blends over one unit of d, which smooths the edge. Black fills the whole
            // diamond and yellow then covers all but the rim: at 256 black starts at 122 and
            // yellow at 108, a rim about 10 pixels wide measured across the slope.
            col = Vector3.Lerp(col, black, Math.Clamp(outer - d, 0f, 1f));
            col = Vector3.Lerp(col, yellow * (0.95f + 0.08f * TileNoise.Fbm(U(x, n), U(y, n), 8, 3, s + 2)), Math.Clamp(outer - rim - d, 0f, 1f));
            c[x, y] = col;
        }
        int w = c.S(18);
        c.FillRect(n / 2 - w / 2, c.S(70), w, c.S(80), black);
        c.Disc(n / 2f, c.Sf(172), c.Sf(11), black, 1f);
        Rivets(c, c.Sf(8), Rgb(0.75f, 0.76f, 0.78f));
    }

    private static void Poster(TileCanvas c, uint s, string headline)
    {
        int n = c.Size;
        (Vector3 Top, Vector3 Bottom, Vector3 Sun)[] palettes =
        [
            (Rgb(0.98f, 0.55f, 0.22f), Rgb(0.42f, 0.12f, 0.45f), Rgb(1.00f, 0.90f, 0.45f)),
            (Rgb(0.10f, 0.62f, 0.66f), Rgb(0.06f, 0.10f, 0.32f), Rgb(0.98f, 0.98f, 0.90f)),
            (Rgb(0.98f, 0.42f, 0.58f), Rgb(0.99f, 0.82f, 0.28f), Rgb(1.00f, 1.00f, 0.95f)),
        ];
        // Hash input 2 keeps the palette separate from the headline, which uses 1, so overriding
        // the text leaves the colours as they were.
        var (top, bottom, sun) = palettes[TileNoise.Hash(2, s) % palettes.Length];
        var paper = Rgb(0.93f, 0.92f, 0.88f);
        int margin = c.S(12);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            bool inside = x >= margin && x < n - margin && y >= margin && y < n - margin;
            c[x, y] = inside ? Vector3.Lerp(top, bottom, (y - margin) / (float)(n - 2 * margin)) : paper;
        }
        // Drawn before the skyline, so tall buildings cover part of the sun.
        c.Disc(n * 0.62f, n * 0.5f, c.Sf(46), sun, 1f);
        // Skyline silhouette along the bottom of the picture.
        var rng = new Pcg32(s + 3);
        var ink = bottom * 0.25f;
        for (int x = margin; x < n - margin;)
        {
            int w = c.S(rng.Range(10f, 26f)), h = c.S(rng.Range(30f, 95f));
            // Trims the last building at the right margin, so the paper border stays clear. The
            // loop advances only by this width and the gap, and each pass draws width, height and
            // gap from the generator in that order; another order gives another skyline.
            w = Math.Min(w, n - margin - x);
            c.FillRect(x, n - margin - c.S(36) - h, w, h, ink);
            x += w + c.S(rng.Range(0f, 4f));
        }
        c.FillRect(margin, n - margin - c.S(36), n - 2 * margin, c.S(36), ink);
        int inner = n - 2 * margin - c.S(16);
        int scale = Math.Max(1, Math.Min(inner / Math.Max(1, PixelFont.Measure(headline)), c.S(5)));
        var white = Rgb(0.98f, 0.97f, 0.94f);
        // The shadow goes first so the white letters cover it. Its offset is half a font pixel
        // rounded down: 2 pixels at scale 5, none at scale 1.
        Text(c, headline, n / 2 + scale / 2, margin + c.S(22) + scale / 2, scale, ink);   // drop shadow
        Text(c, headline, n / 2, margin + c.S(22), scale, white);
        for (int i = 0; i < 3; i++)                                                       // small print
            c.FillRect(margin + c.S(20), n - margin - c.S(28) + i * c.S(8), c.S(60 + 30 * (i % 2)), Math.Max(1, c.S(3)), paper * 0.8f);
    }

    /// <summary>Draws a line of pixel-font text centred on <paramref name="centreX"/>, its top at <paramref name="top"/>.</summary>
    private static void Text(TileCanvas c, string text, int centreX, int top, int scale, Vector3 colour)
    {
        // Each character advances by the glyph width plus one blank column, and every inked cell
        // becomes a square of scale by scale pixels. A character without ink still takes its
        // place.
        int left = centreX - PixelFont.Measure(text) * scale / 2;
        for (int i = 0; i < text.Length; i++)
        for (int row = 0; row < PixelFont.GlyphHeight; row++)
        for (int col = 0; col < PixelFont.GlyphWidth; col++)
            if (PixelFont.Ink(text[i], col, row))
                c.FillRect(left + (i * (PixelFont.GlyphWidth + 1) + col) * scale, top + row * scale, scale, scale, colour);
    }

    private static void Rivets(TileCanvas c, float inset, Vector3 colour)
    {
        int n = c.Size;
        float r = c.Sf(3);
        foreach (var (x, y) in new[] { (inset, inset), (n - inset, inset), (inset, n - inset), (n - inset, n - inset) })
            c.Disc(x, y, r, colour, 1f);
    }
}
