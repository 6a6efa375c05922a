/*
 * Plays levels through the executable's own driver in a separate process and judges the result by
 * exit code and printed text. Each test makes a new temporary data folder, so no progress saved by
 * another run can affect it.
 */
namespace Furrow.Desktop.Tests;

/// <summary>The executable's built-in driver, run headless from a fresh data folder (no display needed).</summary>
public class AutoplayCommandTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [Fact]
    public void LevelOneIsHarvestedAndCompletedFromAFreshDataFolder()
    {
        var data = Directory.CreateTempSubdirectory("furrow-autoplay-").FullName;
        var run = FurrowProcess.Run(Limit, "--level", "1", "--autoplay", "--headless", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Contains("checkpoint 1 of 1", run.Output);
        Assert.Matches(@"level 1 complete in \d+(\.\d)? s", run.Output);
        // The finished run must also leave its preferences file in the folder named by --data-dir.
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
    }

    [Fact]
    public void ATractorFieldLevelHitchesWorksTheFieldAndCompletes()
    {
        var data = Directory.CreateTempSubdirectory("furrow-autoplay-").FullName;
        var run = FurrowProcess.Run(Limit, "--level", "2", "--autoplay", "--headless", "--data-dir", data);
        Assert.Equal(0, run.ExitCode);
        // Passing checkpoint 1 of 2 is only halfway, so completion is asserted separately.
        Assert.Contains("checkpoint 1 of 2", run.Output);
        Assert.Matches(@"level 2 complete in \d+(\.\d)? s", run.Output);
    }
}
