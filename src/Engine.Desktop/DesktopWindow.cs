/*
 * Answers the host loop's questions about the window by asking raylib afresh on each call, and
 * keeps no state of its own, so raylib's window must already be open.
 */
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>The raylib window as the host's loop sees it. Full screen is borderless (the desktop's own mode is kept).</summary>
internal sealed class DesktopWindow : IHostWindow
{
    /// <summary>
    /// Counted in framebuffer pixels, which can exceed WindowSize's screen units on a high-DPI
    /// display.
    /// </summary>
    public (int Width, int Height) DrawableSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// ToggleFullScreen switches only the borderless state; raylib tracks exclusive full screen
    /// separately, so either one counts.
    /// </summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public bool? IsFocused => Raylib.IsWindowFocused();

    public Resolution? Monitor
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            var (w, h) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            // A zero width or height means raylib has no usable monitor size, so the caller gets
            // null instead of a 0 by 0 resolution.
            return w > 0 && h > 0 ? new Resolution(w, h, Raylib.GetMonitorRefreshRate(monitor)) : null;
        }
    }

    public float DpiScale => Raylib.GetWindowScaleDPI().X;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void SetVSync(bool on)
    {
        if (on)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
