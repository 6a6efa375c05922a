using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine;

/// <summary>
/// Preferences kept in one SQLite file. Every value is held in memory for reads and written through
/// at once: each Set/Delete is its own committed transaction in WAL mode, so killing the process at
/// any moment loses nothing that a Set had returned from.
/// </summary>
/// <remarks>
/// Opening never fails. An empty file, or a database without the table, is simply a new store. A file
/// that is damaged, truncated or not a database at all (judged by its header and a full
/// <c>integrity_check</c>) is renamed to <c>&lt;name&gt;.broken-&lt;UTC time&gt;</c> (with its -wal, -shm
/// and -journal companions; they are kept, never deleted), every row that still reads is salvaged into a
/// fresh file, and a warning names both paths and the count. A file that another program holds locked is
/// waited for (<see cref="DefaultBusyTimeout"/>) and never called damaged: while it stays locked the store
/// keeps its values in memory for the session, as it does when no file can be made or the file is
/// read-only; <see cref="IsPersistent"/> is then false and <see cref="SaveFailure"/> says why.
/// A write that fails later (database busy, disk full) keeps the value in memory, warns once, and is
/// retried, together with everything else still pending, in one transaction at the next write, by
/// <see cref="Save"/> and when the store is disposed. <see cref="BeginBatch"/> groups keys that belong
/// together into one transaction. With <c>singleWriter</c> the store holds <c>&lt;name&gt;.lock</c> for
/// as long as it is open; a second store on the same file then reads but never writes.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>How long a database locked by another program is waited for, at open and for each write.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    /// <summary>What <see cref="SaveFailure"/> says while another instance holds the data folder.</summary>
    public const string OtherWriterReason = "another Furrow is running on this data folder; this one does not save";

    private readonly object gate = new();
    private readonly PreferenceTable table = new();

    // Keys whose last change could not be written; a key missing from the table is a pending delete.
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private bool pendingClear;

    private readonly TimeSpan busyTimeout;
    private FileStream? writerLock;
    private int batchDepth;
    private bool warnedSinceLastSuccess;

    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;
    private bool disposed;
    private string? saveFailure;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="syncToDisk">
    /// False (default): synchronous=NORMAL, which survives any crash or kill of the process, while a power
    /// cut or OS crash may lose the last few writes (never corrupting the file); a write costs tens of
    /// microseconds. True: synchronous=FULL, also surviving power loss at the cost of an fsync per write
    /// (a quarter of a millisecond on an SSD, far more on a disk).
    /// </param>
    /// <param name="singleWriter">
    /// Hold <c>&lt;path&gt;.lock</c> exclusively while open (the operating system drops it when the process
    /// dies). When another process holds it, this store reads the file but writes nothing
    /// (<see cref="OtherWriter"/>).
    /// </param>
    /// <param name="busyTimeout">How long to wait for a lock held by another program (default <see cref="DefaultBusyTimeout"/>).</param>
    public SqlitePreferenceStore(string path, bool syncToDisk = false, bool singleWriter = false, TimeSpan? busyTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = System.IO.Path.GetFullPath(path);
        SyncToDisk = syncToDisk;
        this.busyTimeout = busyTimeout ?? DefaultBusyTimeout;
        if (singleWriter && !TryTakeWriterLock())
        {
            OtherWriter = true;
            saveFailure = OtherWriterReason;
            LoadReadOnly();
            Debug.LogWarning($"Preferences: {OtherWriterReason} ('{Path}').");
            return;
        }
        OpenOrRecover();
    }

    /// <summary>True when another process holds the single-writer lock: values were read, nothing is written.</summary>
    public bool OtherWriter { get; }

    /// <summary>Rows read back out of a damaged file into the fresh one (0 when the file opened as it was).</summary>
    public int SalvagedRows { get; private set; }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    public bool SyncToDisk { get; }

    /// <summary>False when the store fell back to memory only, or has been disposed.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (gate)
                return connection != null;
        }
    }

    /// <summary>
    /// Why changes are not being stored, or null while every change is: set when the store fell back to
    /// memory on opening or a write failed, cleared once the failed writes have been stored after all.
    /// </summary>
    public string? SaveFailure
    {
        get
        {
            lock (gate)
                return saveFailure;
        }
    }

    /// <summary>Where an unusable file was moved on opening, or null when the file opened as it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Opens the store in <see cref="DataPaths.PreferencesFile"/> as the data folder's single writer.</summary>
    public static SqlitePreferenceStore OpenDefault() => new(DataPaths.PreferencesFile, singleWriter: true);

    /// <summary>
    /// Groups the changes made until the returned handle is disposed into one transaction: a kill stores
    /// all of them or none. Batches nest; the outermost one writes.
    /// </summary>
    public IDisposable BeginBatch()
    {
        lock (gate)
            batchDepth++;
        return new BatchEnd(this);
    }

    private sealed class BatchEnd(SqlitePreferenceStore store) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended)
                return;
            ended = true;
            lock (store.gate)
            {
                if (--store.batchDepth == 0)
                    store.Flush();
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return table.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return table.Contains(key);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.FromString(value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!table.Remove(key) && !pending.Contains(key))
                return;
            Change(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            table.Clear();
            pending.Clear();
            pendingClear = true;
            if (disposed)
                WarnIfClosed("all keys");
            else if (batchDepth == 0)
                Flush();
        }
    }

    /// <summary>Every change is already committed; this retries the writes that failed earlier.</summary>
    public void Save()
    {
        lock (gate)
            Flush();
    }

    /// <summary>Writes what is still pending, then closes the file (checkpointing the WAL). Later changes are kept in memory only, with a warning.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            batchDepth = 0;
            Flush();
            // A store that never writes (another instance's folder, read-only) said so when it opened.
            if (connection != null && (pending.Count > 0 || pendingClear))
                Debug.LogWarning($"Preferences: {pending.Count} change(s) could not be written to '{Path}' before closing and are lost.");
            disposed = true;
            CloseConnection();
            writerLock?.Dispose();
            writerLock = null;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!table.Set(key, value) && !pending.Contains(key))
                return;
            Change(key);
        }
    }

    /// <summary>Marks the key changed and, outside a batch, writes it with everything else pending.</summary>
    private void Change(string key)
    {
        if (disposed)
        {
            WarnIfClosed($"'{key}'");
            return;
        }
        pending.Add(key);
        if (batchDepth == 0)
            Flush();
    }

    /// <summary>
    /// Writes every pending change in one transaction, or none of them: keys written together (a batch, or
    /// a retry after a failure) are never torn apart by a kill.
    /// </summary>
    private void Flush()
    {
        if (connection == null || (!pendingClear && pending.Count == 0))
            return;
        SqliteTransaction? transaction = null;
        try
        {
            transaction = connection.BeginTransaction();
            upsert!.Transaction = transaction;
            delete!.Transaction = transaction;
            deleteAll!.Transaction = transaction;
            if (pendingClear)
                deleteAll.ExecuteNonQuery();
            foreach (var key in pendingClear ? table.Entries.Select(e => e.Key).Concat(pending).Distinct().ToList() : pending.ToList())
            {
                if (table.TryGet(key, out var value))
                    WriteValue(key, value);
                else
                    WriteDelete(key);
            }
            transaction.Commit();
            pending.Clear();
            pendingClear = false;
            saveFailure = null;
            warnedSinceLastSuccess = false;
        }
        catch (SqliteException e)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (SqliteException)
            {
            }
            saveFailure = $"could not write to '{Path}' ({e.Message})";
            // Said once per run of failures: the retry at every later write would otherwise flood the log.
            if (!warnedSinceLastSuccess)
                Debug.LogWarning($"Preferences: could not write {pending.Count} change(s) to '{Path}' ({e.Message}); kept in memory, retried at the next write, on Save and at exit.");
            warnedSinceLastSuccess = true;
        }
        finally
        {
            if (upsert != null)
                upsert.Transaction = null;
            if (delete != null)
                delete.Transaction = null;
            if (deleteAll != null)
                deleteAll.Transaction = null;
            transaction?.Dispose();
        }
    }

    private void WarnIfClosed(string what)
    {
        // A memory-only store already said so once when it opened.
        if (disposed)
            Debug.LogWarning($"Preferences: change to {what} after the store at '{Path}' was closed is not saved.");
    }

    private void WriteValue(string key, PreferenceValue value)
    {
        var parameters = upsert!.Parameters;
        parameters[0].Value = key;
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                parameters[1].Value = "int";
                parameters[2].Value = value.Int;
                break;
            case PreferenceKind.Float:
                parameters[1].Value = "float";
                // SQLite has no NaN: it is stored as NULL and read back as NaN.
                parameters[2].Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
                break;
            default:
                parameters[1].Value = "string";
                parameters[2].Value = value.String;
                break;
        }
        upsert.ExecuteNonQuery();
    }

    private void WriteDelete(string key)
    {
        delete!.Parameters[0].Value = key;
        delete.ExecuteNonQuery();
    }

    private enum OpenOutcome
    {
        Opened,
        /// <summary>Another program holds a lock for longer than the busy time-out: not damage.</summary>
        Busy,
        /// <summary>The file is there and readable but cannot be written (read-only, immutable).</summary>
        ReadOnly,
        Damaged,
    }

    private void OpenOrRecover()
    {
        var outcome = TryOpen(out var firstFailure);
        switch (outcome)
        {
            case OpenOutcome.Opened:
                return;
            case OpenOutcome.Busy:
                saveFailure = $"'{Path}' is locked by another program ({firstFailure})";
                Debug.LogWarning($"Preferences: '{Path}' stayed locked by another program for {busyTimeout.TotalSeconds:0.#} s ({firstFailure}); it is left as it is, and preferences are kept in memory for this session and will not be saved.");
                return;
            case OpenOutcome.ReadOnly:
                saveFailure = $"'{Path}' cannot be written ({firstFailure})";
                LoadReadOnly();
                Debug.LogWarning($"Preferences: '{Path}' cannot be written ({firstFailure}); its values are read, and changes are kept in memory for this session and will not be saved.");
                return;
        }

        if (!CompanionPaths(Path).Any(File.Exists))
        {
            saveFailure = $"cannot create '{Path}' ({firstFailure})";
            Debug.LogWarning($"Preferences: cannot create '{Path}' ({firstFailure}); preferences are kept in memory for this session and will not be saved.");
            return;
        }

        if (!TryMoveAside(out var target, out var moveFailure))
        {
            saveFailure = $"cannot use '{Path}' ({firstFailure})";
            Debug.LogWarning($"Preferences: '{Path}' cannot be used ({firstFailure}) nor moved aside to '{target}' ({moveFailure}); preferences are kept in memory for this session and will not be saved.");
            return;
        }

        MovedAsidePath = target;
        var salvaged = Salvage(target);
        if (TryOpen(out var secondFailure) != OpenOutcome.Opened)
        {
            saveFailure = $"cannot create '{Path}' ({secondFailure})";
            foreach (var (key, value) in salvaged)
                table.Set(key, value);
            Debug.LogWarning($"Preferences: '{Path}' could not be used ({firstFailure}) and was moved to '{target}'; {salvaged.Count} value(s) were read back, but a fresh '{Path}' cannot be created ({secondFailure}); preferences are kept in memory for this session and will not be saved.");
            return;
        }
        foreach (var (key, value) in salvaged)
        {
            table.Set(key, value);
            pending.Add(key);
        }
        Flush();
        SalvagedRows = salvaged.Count;
        Debug.LogWarning(salvaged.Count > 0
            ? $"Preferences: '{Path}' could not be used ({firstFailure}); moved it to '{target}' and carried the {salvaged.Count} value(s) that still read into a fresh store."
            : $"Preferences: '{Path}' could not be used ({firstFailure}); moved it to '{target}' and started with empty preferences (no value could be read back).");
    }

    private SqliteConnection NewConnection(string file, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = file,
        Mode = mode,
        // Pooling would keep the file open after Dispose and stop it being moved aside.
        Pooling = false,
        DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
    }.ToString());

    private OpenOutcome TryOpen(out string failure)
    {
        failure = "";
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            // Checked before SQLite sees the file: on a failed open SQLite may already have discarded the
            // companions that belong with it.
            if (CheckHeader(Path) is { } damage)
            {
                failure = damage;
                return OpenOutcome.Damaged;
            }

            connection = NewConnection(Path, SqliteOpenMode.ReadWriteCreate);
            connection.Open();
            // Milliseconds; the connection string only takes whole seconds.
            Scalar($"PRAGMA busy_timeout={(int)busyTimeout.TotalMilliseconds}");

            var journal = Scalar("PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                Debug.LogWarning($"Preferences: '{Path}' runs in journal mode '{journal}' instead of WAL; writes stay atomic but are slower.");
            Scalar(SyncToDisk ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");

            // The full check, not quick_check: it also finds index entries that point at nothing, which
            // quick_check passes. At this size it is cheap: about 50 us for 300 rows (quick_check 38 us).
            var check = Scalar("PRAGMA integrity_check") as string;
            if (check != "ok")
            {
                failure = "integrity check failed: " + check;
                CloseConnection();
                return OpenOutcome.Damaged;
            }

            // A file SQLite could only open for reading (read-only, immutable, a read-only disk) says so
            // here, not at the player's first purchase.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                failure = "the file is read-only";
                CloseConnection();
                return OpenOutcome.ReadOnly;
            }

            Scalar("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID");
            LoadAll(connection, table, warn: true);
            PrepareCommands();
            return OpenOutcome.Opened;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = e is SqliteException sqlite ? $"SQLite error {sqlite.SqliteErrorCode}: {sqlite.Message}" : e.Message;
            CloseConnection();
            table.Clear();
            // SQLITE_BUSY 5, SQLITE_LOCKED 6, SQLITE_READONLY 8, SQLITE_PERM 3 (primary codes).
            return e is SqliteException { SqliteErrorCode: var code } && File.Exists(Path)
                ? (code & 0xff) switch
                {
                    5 or 6 => OpenOutcome.Busy,
                    8 or 3 => OpenOutcome.ReadOnly,
                    _ => OpenOutcome.Damaged,
                }
                : OpenOutcome.Damaged;
        }
    }

    /// <summary>Reads the values of a file this store may not write (another writer's, or a read-only one); nothing if it cannot be read.</summary>
    private void LoadReadOnly()
    {
        if (!File.Exists(Path))
            return;
        try
        {
            using var reader = NewConnection(Path, SqliteOpenMode.ReadOnly);
            reader.Open();
            LoadAll(reader, table, warn: true);
        }
        catch (SqliteException e)
        {
            Debug.LogWarning($"Preferences: could not read '{Path}' ({e.Message}).");
        }
    }

    /// <summary>
    /// Every row of the moved-aside file that still reads, read from a scratch copy so the moved-aside
    /// files stay exactly as they were. Rows are read from both ends of the key order, so one damaged page
    /// in the middle loses only its own rows.
    /// </summary>
    private List<KeyValuePair<string, PreferenceValue>> Salvage(string movedAside)
    {
        var rows = new PreferenceTable();
        var scratch = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "furrow-salvage-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            var copy = System.IO.Path.Combine(scratch, "prefs.db");
            foreach (var (from, to) in CompanionPaths(movedAside).Zip(CompanionPaths(copy)))
            {
                if (File.Exists(from))
                    File.Copy(from, to);
            }
            if (!File.Exists(copy))
                return [];
            FitPageCountToLength(copy);
            foreach (var order in new[] { "ASC", "DESC" })
            {
                try
                {
                    using var c = NewConnection(copy, SqliteOpenMode.ReadWrite);
                    c.Open();
                    using var command = c.CreateCommand();
                    command.CommandText = $"SELECT key, type, value FROM prefs ORDER BY key {order}";
                    using var reader = command.ExecuteReader();
                    while (reader.Read())
                        ReadRow(reader, rows);
                }
                catch (SqliteException)
                {
                    // Keep what was read up to the damage.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Preferences: could not read '{movedAside}' back ({e.Message}).");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return rows.Entries.ToList();
    }

    /// <summary>
    /// A truncated file whose header still counts the lost pages is refused whole by SQLite; with the count
    /// fitted to what is there, the pages that remain read.
    /// </summary>
    private static void FitPageCountToLength(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
        Span<byte> header = stackalloc byte[100];
        if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            return;
        var pageSize = BinaryPrimitives.ReadUInt16BigEndian(header[16..]) switch
        {
            1 => 65536,
            var size => (int)size,
        };
        if (pageSize < 512 || !BitOperations.IsPow2(pageSize))
            return;
        var present = (uint)(stream.Length / pageSize);
        if (present == 0 || BinaryPrimitives.ReadUInt32BigEndian(header[28..]) <= present)
            return;
        BinaryPrimitives.WriteUInt32BigEndian(header[28..], present);
        stream.Position = 0;
        stream.Write(header);
    }

    private void LoadAll(SqliteConnection source, PreferenceTable into, bool warn)
    {
        using var command = source.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        try
        {
            using var reader = command.ExecuteReader();
            var skipped = 0;
            var converted = new List<string>();
            while (reader.Read())
            {
                switch (ReadRow(reader, into))
                {
                    case RowRead.Skipped:
                        skipped++;
                        break;
                    case RowRead.Converted:
                        converted.Add(reader.GetValue(0) as string ?? "");
                        break;
                }
            }
            if (warn && skipped > 0)
                Debug.LogWarning($"Preferences: ignored {skipped} entr{(skipped == 1 ? "y" : "ies")} of unknown type in '{Path}'.");
            if (warn && converted.Count > 0)
                Debug.LogWarning($"Preferences: converted {string.Join(", ", converted.Select(k => $"'{k}'"))} in '{Path}' to the stored type (out of range or stored in another form).");
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xff) == 1 && e.Message.Contains("no such table", StringComparison.Ordinal))
        {
            // A database without the table (a first start killed early, read here without creating it) is a new store.
        }
    }

    private enum RowRead
    {
        Read,
        Converted,
        Skipped,
    }

    /// <summary>
    /// One row into the table. A value stored in another form than its type (an int beyond 32 bits, a
    /// number as text or as a blob of digits, a float as an int) is converted, saturating; the rest skipped.
    /// </summary>
    private static RowRead ReadRow(SqliteDataReader reader, PreferenceTable into)
    {
        if (reader.GetValue(0) is not string key)
            return RowRead.Skipped;
        var type = reader.GetValue(1) as string;
        var raw = reader.GetValue(2);
        if (raw is byte[] blob)
        {
            try
            {
                raw = new System.Text.UTF8Encoding(false, true).GetString(blob);
            }
            catch (System.Text.DecoderFallbackException)
            {
                return RowRead.Skipped;
            }
        }
        var exact = (type, raw) switch
        {
            ("int", long n) when n is >= int.MinValue and <= int.MaxValue => true,
            ("float", double) or ("float", DBNull) or ("string", string) => true,
            _ => false,
        };
        PreferenceValue? value = (type, raw) switch
        {
            ("int", long n) => PreferenceValue.FromInt((int)Math.Clamp(n, int.MinValue, int.MaxValue)),
            ("int", double d) when !double.IsNaN(d) => PreferenceValue.FromInt((int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue)),
            ("int", string t) when double.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsNaN(d)
                => PreferenceValue.FromInt((int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue)),
            ("float", double d) => PreferenceValue.FromFloat((float)d),
            ("float", long n) => PreferenceValue.FromFloat(n),
            ("float", DBNull) => PreferenceValue.FromFloat(float.NaN),
            ("float", string t) when float.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => PreferenceValue.FromFloat(f),
            ("string", string t) => PreferenceValue.FromString(t),
            ("string", long n) => PreferenceValue.FromString(n.ToString(CultureInfo.InvariantCulture)),
            ("string", double d) => PreferenceValue.FromString(d.ToString("R", CultureInfo.InvariantCulture)),
            _ => null,
        };
        if (value is not { } v)
            return RowRead.Skipped;
        into.Set(key, v);
        return exact ? RowRead.Read : RowRead.Converted;
    }

    private bool TryTakeWriterLock()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // FileShare.None: .NET takes an flock(LOCK_EX) on Unix and a share-mode lock on Windows; both
            // go with the process however it ends, so a killed game never leaves the folder locked.
            writerLock = new FileStream(Path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when ((e.HResult & 0xffff) is 11 or 35 or 32 or 33)
        {
            // EWOULDBLOCK (11 on Linux, 35 on macOS) from flock, or ERROR_SHARING_VIOLATION /
            // ERROR_LOCK_VIOLATION on Windows: another process has it.
            return false;
        }
        catch (IOException)
        {
            // No lock file can be made (a bad path, a full disk): the open below says why.
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            // A folder where no lock file can be made cannot be written either; the open says why.
            return true;
        }
    }

    private void PrepareCommands()
    {
        upsert = connection!.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) "
            + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$type", SqliteType.Text);
        // No declared type: each value is bound as what it is (integer, real, text or null).
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
    }

    private object? Scalar(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
        connection?.Dispose();
        connection = null;
    }

    private bool TryMoveAside(out string target, out string failure)
    {
        failure = "";
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        target = $"{Path}.broken-{stamp}";
        for (var n = 2; CompanionPaths(target).Any(p => File.Exists(p) || Directory.Exists(p)); n++)
            target = $"{Path}.broken-{stamp}-{n}";
        try
        {
            // Companions keep their suffix so the moved file still opens with its own WAL.
            foreach (var (from, to) in CompanionPaths(Path).Zip(CompanionPaths(target)))
            {
                if (File.Exists(from))
                    File.Move(from, to);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>Why the file cannot be a usable database, judged from its first 100 bytes; null when it may be one (or is absent).</summary>
    private static string? CheckHeader(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
            return null;
        // An empty file is a first start killed before SQLite wrote its first page: a new store.
        if (file.Length == 0)
            return null;
        Span<byte> header = stackalloc byte[100];
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return "the file is too short to be a database";
        }
        if (!header[..16].SequenceEqual("SQLite format 3\0"u8))
            return "the file is not a database";
        var pageSize = BinaryPrimitives.ReadUInt16BigEndian(header[16..]) switch
        {
            1 => 65536,
            var size => (int)size,
        };
        if (pageSize < 512 || !BitOperations.IsPow2(pageSize))
            return $"the header gives an impossible page size of {pageSize}";

        // The page count in the header counts only when the change counter matches "version valid for".
        // A live WAL or a hot rollback journal may legitimately hold the rest of the file, so the
        // length is only judged without them.
        var changeCounter = BinaryPrimitives.ReadUInt32BigEndian(header[24..]);
        var pageCount = BinaryPrimitives.ReadUInt32BigEndian(header[28..]);
        var validFor = BinaryPrimitives.ReadUInt32BigEndian(header[92..]);
        var expected = (long)pageCount * pageSize;
        if (pageCount > 0 && changeCounter == validFor && expected > file.Length && !HasLiveJournal(path))
            return $"the file is truncated ({file.Length} of {expected} bytes)";
        return null;
    }

    private static bool HasLiveJournal(string path)
    {
        var journal = new FileInfo(path + "-journal");
        if (journal.Exists && journal.Length > 0)
            return true;
        var wal = path + "-wal";
        if (!File.Exists(wal))
            return false;
        Span<byte> magic = stackalloc byte[4];
        using var stream = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length)
            return false;
        // SQLite ignores a WAL without one of its two magic numbers (low bit: checksum byte order).
        return (BinaryPrimitives.ReadUInt32BigEndian(magic) & ~1u) == 0x377f0682u;
    }

    private static string[] CompanionPaths(string path) => [path, path + "-wal", path + "-shm", path + "-journal"];
}
