namespace Furrow.Engine;

/// <summary>
/// A window that is only a size, for hosts without a screen: full screen takes the monitor's size
/// (<see cref="ScreenState.PretendMonitor"/>), leaving it gives back the windowed size. Tests resize it,
/// take its focus away or close it as a player would a real one.
/// </summary>
public sealed class PretendWindow : IHostWindow
{
    private (int Width, int Height) _windowed;

    public PretendWindow(int width = 1280, int height = 720) => _windowed = (Math.Max(1, width), Math.Max(1, height));

    public (int Width, int Height) DrawableSize => IsFullScreen ? (Monitor.width, Monitor.height) : _windowed;

    public (int Width, int Height) WindowSize => DrawableSize;

    public bool IsFullScreen { get; private set; }

    /// <summary>Null until a test gives or takes the focus (then the host reports it every frame).</summary>
    public bool? IsFocused { get; set; }

    public Resolution Monitor { get; set; } = ScreenState.PretendMonitor;

    Resolution? IHostWindow.Monitor => Monitor;

    public float DpiScale => 1f;

    /// <summary>Set to have the host stop after the next frame, as closing a window does.</summary>
    public bool CloseRequested { get; set; }

    /// <summary>Whether frames wait for the display's refresh.</summary>
    public bool VSync { get; private set; } = true;

    /// <summary>Times the window switched between windowed and full screen.</summary>
    public int FullScreenSwitches { get; private set; }

    /// <summary>The player drags the window's edges (or a platform call resizes it): takes effect when windowed.</summary>
    public void Resize(int width, int height)
    {
        if (!IsFullScreen && width > 0 && height > 0)
            _windowed = (width, height);
    }

    public void ToggleFullScreen()
    {
        IsFullScreen = !IsFullScreen;
        FullScreenSwitches++;
    }

    void IHostWindow.SetSize(int width, int height) => Resize(width, height);

    void IHostWindow.SetVSync(bool on) => VSync = on;
}
