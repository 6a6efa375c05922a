/*
 * Drives the frame loop with a pretend window and a manual clock, and checks that game and window
 * agree after each frame. A test changes one side, through Screen and Application or through the
 * window itself, calls Step to let the loop carry the change over, then reads the other side.
 * Pacing is checked through the waits the clock records, with the Work behaviour using up time
 * inside the frame. PauseWhenUnfocused shows at which point of a frame a focus change arrives.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// The loop every host shares (the desktop one included), driven headless: the game's screen requests are
/// carried out on the pretend window, what the window does reaches the game, frames are paced.
/// </summary>
public sealed class HostLoopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own host and window.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // The flag is static and outlives the host; left false by a focus test, it would leak into
        // later tests.
        Application.isFocused = true;
    }

    /// <summary>Pauses the game while the window has no focus, as a game's pause-on-focus-loss does.</summary>
    private sealed class PauseWhenUnfocused : Behaviour
    {
        public int UnfocusedFrames;

        protected override void Update()
        {
            if (Application.isFocused)
                return;
            UnfocusedFrames++;
            // Update still runs at scale 0, so the counter would go on rising. Nothing here sets
            // the scale back when the focus returns.
            Time.timeScale = 0f;
        }
    }

    /// <summary>Takes <see cref="Seconds"/> of the host's clock in every Update, as a frame's work would.</summary>
    private sealed class Work : Behaviour
    {
        /// <summary>
        /// Has to be set in the AddComponent callback, before the first Update uses it.
        /// </summary>
        public ManualClock Clock = null!;
        public double Seconds;

        protected override void Update() => Clock.Advance(Seconds);
    }

    [Fact]
    public void ASizeRequestResizesTheWindowAndTheScreenTheCamerasAndTheUiCanvasFollow()
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        _host.Step();
        Assert.Equal(new Rect(0, 0, 1280, 720), canvas.pixelRect);

        Screen.SetResolution(800, 600, false);
        // The request is only noted here: Screen keeps reporting the old size until the next frame
        // carries it out.
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        _host.Step();
        Assert.Equal((800, 600), _host.Window.DrawableSize);
        Assert.Equal((800, 600, false), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Equal(new Rect(0, 0, 800, 600), canvas.pixelRect);
        Assert.Equal(new Rect(0, 0, 800, 600), camera.pixelRect);
        // The expected factor comes from a scaler with default settings, so this holds only while
        // CreateCanvas uses the same defaults.
        Assert.Equal(new CanvasScaler().ComputeScaleFactor(new Vector2(800, 600)), canvas.currentScaleFactor, 4);
    }

    [Fact]
    public void APlayerDraggingTheWindowsEdgeIsTheScreensNewSizeAndTheSizeToComeBackTo()
    {
        _host.Window.Resize(1000, 700);
        _host.Step();
        Assert.Equal((1000, 700), (Screen.width, Screen.height));
        // The windowed size is kept apart from the current one, and leaving full screen restores
        // it; a drag has to update both.
        Assert.Equal((1000, 700), (Screen.windowedWidth, Screen.windowedHeight));
        Assert.Equal(new Vector2(1000, 700), _host.ScreenSize);
    }

    [Fact]
    public void FullScreenSwitchesTheWindowOnceAndLeavingItGivesTheWindowedSizeBack()
    {
        // Set before the switch, because full screen takes its size from the monitor: 2560 by
        // 1440, while the windowed size stays 1280 by 720.
        _host.Window.Monitor = new Resolution(2560, 1440, 144);
        Screen.fullScreen = true;
        _host.Step();
        Assert.True(_host.Window.IsFullScreen);
        Assert.Equal((2560, 1440, true), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Equal((1280, 720), (Screen.windowedWidth, Screen.windowedHeight));
        Assert.Equal(new Resolution(2560, 1440, 144), Screen.currentResolution);

        // Asking again for what already holds does not switch the window back and forth.
        Screen.SetResolution(1280, 720, true);
        Screen.fullScreen = true;
        _host.Step();
        Assert.Equal(1, _host.Window.FullScreenSwitches);

        Screen.fullScreen = false;
        _host.Step();
        Assert.Equal((1280, 720, false), (Screen.width, Screen.height, Screen.fullScreen));
        // One switch in and one out; the repeated requests in between added none.
        Assert.Equal(2, _host.Window.FullScreenSwitches);
    }

    [Fact]
    public void TheWindowSwitchedByThePlatformIsReportedTheNextFrame()
    {
        _host.Step();
        _host.Window.ToggleFullScreen();
        Assert.False(Screen.fullScreen);
        _host.Step();
        Assert.True(Screen.fullScreen);
        // No monitor was set on this window, so its full-screen size is the default pretend one.
        Assert.Equal((ScreenState.PretendMonitor.width, ScreenState.PretendMonitor.height), (Screen.width, Screen.height));
    }

    [Fact]
    public void LosingTheFocusReachesTheGameAndItsPauseAndGettingItBackIsReportedToo()
    {
        var pause = new GameObject("Pause").AddComponent<PauseWhenUnfocused>();
        _host.Step();
        Assert.True(Application.isFocused);

        _host.Window.IsFocused = false;
        _host.Step();
        Assert.False(Application.isFocused);
        // A count of 1 after a single Step means the focus change arrived before that frame's
        // Update; arriving later, it would leave 0.
        Assert.Equal(1, pause.UnfocusedFrames);
        Assert.Equal(0f, Time.timeScale);

        _host.Window.IsFocused = true;
        _host.Step();
        Assert.True(Application.isFocused);
        // Still 1, although Update runs at scale 0: the regained focus was also passed on before
        // Update.
        Assert.Equal(1, pause.UnfocusedFrames);
    }

    [Fact]
    public void ARefreshWaitRequestReachesTheWindow()
    {
        Screen.vSync = false;
        _host.Step();
        Assert.False(_host.Window.VSync);
        // The runtime's own record is checked beside the window, since pacing depends on whether
        // the refresh wait is on.
        Assert.False(_host.Runtime.ScreenState.VSyncActive);
        Screen.vSync = true;
        _host.Step();
        Assert.True(_host.Window.VSync);
    }

    [Theory]
    // frame rate asked for, refresh wait, seconds of work per frame, the wait expected
    [InlineData(60, false, 0.005, 1.0 / 60 - 0.005)]
    [InlineData(60, false, 0.0, 1.0 / 60)]
    [InlineData(30, false, 0.010, 1.0 / 30 - 0.010)]
    [InlineData(60, false, 0.020, 0.0)] // the frame overran: no wait
    [InlineData(60, true, 0.005, 0.0)] // the display's refresh paces the frames
    [InlineData(-1, false, 0.005, 0.0)] // as fast as possible
    public void FramesArePacedToTheFrameRateAskedForUnlessTheRefreshWaitDoesIt(int frameRate, bool vSync, double work, double expectedWait)
    {
        new GameObject("Work").AddComponent<Work>(w =>
        {
            w.Clock = _host.Clock;
            w.Seconds = work;
        });
        Application.targetFrameRate = frameRate;
        Screen.vSync = vSync;
        _host.Step(3);
        Assert.Equal(frameRate, Application.targetFrameRate);
        // At 60 frames a second a frame has 16.667 ms; 5 ms of work leaves a wait of 11.667 ms,
        // and 20 ms leaves none.
        Assert.Equal(expectedWait, _host.Clock.LastWait, 6);
        // Three frames give three waits. When nothing is left to wait, the clock is not asked at
        // all, not even for zero seconds.
        Assert.Equal(expectedWait > 0 ? 3 : 0, _host.Clock.Waits);
    }

    [Fact]
    public void APacedHeadlessFrameKeepsTheLengthItWasGiven()
    {
        Application.targetFrameRate = 30;
        Screen.vSync = false;
        _host.Step(10, 0.01f);
        // Ten frames of 0.01 s add up to 0.1 s. If the pacing waits counted as game time, 30
        // frames a second would make it about 0.33 s.
        Assert.Equal(0.1f, Time.realtimeSinceStartup, 4);
    }

    [Theory]
    [InlineData(false, KeyCode.F11, true)]
    [InlineData(true, KeyCode.Return, true)]
    [InlineData(false, KeyCode.Return, false)]
    public void TheFullScreenKeysSwitchTheWindowAndTheScreenSeesItTheNextFrame(bool alt, KeyCode key, bool switches)
    {
        _host.Step();
        if (alt)
            _host.PressKey(KeyCode.LeftAlt);
        _host.TapKey(key);
        // Released in every case, pressed or not, so that the F11 tap further down is made without
        // Alt.
        _host.ReleaseKey(KeyCode.LeftAlt);
        _host.Step();
        Assert.Equal(switches, Screen.fullScreen);
        Assert.Equal(switches ? 1 : 0, _host.Window.FullScreenSwitches);
        if (!switches)
            return;
        // F11 also leaves a full screen that was entered with Alt and Return, and the windowed
        // size comes back.
        _host.TapKey(KeyCode.F11);
        _host.Step();
        Assert.Equal((1280, 720, false), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void TheHostStopsWhenTheWindowClosesOrTheGameQuits()
    {
        _host.Step();
        Assert.False(_host.ShouldStop);
        _host.Window.CloseRequested = true;
        Assert.True(_host.ShouldStop);
        // Withdrawn first, so that only Quit can account for the second stop. ShouldStop follows
        // both causes without a Step in between.
        _host.Window.CloseRequested = false;
        Application.Quit(4);
        Assert.True(_host.ShouldStop);
        Assert.Equal(4, _host.Runtime.QuitExitCode);
    }
}
