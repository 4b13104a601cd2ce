using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Streetguard.Engine.Input;

/// <summary>
/// Counts mouse button presses as the window system delivers them. raylib keeps only the button state at poll
/// time, so a click pressed and released within one frame would be lost. raylib's GLFW is linked in statically
/// and not exported, but on Linux the shipped library keeps its symbol table: the hook looks up
/// glfwSetMouseButtonCallback there, relocates it by an exported function's address, and installs a callback
/// that counts presses and then calls raylib's own callback. Anywhere that cannot be done (another OS, a
/// stripped or different build) it reports why and the device falls back to the polled state.
/// Gamepad buttons cannot be latched this way: GLFW reads them by polling.
/// </summary>
internal static unsafe class GlfwMouseButtonHook
{
    private const int GlfwPress = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static readonly int[] presses = new int[InputSnapshot.MouseButtonCount];
    private static nint hookedWindow;

    /// <summary>Whether the hook is installed on raylib's current window.</summary>
    public static bool IsInstalled => hookedWindow != 0 && hookedWindow == (nint)Raylib.GetWindowHandle();

    /// <summary>Installs the hook on raylib's current window; null on success, else why it cannot.</summary>
    public static string? TryInstall()
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window";
        if (window == hookedWindow) return null;
        if (!OperatingSystem.IsLinux()) return "only available on Linux";
        try
        {
            var setCallback = FindSetMouseButtonCallback(out string? problem);
            if (setCallback == 0) return problem;
            var install = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
            // The callback raylib installed on this window; ours hands every event on to it.
            previous = install(window, &OnMouseButton);
            hookedWindow = window;
            Array.Clear(presses);
            return null;
        }
        catch (Exception e)
        {
            // Best effort on top of the polled state: whatever goes wrong (a missing library or export, an
            // unreadable map or file, a malformed table) only means short clicks are not latched.
            return e.GetType().Name + ": " + e.Message;
        }
    }

    /// <summary>Presses of <paramref name="button"/> since the last call, and starts counting afresh.</summary>
    public static int TakePresses(int button) =>
        (uint)button < (uint)presses.Length ? Interlocked.Exchange(ref presses[button], 0) : 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (previous != null) previous(window, button, action, mods);
        if (action == GlfwPress && (uint)button < (uint)presses.Length) Interlocked.Increment(ref presses[button]);
    }

    /// <summary>The run-time address of the library's glfwSetMouseButtonCallback, or 0 with a reason.</summary>
    private static nint FindSetMouseButtonCallback(out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ||
            !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var anchor))
        {
            problem = "raylib's library or its GetWindowHandle export was not found";
            return 0;
        }
        var (path, segments) = MappedFile(anchor);
        if (path == null) { problem = "the mapped raylib library was not found in the process map"; return 0; }

        var file = File.ReadAllBytes(path);
        var symbols = ElfFunctionSymbols(file, "GetWindowHandle", "glfwSetMouseButtonCallback");
        var (anchorSym, target) = (symbols[0], symbols[1]);
        if (anchorSym.Value == 0 || target.Value == 0)
        {
            problem = Path.GetFileName(path) + " has no symbol table with glfwSetMouseButtonCallback";
            return 0;
        }
        nint address = anchor - (nint)anchorSym.Value + (nint)target.Value;
        bool inCode = false;
        foreach (var (start, end, executable) in segments)
            if (executable && address >= start && address + (nint)target.Size <= end) inCode = true;
        if (!inCode)
        {
            problem = "glfwSetMouseButtonCallback does not lie in the library's code";
            return 0;
        }
        // Only call into code that is byte for byte what the file says it is (both functions checked).
        if (!SameCode(file, anchorSym, anchor) || !SameCode(file, target, address))
        {
            problem = "the loaded library's code differs from " + Path.GetFileName(path);
            return 0;
        }
        return address;
    }

    private static bool SameCode(byte[] file, ElfSymbol symbol, nint address)
    {
        int length = (int)Math.Min(symbol.Size, 64UL);
        if (length <= 0 || symbol.FileOffset + (ulong)length > (ulong)file.Length) return false;
        return new ReadOnlySpan<byte>((void*)address, length).SequenceEqual(file.AsSpan((int)symbol.FileOffset, length));
    }

    /// <summary>A function symbol: its address in the library's image, its size, and where its code sits in the file.</summary>
    private readonly record struct ElfSymbol(ulong Value, ulong Size, ulong FileOffset);

    /// <summary>The file mapped at <paramref name="address"/> and all of that file's mappings, from /proc/self/maps.</summary>
    private static (string? Path, List<(nint Start, nint End, bool Executable)> Segments) MappedFile(nint address)
    {
        var lines = File.ReadAllLines("/proc/self/maps");
        string? path = null;
        foreach (var line in lines)
            if (ParseMapsLine(line) is { } m && address >= m.Start && address < m.End) { path = m.Path; break; }
        var segments = new List<(nint, nint, bool)>();
        if (path == null) return (null, segments);
        foreach (var line in lines)
            if (ParseMapsLine(line) is { } m && m.Path == path) segments.Add((m.Start, m.End, m.Executable));
        return (path, segments);
    }

    // "start-end perms offset dev inode path"
    private static (nint Start, nint End, bool Executable, string Path)? ParseMapsLine(string line)
    {
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6 || !parts[5].StartsWith('/')) return null;
        int dash = parts[0].IndexOf('-');
        if (dash <= 0 ||
            !long.TryParse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long start) ||
            !long.TryParse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long end))
            return null;
        return ((nint)start, (nint)end, parts[1].Contains('x'), parts[5].Trim());
    }

    /// <summary>The named function symbols of a 64-bit little-endian ELF file's symbol table (all zero when absent).</summary>
    private static ElfSymbol[] ElfFunctionSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new ElfSymbol[names.Length];
        var wanted = Array.ConvertAll(names, n => System.Text.Encoding.ASCII.GetBytes(n));
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' ||
            elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff + (ulong)(shentsize * shnum) > (ulong)elf.Length)
            throw new InvalidDataException("ELF section table out of bounds");

        for (int s = 0; s < shnum; s++)
        {
            var sh = elf.Slice((int)shoff + s * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            var symbols = Section(elf, sh);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum) throw new InvalidDataException("ELF symbol table without strings");
            var strings = Section(elf, elf.Slice((int)shoff + link * shentsize, 64));
            for (int o = 0; o + 24 <= symbols.Length; o += 24)
            {
                var sym = symbols.Slice(o, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if ((uint)nameAt >= (uint)strings.Length) continue;
                var rest = strings[nameAt..];
                int len = rest.IndexOf((byte)0);
                if (len <= 0) continue;
                var name = rest[..len];
                int section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                if (section == 0 || section >= shnum) continue; // undefined or special
                for (int i = 0; i < names.Length; i++)
                {
                    if (found[i].Value != 0 || !name.SequenceEqual(wanted[i])) continue;
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    var home = elf.Slice((int)shoff + section * shentsize, 64);
                    ulong sectionAddress = BinaryPrimitives.ReadUInt64LittleEndian(home[0x10..]);
                    ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(home[0x18..]);
                    if (value < sectionAddress) continue;
                    found[i] = new ElfSymbol(value, BinaryPrimitives.ReadUInt64LittleEndian(sym[16..]), value - sectionAddress + sectionOffset);
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        if (offset + size > (ulong)elf.Length) throw new InvalidDataException("ELF section out of bounds");
        return elf.Slice((int)offset, (int)size);
    }
}
