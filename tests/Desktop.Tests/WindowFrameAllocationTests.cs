using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A warm level in the real window makes next to no garbage on the main thread: the whole window frame
/// (input, the engine and game frame, drawing the scene and the UI, presenting, the timings) once the level
/// has warmed up. The headless frame is checked elsewhere; this guards what only the window does. Garbage
/// made every frame turns into collections that stall the frame at random moments.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFrameAllocationTests
{
    /// <summary>Average bytes a warm window frame may allocate on the main thread (the median block's).</summary>
    private const double BytesPerFrame = 8;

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
        var previousStore = PlayerPrefs.Store;
        var previousAds = AdvertisingService.Current;
        try
        {
            PlayerPrefs.Store = new MemoryPreferenceStore();
            AdvertisingService.Current = new AdvertisingService();
            GameContent.Register();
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

            // Seven blocks; the middle one is judged, so a one-off (the renderer's arrays growing for a new view,
            // the first touch of more tiles at once) does not decide, while garbage made every frame shows in all.
            const int blocks = 7, frames = 60;
            var perFrame = new double[blocks];
            for (var b = 0; b < blocks; b++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < frames; i++)
                    host.Step();
                perFrame[b] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            }
            _output.WriteLine("B/frame per block: " + string.Join(", ", perFrame.Select(v => v.ToString("0.##"))));
            var median = perFrame.Order().ElementAt(blocks / 2);
            Assert.True(median <= BytesPerFrame, $"a warm window frame allocates {median:0.##} B on average (at most {BytesPerFrame} B)");
        }
        finally
        {
            GameplayScene.AutoPlay = false;
            Time.timeScale = 1f;
            _window.Reset();
            PlayerPrefs.Store = previousStore;
            AdvertisingService.Current = previousAds;
        }
    }
}
