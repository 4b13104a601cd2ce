using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Streetguard.Engine.Core;

/// <summary>
/// Files and folders that must be the user's own: a folder only its owner can enter, and files opened without
/// following a symbolic link, so another local user cannot plant a link in a shared temporary folder and have the
/// game truncate or write the link's target. On Windows the checks pass and the plain file calls are used.
/// </summary>
/// <remarks>
/// .NET exposes neither a file's owner nor O_NOFOLLOW, so both go through the runtime's own native shim
/// (libSystem.Native), whose flags and status record are the same on every Unix the runtime supports.
/// </remarks>
public static class OwnFiles
{
    private const string Shim = "libSystem.Native";

    // The shim's own flag values (not the kernel's, which differ by architecture).
    private const int OpenWriteOnly = 0x0001, OpenCloseOnExec = 0x0010, OpenCreate = 0x0020, OpenTruncate = 0x0080, OpenNoFollow = 0x0200;
    private const int TypeMask = 0xF000, TypeDirectory = 0x4000, TypeLink = 0xA000;

    [StructLayout(LayoutKind.Sequential)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;

        // The rest of the record (sizes, times, device, inode), unread; room to spare.
        private unsafe fixed long rest[32];
    }

    [DllImport(Shim, EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    [DllImport(Shim, EntryPoint = "SystemNative_GetEUid")]
    private static extern uint GetEUid();

    [DllImport(Shim, EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern nint Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    private static bool Unix => !OperatingSystem.IsWindows();

    /// <summary>The effective user id of this process (Unix).</summary>
    public static uint UserId => GetEUid();

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (whatever it points at, or nothing).</summary>
    public static bool IsSymbolicLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> for the current user only (0700) when it is absent, then checks it: a real
    /// folder, not a link, owned by the current user, closed to everyone else. Null when it can be used, otherwise
    /// the reason. Never throws for a problem with the path.
    /// </summary>
    public static string? EnsurePrivateFolder(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
                return null;
            }
            if (LStat(path, out _) != 0)
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return PrivateFolderProblem(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>Why <paramref name="path"/> is not a folder of the current user's alone, or null when it is.</summary>
    public static string? PrivateFolderProblem(string path)
    {
        if (!Unix) return Directory.Exists(path) ? null : "it is not a folder";
        if (LStat(path, out var status) != 0) return "it does not exist";
        int type = status.Mode & TypeMask;
        if (type == TypeLink) return "it is a symbolic link";
        if (type != TypeDirectory) return "it is not a folder";
        if (status.Uid != GetEUid()) return "it belongs to another user";
        if ((status.Mode & 0x3F) != 0) return "other users can enter it";
        return null;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing from its start (created 0600 when absent, emptied when present), and
    /// refuses a symbolic link in its place instead of writing through it.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened, or it is a symbolic link.</exception>
    public static FileStream CreateForWriting(string path)
    {
        if (!Unix) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        nint fd = Open(path, OpenWriteOnly | OpenCreate | OpenTruncate | OpenNoFollow | OpenCloseOnExec, 0x180);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string reason = IsSymbolicLink(path) ? "it is a symbolic link, which is not followed" : Marshal.GetPInvokeErrorMessage(errno);
            throw new IOException($"'{path}' cannot be opened for writing: {reason}.");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
    }
}
