using Raylib_cs;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>
/// The UI's fonts, loaded once a window exists: each face at a 48 px and a 96 px atlas, bilinear, and drawn
/// from the smallest atlas at least as large as the text (drawing above the atlas size blurs the glyphs).
/// A face with no system font falls back to raylib's built-in font, with a log line. Also measures text
/// with the loaded fonts. A window starts <see cref="Prepare"/> as it opens: the glyphs are rasterised and packed
/// on a worker thread while the window, the renderer and the first scene are made, and the first UI frame only
/// uploads the atlases.
/// </summary>
internal sealed class UiFonts : ITextMeasurer
{
    private const int SmallAtlas = 48;
    private const int LargeAtlas = 96;

    private readonly Font[] small = new Font[3];
    private readonly Font[] large = new Font[3];
    private readonly bool[] builtIn = new bool[3];

    private static UiFonts? instance;
    private static Task<Prepared?[]>? preparing;

    /// <summary>Loads the fonts on first use (needs a window) and installs them as the text measurer.</summary>
    public static UiFonts Get(LogSink? log)
    {
        if (instance != null) return instance;
        instance = new UiFonts();
        Prepared?[]? ready = null;
        try { ready = preparing?.GetAwaiter().GetResult(); }
        catch (Exception e) { log?.Write(LogLevel.Info, "UI fonts: preparing them ahead failed (" + e.Message + "); loading them now."); }
        preparing = null;
        instance.Load(log, ready);
        TextMeasurer.Current = instance;
        return instance;
    }

    /// <summary>Starts rasterising every face's glyphs on a worker thread (CPU only; the upload waits for <see cref="Get"/>).</summary>
    public static void Prepare()
    {
        if (instance != null || preparing != null) return;
        preparing = Task.Run(() =>
        {
            var cps = Codepoints();
            var faces = Enum.GetValues<FontFace>();
            var result = new Prepared?[faces.Length];
            foreach (var face in faces)
            {
                string? path = FontLocator.Find(face);
                if (path == null || FontFile.Problem(path) != null) continue; // Load says why, on the main thread
                var data = File.ReadAllBytes(path);
                result[(int)face] = new Prepared(path, Rasterise(data, SmallAtlas, cps), Rasterise(data, LargeAtlas, cps));
            }
            return result;
        });
    }

    /// <summary>One face's glyphs at both atlas sizes, rasterised and packed but not yet uploaded.</summary>
    private sealed record Prepared(string Path, Atlas? Small, Atlas? Large);

    /// <summary>What raylib's font loading makes before its upload: glyphs (each with its image cut from the atlas), their rectangles, the atlas.</summary>
    private sealed unsafe class Atlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image image)
    {
        public int Size { get; } = size;
        public int Count { get; } = count;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Raylib_cs.Image Image { get; } = image;
    }

    private const int GlyphPadding = 4; // raylib's own for TTF atlases

    private static unsafe Atlas? Rasterise(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As raylib does: each glyph's image becomes its piece of the atlas (what drawing text into images uses).
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Atlas(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Uploads a prepared atlas: the font raylib's loader would have returned.</summary>
    private static unsafe Font Upload(Atlas a)
    {
        var font = new Font
        {
            BaseSize = a.Size,
            GlyphCount = a.Count,
            GlyphPadding = GlyphPadding,
            Recs = a.Recs,
            Glyphs = a.Glyphs,
            Texture = Raylib.LoadTextureFromImage(a.Image),
        };
        Raylib.UnloadImage(a.Image);
        return font;
    }

    private static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        // A few symbols for icon buttons and read-outs; every one is in DejaVu Sans.
        cps.AddRange(new[] { 0xB0, 0xD7, 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x2295, 0x2299,
            0x2265, 0x2302, 0x25A0, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25C9, 0x25CE, 0x25CF, 0x2605, 0x2606, 0x2620, 0x2630, 0x2694, 0x2699,
            0x266A, 0x2713, 0x2715, 0x2716, 0x271B, 0x275A, 0x27F3 });
        return cps.ToArray();
    }

    private void Load(LogSink? log, Prepared?[]? ready)
    {
        var cps = Codepoints();
        foreach (FontFace face in Enum.GetValues<FontFace>())
        {
            int i = (int)face;
            string? path = FontLocator.Find(face);
            if (path != null && FontFile.Problem(path) is { } damaged)
            {
                log?.Write(LogLevel.Warning, $"UI font {face}: '{path}' is not usable ({damaged}); using the built-in pixel font.");
                UseBuiltIn(i);
                continue;
            }
            if (path != null)
            {
                var p = ready?[i] is { } r && r.Path == path ? r : null;
                var s = p?.Small is { } ps ? Upload(ps) : Raylib.LoadFontEx(path, SmallAtlas, cps, cps.Length);
                var l = p?.Large is { } pl ? Upload(pl) : Raylib.LoadFontEx(path, LargeAtlas, cps, cps.Length);
                if (Raylib.IsFontValid(s) && Raylib.IsFontValid(l) && HasGlyphs(s) && HasGlyphs(l))
                {
                    Raylib.SetTextureFilter(s.Texture, TextureFilter.Bilinear);
                    Raylib.SetTextureFilter(l.Texture, TextureFilter.Bilinear);
                    small[i] = s;
                    large[i] = l;
                    log?.Write(LogLevel.Info, $"UI font {face}: {Path.GetFileName(path)}");
                    continue;
                }
                if (Raylib.IsFontValid(s)) Raylib.UnloadFont(s);
                if (Raylib.IsFontValid(l)) Raylib.UnloadFont(l);
                log?.Write(LogLevel.Warning, $"UI font {face}: '{path}' could not be loaded or has no letters; using the built-in pixel font.");
                UseBuiltIn(i);
                continue;
            }
            log?.Write(LogLevel.Warning, $"UI font {face}: no system TTF found; using the built-in pixel font.");
            UseBuiltIn(i);
        }
    }

    private void UseBuiltIn(int face)
    {
        small[face] = large[face] = Raylib.GetFontDefault();
        builtIn[face] = true;
    }

    /// <summary>Whether the loaded atlas drew letters: a font that loads but yields empty glyphs would blank every label.</summary>
    private static unsafe bool HasGlyphs(Font font)
    {
        if (font.GlyphCount <= 0 || font.Recs == null) return false;
        for (int g = 0; g < font.GlyphCount; g++)
            if (font.Glyphs[g].Value is 'A' or 'a' or '0')
                return font.Recs[g].Width > 0 && font.Recs[g].Height > 0;
        return false;
    }

    public Font Pick(FontFace face, float pixelSize) => pixelSize <= SmallAtlas + 4 ? small[(int)face] : large[(int)face];

    /// <summary>Glyph spacing at a size: none for TTFs, the built-in font's own tenth of the size for it.</summary>
    public float Spacing(FontFace face, float size) => builtIn[(int)face] ? size / 10f : 0f;

    public bool IsBuiltIn(FontFace face) => builtIn[(int)face];

    public unsafe float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontFace face)
    {
        if (text.IsEmpty) return 0f;
        var f = large[(int)face];
        float spacing = Spacing(face, fontSize);
        // Labels are short: hand raylib the UTF-8 from the stack rather than a new string each time.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > 1024) return Raylib.MeasureTextEx(f, text.ToString(), fontSize, spacing).X;
        Span<byte> utf8 = stackalloc byte[max];
        int n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(f, (sbyte*)p, fontSize, spacing).X;
    }

    public float LineHeight(float fontSize, FontFace face) => fontSize * (builtIn[(int)face] ? 1.25f : 1.17f);
}
