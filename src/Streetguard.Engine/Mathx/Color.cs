/*
 * Carries a colour as four floats and converts it to and from bytes and hex text. Hex input is
 * unpacked into bytes, FromBytes scales those to 0–1, and the R8 to A8 properties round back to
 * bytes. The arithmetic doesn't clamp channels, so values above 1 survive until a byte is read.
 */
using System.Globalization;

namespace Streetguard.Engine.Mathx;

/// <summary>An RGBA colour with float channels in 0–1 (values above 1 are allowed for emission).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0–255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA"; returns false on anything else.</summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        // A failed parse leaves White in color, so callers that ignore the result still get a
        // visible colour.
        color = White;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Makes six digits opaque and lines them up with the eight-digit layout: FF8000 becomes
        // FF8000FF, giving bytes 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Scales brightness only; alpha is kept.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128, and 2.0 is held at 255.
    /// </summary>
    public byte R8 => (byte)Math.Clamp((int)(R * 255f + 0.5f), 0, 255);
    public byte G8 => (byte)Math.Clamp((int)(G * 255f + 0.5f), 0, 255);
    public byte B8 => (byte)Math.Clamp((int)(B * 255f + 0.5f), 0, 255);
    public byte A8 => (byte)Math.Clamp((int)(A * 255f + 0.5f), 0, 255);
}
