using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A warm level in the real window makes no garbage in most frames on the main thread: the whole window
/// frame (input, the engine and game frame, drawing the scene and the UI, presenting, the timings) once the
/// level has warmed up. The headless frame is checked elsewhere; this guards what only the window does.
/// Garbage made every frame turns into collections that stall the frame at random moments.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFrameAllocationTests
{
    /// <summary>Share of warm window frames that may allocate anything on the main thread.</summary>
    private const double AllocatingShare = 0.05;

    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public WindowFrameAllocationTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    [DisplayFact]
    public void AWarmLevelInTheWindowAllocatesNextToNothingPerFrame()
    {
        var host = _window.Window;
        _window.Reset();
        using var game = _window.FreshGame();
        try
        {
            GameplayScene.AutoPlay = true;
            PlayerPrefs.SetInt(PrefKeys.CurrentLevel, 1);
            SceneManager.LoadScene(GameplayScene.Name);
            // Warm-up: the driver starts the level and sets off; the code is compiled and the pools grown.
            for (var i = 0; i < 3000 && GameManager.instance?.isGamePlay != true; i++)
                host.Step();
            Assert.True(GameManager.instance?.isGamePlay == true,
                $"the level is not under way after 3000 frames (scene {SceneManager.GetActiveScene().name}, time scale {Time.timeScale})");
            var warm = System.Diagnostics.Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 10)
                host.Step();

            // Each frame's own allocation. Garbage made every frame (a text, a delegate, a boxed value, a copied
            // array) shows in nearly every frame; what a level makes now and then (a list growing to a new
            // largest size as more tiles are touched at once, the renderer's arrays for a new view) in a few.
            const int frames = 420;
            var perFrame = new long[frames];
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var allocating = perFrame.Count(b => b > 0);
            var median = perFrame.Order().ElementAt(frames / 2);
            _output.WriteLine($"{allocating} of {frames} frames allocated, {perFrame.Sum() / (double)frames:0.##} B a frame on average, largest {perFrame.Max()} B");
            Assert.True(median == 0, $"the median warm window frame allocates {median} B");
            Assert.True(allocating <= frames * AllocatingShare,
                $"{allocating} of {frames} warm window frames allocated (at most {AllocatingShare:P0}): {string.Join(", ", perFrame.Where(b => b > 0).Take(20))} B");
        }
        finally
        {
            GameplayScene.AutoPlay = false;
            Time.timeScale = 1f;
            _window.Reset();
        }
    }
}
