namespace Furrow.Engine.Backend;

/// <summary>What a window backend tells the engine about the display it opened.</summary>
public static class DisplayAccess
{
    /// <summary>Dots per inch of the window's monitor (96 at a scale of 1), read by the game through Screen.dpi.</summary>
    public static float Dpi
    {
        get => Screen.dpi;
        set => Screen.dpi = value;
    }
}
