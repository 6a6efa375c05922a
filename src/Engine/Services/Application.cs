namespace Furrow.Engine;

/// <summary>Application-level requests: quitting, and whether the screen may sleep.</summary>
public static class Application
{
    /// <summary>Asks the host to end the frame loop and exit with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode = 0) => Runtime.Current?.RequestQuit(exitCode);

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public bool ScreenNeverSleeps;
        public bool isFocused = true;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>Whether the screen may dim while the game runs; hosts honour it where they can.</summary>
    public static bool ScreenNeverSleeps
    {
        get => Statics.ScreenNeverSleeps;
        set => Statics.ScreenNeverSleeps = value;
    }

    /// <summary>
    /// Whether the game's window has the keyboard focus. The desktop host keeps it current every frame;
    /// headless hosts leave it true unless a test sets it.
    /// </summary>
    public static bool isFocused
    {
        get => Statics.isFocused;
        set => Statics.isFocused = value;
    }

    /// <summary>Frames per second to hold when the display's refresh does not pace them (-1: as fast as possible).</summary>
    public static int targetFrameRate
    {
        get => Runtime.Current?.ScreenState.TargetFrameRate ?? -1;
        set
        {
            if (Runtime.Current is { } runtime)
                runtime.ScreenState.TargetFrameRate = value;
        }
    }

    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
