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

    [DisplayFact]
    public void TheMonitorIsReportedAndFullScreenGoesToItsSizeAndBackToTheWindowsOwn()
    {
        var host = _window.Window;
        host.Step();
        var monitor = Raylib.GetCurrentMonitor();
        Assert.Equal((Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), (Screen.currentResolution.width, Screen.currentResolution.height));
        try
        {
            Screen.SetResolution(800, 600, false);
            WaitFor("an 800 x 600 window", () => (Screen.width, Screen.height) == (800, 600));
            Screen.fullScreen = true;
            WaitFor("full screen", () => Screen.fullScreen && Screen.width == Screen.currentResolution.width);
            Assert.Equal((800, 600), (Screen.windowedWidth, Screen.windowedHeight));
            // A size chosen while full screen is the one the window comes back with.
            Screen.SetResolution(1024, 700, true);
            host.Step();
            Screen.fullScreen = false;
            WaitFor("a 1024 x 700 window", () => !Screen.fullScreen && (Screen.width, Screen.height) == (1024, 700));
        }
        finally
        {
            Screen.SetResolution(WindowFixture.Width, WindowFixture.Height, false);
            WaitFor("the fixture's window", () => !Screen.fullScreen && (Screen.width, Screen.height) == (WindowFixture.Width, WindowFixture.Height));
        }
    }

    /// <summary>Steps the window until <paramref name="condition"/> holds, for at most 120 frames.</summary>
    private void WaitFor(string what, Func<bool> condition)
    {
        for (var i = 0; i < 120 && !condition(); i++)
            _window.Window.Step();
        Assert.True(condition(), $"no {what} after 120 frames: {Screen.width}x{Screen.height}, full screen {Screen.fullScreen}");
    }
}
