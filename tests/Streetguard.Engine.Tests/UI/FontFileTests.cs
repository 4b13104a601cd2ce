/*
 * Builds small font files in memory and checks what FontFile.Problem says of them: null for a
 * whole font, otherwise the exact fault text. Each shape goes through the byte overload and then
 * through a temp file, so both must give the same answer.
 */
using System.Buffers.Binary;
using Streetguard.Engine.UI;

namespace Streetguard.Engine.Tests.UI;

/// <summary>A font file is checked whole before the window library loads it; a damaged one is named with its fault.</summary>
public sealed class FontFileTests
{
    /// <summary>A font's skeleton: the table directory and each table's (empty) bytes, as a font file lays them out.</summary>
    private static byte[] Font(uint version = 0x00010000, params string[] tags)
    {
        if (tags.Length == 0) tags = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];
        const int tableSize = 8;
        // A 12-byte header and 16 bytes for each table record. The seven default tables start at
        // 12 + 7 × 16 = 124, and the file ends at 124 + 7 × 8 = 180.
        int start = 12 + tags.Length * 16;
        var data = new byte[start + tags.Length * tableSize];
        BinaryPrimitives.WriteUInt32BigEndian(data, version);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)tags.Length);
        for (int t = 0; t < tags.Length; t++)
        {
            var record = data.AsSpan(12 + t * 16, 16);
            // Tags fill four bytes, so shorter ones are padded with spaces. The checksum at bytes
            // 4 to 7 of the record stays zero.
            System.Text.Encoding.ASCII.GetBytes(tags[t].PadRight(4), record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(start + t * tableSize));
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], tableSize);
        }
        return data;
    }

    /// <summary>
    /// The cuts follow from the 180-byte default font: 7 bytes end inside the header, 40 inside the
    /// second record (28 to 43), and 177 inside 'maxp', which spans 172 to 179.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files() => new()
    {
        { "whole TrueType", Font(), null },
        { "whole OpenType", Font(0x4F54544F, "CFF ", "cmap", "head", "hhea", "hmtx", "maxp"), null },
        { "empty", [], "it is empty" },
        { "header cut short", Font()[..7], "it is cut short" },
        { "directory cut short", Font()[..40], "it is cut short" },
        { "last table cut short", Font()[..^3], "it is cut short (its 'maxp' table ends past the end of the file)" },
        { "not a font", System.Text.Encoding.ASCII.GetBytes("<html>not found</html>"), "it is not a TrueType or OpenType font" },
        { "no character map", Font(0x00010000, "glyf", "head", "hhea", "hmtx", "loca", "maxp"), "it has no 'cmap' table" },
        { "no outlines", Font(0x00010000, "cmap", "head", "hhea", "hmtx", "maxp"), "it has no glyph outlines" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_font_file_is_whole_or_its_fault_is_named(string shape, byte[] data, string? problem)
    {
        // Assert.True is used for its message, which names the shape that failed.
        Assert.True(problem == FontFile.Problem(data), shape + ": " + FontFile.Problem(data));

        string path = Path.Combine(Path.GetTempPath(), "sg-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, data);
        try { Assert.Equal(problem, FontFile.Problem(path)); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_named_as_unreadable()
    {
        // Only the fixed start is compared, leaving the reason after it free.
        Assert.StartsWith("it cannot be read: ", FontFile.Problem(Path.Combine(Path.GetTempPath(), "sg-no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf")));
    }
}
