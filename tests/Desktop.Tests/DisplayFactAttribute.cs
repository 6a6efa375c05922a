namespace Furrow.Desktop.Tests;

/// <summary>A test that needs a display (X11 or Wayland); skipped with a reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available)
            Skip = Display.Reason;
    }
}
