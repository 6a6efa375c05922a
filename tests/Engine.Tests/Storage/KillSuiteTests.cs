/*
 * Checks that groups of preference writes survive the sudden death of the process. Each round
 * starts the probe in one of four modes, kills it after a random delay and keeps the last complete
 * line it printed. The database is then opened in this process, and Judge compares the stored
 * values with rules that hold only if a whole group was written, and with the last report. Rounds
 * are counted as corrupt, torn or lost, and the test fails at the end if any count is above zero.
 * Apart from the first start, the rounds of a mode share one database, so each continues from what
 * the previous kill left behind.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Storage;

/// <summary>
/// The game's own writes (a purchase, the display settings, a level's reward and unlock, the first start)
/// made by a child process that is killed (SIGKILL) at seeded random moments, 300 times per kind. After
/// every kill the store must open as it was (no corruption, nothing moved aside), no group of keys may be
/// torn, and nothing the child reported as written may be missing. Takes minutes: runs only when
/// FURROW_LONG_TESTS=1 (the default test run skips it).
/// </summary>
public class KillSuiteTests(ITestOutputHelper output)
{
    private const int Kills = 300;
    private const int BuyElements = 500;
    private const int BuyPrice = 7;
    private const int BuyCash = 1_000_000;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Judge counts how many of these 16 keys exist. The spelling has to match the stored keys
    /// exactly, odd as some of it looks, or the first start would seem torn.
    /// </summary>
    private static readonly string[] FirstStartKeyNames =
    [
        "IsMusicAuio", "IsSoundAuio", "CurrentLevel", "UnlockLevel", "isLevelSelection", "isAdsPlay", "TotalCash",
        "SelectedPlayer", "SelectedCatagory",
        "Catagory0ElementLock0", "Catagory0ElementLock1", "Catagory0ElementLock2", "Catagory0ElementLock3",
        "Catagory1ElementLock0", "Catagory1ElementLock1", "Catagory1ElementLock2",
    ];

    [LongTheory]
    [InlineData("buy")]
    [InlineData("settings")]
    [InlineData("reward")]
    [InlineData("firststart")]
    public void KillingTheGameMidWriteNeverCorruptsTearsOrLoses(string mode)
    {
        var probe = PreferenceDurabilityTests.FindProbe();
        using var folder = new TempFolder();
        var random = new Random(mode.GetHashCode(StringComparison.Ordinal) & 0xffff ^ 20261224);
        int corrupt = 0, torn = 0, lost = 0, acknowledged = 0;
        var clock = Stopwatch.StartNew();
        for (var round = 0; round < Kills; round++)
        {
            // A first start needs a database that does not exist yet, so that mode gets a new file
            // each round.
            var path = mode == "firststart" ? folder.File($"first{round}.db") : folder.File("prefs.db");
            // First start: from the process's birth, so the kill lands anywhere in opening and writing.
            var last = RunAndKill(probe, path, mode, mode == "firststart" ? random.Next(60, 400) : random.Next(2, 120),
                waitForFirstLine: mode != "firststart");
            if (last is not null)
                acknowledged++;

            // Opened before the store so that warnings raised while opening are caught, and
            // renewed each round so that they are not counted twice.
            using var log = new LogCapture();
            using var store = new SqlitePreferenceStore(path);
            var check = IntegrityCheck(path);
            // Any one of these signs marks the round as corrupt: a warning, a file moved aside, a
            // store that is not persistent, or a failed integrity check.
            if (log.Warnings.Count > 0 || store.MovedAsidePath is not null || !store.IsPersistent || check != "ok")
            {
                corrupt++;
                output.WriteLine($"round {round}: corrupt ({check}; {string.Join(" | ", log.Warnings)})");
                // The values of a corrupt store say nothing about tearing or loss, so the round is
                // not judged further.
                continue;
            }
            var (isTorn, isLost, state) = Judge(mode, store, last);
            if (isTorn)
                torn++;
            if (isLost)
                lost++;
            if (isTorn || isLost)
                output.WriteLine($"round {round}: {(isTorn ? "torn " : "")}{(isLost ? "lost " : "")}stored {state}, last reported {last}");
        }
        output.WriteLine($"{mode}: {Kills} kills in {clock.Elapsed.TotalSeconds:0} s, {acknowledged} with a reported write; corrupt {corrupt}, torn {torn}, lost {lost}");
        // Compared only after the last round, so that the output lists every bad round and the
        // totals first.
        Assert.Equal((0, 0, 0), (corrupt, torn, lost));
    }

    /// <summary>
    /// Torn means the stored values contradict each other. Lost means they match neither the last
    /// reported step nor the one after it, which the child may have stored without getting to print
    /// it. With no report, nothing can be lost.
    /// </summary>
    private static (bool Torn, bool Lost, string State) Judge(string mode, SqlitePreferenceStore s, string? last)
    {
        switch (mode)
        {
            case "buy":
            {
                var owned = Enumerable.Range(0, BuyElements).Count(e => s.GetInt($"Catagory0ElementLock{e}") == 1);
                var cash = s.GetInt("TotalCash");
                // The first element costs nothing and each further one costs BuyPrice: with 3
                // owned, cash must be 1,000,000 - 7 * 2 = 999,986. An untouched store, with no
                // cash key and nothing owned, is not torn.
                var torn = (s.HasKey("TotalCash") || owned > 0) && cash != BuyCash - BuyPrice * Math.Max(0, owned - 1);
                var lost = last is not null && owned != int.Parse(last) && owned != Next(int.Parse(last), BuyElements);
                return (torn, lost, $"owned {owned} cash {cash}");
            }
            case "settings":
            {
                var (w, h, f, v) = (s.GetInt("ScreenWidth"), s.GetInt("ScreenHeight"), s.GetInt("FullScreen"), s.GetInt("VSync"));
                // The width carries the step number, and the other three values follow from it.
                // Step 6 is 806 x 606 with full screen 0 (6 % 2) and vsync 1 (6 % 4 is 2).
                var i = w - 800;
                var torn = s.HasKey("ScreenWidth") && (h != 600 + i || f != i % 2 || v != (i % 4 >= 2 ? 1 : 0));
                // Steps wrap after 999: if the last report is 999, the stored step may be 999 or
                // 0.
                var lost = last is not null && i != int.Parse(last) % 1000 && i != (int.Parse(last) + 1) % 1000;
                return (torn, lost, $"{w}x{h} full {f} vsync {v}");
            }
            case "reward":
            {
                var unlock = s.GetInt("UnlockLevel");
                var cash = s.GetInt("TotalCash");
                // Cash is the sum of the rewards so far, 100 for the first level and 100 more for
                // each later one. With unlock at 4 that is 100 + 200 + 300 = 600, which equals 50
                // * 4 * 3.
                var torn = cash != 50 * unlock * (unlock - 1) && s.HasKey("UnlockLevel");
                var reported = last is null ? 0 : int.Parse(last.Split(' ')[0]);
                // The first word of the report is the unlocked level. After 20 the count starts
                // again at 1, so both 20 and 1 are accepted then.
                var lost = last is not null && unlock != reported && unlock != (reported == 20 ? 1 : reported + 1);
                return (torn, lost, $"unlock {unlock} cash {cash}");
            }
            default:
            {
                var present = FirstStartKeyNames.Count(s.HasKey);
                // Either no key or the full set may exist; anything between means the group was
                // split. Finding none is a loss only if the child had printed "done".
                var torn = present != 0 && present != FirstStartKeyNames.Length;
                var lost = last == "done" && present != FirstStartKeyNames.Length;
                return (torn, lost, $"{present} of {FirstStartKeyNames.Length} first-start keys");
            }
        }
    }

    /// <summary>
    /// Gives the owned count after one more purchase. Once everything is owned the count restarts
    /// at 1, so 499 leads to 500 and 500 to 1.
    /// </summary>
    private static int Next(int owned, int elements) => owned >= elements ? 1 : owned + 1;

    private static string IntegrityCheck(string path)
    {
        if (!File.Exists(path))
            return "ok";
        // Read-only, so that the check cannot alter what it inspects, and unpooled, so that
        // disposing the connection really closes the file.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        // SQLite answers with the single row "ok" for a sound database and otherwise with a
        // description of the damage.
        return command.ExecuteScalar() as string ?? "";
    }

    /// <summary>Runs the probe and kills it; returns its last whole line, or null when it reported nothing.</summary>
    private static string? RunAndKill(string probe, string path, string mode, int delayMs, bool waitForFirstLine)
    {
        var start = new ProcessStartInfo(PreferenceDurabilityTests.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(mode);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the probe");
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        // Standard error is drained in the background, since a child that fills an unread pipe
        // would block.
        child.BeginErrorReadLine();
        var first = new ManualResetEventSlim();
        string? last = null;
        var reader = Task.Run(() =>
        {
            var line = new StringBuilder();
            int ch;
            while ((ch = child.StandardOutput.Read()) >= 0)
            {
                if (ch != '\n')
                {
                    line.Append((char)ch);
                    continue;
                }
                // Only text that ended in a newline is published, so a line cut off by the kill is
                // dropped. The value is stored before the event is set, so whoever waits for the
                // event finds it.
                Volatile.Write(ref last, line.ToString());
                first.Set();
                line.Clear();
            }
        });
        try
        {
            if (waitForFirstLine && !first.Wait(Bound))
            {
                lock (errors)
                    Assert.Fail($"no output from the probe within {Bound.TotalSeconds} s; exited: {child.HasExited}; stderr: {errors}");
            }
            Thread.Sleep(delayMs);
        }
        finally
        {
            // Runs in the finally block so that no child is left behind when the wait for the
            // first line fails.
            if (!child.HasExited)
                child.Kill();
            Assert.True(child.WaitForExit((int)Bound.TotalMilliseconds), "the probe did not die");
        }
        // The output stream ends when the child is dead. Waiting for the reader here makes sure
        // that lines still in the pipe count as reported.
        Assert.True(reader.Wait(Bound), "the probe's output did not end");
        lock (errors)
            Assert.True(child.ExitCode != 2 && child.ExitCode != 3, $"the probe failed: {errors}");
        return Volatile.Read(ref last);
    }
}

/// <summary>A theory that runs only when FURROW_LONG_TESTS=1: it takes minutes.</summary>
public sealed class LongTheoryAttribute : TheoryAttribute
{
    public LongTheoryAttribute()
    {
        // A non-null Skip makes xUnit report the theory as skipped. Only the exact value "1"
        // leaves it unset.
        if (Environment.GetEnvironmentVariable("FURROW_LONG_TESTS") != "1")
            Skip = "a long test: set FURROW_LONG_TESTS=1 to run it";
    }
}
