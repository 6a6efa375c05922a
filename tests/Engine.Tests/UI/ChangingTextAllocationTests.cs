using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Tests.UI;

/// <summary>
/// A text that changes while the game runs (a clock, a speed, a percentage) is laid out and drawn again
/// without garbage of the UI's own: the strings are the game's to make (or to keep ready), and the plain text
/// of a text without markup is the string itself, drawn as it is when the line has one style.
/// </summary>
public class ChangingTextAllocationTests
{
    [Fact]
    public void AClockChangingEveryFrameDrawsWithoutGarbage()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas("HUD", 0);
        var text = Furrow.Engine.UI.CreateText(canvas.transform, "Clock", "00:00");
        // The game's strings, made ahead; the measured round shows them all again.
        var labels = Enumerable.Range(0, 240).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", i / 60, i % 60)).ToArray();
        var list = new UiDrawList();
        void Frame(int i)
        {
            text.text = labels[i % labels.Length];
            ui.Events.BuildDrawList(ui.Host.ScreenSize, list);
        }
        for (var i = 0; i < labels.Length; i++)
            Frame(i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < labels.Length; i++)
            Frame(i);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEmpty(list.Commands);
        Assert.True(bytes == 0, $"{labels.Length} frames of a changing clock allocated {bytes} B");
    }
}
