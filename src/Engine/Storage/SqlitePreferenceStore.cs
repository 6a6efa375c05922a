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
/// Opening never fails. A file that is locked by someone else, damaged, truncated, empty or not a
/// database at all is renamed to <c>&lt;name&gt;.broken-&lt;UTC time&gt;</c> (with its -wal, -shm and
/// -journal companions; they are kept, never deleted), a warning names both paths, and the store starts
/// empty in a fresh file. When not even a fresh file can be made (read-only folder, bad path), the store
/// keeps its values in memory for the session, with a warning; <see cref="IsPersistent"/> is then false.
/// A write that fails later (database busy for over a second, disk full) keeps the value in memory,
/// warns, and is retried by <see cref="Save"/>. <see cref="SaveFailure"/> says why changes are not being
/// stored, for the player to be told.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    // Seconds to wait for another process to release a lock, at open and for each write.
    private const int BusyTimeoutSeconds = 1;

    private readonly object gate = new();
    private readonly PreferenceTable table = new();

    // Keys whose last change could not be written; a key missing from the table is a pending delete.
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private bool pendingClear;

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
    public SqlitePreferenceStore(string path, bool syncToDisk = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = System.IO.Path.GetFullPath(path);
        SyncToDisk = syncToDisk;
        OpenOrRecover();
    }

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

    /// <summary>Opens the store in <see cref="DataPaths.PreferencesFile"/>.</summary>
    public static SqlitePreferenceStore OpenDefault() => new(DataPaths.PreferencesFile);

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
            TryWrite(key, null);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            table.Clear();
            pending.Clear();
            pendingClear = true;
            if (connection == null)
            {
                WarnIfClosed("all keys");
                return;
            }
            try
            {
                deleteAll!.ExecuteNonQuery();
                pendingClear = false;
            }
            catch (SqliteException e)
            {
                saveFailure = $"could not write to '{Path}' ({e.Message})";
                Debug.LogWarning($"Preferences: could not delete all keys in '{Path}' ({e.Message}); will retry on Save.");
            }
        }
    }

    /// <summary>Every change is already committed; this only retries the writes that failed earlier.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (connection == null || (!pendingClear && pending.Count == 0))
                return;
            try
            {
                using var transaction = connection.BeginTransaction();
                upsert!.Transaction = transaction;
                delete!.Transaction = transaction;
                deleteAll!.Transaction = transaction;
                try
                {
                    if (pendingClear)
                    {
                        deleteAll.ExecuteNonQuery();
                        foreach (var (key, value) in table.Entries)
                            WriteValue(key, value);
                    }
                    else
                    {
                        foreach (var key in pending)
                        {
                            if (table.TryGet(key, out var value))
                                WriteValue(key, value);
                            else
                                WriteDelete(key);
                        }
                    }
                    transaction.Commit();
                }
                finally
                {
                    upsert.Transaction = null;
                    delete.Transaction = null;
                    deleteAll.Transaction = null;
                }
                pending.Clear();
                pendingClear = false;
                saveFailure = null;
            }
            catch (SqliteException e)
            {
                saveFailure = $"could not write to '{Path}' ({e.Message})";
                Debug.LogWarning($"Preferences: could not save pending changes to '{Path}' ({e.Message}).");
            }
        }
    }

    /// <summary>Closes the file (checkpointing the WAL). Later changes are kept in memory only, with a warning.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            CloseConnection();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!table.Set(key, value) && !pending.Contains(key))
                return;
            TryWrite(key, value);
        }
    }

    /// <summary>Writes the key's new value, or its deletion when <paramref name="value"/> is null.</summary>
    private void TryWrite(string key, PreferenceValue? value)
    {
        if (connection == null)
        {
            WarnIfClosed($"'{key}'");
            return;
        }
        try
        {
            if (value is { } v)
                WriteValue(key, v);
            else
                WriteDelete(key);
            if (pending.Count > 0)
                pending.Remove(key);
            if (pending.Count == 0 && !pendingClear)
                saveFailure = null;
        }
        catch (SqliteException e)
        {
            pending.Add(key);
            saveFailure = $"could not write to '{Path}' ({e.Message})";
            Debug.LogWarning($"Preferences: could not write '{key}' to '{Path}' ({e.Message}); kept in memory, will retry on Save.");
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

    private void OpenOrRecover()
    {
        if (TryOpen(out var firstFailure))
            return;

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
        Debug.LogWarning($"Preferences: '{Path}' could not be used ({firstFailure}); moved it to '{target}' and started with empty preferences.");
        if (!TryOpen(out var secondFailure))
        {
            saveFailure = $"cannot create '{Path}' ({secondFailure})";
            Debug.LogWarning($"Preferences: cannot create a fresh '{Path}' ({secondFailure}); preferences are kept in memory for this session and will not be saved.");
        }
    }

    private bool TryOpen(out string failure)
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
                return false;
            }

            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Pooling would keep the file open after Dispose and stop it being moved aside.
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            }.ToString());
            connection.Open();

            var journal = Scalar("PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                Debug.LogWarning($"Preferences: '{Path}' runs in journal mode '{journal}' instead of WAL; writes stay atomic but are slower.");
            Scalar(SyncToDisk ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");

            var check = Scalar("PRAGMA quick_check") as string;
            if (check != "ok")
            {
                failure = "integrity check failed: " + check;
                CloseConnection();
                return false;
            }

            Scalar("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID");
            LoadAll();
            PrepareCommands();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = e is SqliteException sqlite ? $"SQLite error {sqlite.SqliteErrorCode}: {sqlite.Message}" : e.Message;
            CloseConnection();
            table.Clear();
            return false;
        }
    }

    private void LoadAll()
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = command.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key)
            {
                skipped++;
                continue;
            }
            var type = reader.GetValue(1) as string;
            var raw = reader.GetValue(2);
            PreferenceValue? value = (type, raw) switch
            {
                ("int", long n) when n is >= int.MinValue and <= int.MaxValue => PreferenceValue.FromInt((int)n),
                ("float", double d) => PreferenceValue.FromFloat((float)d),
                ("float", long n) => PreferenceValue.FromFloat(n),
                ("float", DBNull) => PreferenceValue.FromFloat(float.NaN),
                ("string", string s) => PreferenceValue.FromString(s),
                _ => null,
            };
            if (value is { } v)
                table.Set(key, v);
            else
                skipped++;
        }
        if (skipped > 0)
            Debug.LogWarning($"Preferences: ignored {skipped} entr{(skipped == 1 ? "y" : "ies")} of unknown type in '{Path}'.");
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
        // A file this store made always holds at least its header page.
        if (file.Length == 0)
            return "the file is empty";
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
