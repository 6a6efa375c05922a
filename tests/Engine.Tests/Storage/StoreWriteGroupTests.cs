/*
 * Checks when changes reach the database file: together at the end of a batch, again after a
 * failed write, at closing, and from only one store when singleWriter is set. A second raw
 * connection holds SQLite's write lock to make writes fail, and Read looks into the file past the
 * store's cache. The order inside each test counts: the store must try to write while the lock is
 * held, and the ROLLBACK must come before the step that is expected to succeed.
 */
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Storage;

/// <summary>Keys written together, writes retried after a failure, and one writer per file.</summary>
public class StoreWriteGroupTests
{
    /// <summary>
    /// Busy timeout for the tests that block a write on purpose; each blocked write costs this
    /// long.
    /// </summary>
    private static readonly TimeSpan ShortWait = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// The two keys stand for a purchase: money taken and goods given must never be in the file one
    /// without the other, even when the write fails and is repeated later.
    /// </summary>
    [Fact]
    public void ABatchIsWrittenWholeOrNotAtAllAndAFailedOneWholeAtTheNextWrite()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using var log = new LogCapture();
        using var store = new SqlitePreferenceStore(path, busyTimeout: ShortWait);
        store.SetInt("cash", 5000);

        using (store.BeginBatch())
        {
            store.SetInt("cash", 2500);
            // Nothing reaches the file before the batch ends.
            Assert.Equal(5000L, Read(path, "cash"));
            store.SetInt("owned", 1);
        }
        Assert.Equal((2500L, 1L), (Read(path, "cash"), Read(path, "owned")));

        using (var other = Raw(path))
        {
            Execute(other, "BEGIN IMMEDIATE");
            // The batch ends inside the lock, so its write fails as a whole; the ROLLBACK comes
            // only after that.
            using (store.BeginBatch())
            {
                store.SetInt("cash", 0);
                store.SetInt("owned2", 1);
            }
            Execute(other, "ROLLBACK");
        }
        // The file still has the 2500 of the first batch and no row for owned2, so no half of the
        // failed batch got through.
        Assert.Equal((2500L, (long?)null), (Read(path, "cash"), Read(path, "owned2")));
        Assert.NotNull(store.SaveFailure);

        // Writing any key takes the failed batch along: cash becomes 0 and owned2 becomes 1.
        store.SetInt("unrelated", 1);
        Assert.Equal((0L, 1L), (Read(path, "cash"), Read(path, "owned2")));
        Assert.Null(store.SaveFailure);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void ClosingTheStoreWritesWhatIsStillPending()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using var log = new LogCapture();
        // No using, as the moment of Dispose is what is tested.
        var store = new SqlitePreferenceStore(path, busyTimeout: ShortWait);
        using (var other = Raw(path))
        {
            Execute(other, "BEGIN IMMEDIATE");
            store.SetInt("reward", 100);
            // Frees the lock but triggers no retry; without it the write at Dispose would fail
            // too.
            Execute(other, "ROLLBACK");
        }
        store.Dispose();
        Assert.Equal(100L, Read(path, "reward"));
    }

    /// <summary>
    /// With singleWriter, the first store to open the file owns it until it is disposed. A later
    /// one starts with the saved values but keeps its changes in memory.
    /// </summary>
    [Fact]
    public void ASecondWriterOnTheSameFileReadsButNeverWrites()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using var log = new LogCapture();
        using var first = new SqlitePreferenceStore(path, singleWriter: true);
        first.SetInt("cash", 1000);

        using (var second = new SqlitePreferenceStore(path, singleWriter: true))
        {
            Assert.True(second.OtherWriter);
            Assert.False(second.IsPersistent);
            Assert.Equal(SqlitePreferenceStore.OtherWriterReason, second.SaveFailure);
            Assert.Contains("another Furrow", Assert.Single(log.Warnings));
            // It sees the first one's values, and its own changes stay its own.
            Assert.Equal(1000, second.GetInt("cash"));
            second.SetInt("cash", 1);
            second.Save();
        }
        // Written after the second store has closed: the owner still can write, and the other's
        // cash of 1 has not replaced the 1000.
        first.SetInt("reward", 100);
        Assert.Equal((1000L, 100L), (Read(path, "cash"), Read(path, "reward")));
        Assert.Null(first.SaveFailure);

        // The lock goes with its owner.
        first.Dispose();
        using var third = new SqlitePreferenceStore(path, singleWriter: true);
        Assert.False(third.OtherWriter);
        Assert.True(third.IsPersistent);
    }

    /// <summary>
    /// Reads a key from the file over a new connection. The result is null when the row is missing,
    /// and also when its value is not an integer.
    /// </summary>
    private static long? Read(string path, string key)
    {
        using var c = Raw(path);
        using var command = c.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        return command.ExecuteScalar() as long?;
    }

    /// <summary>
    /// Unpooled, so disposing it closes the file and drops a lock that is still held; the caller
    /// must dispose it.
    /// </summary>
    private static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
