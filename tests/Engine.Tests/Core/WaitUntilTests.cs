using Furrow.Engine;
using Xunit.Sdk;

namespace Furrow.Engine.Tests.Core;

/// <summary>The tests' named bounded wait: what a red wait says, and where a green one stops.</summary>
public class WaitUntilTests
{
    [Fact]
    public void AWaitThatRunsOutFailsWithItsNameTheSimulatedTimeWaitedAndTheState()
    {
        using var host = new HeadlessHost();
        var e = Assert.ThrowsAny<XunitException>(() => host.WaitUntil("level complete", () => false, 2f, 0.1f, () => "3 of 5 tiles cut"));
        Assert.Contains("\"level complete\"", e.Message);
        Assert.Contains("waited 2 s of simulated time", e.Message);
        Assert.Contains("3 of 5 tiles cut", e.Message);
        // The whole bound was stepped: 2 s of 0.1 s frames.
        Assert.Equal(20, host.Frames);
    }

    [Fact]
    public void AWaitThatHoldsStopsAtTheFirstFrameItHoldsAndTellsTheTimeItTook()
    {
        using var host = new HeadlessHost();
        var waited = host.WaitUntil("five frames", () => host.Frames >= 5, 2f, 0.1f);
        Assert.Equal(5, host.Frames);
        Assert.Equal(0.5f, waited, 4);
        Assert.Equal(0f, host.WaitUntil("already so", () => true, 2f));
        Assert.Equal(5, host.Frames);
    }

    [Theory]
    // seconds, frame length (s), frames stepped before giving up
    [InlineData(8f, 0.02f, 400)]
    [InlineData(20f, 0.05f, 400)]
    [InlineData(0.05f, 0.02f, 3)]
    public void TheBoundIsTheSecondsInWholeFramesRoundedUp(float seconds, float frame, int frames)
    {
        using var host = new HeadlessHost();
        Assert.ThrowsAny<XunitException>(() => host.WaitUntil("never", () => false, seconds, frame));
        Assert.Equal(frames, host.Frames);
    }
}
