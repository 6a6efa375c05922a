using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The screen of one runtime as its host reports it (full screen, refresh wait, the monitor, the window's
/// size when it is not covering the screen, the size drawn into), and what game code asked of it since the
/// last frame. Every host carries the requests out on its window at the start of the next frame
/// (<see cref="EngineHost"/>), so headless tests see a switch take effect the next frame as a player would.
/// </summary>
public sealed class ScreenState
{
    /// <summary>The monitor a headless runtime pretends to have, pixels.</summary>
    public static readonly Resolution PretendMonitor = new(1920, 1080, 60);

    private readonly object _gate = new();
    private (int Width, int Height, bool FullScreen)? _requestedResolution;
    private bool? _requestedFullScreen;
    private bool? _requestedVSync;
    private (int Width, int Height)? _windowedSize;

    /// <summary>Pixels drawn into this frame, as the host reports it (what <see cref="Screen.width"/> and cameras read).</summary>
    public Vector2 Size { get; set; } = new(1280, 720);

    /// <summary>Frames per second the game asks for when the display's refresh does not pace them (0 or less: as fast as possible).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the window covers the screen, as the host reports it.</summary>
    public bool FullScreenActive { get; set; }

    /// <summary>Whether frames wait for the display's refresh, as the host reports it.</summary>
    public bool VSyncActive { get; set; } = true;

    /// <summary>The monitor the window is on: its size in pixels and refresh rate.</summary>
    public Resolution Monitor { get; set; } = PretendMonitor;

    /// <summary>
    /// The window's size when it does not cover the screen: its size now when windowed, the size it goes back
    /// to when full screen (null: the host does not know; the window's size is taken).
    /// </summary>
    public (int Width, int Height)? WindowedSize
    {
        get
        {
            lock (_gate)
                return _windowedSize;
        }
        set
        {
            lock (_gate)
                _windowedSize = value;
        }
    }

    internal void RequestResolution(int width, int height, bool fullScreen)
    {
        lock (_gate)
            _requestedResolution = (width, height, fullScreen);
    }

    internal void RequestFullScreen(bool on)
    {
        lock (_gate)
            _requestedFullScreen = on;
    }

    internal void RequestVSync(bool on)
    {
        lock (_gate)
            _requestedVSync = on;
    }

    /// <summary>The refresh wait that will hold after the pending request.</summary>
    internal bool VSyncAfterRequests
    {
        get
        {
            lock (_gate)
                return _requestedVSync ?? VSyncActive;
        }
    }

    /// <summary>Takes (and clears) the pending refresh-wait request.</summary>
    public bool TakeVSyncRequest(out bool on)
    {
        lock (_gate)
        {
            on = _requestedVSync.GetValueOrDefault();
            var had = _requestedVSync.HasValue;
            _requestedVSync = null;
            return had;
        }
    }

    /// <summary>Takes (and clears) the pending size request.</summary>
    public bool TakeResolutionRequest(out (int Width, int Height, bool FullScreen) request)
    {
        lock (_gate)
        {
            request = _requestedResolution.GetValueOrDefault();
            var had = _requestedResolution.HasValue;
            _requestedResolution = null;
            return had;
        }
    }

    /// <summary>Takes (and clears) the pending full-screen request.</summary>
    public bool TakeFullScreenRequest(out bool fullScreen)
    {
        lock (_gate)
        {
            fullScreen = _requestedFullScreen.GetValueOrDefault();
            var had = _requestedFullScreen.HasValue;
            _requestedFullScreen = null;
            return had;
        }
    }
}
