/*
 * Starts the executable as a separate process for each test and judges it from outside: by its
 * exit code, its printed output and, where the picture matters, a saved screenshot. The command
 * line fixes the scene and the number of frames, so a run ends by itself, and one time limit is
 * passed to all runs. LooksLikeTheShowcase holds the picture checks shared by the plain run and
 * the resize runs. Files a test makes go into a temporary folder that the constructor creates and
 * Dispose removes.
 */
using Furrow.Engine.Desktop.Showcase;

namespace Furrow.Desktop.Tests;

/// <summary>The executable in a real window: it starts, draws the showcase the right way round, survives resizes and quits with 0.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and cannot
    /// pick up a screenshot left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-window-" + Guid.NewGuid().ToString("N"));

    public WindowRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // only leaves the folder behind. Other exceptions still surface.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Checks the picture of the showcase: sky above, ground below, red box right of the blue one.</summary>
    private static void LooksLikeTheShowcase(Screenshot shot)
    {
        Assert.True(shot.DistinctColours() > 300, $"only {shot.DistinctColours()} colours: the picture is (nearly) blank");

        // Rows count from the bottom, so a picture 720 high has its sky sampled from row 662 up
        // and its ground from row 0 to 72. A picture drawn upside down fails both colour checks.
        var sky = shot.MeanOfRows(shot.Height * 92 / 100, shot.Height);
        Assert.True(sky.B > sky.R + 40 && sky.B > sky.G, $"the top of the picture is not sky: {sky}");
        var ground = shot.MeanOfRows(0, shot.Height * 10 / 100);
        Assert.True(ground.G > ground.R + 30 && ground.G > ground.B + 30, $"the bottom of the picture is not ground: {ground}");

        // Where the engine's camera maths puts each box, its colour must be on screen.
        var red = shot.ShowcasePoint(ShowcaseScene.RedBoxPosition);
        var blue = shot.ShowcasePoint(ShowcaseScene.BlueBoxPosition);
        // This tests the computed points, not the pixels. It establishes that red belongs on the
        // right, which the mirror check further down takes for granted.
        Assert.True(red.X > shot.Width / 2f && blue.X < shot.Width / 2f, "the boxes are placed right and left of the view centre");
        Assert.True(Screenshot.IsRed(shot.At((int)red.X, (int)red.Y)), $"no red box at {red}: {shot.At((int)red.X, (int)red.Y)}");
        Assert.True(Screenshot.IsBlue(shot.At((int)blue.X, (int)blue.Y)), $"no blue box at {blue}: {shot.At((int)blue.X, (int)blue.Y)}");

        // And across the band at the boxes' height, red lies right of blue (a mirrored picture swaps them).
        double redX = 0, blueX = 0;
        int reds = 0, blues = 0;
        // The band is 21 rows centred on the red box. Summing the x of each matching pixel gives
        // the mean column of each colour, which does not depend on the projected points being
        // exact.
        for (var y = (int)red.Y - 10; y <= (int)red.Y + 10; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var c = shot.At(x, y);
                if (Screenshot.IsRed(c))
                {
                    redX += x;
                    reds++;
                }
                else if (Screenshot.IsBlue(c))
                {
                    blueX += x;
                    blues++;
                }
            }
        }
        // Must come before the division: with no pixels of a colour its mean would be 0/0, NaN,
        // and the comparison below would fail with a misleading message about mirroring.
        Assert.True(reds > 100 && blues > 100, $"{reds} red and {blues} blue pixels in the band");
        Assert.True(redX / reds > blueX / blues, "the red box is drawn left of the blue one: the picture is mirrored");
    }

    [DisplayFact]
    public void TheShowcaseDrawsTheRightWayRoundAndQuitsWithZero()
    {
        var png = Path.Combine(_folder, "shot.png");
        var run = FurrowProcess.Run(Limit, "--scene", ShowcaseScene.Name, "--frames", "30", "--resolution", "1280x720", "--screenshot", png);
        // Checked before the screenshot is opened, so a failed run reports its own error output
        // instead of a missing or unreadable picture.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.Contains("30 frames drawn", run.Output);
        var shot = new Screenshot(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        LooksLikeTheShowcase(shot);
    }

    [DisplayFact]
    public void TimingsPrintsTheFrameFiguresOfARealWindowAtExit()
    {
        var run = FurrowProcess.Run(Limit, "--scene", ShowcaseScene.Name, "--frames", "60", "--no-vsync", "--timings");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.Contains("Furrow timings: 60 frames", run.Output);
        Assert.Matches(@"frame \d+\.\d\d ms median, \d+\.\d\d ms p95", run.Output);
        // The leading [1-9] rejects a count of 0, so a run that printed its figures but drew
        // nothing fails.
        Assert.Matches(@"draw calls [1-9]\d*, instances [1-9]\d*, triangles [1-9]\d*", run.Output);
        Assert.Contains("B per frame median", run.Output);
    }

    [DisplayFact]
    public void WithASoundDeviceTheShowcasePlaysItsSoundAndQuitsCleanly()
    {
        // An ALSA null device: a working sound device that plays into nothing, as fast as asked.
        var home = Path.Combine(_folder, "home");
        // ALSA reads .asoundrc from the home directory, so folder and file must exist before the
        // process starts with HOME pointing there.
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var run = FurrowProcess.Run(Limit, new Dictionary<string, string> { ["HOME"] = home },
            "--scene", ShowcaseScene.Name, "--frames", "60");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.DoesNotContain("no audio device", run.Error);
        Assert.DoesNotContain("error:", run.Error);
    }

    [DisplayTheory]
    [InlineData("800x600", "1920x1080", 1920, 1080)]
    [InlineData("1920x1080", "800x600", 800, 600)]
    public void ResizingTheWindowKeepsDrawing(string first, string second, int width, int height)
    {
        var png = Path.Combine(_folder, "resized.png");
        // The first size arrives at frame 10 and the second at frame 25 of 45, leaving about 20
        // frames to settle. The two cases cover growing and shrinking, and the screenshot must
        // have the second size.
        var run = FurrowProcess.Run(Limit, "--scene", ShowcaseScene.Name, "--frames", "45", "--resize-at", "10:" + first, "--resize-at", "25:" + second, "--screenshot", png);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.Contains($"window {width}x{height}", run.Output);
        var shot = new Screenshot(png);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        LooksLikeTheShowcase(shot);
    }
}
