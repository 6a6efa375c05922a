using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Storage;

/// <summary>
/// One player's store, damaged in each way a disk, a tool or another program can damage it: what opening
/// keeps of the player's values and what it tells the player. Every value that survives must be the
/// value that was written; a moved-aside file must be byte for byte the damaged one.
/// </summary>
public class DamagedStoreTableTests(ITestOutputHelper output)
{
    // Enough rows for several leaf pages, so damage to one page leaves the others readable.
    private const int Rows = 300;

    public enum Kept
    {
        /// <summary>Every value, in a store that keeps writing.</summary>
        All,
        /// <summary>Some values were read back into a fresh file; the damaged one was moved aside.</summary>
        Salvaged,
        /// <summary>Nothing readable: a fresh file, the damaged one moved aside.</summary>
        Nothing,
        /// <summary>Every value readable, but nothing is written this session.</summary>
        AllReadOnly,
        /// <summary>Nothing readable and nothing written this session; the file is left alone.</summary>
        NothingInMemory,
        /// <summary>A new, empty store.</summary>
        New,
    }

    [Theory]
    [InlineData("flipped leaf page header", Kept.Salvaged, "carried the")]
    [InlineData("flipped bytes in a row's header", Kept.Salvaged, "carried the")]
    [InlineData("truncated to half", Kept.Salvaged, "carried the")]
    [InlineData("truncated to 50 bytes", Kept.Nothing, "no value could be read back")]
    [InlineData("empty file", Kept.New, null)]
    [InlineData("garbage", Kept.Nothing, "no value could be read back")]
    [InlineData("a directory", Kept.NothingInMemory, "kept in memory")]
    [InlineData("immutable file", Kept.AllReadOnly, "cannot be written")]
    [InlineData("busy for 0.3 s", Kept.All, null)]
    [InlineData("busy for longer than the wait", Kept.NothingInMemory, "locked by another program")]
    public void WhatADamagedStoreKeepsAndWhatThePlayerIsTold(string damage, Kept expected, string? told)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        if (damage != "empty file" && damage != "a directory")
            WriteStore(path);
        var undo = Damage(path, damage, out var holder);
        try
        {
            var damagedBytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
            using var log = new LogCapture();
            var clock = Stopwatch.StartNew();
            using var store = new SqlitePreferenceStore(path, busyTimeout: TimeSpan.FromSeconds(damage.StartsWith("busy for longer") ? 0.5 : 5));
            clock.Stop();
            holder?.Dispose();

            var kept = Enumerable.Range(0, Rows).Count(i => store.HasKey(Key(i)));
            for (var i = 0; i < Rows; i++)
            {
                if (store.HasKey(Key(i)))
                    Assert.Equal(Value(i), store.GetString(Key(i)));
            }
            var warning = log.Warnings.Count > 0 ? string.Join(" | ", log.Warnings) : "(nothing)";
            output.WriteLine($"{damage}: kept {kept} of {Rows}, persistent {store.IsPersistent}, moved aside {store.MovedAsidePath is not null}, opened in {clock.Elapsed.TotalMilliseconds:0} ms; told: {warning}");

            switch (expected)
            {
                case Kept.All:
                    Assert.Equal(Rows, kept);
                    Assert.True(store.IsPersistent);
                    break;
                case Kept.AllReadOnly:
                    Assert.Equal(Rows, kept);
                    Assert.False(store.IsPersistent);
                    break;
                case Kept.Salvaged:
                    Assert.InRange(kept, 1, Rows);
                    Assert.Equal(kept, store.SalvagedRows);
                    break;
                case Kept.Nothing or Kept.NothingInMemory or Kept.New:
                    Assert.Equal(0, kept);
                    break;
            }
            var movedAside = expected is Kept.Salvaged or Kept.Nothing;
            Assert.Equal(movedAside, store.MovedAsidePath is not null);
            if (movedAside)
            {
                Assert.True(store.IsPersistent);
                Assert.Equal(damagedBytes, File.ReadAllBytes(store.MovedAsidePath!));
            }
            else
            {
                Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
            }
            Assert.Equal(expected is Kept.AllReadOnly or Kept.NothingInMemory, store.SaveFailure is not null);
            if (told is null)
                Assert.Empty(log.Warnings);
            else
                Assert.Contains(told, Assert.Single(log.Warnings));

            // Whatever was kept carries on: a write either lands or is kept in memory, never thrown.
            store.SetInt("after", 1);
            Assert.Equal(1, store.GetInt("after"));
        }
        finally
        {
            undo?.Invoke();
        }
    }

    [Fact]
    public void TheFullIntegrityCheckFindsAnIndexThatQuickCheckPasses()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        WriteStore(path);
        using (var raw = Open(path))
        {
            Execute(raw, "CREATE INDEX by_type ON prefs (type)");
            // Rows changed behind the index's back: the index now names rows that are not there.
            Execute(raw, "PRAGMA writable_schema=ON");
            Execute(raw, "UPDATE sqlite_schema SET sql = replace(sql, '(type)', '(key)') WHERE name = 'by_type'");
            Execute(raw, "PRAGMA writable_schema=OFF");
        }
        using (var raw = Open(path))
        {
            Assert.Equal("ok", Scalar(raw, "PRAGMA quick_check"));
            Assert.NotEqual("ok", Scalar(raw, "PRAGMA integrity_check"));
        }

        using var log = new LogCapture();
        using var store = new SqlitePreferenceStore(path);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(Rows, store.SalvagedRows);
        Assert.Equal(Value(17), store.GetString(Key(17)));
        Assert.Contains("integrity check failed", Assert.Single(log.Warnings));
    }

    private static string Key(int i) => $"key{i:000}";

    private static string Value(int i) => $"value {i} " + new string((char)('a' + i % 26), 40);

    private static void WriteStore(string path)
    {
        using var store = new SqlitePreferenceStore(path);
        using (store.BeginBatch())
        {
            for (var i = 0; i < Rows; i++)
                store.SetString(Key(i), Value(i));
        }
    }

    /// <summary>Damages the file; returns what undoes it (for the immutable flag) or null.</summary>
    private static Action? Damage(string path, string damage, out IDisposable? holder)
    {
        holder = null;
        switch (damage)
        {
            case "flipped leaf page header":
            case "flipped bytes in a row's header":
            {
                var bytes = File.ReadAllBytes(path);
                var pageSize = (bytes[16] << 8) | bytes[17];
                var pages = bytes.Length / pageSize;
                Assert.True(pages >= 5, $"only {pages} pages");
                // A leaf in the middle: b-tree page type 0x0a (index leaf, which a WITHOUT ROWID table is).
                var page = Enumerable.Range(1, pages - 1).Where(p => bytes[p * pageSize] == 0x0a).ElementAt(2);
                var at = page * pageSize;
                if (damage == "flipped leaf page header")
                {
                    // The cell count and the start of the cell area.
                    for (var i = 3; i < 7; i++)
                        bytes[at + i] ^= 0xff;
                }
                else
                {
                    // The first cell's payload size and header bytes.
                    var cell = (bytes[at + 8] << 8) | bytes[at + 9];
                    for (var i = 0; i < 4; i++)
                        bytes[at + cell + i] ^= 0x5a;
                }
                File.WriteAllBytes(path, bytes);
                return null;
            }
            case "truncated to half":
            {
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                return null;
            }
            case "truncated to 50 bytes":
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..50]);
                return null;
            case "empty file":
                File.WriteAllBytes(path, []);
                return null;
            case "garbage":
            {
                var bytes = new byte[20000];
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                return null;
            }
            case "a directory":
                Directory.CreateDirectory(path);
                return null;
            case "immutable file":
                // Tests run as root, which ignores permissions; the immutable flag stops root too.
                Chattr("+i", path);
                return () => Chattr("-i", path);
            case "busy for 0.3 s":
            case "busy for longer than the wait":
            {
                var other = Open(path);
                Execute(other, "PRAGMA locking_mode=EXCLUSIVE");
                Execute(other, "INSERT INTO prefs (key, type, value) VALUES ('other', 'int', 1)");
                if (damage == "busy for 0.3 s")
                {
                    var timer = new Timer(_ => other.Dispose(), null, 300, Timeout.Infinite);
                    holder = timer;
                }
                else
                {
                    holder = other;
                }
                return null;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    private static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        Assert.True(p.WaitForExit(10_000));
        Assert.True(p.ExitCode == 0, $"chattr {flag} failed: {p.StandardError.ReadToEnd()}");
    }

    private static SqliteConnection Open(string path)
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

    private static string? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() as string;
    }
}
