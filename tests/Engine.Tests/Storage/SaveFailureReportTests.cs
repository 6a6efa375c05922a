/*
 * Provokes two kinds of storage failure and follows the SaveFailure text: a path where no database
 * can ever be created, and a database that another connection has locked for a while. In both
 * cases the value just set must still be readable from the store. A LogCapture keeps the messages
 * these failures log away from standard error.
 */
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Storage;

/// <summary>A store that cannot store its changes says why, and keeps the values in memory.</summary>
public class SaveFailureReportTests
{
    [Fact]
    public void AStoreWhoseFolderIsARegularFileReportsWhyAndKeepsValuesInMemory()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("blocker"), "not a folder");
        // The parent of this path is a regular file, so neither the folder nor the database can be
        // created.
        var path = Path.Combine(folder.File("blocker"), "prefs.db");
        using var log = new LogCapture();
        using var store = new SqlitePreferenceStore(path);

        Assert.NotNull(store.SaveFailure);
        Assert.Contains(path, store.SaveFailure);
        store.SetInt("TotalCash", 1100);
        Assert.Equal(1100, store.GetInt("TotalCash"));
        Assert.NotNull(store.SaveFailure);

        var previous = PlayerPrefs.Store;
        PlayerPrefs.Store = store;
        try
        {
            Assert.Equal(store.SaveFailure, PlayerPrefs.SaveFailure);
        }
        finally
        {
            PlayerPrefs.Store = previous;
        }
    }

    [Fact]
    public void AWriteThatFailsIsReportedUntilSaveStoresItAfterAll()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using var log = new LogCapture();
        using var store = new SqlitePreferenceStore(path);
        Assert.Null(store.SaveFailure);

        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString()))
        {
            other.Open();
            using (var begin = other.CreateCommand())
            {
                // Takes SQLite's write lock at once, without waiting for a first write, so the
                // SetInt below cannot commit.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            store.SetInt("UnlockLevel", 2);
            Assert.Contains("could not write", store.SaveFailure);
            Assert.Equal(2, store.GetInt("UnlockLevel"));
        }

        // Disposing the other connection has ended its transaction and freed the lock. Save can
        // now write the value held in memory, which clears the failure.
        store.Save();
        Assert.Null(store.SaveFailure);
    }

    [Fact]
    public void TheMemoryStoreNeverReportsAFailure() => Assert.Null(((IPreferenceStore)new MemoryPreferenceStore()).SaveFailure);
}
