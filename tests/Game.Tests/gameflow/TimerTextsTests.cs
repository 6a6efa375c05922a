/*
 * Checks the clock texts: how remaining seconds are turned into minutes and seconds, and that
 * reading texts prepared by Cover allocates nothing.
 */
namespace Furrow.Game.Tests.gameflow;

public class TimerTextsTests
{
    [Theory]
    [InlineData(299f, "04 : 59")]
    [InlineData(59.5f, "00 : 59")]
    [InlineData(0f, "00 : 00")]
    [InlineData(-0.5f, "00 : 00")]
    [InlineData(3600f, "60 : 00")]
    public void TheClockReadsWholeMinutesAndSeconds(float remaining, string shown)
    {
        // Fractions are cut off (59.5 reads 59), negative time reads zero, and 3600 lies beyond
        // the covered 300 yet still gets a text.
        TimerTexts.Cover(300f);
        Assert.Equal(shown, TimerTexts.For(remaining));
    }

    /// <summary>The clock ticks every second of a level: its texts are made once, before it runs.</summary>
    [Fact]
    public void ACoveredClockTicksWithoutGarbage()
    {
        TimerTexts.Cover(300f);
        // One call before measuring keeps first-use costs, such as JIT compilation, out of the
        // count.
        TimerTexts.For(10f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 299; s >= 0; s--)
            TimerTexts.For(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
