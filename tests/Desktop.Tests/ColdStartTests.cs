namespace Furrow.Desktop.Tests;

/// <summary>A cold `--level N` start in a window: the loading screen is on screen at once, the level follows it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ColdStartTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-cold-" + Guid.NewGuid().ToString("N"));

    public ColdStartTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The loading screen's field-green backdrop (0.16, 0.22, 0.12), as 8-bit colour.</summary>
    private static bool IsLoadingBackdrop(Engine.Color32 c) => Math.Abs(c.r - 41) <= 3 && Math.Abs(c.g - 56) <= 3 && Math.Abs(c.b - 31) <= 3;

    [DisplayTheory]
    [InlineData(1, true)]
    [InlineData(40, false)]
    public void TheFirstFrameOfALevelIsTheLoadingScreenAndTheLevelFollows(int frames, bool loading)
    {
        var png = Path.Combine(_folder, $"level-{frames}.png");
        var run = FurrowProcess.Run(Limit, "--level", "1", "--frames", frames.ToString(), "--resolution", "640x360",
            "--data-dir", Path.Combine(_folder, "data"), "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.Error);
        var shot = new Screenshot(png);
        // The top corners: the backdrop while loading, the level's sky once it is built.
        foreach (var x in new[] { 4, shot.Width - 5 })
        {
            var corner = shot.At(x, shot.Height - 5);
            Assert.True(IsLoadingBackdrop(corner) == loading, $"after {frames} frame(s) the corner is {corner}");
        }
    }
}
