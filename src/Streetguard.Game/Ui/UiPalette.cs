/*
 * Holds the colours, corner radii and font sizes that the UiKit builders read, so a change here
 * restyles every widget built afterwards from that entry.
 */
using Streetguard.Engine.Mathx;

namespace Streetguard.Game.Ui;

/// <summary>The one visual style of the UI: dark slate surfaces, a military amber accent, off-white text.</summary>
public static class UiPalette
{
    public static readonly Color Backdrop = Hex(0x0B0F14, 0.72f);
    /// <summary>
    /// Shares its RGB value with PanelSolid; change both together, or dialogs stop matching the
    /// panels below them.
    /// </summary>
    public static readonly Color Panel = Hex(0x161C24, 0.93f);
    /// <summary>For a dialog opened over another panel: the one below would show through a translucent one.</summary>
    public static readonly Color PanelSolid = Hex(0x161C24);
    public static readonly Color PanelRaised = Hex(0x202833);
    public static readonly Color PanelOutline = new(1f, 1f, 1f, 0.09f);
    public static readonly Color Accent = Hex(0xF2A23A);
    public static readonly Color AccentDeep = Hex(0xC47A1C);
    public static readonly Color OnAccent = Hex(0x1C1206);
    public static readonly Color Secondary = Hex(0x2A3440);
    public static readonly Color SecondaryOutline = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Text = Hex(0xEDE9E2);
    public static readonly Color TextMuted = Hex(0x9AA4AE);
    public static readonly Color Track = Hex(0x0A0E13, 0.9f);
    public static readonly Color Danger = Hex(0xE0524A);
    public static readonly Color Success = Hex(0x62BD69);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Touch = new(1f, 1f, 1f, 0.10f);
    public static readonly Color TouchOutline = new(1f, 1f, 1f, 0.28f);

    public const float PanelRadius = 16f;
    public const float ButtonRadius = 10f;
    public const float TitleSize = 46f;
    public const float HeadingSize = 30f;
    /// <summary>
    /// Has to stay a const: UiKit.Label uses it as a default parameter value, which must be known
    /// at compile time.
    /// </summary>
    public const float BodySize = 22f;
    public const float SmallSize = 18f;

    /// <summary>
    /// Splits 0xRRGGBB into bytes and scales each to 0–1: 0xF2A23A gives 242, 162 and 58, or about
    /// 0.95, 0.64 and 0.23. Bits above the lowest 24 are ignored, so opacity comes only from alpha.
    /// </summary>
    private static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
