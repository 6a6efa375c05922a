/*
 * Checks that F3 switches the frame timings overlay on and off and that its label shows the
 * figures collected in FrameTimings for the host's runtime. The test feeds one frame by hand
 * before opening the overlay.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.hud;

public class FrameTimingsOverlayTests
{
    [Fact]
    public void F3_shows_the_frame_figures_and_hides_them_again()
    {
        using var hud = new HudFixture();
        var overlay = EngineObject.FindObjectsOfType<FrameTimingsOverlay>().Single();
        Assert.False(overlay.IsShown);

        // Figures as a window host would feed them (the headless host times no real frames).
        var timings = FrameTimings.For(hud.Host.Runtime);
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        // As the one frame fed in, its 4.5 ms is also the median, and 12, 340 and 5600 must
        // reappear unaveraged in the text.
        timings.AddFrame(now, 4.5, 12, 340, 5600, 0);

        hud.Host.TapKey(KeyCode.F3);
        Assert.True(overlay.IsShown);
        var text = overlay.label!.text;
        Assert.Contains("frame 4.50 ms median", text);
        Assert.Contains("draw calls 12, instances 340, triangles 5600", text);
        Assert.Contains("physics", text);
        Assert.Contains("allocated 0 B per frame", text);

        hud.Host.TapKey(KeyCode.F3);
        Assert.False(overlay.IsShown);
    }
}
