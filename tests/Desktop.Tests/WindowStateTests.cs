using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Tests;

/// <summary>What the desktop host reports about its window to the engine, frame by frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStateTests
{
    private readonly WindowFixture _window;

    public WindowStateTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
            window.Reset();
    }

    [DisplayFact]
    public void TheFocusFlagFollowsTheWindowEveryFrame()
    {
        // Start from the wrong answer, whichever the window manager gives: one frame must put it right.
        bool focused = Raylib.IsWindowFocused();
        Application.isFocused = !focused;
        _window.Window.Step();
        Assert.Equal((bool)Raylib.IsWindowFocused(), Application.isFocused);
        Application.isFocused = focused;
        _window.Window.Step();
        Assert.Equal((bool)Raylib.IsWindowFocused(), Application.isFocused);
    }
}
