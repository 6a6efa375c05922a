namespace Furrow.Engine.Desktop;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Furrow";

    /// <summary>Window size in pixels when windowed.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Start covering the screen (borderless); F11 or Alt+Enter switch at any time.</summary>
    public bool FullScreen { get; init; }

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Quit after this many frames (null: run until closed or quit is requested).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame before quitting to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Window sizes to switch to at given frame numbers (1-based), for testing resizes.</summary>
    public IReadOnlyList<(int Frame, int Width, int Height)> Resizes { get; init; } = Array.Empty<(int, int, int)>();
}
