using System.Buffers.Binary;

namespace Streetguard.Engine.UI;

/// <summary>
/// Checks that a TrueType or OpenType file is whole before the window library reads it: the font loader takes a
/// file cut short without complaint and yields empty glyphs, which would leave every label blank. The check reads the
/// table directory (the font's own list of its parts) and asks that every part lies inside the file and that the
/// parts a text face cannot do without are there.
/// </summary>
public static class FontFile
{
    private const int HeaderSize = 12, RecordSize = 16;

    // Character map, header, horizontal metrics and glyph count; outlines come as "glyf" (TrueType) or "CFF " (OpenType).
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Why <paramref name="path"/> cannot serve as a font, or null when it is a whole font file.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "it cannot be read: " + e.Message.TrimEnd('.');
        }
        return Problem(data);
    }

    /// <summary>Why <paramref name="data"/> is not a whole font file, or null.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize) return data.Length == 0 ? "it is empty" : "it is cut short";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) return "it is not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0) return "it holds no tables";
        if (HeaderSize + (long)tables * RecordSize > data.Length) return "it is cut short";
        var present = new HashSet<string>(StringComparer.Ordinal);
        for (int t = 0; t < tables; t++)
        {
            var record = data.Slice(HeaderSize + t * RecordSize, RecordSize);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return $"it is cut short (its '{tag.TrimEnd()}' table ends past the end of the file)";
            present.Add(tag);
        }
        foreach (var tag in Required)
            if (!present.Contains(tag)) return $"it has no '{tag}' table";
        if (!present.Contains("glyf") && !present.Contains("CFF ")) return "it has no glyph outlines";
        if (present.Contains("glyf") && !present.Contains("loca")) return "it has no 'loca' table";
        return null;
    }
}
