using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Runs the engine with no window and no sound, on a manual real-time clock: every frame advances real
/// time by the frame length given, so "4 s of real time while paused" takes microseconds in a test.
/// Captures the debug log.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly Action<LogEntry> _capture;

    /// <param name="echoLog">Also write the log to standard error (off by default to keep test output short).</param>
    public HeadlessHost(bool echoLog = false)
    {
        Runtime = new Runtime();
        _capture = e =>
        {
            lock (_log)
                _log.Add(e);
        };
        // This game's log only: another host's game on another thread logs to its own listeners.
        Runtime.Services.MessageLogged += _capture;
        Runtime.Services.LogToStandardError = echoLog;
    }

    public Runtime Runtime { get; }

    public InputState Input => Runtime.Input;

    /// <summary>Length of a frame when none is given, seconds (default 1/60).</summary>
    public float FrameLength { get; set; } = 1f / 60f;

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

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
        Runtime.ScreenState.CarryOutOnPretendScreen(Input);
        Runtime.Frame(seconds ?? FrameLength);
        Frames++;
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

    public void PressKey(KeyCode key) => Input.SetKey(key, true);

    public void ReleaseKey(KeyCode key) => Input.SetKey(key, false);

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

    public void Dispose()
    {
        // The runtime's services go with it, listeners included: what closing them logs is still captured.
        Runtime.Dispose();
    }
}
