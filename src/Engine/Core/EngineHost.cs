using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// What every host does around the engine's frame, whatever the platform: owns the <see cref="Runtime"/>,
/// carries the game's screen requests out on the window (size, full screen, refresh wait), tells the engine
/// what the window is like (sizes, full screen, focus, monitor), reads input, runs the frame, draws and
/// presents it, paces frames to <see cref="Application.targetFrameRate"/> when the display's refresh does
/// not, and stops when the window closes, the game quits or <see cref="MaxFrames"/> are run. The
/// platform comes in through the clock, window, input and drawing given.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private double _lastFrameStart;
    private bool _disposed;

    protected EngineHost(IHostClock clock, IHostWindow window, IHostInput? input = null)
    {
        Clock = clock;
        Window = window;
        Input = input;
        Runtime = new Runtime();
    }

    public Runtime Runtime { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public int? MaxFrames { get; set; }

    protected IHostClock Clock { get; }

    protected IHostWindow Window { get; }

    protected IHostInput? Input { get; }

    /// <summary>What draws the frames (null: nothing is drawn).</summary>
    protected IHostDrawing? Drawing
    {
        get => _drawing;
        set
        {
            _drawing = value;
            Runtime.Draw = value is null ? null : value.Draw;
        }
    }

    private IHostDrawing? _drawing;

    /// <summary>Whether the host should stop: the window closed, the game quit, or the frame budget is used.</summary>
    public bool ShouldStop =>
        Window.CloseRequested || Runtime.QuitRequested || (MaxFrames is { } max && Frames >= max);

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds of real time (null: the time the clock
    /// measured since the last frame began, 0 for the first); true when the host should stop after it.
    /// </summary>
    protected bool RunFrame(float? realDelta = null)
    {
        if (_disposed)
            throw new ObjectDisposedException(GetType().Name);
        var frameStart = Clock.Now;
        var dt = realDelta ?? (Frames == 0 ? 0f : (float)(frameStart - _lastFrameStart));
        _lastFrameStart = frameStart;
        if (Clock is ManualClock manual)
            manual.BeginFrame();

        CarryOutScreenRequests();
        ReportScreen();
        if (Input is not null)
        {
            Input.Poll(Runtime.Input);
            if (Input.FullScreenToggleAsked)
                Window.ToggleFullScreen();
        }

        var drawing = Drawing;
        drawing?.BeginFrame();
        var last = false;
        try
        {
            Runtime.Frame(dt);
            Frames++;
            last = ShouldStop;
        }
        finally
        {
            drawing?.Present(last);
        }
        Pace(frameStart);
        return last;
    }

    /// <summary>Carries out what game code asked of the screen since the last frame, in that order: the switch, the size, the refresh wait.</summary>
    private void CarryOutScreenRequests()
    {
        var screen = Runtime.ScreenState;
        // The size to come back to is the window's as it is before any switch.
        if (!Window.IsFullScreen)
            screen.WindowedSize = Window.WindowSize;
        if (screen.TakeFullScreenRequest(out var full) && full != Window.IsFullScreen)
            Window.ToggleFullScreen();
        if (screen.TakeResolutionRequest(out var res))
            SetWindow(res.Width, res.Height, res.FullScreen);
        if (screen.TakeVSyncRequest(out var vsync) && vsync != screen.VSyncActive)
        {
            Window.SetVSync(vsync);
            screen.VSyncActive = vsync;
        }
    }

    /// <summary>
    /// A window of <paramref name="width"/> x <paramref name="height"/> when windowed, covering the screen or
    /// not. Leaving full screen restores the size the window had before it, so a new windowed size is set
    /// while windowed.
    /// </summary>
    private void SetWindow(int width, int height, bool fullScreen)
    {
        var full = Window.IsFullScreen;
        var windowed = Runtime.ScreenState.WindowedSize ?? Window.WindowSize;
        if (full && fullScreen && windowed == (width, height))
            return;
        if (full)
            Window.ToggleFullScreen();
        if (Window.WindowSize != (width, height))
            Window.SetSize(width, height);
        Runtime.ScreenState.WindowedSize = (width, height);
        if (fullScreen)
            Window.ToggleFullScreen();
    }

    /// <summary>Tells the engine what the window and its monitor are like (every frame; a host may call it once the window opens).</summary>
    protected void ReportScreen()
    {
        var screen = Runtime.ScreenState;
        screen.FullScreenActive = Window.IsFullScreen;
        if (!screen.FullScreenActive)
            screen.WindowedSize = Window.WindowSize;
        if (Window.Monitor is { width: > 0, height: > 0 } monitor)
            screen.Monitor = monitor;
        var (w, h) = Window.DrawableSize;
        screen.Size = new Vector2(w, h);
        if (Window.IsFocused is { } focused)
            Application.isFocused = focused;
        Screen.dpi = 96f * MathF.Max(1f, Window.DpiScale);
    }

    /// <summary>
    /// Waits out the rest of the frame's share of a second when the game asked for a frame rate and the
    /// display's refresh is not already doing the waiting.
    /// </summary>
    private void Pace(double frameStart)
    {
        var screen = Runtime.ScreenState;
        if (screen.TargetFrameRate <= 0 || screen.VSyncActive)
            return;
        var remainder = 1.0 / screen.TargetFrameRate - (Clock.Now - frameStart);
        if (remainder > 0)
            Clock.Wait(remainder);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Ends the runtime (its scenes hear they quit); platform hosts close their window after.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
            Runtime.Dispose();
    }
}
