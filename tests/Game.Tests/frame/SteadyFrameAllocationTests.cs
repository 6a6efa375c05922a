using Furrow.Engine;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.frame;

/// <summary>
/// Steady play makes next to no garbage: once the level has warmed up (pools grown, code compiled), the
/// engine and game frame of a real level played by the built-in driver allocates almost nothing on the
/// main thread. Garbage made every frame turns into collections that stall the frame at random moments.
/// The bound leaves room for the few one-off objects of play (a new contact pair, a driver's next turn);
/// anything made every frame or every physics step (a snapshot, a delegate, a text) breaks it.
/// </summary>
public class SteadyFrameAllocationTests
{
    /// <summary>Average bytes a warm frame may allocate on the main thread.</summary>
    private const double BytesPerFrame = 8;

    private readonly ITestOutputHelper _out;

    public SteadyFrameAllocationTests(ITestOutputHelper output) => _out = output;

    [Theory]
    // Warm-up seconds: until the driver works its field steadily (the tractor of level 2 spends its first
    // half-minute hitching and reaching the field, where the first tiles it touches each make a contact pair).
    [InlineData(1, 20f)]
    [InlineData(2, 40f)]
    public void AWarmLevelFrameAllocatesNextToNothing(int level, float warmUpSeconds)
    {
        GameplayScene.AutoPlay = true;
        try
        {
            using var f = new GameplayFixture(level, p => p.SetInt(PrefKeys.UnlockLevel, level), adverts: false);
            // Warm-up: the driver starts the level and drives out to the field.
            f.Host.RunFor(warmUpSeconds, 1f / 60f);
            // Five blocks of two seconds; the middle one is judged, so a one-off in a block (or another
            // test's work on this thread) does not decide, while garbage made every frame shows in all.
            const int blocks = 5, frames = 120;
            var perFrame = new double[blocks];
            for (var b = 0; b < blocks; b++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < frames; i++)
                    f.Host.Step(1f / 60f);
                perFrame[b] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            }
            _out.WriteLine("B/frame per block: " + string.Join(", ", perFrame.Select(v => v.ToString("0.##"))));
            var median = perFrame.Order().ElementAt(blocks / 2);
            Assert.True(median <= BytesPerFrame, $"a warm frame allocates {median:0.##} B on average (at most {BytesPerFrame} B)");
        }
        finally
        {
            GameplayScene.AutoPlay = false;
        }
    }
}
