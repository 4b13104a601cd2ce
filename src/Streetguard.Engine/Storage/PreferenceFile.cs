using Microsoft.Data.Sqlite;

namespace Streetguard.Engine.Storage;

/// <summary>
/// The SQLite side of the preference store: one connection, the schema, and prepared commands
/// for the few statements the store runs. It throws on every failure; deciding what a failure
/// means (damaged file, read-only, transient) is <see cref="PreferenceDatabase"/>'s job.
/// </summary>
/// <remarks>
/// Layout: one row per key, <c>preferences(key TEXT PRIMARY KEY, kind INTEGER, value)</c>, where
/// kind is 1 (int32, value INTEGER), 2 (float32, value REAL) or 3 (string, value TEXT), so any
/// SQLite tool shows the values as they are. Every finite float round-trips exactly through a
/// REAL (a double holds it); a non-finite one is never stored. Files of schema version 1 kept a
/// float as the INTEGER of its IEEE-754 bits; they are converted on the first writable open.
/// </remarks>
internal sealed class PreferenceFile : IDisposable
{
    private const int SchemaVersion = 2;

    /// <summary>The first layout: a float's value is the INTEGER of its bits.</summary>
    private const int FloatBitsVersion = 1;

    /// <summary>
    /// Seconds a statement waits on another process's lock before failing. Microsoft.Data.Sqlite
    /// retries a busy database until the command timeout (30 s by default); a game frame must not
    /// stall that long, so a locked file fails fast and the store retries later.
    /// </summary>
    private const int BusyTimeoutSeconds = 1;

    /// <summary>SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE.</summary>
    private const int NoCheckpointOnClose = 1006;

    private readonly SqliteConnection connection;
    private SqliteCommand? upsert;
    private SqliteParameter? upsertKey;
    private SqliteParameter? upsertKind;
    private SqliteParameter? upsertValue;
    private SqliteCommand? delete;
    private SqliteParameter? deleteKey;
    private SqliteCommand? deleteAll;
    private SqliteCommand? begin;
    private SqliteCommand? commit;
    private SqliteCommand? rollback;

    private PreferenceFile(SqliteConnection connection, bool isReadOnly)
    {
        this.connection = connection;
        IsReadOnly = isReadOnly;
    }

    /// <summary>True when SQLite could open the file for reading only; no write is attempted then.</summary>
    public bool IsReadOnly { get; }

    /// <summary>How the file is opened.</summary>
    public enum Access
    {
        /// <summary>Read and write, creating the file if absent; falls back to read-only when the OS refuses writing.</summary>
        ReadWrite,

        /// <summary>Read only, through the WAL like any reader (needs the -shm file to be usable).</summary>
        ReadOnly,

        /// <summary>Read only, treating the file as immutable: no locks, no -shm, no WAL. The last resort for a read-only folder.</summary>
        Immutable,
    }

    /// <summary>
    /// Opens <paramref name="path"/>, checks it with <c>PRAGMA quick_check</c>, creates the schema
    /// when writable, and reads every row into <paramref name="into"/>.
    /// </summary>
    /// <exception cref="PreferenceFileDamagedException">The file is an SQLite database but fails the check or has another layout.</exception>
    /// <exception cref="SqliteException">SQLite refused the file (not a database, corrupt, cannot open, busy, I/O error).</exception>
    public static PreferenceFile Open(string path, Access access, Dictionary<string, StoredValue> into, out int skippedRows) =>
        Open(path, access, into, out skippedRows, out _);

    /// <summary>
    /// As <see cref="Open(string, Access, Dictionary{string, StoredValue}, out int)"/>; <paramref name="problems"/>
    /// names the skipped rows and what was wrong with each, and what a conversion of an older layout dropped.
    /// </summary>
    public static PreferenceFile Open(string path, Access access, Dictionary<string, StoredValue> into, out int skippedRows, out List<string> problems)
    {
        problems = [];
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = access == Access.Immutable ? ImmutableUri(path) : path,
            Mode = access == Access.ReadWrite ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
            // Without pooling, Dispose really closes the file: the last close checkpoints the WAL,
            // and a damaged file can be moved aside right after.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        PreferenceFile? file = null;
        try
        {
            connection.Open();
            bool isReadOnly = access != Access.ReadWrite
                || SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;
            file = new PreferenceFile(connection, isReadOnly);

            // Check and read before changing anything, so a file that turns out damaged or foreign
            // is moved aside exactly as it was found.
            file.CheckIntegrity();
            bool hasTable = file.HasPreferencesTable();
            int version = hasTable ? file.UserVersion() : SchemaVersion;
            skippedRows = hasTable ? file.ReadAll(into, version, problems) : 0;
            if (!isReadOnly)
            {
                // WAL: a commit appends to the -wal file and never rewrites the database in place,
                // so a process killed at any instant leaves the last commit intact.
                //
                // synchronous=NORMAL: in WAL mode a commit is complete once its frames are written
                // to the -wal file (in the OS page cache); SQLite fsyncs only at checkpoints. A
                // process killed with SIGKILL therefore loses nothing it committed: the kernel still
                // writes the page cache out. Only a power cut or OS crash can roll back the last few
                // commits, and even then the file stays consistent. FULL would add an fsync to every
                // commit; the main-menu sliders write on every frame while dragged, and an fsync per
                // frame would stutter on slow disks for no gain against the failures a game meets.
                file.Execute("PRAGMA journal_mode=WAL");
                file.Execute("PRAGMA synchronous=NORMAL");
                if (!hasTable)
                {
                    file.Execute(
                        "CREATE TABLE preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
                    file.Execute("PRAGMA user_version=" + SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }

            if (!isReadOnly)
            {
                file.Prepare();
                if (hasTable && version < SchemaVersion)
                    file.ConvertFloatBits(into);
            }

            return file;
        }
        catch
        {
            // The last close of a connection checkpoints the WAL into the database and deletes
            // the -wal file; a file being given up on must instead be moved aside as it is.
            if (connection.Handle is { IsInvalid: false } handle)
                SQLitePCL.raw.sqlite3_db_config(handle, NoCheckpointOnClose, 1, out _);
            if (file is not null)
                file.Dispose();
            else
                connection.Dispose();
            throw;
        }
    }

    /// <summary>Inserts or replaces one key. Autocommits unless inside <see cref="BeginBatch"/>.</summary>
    public void Write(string key, in StoredValue value)
    {
        upsertKey!.Value = key;
        upsertKind!.Value = (int)value.Kind;
        upsertValue!.Value = value.Kind switch
        {
            PreferenceKind.String => value.Text ?? string.Empty,
            PreferenceKind.Float32 => (double)value.AsFloat,
            _ => value.Bits,
        };
        upsert!.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        deleteKey!.Value = key;
        delete!.ExecuteNonQuery();
    }

    public void DeleteAll() => deleteAll!.ExecuteNonQuery();

    /// <summary>Starts one transaction for several writes; <see cref="CommitBatch"/> or <see cref="RollbackBatch"/> ends it.</summary>
    public void BeginBatch() => begin!.ExecuteNonQuery();

    public void CommitBatch() => commit!.ExecuteNonQuery();

    /// <summary>Rolls back an open batch; never throws (it runs on a path that is already failing).</summary>
    public void RollbackBatch()
    {
        try
        {
            if (!connection.Handle!.IsInvalid && SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
                rollback!.ExecuteNonQuery();
        }
        catch (Exception)
        {
            // The connection is unusable; the caller drops it or retries later.
        }
    }

    public void Dispose()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        begin?.Dispose();
        commit?.Dispose();
        rollback?.Dispose();
        connection.Dispose();
    }

    private void Prepare()
    {
        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO preferences (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the parameter binds an int as INTEGER, a double as REAL and a string as TEXT.
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = Prepared("DELETE FROM preferences");
        // IMMEDIATE takes the write lock up front, so a batch never fails half-way on a lock.
        begin = Prepared("BEGIN IMMEDIATE");
        commit = Prepared("COMMIT");
        rollback = Prepared("ROLLBACK");
    }

    private SqliteCommand Prepared(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // Drain: a PRAGMA that returns a row only takes effect once stepped.
        }
    }

    private void CheckIntegrity()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            string line = reader.IsDBNull(0) ? string.Empty : reader.GetString(0);
            if (line != "ok" && problems.Count < 3)
                problems.Add(line.ReplaceLineEndings(" "));
        }

        if (problems.Count > 0)
            throw new PreferenceFileDamagedException("integrity check failed: " + string.Join("; ", problems));
    }

    private bool HasPreferencesTable()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'preferences'";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private int UserVersion()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads every row; a row that is not a valid int32, float32 or string preference (a NULL, a
    /// value of another type, a float no float32 can hold) is skipped, counted and described in
    /// <paramref name="problems"/>, and every other row is kept.
    /// </summary>
    private int ReadAll(Dictionary<string, StoredValue> into, int version, List<string> problems)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM preferences";
        SqliteDataReader reader;
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 1)
        {
            // SQLITE_ERROR here means the table lacks our columns: another program's file.
            throw new PreferenceFileDamagedException("the settings table has an unexpected layout (" + e.Message + ")");
        }

        int skipped = 0;
        using (reader)
        {
            while (reader.Read())
            {
                // GetValue copes with every storage class (DBNull, long, double, string, byte[]);
                // the typed getters throw on a NULL and would take the whole file down with one row.
                object keyCell = reader.GetValue(0);
                object kindCell = reader.GetValue(1);
                object valueCell = reader.GetValue(2);
                string key = keyCell as string ?? Convert.ToString(keyCell, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
                string? problem = Parse(kindCell, valueCell, version, out StoredValue value);
                if (keyCell is DBNull)
                    problem = "no key";
                if (problem is null)
                {
                    into[key] = value;
                    continue;
                }

                skipped++;
                problems.Add($"'{key}': {problem}");
            }
        }

        return skipped;
    }

    /// <summary>The row's value, or (as the result) why the row is not a valid preference.</summary>
    private static string? Parse(object kindCell, object valueCell, int version, out StoredValue value)
    {
        value = default;
        if (kindCell is not long kind)
            return kindCell is DBNull ? "no kind" : "a kind that is not a number";
        if (valueCell is DBNull)
            return "no value";
        switch (kind is >= 1 and <= 3 ? (PreferenceKind)kind : default)
        {
            case PreferenceKind.Int32 when valueCell is long number && number is >= int.MinValue and <= int.MaxValue:
                value = StoredValue.FromInt((int)number);
                return null;
            case PreferenceKind.Int32:
                return "not a 32-bit integer";
            case PreferenceKind.Float32 when version <= FloatBitsVersion:
                if (valueCell is not long bits || bits is < int.MinValue or > int.MaxValue)
                    return "not the bits of a float";
                return FiniteFloat(BitConverter.Int32BitsToSingle((int)bits), out value);
            case PreferenceKind.Float32 when valueCell is double or long:
                // A REAL beyond float's range becomes an infinity here and is refused below; a hand-edited INTEGER is a number too.
                return FiniteFloat((float)Convert.ToDouble(valueCell, System.Globalization.CultureInfo.InvariantCulture), out value);
            case PreferenceKind.Float32:
                return "not a number";
            case PreferenceKind.String when valueCell is string text:
                value = StoredValue.FromString(text);
                return null;
            case PreferenceKind.String:
                return "not text";
            default:
                return "an unknown kind " + kind.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static string? FiniteFloat(float number, out StoredValue value)
    {
        value = StoredValue.FromFloat(number);
        if (float.IsFinite(number))
            return null;
        value = default;
        return float.IsNaN(number) ? "not a number (NaN)" : "a number out of range";
    }

    /// <summary>
    /// Rewrites every float of a version-1 file as REAL and moves the file to the current version,
    /// in one transaction: a kill part-way leaves the old file, which is converted on the next open.
    /// Rows that were skipped on reading (a NaN's bits, say) are removed, so no bits are left to be
    /// read as a number under the new layout.
    /// </summary>
    private void ConvertFloatBits(Dictionary<string, StoredValue> read)
    {
        BeginBatch();
        try
        {
            using (var dropFloats = connection.CreateCommand())
            {
                dropFloats.CommandText = "DELETE FROM preferences WHERE kind = " + ((int)PreferenceKind.Float32).ToString(System.Globalization.CultureInfo.InvariantCulture);
                dropFloats.ExecuteNonQuery();
            }

            foreach (KeyValuePair<string, StoredValue> pair in read)
            {
                if (pair.Value.Kind == PreferenceKind.Float32)
                    Write(pair.Key, pair.Value);
            }

            Execute("PRAGMA user_version=" + SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
            CommitBatch();
        }
        catch
        {
            RollbackBatch();
            throw;
        }
    }

    /// <summary>
    /// An SQLite URI that opens the file without locks or WAL. Only '%', '?' and '#' have meaning
    /// in the path part of an SQLite URI, so only they are escaped.
    /// </summary>
    private static string ImmutableUri(string path)
    {
        string uriPath = path.Replace('\\', '/').Replace("%", "%25").Replace("?", "%3f").Replace("#", "%23");
        if (!uriPath.StartsWith('/'))
            uriPath = "/" + uriPath;
        return "file://" + uriPath + "?immutable=1";
    }
}
