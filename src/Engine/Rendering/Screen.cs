using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The window (or, headless, the pretend screen) in pixels. Size changes and full-screen requests
/// from game code are carried out by the host at the start of the next frame.
/// </summary>
public static class Screen
{
    private static readonly object Gate = new();
    private static (int Width, int Height, bool FullScreen)? _requestedResolution;
    private static bool? _requestedFullScreen;
    private static bool? _requestedVSync;

    private static Vector2 Size => Runtime.Current?.Input.ScreenSize ?? new Vector2(1280, 720);

    public static int width => (int)Size.X;

    public static int height => (int)Size.Y;

    /// <summary>Dots per inch of the display (96 when unknown).</summary>
    public static float dpi { get; internal set; } = 96f;

    /// <summary>Whether the window covers the screen; setting it asks the host to switch.</summary>
    public static bool fullScreen
    {
        get => FullScreenActive;
        set
        {
            lock (Gate)
                _requestedFullScreen = value;
        }
    }

    /// <summary>Whether frames wait for the display's refresh; setting it asks the host to switch.</summary>
    public static bool vSync
    {
        get
        {
            lock (Gate)
                return _requestedVSync ?? VSyncActive;
        }
        set
        {
            lock (Gate)
                _requestedVSync = value;
        }
    }

    /// <summary>Seconds of inactivity before the display dims, or <see cref="SleepTimeout.NeverSleep"/>.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Asks the host for a window size (and full-screen state).</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width < 1 || height < 1)
        {
            Debug.LogWarning($"resolution {width}x{height} is not possible; ignored");
            return;
        }
        lock (Gate)
            _requestedResolution = (width, height, fullscreen);
    }

    // ---- host side ----

    /// <summary>The full-screen state the host reports.</summary>
    internal static bool FullScreenActive { get; set; }

    /// <summary>The refresh-wait state the host reports.</summary>
    internal static bool VSyncActive { get; set; } = true;

    /// <summary>Takes (and clears) the pending refresh-wait request.</summary>
    internal static bool TakeVSyncRequest(out bool on)
    {
        lock (Gate)
        {
            on = _requestedVSync.GetValueOrDefault();
            var had = _requestedVSync.HasValue;
            _requestedVSync = null;
            return had;
        }
    }

    /// <summary>Takes (and clears) the pending size request.</summary>
    internal static bool TakeResolutionRequest(out (int Width, int Height, bool FullScreen) request)
    {
        lock (Gate)
        {
            request = _requestedResolution.GetValueOrDefault();
            var had = _requestedResolution.HasValue;
            _requestedResolution = null;
            return had;
        }
    }

    /// <summary>Takes (and clears) the pending full-screen request.</summary>
    internal static bool TakeFullScreenRequest(out bool fullScreen)
    {
        lock (Gate)
        {
            fullScreen = _requestedFullScreen.GetValueOrDefault();
            var had = _requestedFullScreen.HasValue;
            _requestedFullScreen = null;
            return had;
        }
    }
}
