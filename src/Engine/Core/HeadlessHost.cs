using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Runs the engine with no window and no sound, on a manual real-time clock: every frame advances real
/// time by the frame length given, so "4 s of real time while paused" takes microseconds in a test.
/// The window is a <see cref="PretendWindow"/> that the same loop as the desktop's resizes, switches to full
/// screen and reports; input is what the test injects. Captures the debug log.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly List<LogEntry> _log = new();
    private readonly Action<LogEntry> _capture;

    /// <summary>The screen as the last frame reported it; a difference before the next is a test's write.</summary>
    private (Resolution Monitor, Vector2 Size, bool FullScreen) _reported;

    /// <param name="echoLog">Also write the log to standard error (off by default to keep test output short).</param>
    public HeadlessHost(bool echoLog = false)
        : base(new ManualClock(), new PretendWindow(), new InjectedInput())
    {
        _capture = e =>
        {
            lock (_log)
                _log.Add(e);
        };
        // This game's log only: another host's game on another thread logs to its own listeners.
        Runtime.Services.MessageLogged += _capture;
        Runtime.Services.LogToStandardError = echoLog;
        var screen = Runtime.ScreenState;
        _reported = (screen.Monitor, screen.Size, screen.FullScreenActive);
    }

    public new InputState Input => Runtime.Input;

    /// <summary>
    /// The screen's size in pixels (<see cref="ScreenState.Size"/>). Setting it is a player dragging the
    /// window's edges: read at once, and the window takes it at the next step (when it is not full screen).
    /// </summary>
    public Vector2 ScreenSize
    {
        get => Runtime.ScreenState.Size;
        set => Runtime.ScreenState.Size = value;
    }

    /// <summary>The pretend window: resize it, take its focus away or close it as a player would.</summary>
    public new PretendWindow Window => (PretendWindow)base.Window;

    /// <summary>The manual clock; frame pacing's waits are noted on it.</summary>
    public new ManualClock Clock => (ManualClock)base.Clock;

    /// <summary>Length of a frame when none is given, seconds (default 1/60).</summary>
    public float FrameLength { get; set; } = 1f / 60f;

    /// <summary>Everything logged since the host started (or <see cref="ClearLog"/>).</summary>
    public IReadOnlyList<LogEntry> Log
    {
        get
        {
            lock (_log)
                return _log.ToArray();
        }
    }

    public IEnumerable<string> Warnings => Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public void ClearLog()
    {
        lock (_log)
            _log.Clear();
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> real time (default <see cref="FrameLength"/>).</summary>
    public void Step(float? seconds = null)
    {
        var dt = seconds ?? FrameLength;
        AdoptScreenChanges();
        Clock.Advance(dt);
        RunFrame(dt);
        var screen = Runtime.ScreenState;
        _reported = (screen.Monitor, screen.Size, screen.FullScreenActive);
    }

    /// <summary>
    /// What a test wrote on the screen state between frames is the platform changing the window under the
    /// game (a drag of its edge, F11, another monitor): the pretend window takes it, and the loop reports it.
    /// </summary>
    private void AdoptScreenChanges()
    {
        var screen = Runtime.ScreenState;
        var now = (screen.Monitor, screen.Size, screen.FullScreenActive);
        if (now == _reported)
            return;
        if (screen.Monitor != _reported.Monitor)
            Window.Monitor = screen.Monitor;
        if (screen.Size != _reported.Size)
            Window.Resize((int)screen.Size.X, (int)screen.Size.Y);
        if (screen.FullScreenActive != _reported.FullScreen && screen.FullScreenActive != Window.IsFullScreen)
            Window.ToggleFullScreen();
    }

    /// <summary>Runs <paramref name="frames"/> frames of equal length.</summary>
    public void Step(int frames, float? seconds = null)
    {
        for (var i = 0; i < frames; i++)
            Step(seconds);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void RunFor(float seconds, float? frameLength = null)
    {
        var dt = frameLength ?? FrameLength;
        var frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; returns
    /// whether it held. The condition is checked before each frame.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float? seconds = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step(seconds);
        }
        return condition();
    }

    // ---- input injection ----

    public void PressKey(KeyCode key)
    {
        Input.SetKey(key, true);
        ((InjectedInput)base.Input!).Note(key, true);
    }

    public void ReleaseKey(KeyCode key)
    {
        Input.SetKey(key, false);
        ((InjectedInput)base.Input!).Note(key, false);
    }

    /// <summary>Presses a key for one frame and releases it before the next.</summary>
    public void TapKey(KeyCode key)
    {
        PressKey(key);
        Step();
        ReleaseKey(key);
    }

    /// <summary>Presses and releases a key before the next frame, which then sees it pressed and released (a quick tap).</summary>
    public void TapKeyWithinFrame(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
        Step();
    }

    public void SetAxis(string name, float value) => Input.ForceAxis(name, value);

    public void ClearAxis(string name) => Input.ClearForcedAxis(name);

    /// <summary>Moves the pointer to a pixel position (bottom-left origin).</summary>
    public void MovePointer(Vector2 position) => Input.SetPointer(position);

    public void PointerDown(Vector2 position, int button = 0)
    {
        Input.SetPointer(position);
        Input.SetKey(button switch { 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.Mouse0 }, true);
    }

    public void PointerUp(Vector2 position, int button = 0)
    {
        Input.SetPointer(position);
        Input.SetKey(button switch { 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.Mouse0 }, false);
    }

    /// <summary>Presses and releases the pointer at a position over two frames (a click or tap).</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp(position);
        Step();
    }

    /// <summary>Presses and releases the pointer before the next frame (xdotool, a touchpad tap): one frame, one click.</summary>
    public void ClickWithinFrame(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
        Step();
    }

    protected override void Dispose(bool disposing)
    {
        // The runtime's services go with it, listeners included: what closing them logs is still captured.
        base.Dispose(disposing);
    }
}
