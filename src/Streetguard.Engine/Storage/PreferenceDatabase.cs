using Microsoft.Data.Sqlite;

namespace Streetguard.Engine.Storage;

/// <summary>
/// The persistent settings store: typed int32, float32 and string values by key, in an SQLite
/// file. Reads come from a cache filled when the file is opened, so they never touch the disk and
/// allocate nothing; every change is written through to the file at once (the changes of a
/// <see cref="Batch"/> together, when it ends).
/// </summary>
/// <remarks>
/// <para>Each key holds one type. A read with another type's getter, or of an absent key, returns
/// the default the reader names. Writing a value equal to the stored one (same type, same value;
/// floats compare by bits) is skipped.</para>
/// <para>The store never throws for a problem with its file. A damaged or unreadable file is moved
/// aside and a fresh one started; a read-only file or folder leaves the store working from memory
/// for the run; a write that fails (disk full, file locked) keeps the value in memory and is retried
/// on later writes, at <see cref="Flush"/> and at <see cref="Dispose"/>. Each of these is reported
/// once through the warning callback given at open, whenever it happens, and <see cref="SaveProblem"/>
/// says why changes are not being saved while that lasts. Null keys are programming errors and throw.</para>
/// <para>One store writes a file: it holds an advisory lock beside it, and a second store opened on
/// the same file (another running game) reads it and keeps its own changes in memory.</para>
/// <para>The writes of one game action go in one <see cref="Batch"/>: the file then holds all of
/// them or none, whenever the process is killed.</para>
/// <para>Methods may be called from any thread; the game calls them from its frame loop.</para>
/// </remarks>
public sealed partial class PreferenceDatabase : IDisposable
{
    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "settings.db";

    /// <summary>After a failed write, how long later writes only update memory before the disk is tried again.</summary>
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private readonly Lock gate = new();
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    /// <summary>Keys whose cached state (value, or absence) is not yet in the file.</summary>
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);

    private readonly Action<string> warn;
    private readonly string? temporaryDirectory;
    private PreferenceFile? file;

    /// <summary>False when the store works from memory only for this run (read-only or unusable file, or disposed).</summary>
    private bool persistent;

    /// <summary>The file must be rewritten from the cache as a whole (after DeleteAll or a re-created file).</summary>
    private bool rewriteAll;

    /// <summary>A write failure has been reported and not yet recovered from.</summary>
    private bool failing;

    private long retryAtTick;

    /// <summary>Open <see cref="Batch"/> scopes; while above zero, changes collect in <see cref="pending"/>.</summary>
    private int batchDepth;

    private string? saveProblem;
    private FileStream? lockFile;

    /// <summary>Keys a non-finite float was refused for; reported once each.</summary>
    private readonly HashSet<string> refusedFloats = new(StringComparer.Ordinal);

    /// <summary>Milliseconds for the retry interval; tests replace it so no test depends on the machine's speed.</summary>
    public Func<long> Clock { get; set; } = static () => Environment.TickCount64;
    private bool disposed;
    private bool warnedClosed;

    private PreferenceDatabase(string filePath, Action<string>? warn, string? temporaryDirectory)
    {
        FilePath = filePath;
        this.warn = warn ?? (_ => { });
        this.temporaryDirectory = temporaryDirectory;
    }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>True while changes are being saved to the file; false when the store works from memory only.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (gate)
                return persistent;
        }
    }

    /// <summary>
    /// Why changes are not being saved now, in a few words for the player ("disk full", "the settings
    /// file is read-only"); null while every change reaches the file.
    /// </summary>
    public string? SaveProblem
    {
        get
        {
            lock (gate)
                return disposed ? null : saveProblem;
        }
    }

    /// <summary>
    /// Starts a group of changes that reach the file in one transaction when the returned scope is
    /// disposed (the outermost one, when scopes nest). Reads see each change at once.
    /// </summary>
    public BatchScope Batch()
    {
        lock (gate)
            batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Ends a <see cref="Batch"/>; disposing it a second time does nothing.</summary>
    public sealed class BatchScope : IDisposable
    {
        private PreferenceDatabase? owner;

        internal BatchScope(PreferenceDatabase owner) => this.owner = owner;

        public void Dispose()
        {
            PreferenceDatabase? database = Interlocked.Exchange(ref owner, null);
            database?.EndBatch();
        }
    }

    private void EndBatch()
    {
        lock (gate)
        {
            if (--batchDepth == 0)
                SaveNow(respectRetryInterval: true);
        }
    }

    /// <summary>
    /// Transactions this instance has committed to the file: one per saved change (a set, a delete,
    /// a delete-all, a batch), one per catch-up of changes that failed before. Skipped writes do not count.
    /// </summary>
    public long WriteCount { get; private set; }

    /// <summary>Times the file was tried, committed or not: shows that a failing store waits out its retry interval.</summary>
    public long WriteAttempts { get; private set; }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        lock (gate)
            return values.ContainsKey(key);
    }

    /// <summary>The int32 stored under <paramref name="key"/>, or <paramref name="absentDefault"/> when absent or of another type.</summary>
    public int GetInt(string key, int absentDefault = 0)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out StoredValue value) && value.Kind == PreferenceKind.Int32
                ? value.Bits
                : absentDefault;
        }
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="absentDefault"/> when absent or of another type.</summary>
    public float GetFloat(string key, float absentDefault = 0f)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out StoredValue value) && value.Kind == PreferenceKind.Float32
                ? value.AsFloat
                : absentDefault;
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="absentDefault"/> when absent or of another type.</summary>
    public string GetString(string key, string absentDefault = "")
    {
        lock (gate)
        {
            return values.TryGetValue(key, out StoredValue value) && value.Kind == PreferenceKind.String
                ? value.Text!
                : absentDefault;
        }
    }

    /// <summary>Stores an int32 under <paramref name="key"/>, replacing a value of any type, and writes it to the file.</summary>
    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    /// <summary>
    /// Stores a float under <paramref name="key"/>, replacing a value of any type, and writes it to the file.
    /// A NaN or an infinity is no amount any key means: it removes the key instead (its readers get their
    /// default), with a warning the first time for that key.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsFinite(value))
        {
            Set(key, StoredValue.FromFloat(value));
            return;
        }

        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (refusedFloats.Add(key))
                Warn($"The setting '{key}' was given {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, which is not a number that can be stored; the key is removed, so it reads as its default.");
        }

        DeleteKey(key);
    }

    /// <summary>Stores a string (null is stored as "") under <paramref name="key"/>, replacing a value of any type, and writes it to the file.</summary>
    public void SetString(string key, string value) => Set(key, StoredValue.FromString(value ?? string.Empty));

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is absent.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
                Save(key);
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0 && pending.Count == 0 && !rewriteAll)
                return;
            values.Clear();
            if (!CanSave(null))
                return;
            pending.Clear();
            rewriteAll = true;
            if (batchDepth == 0)
                SaveNow(respectRetryInterval: true);
        }
    }

    /// <summary>A copy of every key and its value (boxed int, float or string), for tools and diagnostics.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (gate)
        {
            var copy = new Dictionary<string, object>(values.Count, StringComparer.Ordinal);
            foreach (KeyValuePair<string, StoredValue> pair in values)
                copy[pair.Key] = pair.Value.ToObject();
            return copy;
        }
    }

    /// <summary>
    /// Writes changes that an earlier failure left in memory only, without waiting for the retry
    /// interval. Returns true when the file holds every change, false when some could not be saved
    /// (or the store works from memory only).
    /// </summary>
    public bool Flush()
    {
        lock (gate)
            return SaveNow(respectRetryInterval: false);
    }

    /// <summary>
    /// Saves what is still pending and closes the file. A temporary store deletes its file. Reads
    /// keep working afterwards; later changes stay in memory and are not saved.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            SaveNow(respectRetryInterval: false);
            disposed = true;
            persistent = false;
            CloseFile();
            lockFile?.Dispose();
            lockFile = null;
            if (temporaryDirectory is not null)
                DeleteTemporaryDirectory(temporaryDirectory);
        }
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out StoredValue old) && old.Equals(value))
                return;
            values[key] = value;
            Save(key);
        }
    }

    /// <summary>Marks <paramref name="key"/>'s cached state for the file and writes it now (or at the next retry after a failure).</summary>
    private void Save(string key)
    {
        if (!CanSave(key))
            return;
        pending.Add(key);
        if (batchDepth == 0)
            SaveNow(respectRetryInterval: true);
    }

    /// <summary>False in memory-only mode; after Dispose, the first lost change (of <paramref name="key"/>, or of every key when null) is reported.</summary>
    private bool CanSave(string? key)
    {
        if (persistent)
            return true;
        if (disposed && !warnedClosed)
        {
            warnedClosed = true;
            Warn($"The settings store for '{FilePath}' is closed; the change to {(key is null ? "every key" : "'" + key + "'")} and later changes are not saved.");
        }

        return false;
    }

    /// <summary>
    /// Writes every pending change in one go: a single change autocommits, several share a
    /// transaction, and a full rewrite replaces the table's content with the cache. On failure the
    /// changes stay pending, the first failure of an outage is reported, and the disk is left alone
    /// for <see cref="RetryInterval"/> unless <paramref name="respectRetryInterval"/> is false.
    /// </summary>
    private bool SaveNow(bool respectRetryInterval)
    {
        if (!persistent)
            return false;
        if (pending.Count == 0 && !rewriteAll)
            return true;
        if (failing && respectRetryInterval && Clock() < retryAtTick)
            return false;

        try
        {
            WriteAttempts++;
            PreferenceFile target = EnsureFileForWriting();
            if (rewriteAll)
                RewriteAll(target);
            else if (pending.Count == 1)
                WritePending(target);
            else
                InBatch(target, WritePending);

            WriteCount++;
            pending.Clear();
            rewriteAll = false;
            failing = false;
            saveProblem = null;
            return true;
        }
        catch (Exception e)
        {
            saveProblem = Reason(e);
            if (!failing)
            {
                failing = true;
                Warn($"Could not save settings to '{FilePath}' ({e.Message}); the changes are kept in memory and saving is retried.");
            }

            retryAtTick = Clock() + (long)RetryInterval.TotalMilliseconds;
            return false;
        }
    }

    /// <summary>
    /// The open file, re-created when it was deleted under us. On Linux SQLite keeps writing to a
    /// deleted file's inode without any error, so the path is checked before each save; a missing
    /// file is written again from the cache as a whole.
    /// </summary>
    private PreferenceFile EnsureFileForWriting()
    {
        if (file is not null && !File.Exists(FilePath))
        {
            CloseFile();
            Warn($"The settings file '{FilePath}' was removed while in use; it is written again from memory.");
        }

        if (file is null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var ignored = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            file = PreferenceFile.Open(FilePath, PreferenceFile.Access.ReadWrite, ignored, out _);
            if (file.IsReadOnly)
            {
                CloseFile();
                throw new IOException("the file is read-only");
            }

            rewriteAll = true;
        }

        return file;
    }

    private void WritePending(PreferenceFile target)
    {
        foreach (string key in pending)
        {
            if (values.TryGetValue(key, out StoredValue value))
                target.Write(key, value);
            else
                target.Delete(key);
        }
    }

    private void RewriteAll(PreferenceFile target) =>
        InBatch(target, t =>
        {
            t.DeleteAll();
            foreach (KeyValuePair<string, StoredValue> pair in values)
                t.Write(pair.Key, pair.Value);
        });

    private static void InBatch(PreferenceFile target, Action<PreferenceFile> writes)
    {
        target.BeginBatch();
        try
        {
            writes(target);
            target.CommitBatch();
        }
        catch
        {
            target.RollbackBatch();
            throw;
        }
    }

    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // Closing a broken connection can fail; the handle is gone either way.
        }

        file = null;
    }

    /// <summary>Changes are not saved for this run, for <paramref name="reason"/>.</summary>
    private void Fail(string reason) => saveProblem = reason;

    /// <summary>A write failure in a few words for the player.</summary>
    private static string Reason(Exception e) => e switch
    {
        SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) switch
        {
            13 => "disk full", // SQLITE_FULL
            8 => "the settings file is read-only", // SQLITE_READONLY
            5 or 6 => "the settings file is locked", // SQLITE_BUSY, SQLITE_LOCKED
            10 => "a disk error", // SQLITE_IOERR
            14 => "the settings file cannot be opened", // SQLITE_CANTOPEN
            11 or 26 => "the settings file is damaged", // SQLITE_CORRUPT, SQLITE_NOTADB
            _ => "a database error",
        },
        IOException io when (io.HResult & 0xFFFF) is 39 or 112 => "disk full", // ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL
        UnauthorizedAccessException => "no permission to write the settings file",
        _ => "the settings file cannot be written",
    };

    private void Warn(string message)
    {
        try
        {
            warn(message);
        }
        catch (Exception)
        {
            // A failing logger must not break the store.
        }
    }
}
