using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The window (or, headless, the pretend screen) in pixels, and the monitor it is on. Size changes and
/// full-screen requests from game code are carried out by the host at the start of the next frame.
/// Reads and requests go to the running host's <see cref="ScreenState"/>.
/// </summary>
public static class Screen
{
    /// <summary>Stands in when no runtime is running, so reads never fail.</summary>
    private static readonly ScreenState Idle = new();

    private static ScreenState State => Runtime.Current?.ScreenState ?? Idle;

    private static Vector2 Size => State.Size;

    public static int width => (int)Size.X;

    public static int height => (int)Size.Y;

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public float dpi = 96f;
        public int sleepTimeout = SleepTimeout.SystemSetting;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>Dots per inch of the display (96 when unknown).</summary>
    public static float dpi
    {
        get => Statics.dpi;
        internal set => Statics.dpi = value;
    }

    /// <summary>The monitor the window is on (headless: <see cref="ScreenState.PretendMonitor"/>).</summary>
    public static Resolution currentResolution => State.Monitor;

    /// <summary>
    /// The window's size when it does not cover the screen: its size now when windowed, the size it returns to
    /// when full screen.
    /// </summary>
    public static int windowedWidth => State.FullScreenActive && State.WindowedSize is { } s ? s.Width : width;

    public static int windowedHeight => State.FullScreenActive && State.WindowedSize is { } s ? s.Height : height;

    /// <summary>Whether the window covers the screen; setting it asks the host to switch.</summary>
    public static bool fullScreen
    {
        get => State.FullScreenActive;
        set => State.RequestFullScreen(value);
    }

    /// <summary>Whether frames wait for the display's refresh; setting it asks the host to switch.</summary>
    public static bool vSync
    {
        get => State.VSyncAfterRequests;
        set => State.RequestVSync(value);
    }

    /// <summary>Seconds of inactivity before the display dims, or <see cref="SleepTimeout.NeverSleep"/>.</summary>
    public static int sleepTimeout
    {
        get => Statics.sleepTimeout;
        set => Statics.sleepTimeout = value;
    }

    /// <summary>Asks the host for a window size (and full-screen state).</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width < 1 || height < 1)
        {
            Debug.LogWarning($"resolution {width}x{height} is not possible; ignored");
            return;
        }
        State.RequestResolution(width, height, fullscreen);
    }

    // ---- host side (the engine's own tests) ----

    internal static bool TakeVSyncRequest(out bool on) => State.TakeVSyncRequest(out on);

    internal static bool TakeResolutionRequest(out (int Width, int Height, bool FullScreen) request) => State.TakeResolutionRequest(out request);

    internal static bool TakeFullScreenRequest(out bool fullScreen) => State.TakeFullScreenRequest(out fullScreen);
}
