using Raylib_cs;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>
/// The UI's fonts, loaded once a window exists: each face at a 48 px and a 96 px atlas, bilinear, and drawn
/// from the smallest atlas at least as large as the text (drawing above the atlas size blurs the glyphs).
/// A face with no system font falls back to raylib's built-in font, with a log line. Also measures text
/// with the loaded fonts.
/// </summary>
internal sealed class UiFonts : ITextMeasurer
{
    private const int SmallAtlas = 48;
    private const int LargeAtlas = 96;

    private readonly Font[] small = new Font[3];
    private readonly Font[] large = new Font[3];
    private readonly bool[] builtIn = new bool[3];

    private static UiFonts? instance;

    /// <summary>Loads the fonts on first use (needs a window) and installs them as the text measurer.</summary>
    public static UiFonts Get(LogSink? log)
    {
        if (instance != null) return instance;
        instance = new UiFonts();
        instance.Load(log);
        TextMeasurer.Current = instance;
        return instance;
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

    private void Load(LogSink? log)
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
                var s = Raylib.LoadFontEx(path, SmallAtlas, cps, cps.Length);
                var l = Raylib.LoadFontEx(path, LargeAtlas, cps, cps.Length);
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
