namespace Furrow.Engine;

/// <summary>The real time a host runs on, and how it waits between frames.</summary>
public interface IHostClock
{
    /// <summary>Seconds since some fixed moment; only differences matter.</summary>
    double Now { get; }

    /// <summary>Waits <paramref name="seconds"/> (frame pacing); a pretend clock only notes it.</summary>
    void Wait(double seconds);
}

/// <summary>
/// The window a host draws into, as the platform has it: sizes in pixels, full screen, focus, the monitor.
/// The host's loop reads it at the start of every frame and carries the game's screen requests out on it.
/// </summary>
public interface IHostWindow
{
    /// <summary>Pixels drawn into this frame (the picture's size; larger than the window's on a scaled display).</summary>
    (int Width, int Height) DrawableSize { get; }

    /// <summary>The window's size in the platform's window units (what a size request names).</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>Whether the window covers the screen.</summary>
    bool IsFullScreen { get; }

    /// <summary>Whether the window has the keyboard focus (null: the platform cannot say; the flag is left alone).</summary>
    bool? IsFocused { get; }

    /// <summary>The monitor the window is on (null: unknown).</summary>
    Resolution? Monitor { get; }

    /// <summary>Display scale, 1 on an unscaled display.</summary>
    float DpiScale { get; }

    /// <summary>Whether the player closed the window.</summary>
    bool CloseRequested { get; }

    void ToggleFullScreen();

    /// <summary>Resizes the window (while windowed), in window units.</summary>
    void SetSize(int width, int height);

    /// <summary>Turns waiting for the display's refresh on or off.</summary>
    void SetVSync(bool on);
}

/// <summary>Where a host's keys, buttons and pointer come from.</summary>
public interface IHostInput
{
    /// <summary>Reports the changes since the last frame to <paramref name="input"/>.</summary>
    void Poll(InputState input);

    /// <summary>Whether the player asked, during the last poll, to switch between a window and full screen.</summary>
    bool FullScreenToggleAsked { get; }
}

/// <summary>Puts a frame on screen: begins before the engine's frame, draws from inside it, presents after it.</summary>
public interface IHostDrawing
{
    void BeginFrame();

    /// <summary>Draws every camera and the UI (called by the runtime after LateUpdate).</summary>
    void Draw();

    /// <summary>Shows the frame; <paramref name="last"/> when the host stops after it.</summary>
    void Present(bool last);
}
