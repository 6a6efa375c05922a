/*
 * Exercises SqlitePreferenceStore against real files in a temporary folder: damaged, locked,
 * empty, impossible to create, or holding rows it cannot read. Most tests follow one path: prepare
 * the file, open a store under a LogCapture, check values and warnings, then reopen the file with
 * a second store. The reopening matters because the store answers reads from its cache, so only a
 * new store or a raw connection shows what reached the disk. OpenRaw, Execute and Scalar play the
 * other program, working on the file without going through the store.
 */
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Storage;

/// <summary>Opening, recovering and writing through of the database store.</summary>
public class SqlitePreferenceStoreTests
{
    /// <summary>
    /// Each name is a case label in WriteDamagedFile; a name without a case there throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> UnusableFiles => new() { "random bytes", "truncated database", "text file" };

    /// <summary>
    /// Runs once for each kind of damage and checks three promises: the old bytes survive under a
    /// new name, the store at the old path is usable at once, and the next opening finds nothing
    /// left to repair.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusableFileIsMovedAsideAndAFreshStoreStarts(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        WriteDamagedFile(path, damage);
        // Stale companions must travel with the file: a fresh database must never replay an old WAL.
        var wal = new byte[3000];
        // The fixed seed makes the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(wal);
        File.WriteAllBytes(path + "-wal", wal);
        // Read before the store opens, because opening moves the file away from this path.
        var original = File.ReadAllBytes(path);

        // Starts after WriteDamagedFile, which opens a store of its own for the truncated case, so
        // the single warning expected below belongs to the recovery.
        using var log = new LogCapture();
        string movedTo;
        using (var store = new SqlitePreferenceStore(path))
        {
            Assert.True(store.IsPersistent);
            movedTo = Assert.IsType<string>(store.MovedAsidePath);
            var warning = Assert.Single(log.Warnings);
            Assert.Contains(path, warning);
            Assert.Contains(movedTo, warning);
            // The new name only extends the old path, so the moved file stays in the same folder,
            // where a player can find it.
            Assert.StartsWith(path + ".broken-", movedTo);

            Assert.Equal(original, File.ReadAllBytes(movedTo));
            Assert.Equal(wal, File.ReadAllBytes(movedTo + "-wal"));
            // What still reads of a truncated file is carried over, each value as it was written.
            for (var i = 0; i < 500; i++)
            {
                // Which keys survive a cut depends on where SQLite put them, so any number may be
                // missing, even all of them. A key that is present must have its full 200
                // characters.
                if (store.HasKey($"key{i}"))
                    Assert.Equal(new string('v', 200), store.GetString($"key{i}"));
            }
            store.SetInt("fresh", 5);
        }

        // The same capture also serves the second opening, so the recovery's warning has to go
        // first.
        log.Clear();
        using var reopened = new SqlitePreferenceStore(path);
        Assert.Empty(log.Warnings);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(5, reopened.GetInt("fresh"));
        Assert.True(File.Exists(movedTo));
    }

    /// <summary>
    /// Both cases start with the file locked. With true, the lock goes after 300 ms and the store
    /// must wait for it; with false, it outlasts the timeout and the store must fall back to
    /// memory. In neither case may the file be moved aside.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFileLockedByAnotherProgramIsWaitedForAndNeverCalledDamaged(bool releasedInTime)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using (var first = new SqlitePreferenceStore(path))
            first.SetInt("coins", 7);
        // Not in a using, because the two cases close it at different moments: the timer does it
        // in one, the else branch in the other.
        var other = OpenRaw(path);
        Execute(other, "PRAGMA journal_mode=WAL");
        // Exclusive locking mode: the other program holds the file for as long as it has it open.
        Execute(other, "PRAGMA locking_mode=EXCLUSIVE");
        Execute(other, "CREATE TABLE notes (text TEXT)");
        Execute(other, "INSERT INTO notes VALUES ('first')");
        // Fires once, on a pool thread, while the constructor below is still waiting on this one.
        // When the lock is to stay, the variable is null, which using accepts.
        using var release = releasedInTime ? new Timer(_ => other.Dispose(), null, 300, Timeout.Infinite) : null;

        using var log = new LogCapture();
        // 10 s leaves ample room for a release after 300 ms, even on a slow machine; 0.5 s keeps
        // the case that must time out short.
        using (var store = new SqlitePreferenceStore(path, busyTimeout: TimeSpan.FromSeconds(releasedInTime ? 10 : 0.5)))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
            if (releasedInTime)
            {
                Assert.True(store.IsPersistent);
                Assert.Empty(log.Warnings);
                Assert.Equal(7, store.GetInt("coins"));
                store.SetInt("coins", 8);
            }
            else
            {
                Assert.False(store.IsPersistent);
                Assert.Contains("locked by another program", Assert.Single(log.Warnings));
                Assert.Contains("locked", store.SaveFailure);
                // The other program can still write after the store gave up, which shows that its
                // file was left in place. This second row makes the count below 2 instead of 1.
                Execute(other, "INSERT INTO notes VALUES ('second')");
                // No timer closes it in this case, and the raw connection below could not read
                // while the exclusive lock is held.
                other.Dispose();
            }
        }

        using (var raw = OpenRaw(path))
            Assert.Equal(releasedInTime ? 1L : 2L, Scalar(raw, "SELECT count(*) FROM notes"));
        using var reopened = new SqlitePreferenceStore(path);
        // 8 was written by the store that got the file; without the file the 7 from the first
        // store must still be there.
        Assert.Equal(releasedInTime ? 8 : 7, reopened.GetInt("coins"));
    }

    /// <summary>
    /// Having no prefs table is not damage: SQLite takes a zero-length file as an empty database,
    /// and a database holding only other tables is valid too. Both must be set up silently, in
    /// place.
    /// </summary>
    [Fact]
    public void AnEmptyFileOrOneWithoutTheTableIsANewStoreWithoutAWarning()
    {
        using var folder = new TempFolder();
        var empty = folder.File("empty.db");
        File.WriteAllBytes(empty, []);
        var bare = folder.File("bare.db");
        using (var raw = OpenRaw(bare))
            Execute(raw, "CREATE TABLE other (x)");

        // One capture spans all four openings, two for each file, so the check at the end covers
        // the reopenings as well.
        using var log = new LogCapture();
        foreach (var path in new[] { empty, bare })
        {
            using (var store = new SqlitePreferenceStore(path))
            {
                Assert.True(store.IsPersistent);
                Assert.Null(store.MovedAsidePath);
                store.SetInt("coins", 3);
            }
            using var reopened = new SqlitePreferenceStore(path);
            Assert.Equal(3, reopened.GetInt("coins"));
        }
        Assert.Empty(log.Warnings);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
    }

    /// <summary>
    /// The test compares only with the first name; any other name takes the branch that puts a
    /// folder at the database path.
    /// </summary>
    public static TheoryData<string> UncreatableLocations => new() { "folder is a file", "file is a folder" };

    [Theory]
    [MemberData(nameof(UncreatableLocations))]
    public void WhenNoFileCanBeMadeTheStoreKeepsValuesInMemory(string location)
    {
        using var folder = new TempFolder();
        string path;
        if (location == "folder is a file")
        {
            // A file stands where the parent folder should be, so neither that folder nor a
            // database in it can be created.
            File.WriteAllText(folder.File("blocker"), "not a folder");
            path = Path.Combine(folder.File("blocker"), "prefs.db");
        }
        else
        {
            path = folder.File("prefs.db");
            // The path is taken by a folder, which SQLite cannot open as a database.
            Directory.CreateDirectory(path);
        }

        using var log = new LogCapture();
        using var store = new SqlitePreferenceStore(path);
        Assert.False(store.IsPersistent);
        Assert.Contains("in memory", Assert.Single(log.Warnings));

        store.SetInt("coins", 30);
        store.SetString("name", "Ada");
        Assert.Equal(30, store.GetInt("coins"));
        Assert.Equal("Ada", store.GetString("name"));
        // Saving without a file must neither throw nor add a warning.
        store.Save();
        // The memory-only store warned once when it opened, not on every write.
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// A write that times out stays readable from the cache and pending for the file. It is the
    /// next SetInt that brings it to the disk, checked before Save is called; Save then has nothing
    /// left to report.
    /// </summary>
    [Fact]
    public void AWriteBlockedByAnotherWriterIsKeptAndWrittenBySave()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using var log = new LogCapture();
        // Every blocked write waits out this time before it fails, so it is kept short.
        using (var store = new SqlitePreferenceStore(path, busyTimeout: TimeSpan.FromMilliseconds(200)))
        {
            // Both keys reach the file first, so the blocked part covers an update and a delete of
            // rows that exist.
            store.SetInt("kept", 1);
            store.SetInt("dropped", 1);
            using (var other = OpenRaw(path))
            {
                // Takes SQLite's write lock at once, without changing anything, so the store's
                // writes fail until the ROLLBACK.
                Execute(other, "BEGIN IMMEDIATE");
                store.SetInt("kept", 2);
                store.DeleteKey("dropped");
                // Said once, not at every failed retry.
                Assert.Contains("retried at the next write", Assert.Single(log.Warnings));
                Assert.NotNull(store.SaveFailure);
                // The cache already shows both changes although the file has neither.
                Assert.Equal(2, store.GetInt("kept"));
                Assert.False(store.HasKey("dropped"));
                Execute(other, "ROLLBACK");
            }
            log.Clear();

            // The same value as the cache holds, but unsaved: it must be written, not skipped as unchanged,
            // and the next write takes every pending change along, the delete included.
            store.SetInt("kept", 2);
            // A connection of its own reads the file; asking the store would only show its cache.
            using (var reader = OpenRaw(path))
            {
                Assert.Equal(2L, Scalar(reader, "SELECT value FROM prefs WHERE key = 'kept'"));
                Assert.Equal(0L, Scalar(reader, "SELECT count(*) FROM prefs WHERE key = 'dropped'"));
            }
            Assert.Null(store.SaveFailure);
            store.Save();
            Assert.Empty(log.Warnings);
        }

        using var reopened = new SqlitePreferenceStore(path);
        Assert.Equal(2, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey("dropped"));
    }

    /// <summary>
    /// The rows are put in by raw SQL, with a type and a number that the test expects the store to
    /// reject or convert on loading. One bad row must not cost the player the others, nor get the
    /// file moved aside.
    /// </summary>
    [Fact]
    public void RowsOfUnknownTypeAreSkippedWithAWarningAndTheRestLoads()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(path))
            store.SetInt("good", 3);
        using (var raw = OpenRaw(path))
        {
            Execute(raw, "INSERT INTO prefs (key, type, value) VALUES ('blob', 'bytes', x'0102')");
            // 9999999999 is above int.MaxValue, 2147483647, so it must load as 2147483647 rather
            // than wrap round.
            Execute(raw, "INSERT INTO prefs (key, type, value) VALUES ('huge', 'int', 9999999999)");
        }

        using var log = new LogCapture();
        using var reopened = new SqlitePreferenceStore(path);
        // One warning counts the skipped rows, the other names the converted key.
        Assert.Equal(2, log.Warnings.Count);
        Assert.Contains(log.Warnings, w => w.Contains("1 entry"));
        // A 64-bit int is not dropped (the player would fall back to a first-start value) but saturated.
        Assert.Contains(log.Warnings, w => w.Contains("converted 'huge'"));
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(3, reopened.GetInt("good"));
        Assert.Equal(int.MaxValue, reopened.GetInt("huge"));
        Assert.False(reopened.HasKey("blob"));
    }

    /// <summary>
    /// A late SetInt must not throw: the value can be read back from the same object, the warning
    /// names the key, and the file stays as it was at Dispose.
    /// </summary>
    [Fact]
    public void ChangesAfterDisposeStayInMemoryWithAWarning()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        var store = new SqlitePreferenceStore(path);
        store.Dispose();

        using var log = new LogCapture();
        store.SetInt("late", 1);
        Assert.Equal(1, store.GetInt("late"));
        Assert.Contains("'late'", Assert.Single(log.Warnings));
        Assert.False(store.IsPersistent);

        using var reopened = new SqlitePreferenceStore(path);
        Assert.False(reopened.HasKey("late"));
    }

    /// <summary>
    /// Makes the file for one name of UnusableFiles. The random content is seeded, so each run
    /// meets the same bytes.
    /// </summary>
    private static void WriteDamagedFile(string path, string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[16384];
                new Random(1).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated database":
                // A real store writes about 100,000 characters of values, and the using closes it
                // before the file is read and cut.
                using (var store = new SqlitePreferenceStore(path))
                {
                    for (var i = 0; i < 500; i++)
                        store.SetString($"key{i}", new string('v', 200));
                }
                var whole = File.ReadAllBytes(path);
                // Makes sure the file has real content to lose: the half that is kept is then more
                // than 4096 bytes, with the start of the database intact and the rest gone.
                Assert.True(whole.Length > 8192);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "zero-length file":
                File.WriteAllBytes(path, []);
                break;
            case "text file":
                File.WriteAllText(path, "volume=0.8\nname=Ada\n");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Opens the file as another program would. Without pooling, Dispose really closes the file and
    /// gives up its locks; a pooled connection could stay open and disturb the next step. The
    /// caller owns the connection.
    /// </summary>
    private static SqliteConnection OpenRaw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row. SQLite integers
    /// arrive as long, so callers compare with 1L, not 1.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
