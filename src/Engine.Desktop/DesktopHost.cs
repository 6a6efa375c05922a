using Furrow.Engine.Backend;
using Furrow.Engine.Desktop.UI;
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>
/// Runs the engine in a desktop window: one engine frame per window frame, timed by the machine's clock.
/// The loop itself (screen requests, what the window is like, pacing, stopping) is <see cref="EngineHost"/>'s;
/// this host plugs in the raylib window, keyboard, mouse and gamepad input, and the drawing of every camera
/// and then the UI, plays sound when a device exists, and quits when the window closes, when the game asks
/// (<see cref="Runtime.RequestQuit"/>) or after <see cref="DesktopHostOptions.MaxFrames"/>.
/// F11 and Alt+Enter switch between a window and full screen.
/// </summary>
public sealed class DesktopHost : EngineHost, IHostDrawing
{
    private readonly DesktopHostOptions _options;
    private SceneRenderer? _renderer;
    private DesktopAudio? _audio;
    private bool _windowOpen;
    private int _width;
    private int _height;
    private readonly HashSet<string> _drawErrors = new();
    private long _sceneTicks;
    private long _uiTicks;
    private long _frameStart;
    private long _presentStart;
    private long _lastFrameEnd;
    private long _lastAllocated;

    /// <summary>Frames between the sweeps that free the GPU copies of destroyed meshes and textures.</summary>
    internal const int GpuSweepFrames = 300;

    public DesktopHost(DesktopHostOptions? options = null)
        : base(new SystemClock(), new DesktopWindow(), new DesktopInput())
    {
        _options = options ?? new DesktopHostOptions();
        MaxFrames = _options.MaxFrames;
    }

    /// <summary>Window size in pixels during the last frame.</summary>
    public (int Width, int Height) LastSize => (_width, _height);

    /// <summary>Where the screenshot went, once written.</summary>
    public string? ScreenshotWritten { get; private set; }

    /// <summary>Called after each frame, once the picture is on screen (benchmarks and tests hook in here).</summary>
    public event Action<DesktopHost>? FrameShown;

    /// <summary>Runs after a frame is drawn, while the picture can still be read back (tests).</summary>
    internal event Action? BeforePresent;

    /// <summary>Milliseconds of the last frame spent drawing the cameras, the UI, presenting, and in all.</summary>
    internal (double Scene, double Ui, double Present, double Total) LastTimings { get; private set; }

    internal SceneRenderer? Renderer => _renderer;

    /// <summary>Draw calls and instances of the last frame.</summary>
    public (int DrawCalls, int Instances, int Culled) LastFrameStats =>
        _renderer is null ? default : (_renderer.DrawCalls, _renderer.InstancesDrawn, _renderer.RenderersCulled);

    /// <summary>
    /// Opens the window, loads <paramref name="startScene"/> (built over the first frames behind the scene
    /// loader's screen when <paramref name="behindLoadingScreen"/>, so the window shows something at once),
    /// runs until quitting; returns the exit code.
    /// </summary>
    public int Run(string startScene, bool behindLoadingScreen = false)
    {
        Open();
        if (behindLoadingScreen)
            SceneLoader.Load(startScene);
        else
            SceneManager.LoadScene(startScene);
        SceneManager.sceneLoaded += OnSceneLoaded;
        try
        {
            while (!Window.CloseRequested)
            {
                if (Step())
                    break;
            }
        }
        finally
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
        }
        return Runtime.QuitRequested ? Runtime.QuitExitCode : 0;
    }

    /// <summary>Opens the window and the sound device (done by <see cref="Run"/>; public for benchmarks).</summary>
    public void Open()
    {
        if (_windowOpen)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display and OpenGL 3.3?)");
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        // The size asked for is the one the window has whenever it is not covering the screen.
        Runtime.ScreenState.WindowedSize = Window.WindowSize;
        if (_options.FullScreen)
            Window.ToggleFullScreen();
        Runtime.ScreenState.VSyncActive = _options.VSync;
        _renderer = new SceneRenderer();
        _audio = DesktopAudio.TryOpen();
        AudioAccess.Backend = _audio;
        Drawing = this;
        // Sizes, monitor and display scale are known before the first scene wakes.
        ReportScreen();
    }

    /// <summary>Runs one frame; true when the host should stop.</summary>
    public bool Step()
    {
        Open();
        foreach (var (frame, w, h) in _options.Resizes)
        {
            if (frame == Frames + 1)
                Window.SetSize(w, h);
        }
        var last = RunFrame();
        var end = System.Diagnostics.Stopwatch.GetTimestamp();
        LastTimings = (Ms(_sceneTicks), Ms(_uiTicks), Ms(end - _presentStart), Ms(end - _frameStart));
        RecordTimings(_frameStart, end);
        _audio?.Pump();
        if (Frames % GpuSweepFrames == 0)
            GpuResources.Sweep();
        FrameShown?.Invoke(this);
        return last;
    }

    void IHostDrawing.BeginFrame()
    {
        (_width, _height) = Window.DrawableSize;
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _presentStart = _frameStart;
        Raylib.BeginDrawing();
    }

    void IHostDrawing.Draw() => DrawFrame();

    void IHostDrawing.Present(bool last)
    {
        try
        {
            if (last && _options.ScreenshotPath is { } path)
                WriteScreenshot(path);
            BeforePresent?.Invoke();
        }
        finally
        {
            _presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
        }
    }

    private void DrawFrame()
    {
        try
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            _renderer!.Render(Runtime, _width, _height);
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            UiPainter.Draw(Runtime, _width, _height);
            Rlgl.DrawRenderBatchActive();
            var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            _sceneTicks = t1 - t0;
            _uiTicks = t2 - t1;
        }
        catch (Exception e)
        {
            // A drawing fault must not end the game; report each distinct one once.
            if (_drawErrors.Add(e.GetType().Name + e.Message))
                Debug.LogError($"drawing failed: {e}");
        }
    }

    /// <summary>Feeds the frame timings: frame-to-frame time (the first frame: its own length) and what it allocated.</summary>
    private void RecordTimings(long frameStart, long end)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var frameMs = Ms(end - (_lastFrameEnd != 0 ? _lastFrameEnd : frameStart));
        var bytes = _lastAllocated != 0 ? allocated - _lastAllocated : 0;
        _lastFrameEnd = end;
        _lastAllocated = allocated;
        var (calls, instances, _) = LastFrameStats;
        FrameTimings.For(Runtime).AddFrame(end, frameMs, calls, instances, _renderer?.TrianglesDrawn ?? 0, bytes);
    }

    private void OnSceneLoaded(Scene scene) => GpuResources.Sweep();

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private void WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Read the back buffer before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                Debug.LogError($"the screenshot could not be written to {full}");
            else
                ScreenshotWritten = full;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing)
            return;
        if (AudioAccess.Backend == _audio)
            AudioAccess.Backend = null;
        if (_windowOpen)
        {
            GpuResources.ReleaseAll();
            _renderer?.Dispose();
            _audio?.Dispose();
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
