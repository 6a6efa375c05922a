namespace Furrow.Desktop.Tests;

/// <summary>A theory that needs a display (X11 or Wayland); skipped with a reason when there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available)
            Skip = Display.Reason;
    }
}
