namespace Furrow.Engine;

/// <summary>Special values of <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The display never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The operating system's own setting.</summary>
    public const int SystemSetting = -2;
}
