using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Generated texture pixels kept on disk between runs, so a start reads a few files instead of drawing every
/// picture again. One file per texture, named from the library's fixed key (generator name, seed) and the
/// generator's registered version, so a changed generator never meets an old picture. Each file
/// carries its key, size and a SHA-256 of its pixels and is checked before use; a damaged one is deleted and made
/// again (the first in a run is a warning, later ones informational). Writes go to a temporary file that is
/// then renamed, so a crash leaves the old file or none. Never opened through a link.
/// </summary>
public sealed class TextureDiskCache
{
    /// <summary>The cache's folder name inside the data folder.</summary>
    public const string FolderName = "texture-cache";

    private const string Extension = ".tex";
    private const int Magic = 0x58544753; // "SGTX"
    private const int FormatVersion = 1;
    private const int MaxSide = 4096;

    private readonly Action<string>? warn;
    private readonly Action<string>? info;
    private int damagedSeen;
    private int writeFailed;

    /// <param name="folder">The cache folder; made on first write.</param>
    /// <param name="warn">Warnings (the first damaged file of the run, a folder that cannot be used).</param>
    /// <param name="info">Informational lines (further damaged files).</param>
    public TextureDiskCache(string folder, Action<string>? warn = null, Action<string>? info = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        this.warn = warn;
        this.info = info;
    }

    public string Folder { get; }

    /// <summary>Files found damaged (and removed) in this run.</summary>
    public int DamagedCount => Volatile.Read(ref damagedSeen);

    /// <summary>
    /// The file name of a texture: the key's characters mapped to a fixed alphabet, then the version. Null for a key
    /// outside that alphabet, which is then never cached (library keys are lower-case words, '/', '-' and a seed).
    /// </summary>
    public static string? FileNameFor(string key, int version)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 120) return null;
        var sb = new StringBuilder(key.Length + 16);
        foreach (char c in key)
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-') sb.Append(c);
            else if (c == '/') sb.Append('.');
            else if (c == '#') sb.Append("_s");
            else return null;
        }
        sb.Append(".v").Append(version.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(Extension);
        return sb.ToString();
    }

    /// <summary>The cached pixels of <paramref name="key"/> at <paramref name="version"/>, or null (absent or damaged).</summary>
    public TexturePixels? TryLoad(string key, int version)
    {
        if (FileNameFor(key, version) is not { } fileName) return null;
        string path = Path.Combine(Folder, fileName);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return null;
            if (file.LinkTarget != null || IsLink(Folder)) return Damaged(path, "it is a link");
            if (file.Length > HeaderSize(key) + 4L * MaxSide * MaxSide) return Damaged(path, "it is too large");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            return Read(stream, key, version, out string? problem) ?? Damaged(path, problem!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(path, "it cannot be read: " + e.Message);
        }
    }

    /// <summary>Writes the pixels of <paramref name="key"/>; a failure is reported once and the game goes on without the file.</summary>
    public void Save(string key, int version, TexturePixels pixels)
    {
        if (FileNameFor(key, version) is not { } fileName) return;
        string path = Path.Combine(Folder, fileName);
        string temp = path + ".tmp" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Folder);
            if (IsLink(Folder)) throw new IOException($"the folder '{Folder}' is a link");
            File.WriteAllBytes(temp, Encode(key, version, pixels));
            File.Move(temp, path, overwrite: true);
            RemoveOtherVersions(key, version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
            if (Interlocked.Exchange(ref writeFailed, 1) == 0)
                warn?.Invoke($"Texture cache: '{fileName}' could not be written ({e.Message}); textures are made at every start.");
        }
    }

    /// <summary>The file's bytes: header (magic, format, version, width, height, key, SHA-256 of the pixels), then RGBA pixels.</summary>
    public static byte[] Encode(string key, int version, TexturePixels pixels)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var payload = MemoryMarshal.AsBytes(pixels.Pixels.AsSpan());
        var bytes = new byte[HeaderSize(key) + payload.Length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], version);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], pixels.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], pixels.Height);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], keyBytes.Length);
        keyBytes.CopyTo(span[24..]);
        int hashAt = 24 + keyBytes.Length;
        SHA256.HashData(payload, span.Slice(hashAt, 32));
        payload.CopyTo(span[(hashAt + 32)..]);
        return bytes;
    }

    /// <summary>The pixels in <paramref name="bytes"/> when they are a whole, matching file; else null and why.</summary>
    public static TexturePixels? Decode(byte[] bytes, string key, int version, out string? problem)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream, key, version, out problem);
    }

    /// <summary>Reads a whole file from <paramref name="stream"/>, the pixels straight into the picture (no copy).</summary>
    private static TexturePixels? Read(Stream stream, string key, int version, out string? problem)
    {
        problem = null;
        int header = HeaderSize(key);
        long length = stream.Length;
        if (length < header) return Fail(out problem, "it is cut short");
        Span<byte> head = stackalloc byte[header];
        stream.ReadExactly(head);
        if (BinaryPrimitives.ReadInt32LittleEndian(head) != Magic) return Fail(out problem, "it is not a texture file");
        if (BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != FormatVersion) return Fail(out problem, "its format is unknown");
        if (BinaryPrimitives.ReadInt32LittleEndian(head[8..]) != version) return Fail(out problem, "it was made by another generator version");
        int width = BinaryPrimitives.ReadInt32LittleEndian(head[12..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(head[16..]);
        int keyLength = BinaryPrimitives.ReadInt32LittleEndian(head[20..]);
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyLength != keyBytes.Length || !head.Slice(24, keyLength).SequenceEqual(keyBytes)) return Fail(out problem, "it holds another texture");
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return Fail(out problem, $"its size {width}x{height} is impossible");
        long expected = header + 4L * width * height;
        if (length != expected) return Fail(out problem, $"it has {length} bytes, not {expected}");
        var pixels = new TexturePixels(width, height);
        var payload = MemoryMarshal.AsBytes(pixels.Pixels.AsSpan());
        stream.ReadExactly(payload);
        Span<byte> actual = stackalloc byte[32];
        SHA256.HashData(payload, actual);
        if (!actual.SequenceEqual(head.Slice(24 + keyLength, 32))) return Fail(out problem, "its pixels do not match their checksum");
        return pixels;
    }

    private static TexturePixels? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }

    private static int HeaderSize(string key) => 24 + Encoding.UTF8.GetByteCount(key) + 32;

    private TexturePixels? Damaged(string path, string why)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* rewritten below or next run */ }
        string message = $"Texture cache: '{Path.GetFileName(path)}' is damaged ({why}); it is made again.";
        if (Interlocked.Increment(ref damagedSeen) == 1) warn?.Invoke(message);
        else info?.Invoke(message);
        return null;
    }

    private void RemoveOtherVersions(string key, int version)
    {
        if (FileNameFor(key, version) is not { } current) return;
        string stem = current[..(current.LastIndexOf(".v", StringComparison.Ordinal) + 2)];
        foreach (var old in Directory.EnumerateFiles(Folder, stem + "*" + Extension))
        {
            string name = Path.GetFileName(old);
            if (name == current || !int.TryParse(name.AsSpan(stem.Length, name.Length - stem.Length - Extension.Length), out _)) continue;
            try { File.Delete(old); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for a later run */ }
        }
    }

    private static bool IsLink(string path)
    {
        try { return new DirectoryInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }
}
