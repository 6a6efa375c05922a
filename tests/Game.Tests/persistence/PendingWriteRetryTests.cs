/*
 * Makes a preference write fail by holding the database's write lock from a second connection,
 * then loads the menu scene and checks that the value has reached the file. The test swaps its own
 * store into the static PlayerPrefs.Store and puts the previous one back at the end.
 */
using Furrow.Engine;
using Microsoft.Data.Sqlite;

namespace Furrow.Game.Tests.persistence;

/// <summary>A write that failed in one scene is stored when the next scene starts, without anyone calling Save.</summary>
public class PendingWriteRetryTests
{
    [Fact]
    public void AFailedWriteIsStoredAtTheNextSceneStart()
    {
        var folder = Directory.CreateTempSubdirectory("furrow-retry-").FullName;
        var path = Path.Combine(folder, "prefs.db");
        var previous = PlayerPrefs.Store;
        try
        {
            // The short busy timeout lets the blocked write give up quickly.
            using var store = new SqlitePreferenceStore(path, busyTimeout: TimeSpan.FromMilliseconds(100));
            using var host = new HeadlessHost();
            PlayerPrefs.Store = store;
            using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                other.Open();
                using var begin = other.CreateCommand();
                // Takes SQLite's write lock at once without writing anything; disposing the
                // connection at the end of the block releases it.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
                PlayerPrefs.SetInt(PrefKeys.TotalCash, 4321);
                Assert.NotNull(PlayerPrefs.SaveFailure);
            }

            Content.GameContent.Register();
            SceneManager.LoadScene(Content.MenuScene.Name);
            host.Step(3);
            Assert.Null(PlayerPrefs.SaveFailure);
            // A separate connection proves the value is in the file, not just held in the store's
            // memory.
            using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            reader.Open();
            using var read = reader.CreateCommand();
            read.CommandText = "SELECT value FROM prefs WHERE key = 'TotalCash'";
            Assert.Equal(4321L, read.ExecuteScalar());
        }
        finally
        {
            PlayerPrefs.Store = previous;
            // The store and reader are disposed on leaving the try block, so the database is
            // closed before its folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
