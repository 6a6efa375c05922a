using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Tests.UI;

/// <summary>
/// A text that changes while the game runs (a clock, a speed, a percentage) is laid out and drawn again
/// without garbage of the UI's own: the strings are the game's to make (or to keep ready), and the plain text
/// of a text without markup is the string itself, drawn as it is when the line has one style; a text with
/// markup, on several lines or with tabs keeps its visible characters in a buffer of its own and draws slices of it.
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

    [Theory]
    // Colour by name, then by hex, in a notice that changes between two messages.
    [InlineData("<color=yellow>Wheat</color> sells for <b>12</b>", "<color=#ff8800>Corn</color> sells for <b>9</b>")]
    // Lines broken at newlines, and wrapped in a narrow box.
    [InlineData("Hitch the seeder\nthen drive to the field", "Sow the whole field before the time runs out")]
    // Tabs widened to spaces, with a size tag.
    [InlineData("Cash\t<size=30>1200</size>", "Cash\t<size=30>1350</size>")]
    public void AMarkedUpOrBrokenTextChangingDrawsWithoutGarbage(string first, string second)
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas("HUD", 0);
        var text = Furrow.Engine.UI.CreateText(canvas.transform, "Notice", first);
        text.rectTransform.sizeDelta = new System.Numerics.Vector2(260, 200);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var list = new UiDrawList();
        var seen = new HashSet<string>();
        void Frame(int i)
        {
            text.text = i % 2 == 0 ? first : second;
            ui.Events.BuildDrawList(ui.Host.ScreenSize, list);
        }
        for (var i = 0; i < 4; i++)
        {
            Frame(i);
            foreach (var run in list.TextRuns)
                seen.Add(run.Text.ToString());
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            Frame(i);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(list.TextRuns.Count > 1, "the text is drawn in more than one run");
        Assert.DoesNotContain(seen, t => t.Contains('<') || t.Contains('\t') || t.Contains('\n'));
        Assert.True(bytes == 0, $"120 frames of a changing text allocated {bytes} B");
    }
}
