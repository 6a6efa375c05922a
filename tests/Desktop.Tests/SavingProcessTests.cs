/*
 * Starts the game's executable through FurrowProcess.Run and judges it from outside, by its exit
 * code and error output. Each test gets a new temporary data folder from Folder, so progress
 * stored by one cannot reach another. The tests make saving fail with real obstacles on disk: a
 * lock held by this process, a directory in the database's place, or a file where a folder is
 * needed.
 */
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>What the executable tells, and how it exits, when it has no display or cannot save progress.</summary>
[Collection(WindowCollection.Name)]
public class SavingProcessTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndExitsWithOne()
    {
        var run = FurrowProcess.Run(Limit, new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" },
            "--data-dir", Folder(), "--frames", "1");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display: set DISPLAY or use --headless", run.Error);
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderPlaysButWritesNothingAndSaysSo()
    {
        var folder = Folder();
        var file = Path.Combine(folder, "prefs.db");
        using (var seed = new SqlitePreferenceStore(file))
        {
            seed.SetInt("TotalCash", 4321);
            seed.SetInt("CurrentLevel", 2);
        }
        // The first game's lock, held the way the game holds it.
        using (var first = new SqlitePreferenceStore(file, singleWriter: true))
        {
            // Runs while first is still open, so the child process meets a held lock; outside this
            // block it would find the folder free.
            var run = FurrowProcess.Run(Limit, "--headless", "--data-dir", folder, "--level", "1", "--frames", "5");
            Assert.Equal(3, run.ExitCode);
            Assert.Contains("another Furrow is running on this data folder", run.Error);
            Assert.Contains("progress could not be saved", run.Error);
            // The first store must still be able to write after the second game has come and gone.
            first.SetInt("TotalCash", 4400);
        }
        using var after = new SqlitePreferenceStore(file);
        // 4400 comes from the lock's holder and 2 from the seed, so the run at level 1 left no
        // trace in either value.
        Assert.Equal((4400, 2), (after.GetInt("TotalCash"), after.GetInt("CurrentLevel")));
        Assert.Empty(Directory.GetFiles(folder, "*.broken-*"));
    }

    [Fact]
    public void AHeadlessRunThatCouldNotSaveEchoesWhyAndExitsNonZero()
    {
        var folder = Folder();
        // A folder where the database should be: nothing can be stored.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.db"));
        var run = FurrowProcess.Run(Limit, "--headless", "--data-dir", folder, "--frames", "5");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("progress could not be saved", run.Error);
    }

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenExitsNonZeroWithTheReason()
    {
        var folder = Folder();
        // An ordinary file used as the parent of shot.png: the path below it can never be created.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var run = FurrowProcess.Run(Limit, "--data-dir", folder, "--frames", "3", "--resolution", "320x240",
            "--screenshot", Path.Combine(blocker, "shot.png"));
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("Furrow:", run.Error);
        Assert.Contains("not-a-folder", run.Error);
    }

    private static string Folder() => Directory.CreateTempSubdirectory("furrow-saving-").FullName;
}
