using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The screen of one runtime as its host reports it (full screen, refresh wait, the monitor, the window's
/// size when it is not covering the screen), and what game code asked of it since the last frame. The
/// desktop host carries requests out on the window; <see cref="CarryOutOnPretendScreen"/> does it for hosts
/// without one, so headless tests see a switch take effect the next frame as a player would.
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

    /// <summary>
    /// Carries the pending requests out on a screen that is only a size (<see cref="InputState.ScreenSize"/>):
    /// full screen takes the monitor's size, leaving it gives back the windowed size.
    /// </summary>
    public void CarryOutOnPretendScreen(InputState input)
    {
        if (!FullScreenActive)
            WindowedSize = ((int)input.ScreenSize.X, (int)input.ScreenSize.Y);
        // In the desktop host's order: the switch, then the size (which names its own full-screen state).
        var full = FullScreenActive;
        if (TakeFullScreenRequest(out var f))
            full = f;
        if (TakeResolutionRequest(out var r))
        {
            WindowedSize = (r.Width, r.Height);
            full = r.FullScreen;
        }
        if (TakeVSyncRequest(out var v))
            VSyncActive = v;
        FullScreenActive = full;
        var (w, h) = full ? (Monitor.width, Monitor.height) : WindowedSize!.Value;
        input.ScreenSize = new Vector2(w, h);
    }
}
