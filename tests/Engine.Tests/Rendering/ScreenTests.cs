/*
 * Follows size, full-screen and refresh-wait requests from Screen through the headless host's
 * ScreenState. A request changes nothing readable until the next Step, except that vSync reads
 * back its new value at once.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Rendering;

/// <summary>The headless host's pretend screen carries requests out the frame after, as a window does.</summary>
public sealed class ScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FullScreenTakesTheMonitorsSizeAndLeavingItGivesTheWindowBack()
    {
        // A monitor size unlike any window size below shows which of the two Screen reports.
        _host.Runtime.ScreenState.Monitor = new Resolution(2560, 1440, 144);
        Screen.SetResolution(1600, 900, false);
        // Still the host's starting size, because the request waits for the next frame.
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        _host.Step();
        Assert.Equal((1600, 900, false), (Screen.width, Screen.height, Screen.fullScreen));

        Screen.fullScreen = true;
        _host.Step();
        Assert.Equal((2560, 1440, true), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Equal((1600, 900), (Screen.windowedWidth, Screen.windowedHeight));
        Assert.Equal(new Resolution(2560, 1440, 144), Screen.currentResolution);

        // A new size asked for while full screen is the one the window goes back to.
        Screen.SetResolution(1024, 768, true);
        // The request asks for full screen to stay, so the monitor's size remains and 1024 x 768
        // is only remembered for the window.
        _host.Step();
        Assert.Equal((2560, 1440), (Screen.width, Screen.height));
        Screen.fullScreen = false;
        _host.Step();
        Assert.Equal((1024, 768, false), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void AWindowResizedByTheHostIsTheWindowedSizeAndTheRefreshWaitFollowsItsRequest()
    {
        // Set by the host rather than requested, as when a user drags the window's edge.
        _host.ScreenSize = new Vector2(900, 650);
        Screen.vSync = false;
        Assert.False(Screen.vSync);
        _host.Step();
        Assert.Equal((900, 650), (Screen.windowedWidth, Screen.windowedHeight));
        Assert.False(_host.Runtime.ScreenState.VSyncActive);
        Assert.Equal(ScreenState.PretendMonitor, Screen.currentResolution);
    }
}
