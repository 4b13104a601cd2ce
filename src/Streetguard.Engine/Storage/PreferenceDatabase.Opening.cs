using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Streetguard.Engine.Storage;

/// <summary>
/// Opening: where the file lives, and what happens when it cannot be used as it is.
/// </summary>
/// <remarks>
/// The order of attempts: open for writing (the normal case); if SQLite calls the file damaged or
/// it fails <c>PRAGMA quick_check</c>, move it aside and start a fresh file; if it cannot be written
/// (read-only file or folder, locked, I/O error), read it without writing — first as a normal reader,
/// then as an immutable file, which needs no -shm file and so works in a read-only folder — and keep
/// this run's changes in memory; if it cannot even be read, it is as good as damaged: move it aside.
/// </remarks>
public sealed partial class PreferenceDatabase
{
    /// <summary>Files SQLite keeps beside a database; they move with it, since a stale -wal or -journal would be replayed into a fresh file.</summary>
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private enum OpenResult
    {
        Opened,
        ReadOnly,
        Damaged,
        Unreadable,
        Unavailable,
    }

    /// <summary>
    /// Opens the settings file at <paramref name="filePath"/>, creating it and its folder when absent.
    /// Never throws for a problem with the file: see the class remarks. Problems are reported
    /// through <paramref name="warn"/>, once each.
    /// </summary>
    public static PreferenceDatabase Open(string filePath, Action<string> warn)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            var memoryOnly = new PreferenceDatabase(filePath, warn, null);
            memoryOnly.Warn($"The settings path '{filePath}' is not usable ({e.Message}); settings are kept in memory for this run only.");
            return memoryOnly;
        }

        var database = new PreferenceDatabase(fullPath, warn, null);
        database.OpenFile();
        return database;
    }

    /// <summary>
    /// A fresh, empty store in a unique temporary folder, deleted with the file on <see cref="Dispose"/>.
    /// For tests and the headless host.
    /// </summary>
    public static PreferenceDatabase OpenTemporary(Action<string>? warn = null)
    {
        string directory = Path.Combine(Path.GetTempPath(), "streetguard-settings-" + Guid.NewGuid().ToString("N"));
        var database = new PreferenceDatabase(Path.Combine(directory, FileName), warn, directory);
        database.OpenFile();
        return database;
    }

    /// <summary>
    /// The per-user data folder for <paramref name="appName"/>: <c>$XDG_DATA_HOME</c> (when set to an
    /// absolute path) or <c>~/.local/share</c> on Linux, the roaming application-data folder on
    /// Windows, <c>~/Library/Application Support</c> on macOS. The folder is not created here.
    /// </summary>
    public static string DefaultDataDirectory(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
                root = Path.Combine(HomeDirectory(), "AppData", "Roaming");
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(HomeDirectory(), "Library", "Application Support");
        }
        else
        {
            // Under the XDG base-directory rules a relative value is invalid and must be ignored.
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(HomeDirectory(), ".local", "share");
        }

        return Path.Combine(root, appName);
    }

    private static string HomeDirectory()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? string.Empty;
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    /// <summary>Runs once, from the factories: takes the folder's lock, fills the cache and decides whether changes can be saved.</summary>
    private void OpenFile()
    {
        string directory = Path.GetDirectoryName(FilePath)!;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e)
        {
            Fail("the settings folder cannot be created");
            Warn($"The settings folder '{directory}' cannot be created ({e.Message}); settings are kept in memory for this run only.");
            return;
        }

        if (!TakeLock())
        {
            // Another running game owns the file: read what it holds, never write it, never move it aside.
            OpenResult read = TryOpen(readOnly: true, out _, out List<string> unreadRows);
            if (read != OpenResult.ReadOnly)
                values.Clear();
            Fail("another copy of the game is using the data folder");
            Warn($"The data folder '{directory}' is in use by another running copy of the game (it holds '{LockPath}'); "
                + (read == OpenResult.ReadOnly ? "its settings are read, and " : "its settings could not be read; ")
                + "changes are kept in memory for this run only.");
            WarnSkipped(unreadRows);
            return;
        }

        OpenResult result = TryOpen(readOnly: false, out string detail, out List<string> skippedRows);
        switch (result)
        {
            case OpenResult.Opened:
                WarnSkipped(skippedRows);
                return;
            case OpenResult.ReadOnly:
                Fail("the settings file is read-only");
                Warn($"The settings file '{FilePath}' cannot be written ({detail}); its settings are read, and changes are kept in memory for this run only.");
                WarnSkipped(skippedRows);
                return;
            case OpenResult.Unavailable:
                Fail("the settings file cannot be opened");
                Warn(File.Exists(FilePath)
                    ? $"The settings file '{FilePath}' cannot be opened ({detail}); it is left as it is, and settings are kept in memory for this run only."
                    : $"The settings file '{FilePath}' cannot be created ({detail}); settings are kept in memory for this run only.");
                return;
        }

        string state = result == OpenResult.Damaged ? "damaged" : "unreadable";
        string? aside = MoveAside(out string moveError);
        if (aside is null)
        {
            Fail("the settings file is " + state);
            Warn($"The settings file '{FilePath}' is {state} ({detail}) and could not be moved aside ({moveError}); settings are kept in memory for this run only.");
            return;
        }

        values.Clear();
        OpenResult fresh = TryOpen(readOnly: false, out string freshDetail, out _);
        if (fresh == OpenResult.Opened)
        {
            Warn($"The settings file '{FilePath}' was {state} ({detail}); it was moved to '{aside}' and a fresh settings file was started.");
        }
        else
        {
            CloseFile();
            persistent = false;
            values.Clear();
            Fail("a fresh settings file cannot be started");
            Warn($"The settings file '{FilePath}' was {state} ({detail}); it was moved to '{aside}', but a fresh file could not be started ({freshDetail}); settings are kept in memory for this run only.");
        }
    }

    /// <summary>The advisory lock file beside the settings file: held by the one store that writes it.</summary>
    private string LockPath => FilePath + ".lock";

    /// <summary>
    /// Takes the folder's lock (FileShare.None: an exclusive flock on Unix, a sharing lock on Windows;
    /// both die with the process, so a killed game leaves no stale lock). False only when another
    /// store holds it; a lock file that cannot be made (a read-only folder) is no reason to refuse,
    /// since such a folder cannot be written by anyone.
    /// </summary>
    private bool TakeLock()
    {
        try
        {
            lockFile = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// The lock is taken: on Unix .NET reports the failed flock with its errno as the HResult
    /// (EWOULDBLOCK: 11 on Linux, 35 on macOS), on Windows as a sharing or lock violation.
    /// </summary>
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33 // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
            : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    private void WarnSkipped(List<string> skippedRows)
    {
        if (skippedRows.Count == 0)
            return;
        const int Named = 5;
        string rows = string.Join("; ", skippedRows.Take(Named));
        if (skippedRows.Count > Named)
            rows += $"; and {(skippedRows.Count - Named).ToString(CultureInfo.InvariantCulture)} more";
        Warn($"The settings file '{FilePath}' held {skippedRows.Count.ToString(CultureInfo.InvariantCulture)} invalid entries ({rows}); they are ignored, and their keys read as their defaults.");
    }

    private OpenResult TryOpen(bool readOnly, out string detail, out List<string> skippedRows)
    {
        detail = string.Empty;
        skippedRows = [];
        if (Directory.Exists(FilePath))
        {
            detail = "a folder is in its place";
            return OpenResult.Unreadable;
        }

        if (IsEmptyFile())
        {
            // SQLite would take an empty file for a new database; here it means the settings were lost.
            detail = "the file is empty";
            return OpenResult.Damaged;
        }

        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!readOnly)
        {
            try
            {
                PreferenceFile opened = PreferenceFile.Open(FilePath, PreferenceFile.Access.ReadWrite, loaded, out _, out skippedRows);
                Adopt(loaded);
                if (opened.IsReadOnly)
                {
                    opened.Dispose();
                    detail = "the file is read-only";
                    return OpenResult.ReadOnly;
                }

                file = opened;
                persistent = true;
                return OpenResult.Opened;
            }
            catch (Exception e) when (IsDamage(e))
            {
                detail = e.Message;
                return OpenResult.Damaged;
            }
            catch (Exception e)
            {
                detail = e.Message;
            }
        }
        else if (!File.Exists(FilePath))
        {
            return OpenResult.Unavailable;
        }

        Exception? readFailure = null;
        foreach (PreferenceFile.Access access in (ReadOnlySpan<PreferenceFile.Access>)[PreferenceFile.Access.ReadOnly, PreferenceFile.Access.Immutable])
        {
            loaded.Clear();
            try
            {
                PreferenceFile.Open(FilePath, access, loaded, out _, out skippedRows).Dispose();
                Adopt(loaded);
                return OpenResult.ReadOnly;
            }
            catch (Exception e) when (IsDamage(e))
            {
                detail = e.Message;
                return OpenResult.Damaged;
            }
            catch (Exception e)
            {
                readFailure = e; // try the next, more lenient way of reading
            }
        }

        skippedRows = [];
        if (!File.Exists(FilePath))
            return OpenResult.Unavailable;
        // Only the file refusing to be read makes it unreadable; anything else (SQLite itself
        // failing to load, say) says nothing about the file, which is then left alone.
        if (readFailure is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is 3 or 10 or 14 or 23) // PERM, IOERR, CANTOPEN, AUTH
        {
            detail = readFailure.Message;
            return OpenResult.Unreadable;
        }

        return OpenResult.Unavailable;
    }

    private static bool IsDamage(Exception e) =>
        e is PreferenceFileDamagedException
        || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    private bool IsEmptyFile()
    {
        try
        {
            var main = new FileInfo(FilePath);
            var wal = new FileInfo(FilePath + "-wal");
            return main.Exists && main.Length == 0 && (!wal.Exists || wal.Length == 0);
        }
        catch (Exception)
        {
            return false;
        }
    }

    private void Adopt(Dictionary<string, StoredValue> loaded)
    {
        values.Clear();
        foreach (KeyValuePair<string, StoredValue> pair in loaded)
            values[pair.Key] = pair.Value;
    }

    /// <summary>Renames the file (and its companions) to <c>settings.db.corrupt-&lt;UTC timestamp&gt;</c>; returns the new path, or null when it could not.</summary>
    private string? MoveAside(out string error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            if (Directory.Exists(FilePath))
                Directory.Move(FilePath, aside);
            else if (File.Exists(FilePath))
                File.Move(FilePath, aside);
            foreach (string suffix in CompanionSuffixes)
            {
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, aside + suffix);
            }

            error = string.Empty;
            return aside;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    private static void DeleteTemporaryDirectory(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (Exception)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
