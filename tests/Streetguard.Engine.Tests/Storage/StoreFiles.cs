/*
 * Puts settings files into known states for the storage tests and reads them back without going
 * through the store. A usual path is WritePopulated, then Damage with one of the DamageKinds, then
 * a reopening by the test and a look through Scalar or IntegrityCheck. The SQL helpers share
 * OpenRaw, whose unpooled connections let go of the file when disposed. HoldWriteLock and
 * MakeReadOnly instead return an object that keeps their effect alive, so the caller must dispose
 * it before the file is used normally again.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Tests.Storage;

/// <summary>Builds, damages and inspects settings files for the storage tests.</summary>
internal static class StoreFiles
{
    /// <summary>Writes a store with enough rows to span several pages, then closes it (the WAL is checkpointed and removed).</summary>
    public static void WritePopulated(string path)
    {
        var warnings = new List<string>();
        using (var store = PreferenceDatabase.Open(path, warnings.Add))
        {
            // The strings alone come to 100 × 300 = 30,000 characters, which carries the file past
            // byte 20,480, where the "damaged pages" case stops writing. Each value can be told
            // from its key: key027 holds 300 times 'b', as 27 % 26 = 1.
            for (int i = 0; i < 100; i++)
            {
                store.SetString("key" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), new string((char)('a' + i % 26), 300));
                store.SetInt("int" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), i);
            }
        }

        // Checked after the using block, so a warning raised while the store closes fails the
        // caller too.
        Assert.Empty(warnings);
    }

    /// <summary>The kinds of damage a settings file is recovered from; each case ends with a working store and one warning.</summary>
    public static readonly string[] DamageKinds =
    [
        "truncated to half",
        "truncated inside the header",
        "zero-length",
        "random bytes",
        "garbage header",
        "damaged pages",
        "another program's table",
        "a folder in its place",
    ];

    /// <summary>
    /// Expects a closed store at the path and changes only the main file. The case labels must
    /// match DamageKinds word for word; a kind without a case throws, so a new entry there cannot
    /// pass without doing damage.
    /// </summary>
    public static void Damage(string path, string kind)
    {
        switch (kind)
        {
            case "truncated to half":
                Truncate(path, new FileInfo(path).Length / 2);
                break;
            case "truncated inside the header":
                // An SQLite header is 100 bytes long, so 50 cuts through the middle of it.
                Truncate(path, 50);
                break;
            case "zero-length":
                File.WriteAllBytes(path, []);
                break;
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(64 * 1024));
                break;
            case "garbage header":
                // Replaces exactly the 100-byte header and leaves the rest of the file as it was.
                Overwrite(path, 0, RandomBytes(100));
                break;
            case "damaged pages":
                // Overwrites bytes 4096 to 20,479. The header before them stays valid, so the file
                // still passes for a database until the later content is read.
                Overwrite(path, 4096, RandomBytes(4 * 4096));
                break;
            case "another program's table":
                // Deleted first so that CREATE TABLE starts from a new, empty database. The result
                // is a sound SQLite file in which only the table's columns are foreign.
                File.Delete(path);
                Execute(path, "CREATE TABLE preferences (name TEXT, data BLOB); INSERT INTO preferences VALUES ('x', x'00')");
                break;
            case "a folder in its place":
                // A folder cannot be created while a file has its name. The text file inside keeps
                // the folder from being removed by a non-recursive delete.
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                break;
            default:
                throw new ArgumentException("unknown damage: " + kind, nameof(kind));
        }
    }

    /// <summary>Runs SQL on <paramref name="path"/> through a plain connection, bypassing the store.</summary>
    public static void Execute(string path, string sql)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row <paramref name="sql"/> returns, as text ("NULL" for a NULL, "(none)" for no row).</summary>
    public static string Scalar(string path, string sql)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // ExecuteScalar gives null when there is no row and DBNull when the value is NULL, which
        // is why the two get separate texts. Numbers are formatted culture-free, so 0.5 is "0.5"
        // on any machine.
        object? result = command.ExecuteScalar();
        return result switch
        {
            null => "(none)",
            DBNull => "NULL",
            double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => Convert.ToString(result, System.Globalization.CultureInfo.InvariantCulture)!,
        };
    }

    /// <summary>Another writer on <paramref name="path"/>: holds the file's write lock until disposed.</summary>
    public static SqliteConnection HoldWriteLock(string path)
    {
        // Not in a using, because the lock belongs to this connection's open transaction:
        // disposing the connection rolls it back and frees the file.
        SqliteConnection connection = OpenRaw(path);
        using var begin = connection.CreateCommand();
        // IMMEDIATE takes the write lock at once; a plain BEGIN would wait until the first write
        // and leave the file open to others.
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Creates the file if it is missing, which the foreign table case relies on. With pooling on,
    /// a disposed connection could keep the file open and disturb a later delete or lock. The
    /// caller owns the connection.
    /// </summary>
    public static SqliteConnection OpenRaw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary><c>PRAGMA integrity_check</c>'s answer, joined on one line ("ok" when sound).</summary>
    public static string IntegrityCheck(string path)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        // SQLite answers with one row for each problem found, or a single "ok".
        while (reader.Read())
            lines.Add(reader.GetString(0));
        return string.Join("; ", lines);
    }

    /// <summary>
    /// Makes a file or folder read-only until disposed. Root ignores permission bits, so as root
    /// the immutable attribute (chattr +i) is used, which binds root too. Throws when neither
    /// works here, rather than letting a read-only test pass without a read-only file.
    /// </summary>
    public static IDisposable MakeReadOnly(string path)
    {
        bool isFolder = Directory.Exists(path);
        IDisposable restore;
        if (OperatingSystem.IsWindows())
        {
            FileAttributes old = File.GetAttributes(path);
            // On Windows this attribute does not stop files from being created in a folder, so for
            // a folder the check below ends in the exception.
            File.SetAttributes(path, old | FileAttributes.ReadOnly);
            restore = new Restore(() => File.SetAttributes(path, old));
        }
        else if (!Environment.IsPrivilegedProcess)
        {
            UnixFileMode old = File.GetUnixFileMode(path);
            const UnixFileMode readAll = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            const UnixFileMode enterAll = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            // A folder keeps its execute bits (0555 against 0444 for a file), since without them
            // its entries could not be reached even for reading.
            File.SetUnixFileMode(path, isFolder ? readAll | enterAll : readAll);
            restore = new Restore(() =>
            {
                // Holds whenever this branch ran; the platform analyzer does not carry the outer
                // check into a lambda.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(path, old);
            });
        }
        else
        {
            string error = RunTool("chattr", "+i", path);
            if (error.Length > 0)
                throw new InvalidOperationException($"as root, a read-only file needs 'chattr +i', which failed here: {error}");
            // While the attribute is set even root cannot delete the path, so this must be
            // disposed before the temp folder is removed.
            restore = new Restore(() => RunTool("chattr", "-i", path));
        }

        // Tests the effect itself, as a change of mode may be accepted without binding. The change
        // is undone before throwing, because the caller gets nothing to dispose.
        if (IsWritable(path, isFolder))
        {
            restore.Dispose();
            throw new InvalidOperationException($"could not make '{path}' read-only on this machine");
        }

        return restore;
    }

    /// <summary>
    /// Tries real access instead of reading permission bits. A folder gets a probe file that is
    /// deleted again; a file is only opened for writing, so its content stays the same. Exceptions
    /// of other kinds pass through.
    /// </summary>
    private static bool IsWritable(string path, bool isFolder)
    {
        try
        {
            if (isFolder)
            {
                string probe = Path.Combine(path, "write-probe");
                File.WriteAllText(probe, "x");
                File.Delete(probe);
            }
            else
            {
                using var stream = File.Open(path, FileMode.Open, FileAccess.ReadWrite);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Runs a tool; returns "" on success, else what went wrong.</summary>
    private static string RunTool(string tool, params string[] arguments)
    {
        // A tool that is not installed makes Process.Start throw, and the catch turns that into
        // text like any other failure.
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
            foreach (string argument in arguments)
                start.ArgumentList.Add(argument);
            using Process process = Process.Start(start)!;
            // Read to the end before waiting: a tool that fills the pipe would otherwise block and
            // never exit.
            string stderr = process.StandardError.ReadToEnd();
            process.WaitForExit();
            // The exit code keeps a failure from looking like success when the tool printed
            // nothing.
            return process.ExitCode == 0 ? string.Empty : $"exit {process.ExitCode}: {stderr.Trim()}";
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failing damage case can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    private static void Truncate(string path, long length)
    {
        using var stream = File.Open(path, FileMode.Open, FileAccess.ReadWrite);
        stream.SetLength(length);
    }

    /// <summary>
    /// Open mode keeps the bytes around the written range; the file grows only if the range runs
    /// past its end.
    /// </summary>
    private static void Overwrite(string path, long offset, byte[] bytes)
    {
        using var stream = File.Open(path, FileMode.Open, FileAccess.ReadWrite);
        stream.Position = offset;
        stream.Write(bytes);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
                return;
            // Set before the undo runs, so a second Dispose does nothing even if the first one
            // threw.
            done = true;
            undo();
        }
    }
}
