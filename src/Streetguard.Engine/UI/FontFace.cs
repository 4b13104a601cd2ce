namespace Streetguard.Engine.UI;

/// <summary>The three faces the UI draws with (a system sans, its bold, and a bold monospace for figures).</summary>
public enum FontFace
{
    Sans,
    SansBold,
    MonoBold,
}
