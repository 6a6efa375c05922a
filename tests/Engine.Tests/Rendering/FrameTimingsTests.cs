/*
 * These tests feed FrameTimings made-up timestamps and check the figures it reports over a sliding
 * one-second window, as well as that recording and reading allocate nothing. Times are passed as
 * Stopwatch ticks, converted from seconds by At, so no test has to wait for real time.
 */
using System.Diagnostics;
using System.Text;

namespace Furrow.Engine.Tests.Rendering;

public sealed class FrameTimingsTests
{
    private static long At(double seconds) => (long)(seconds * Stopwatch.Frequency);

    [Fact]
    public void Median_and_p95_cover_only_the_last_second()
    {
        var timings = new FrameTimings();
        // A slow second long ago, then a steady second of 5 ms frames with a few 20 ms ones.
        for (var i = 0; i < 100; i++)
            timings.AddFrame(At(10 + i * 0.01), 50, 1, 1, 1, 0);
        // Frames 0, 20, 40, 60 and 80 take 20 ms and the other 95 take 5 ms. The 95th percentile
        // falls right on that boundary, hence the range below. Only frame 50 reports any bytes.
        for (var i = 0; i < 100; i++)
            timings.AddFrame(At(20 + i * 0.01), i % 20 == 0 ? 20 : 5, 3, 40, 900, i == 50 ? 4096 : 0);
        var (median, p95) = timings.FrameMs();
        Assert.Equal(5, median, 6);
        Assert.InRange(p95, 5, 20);
        Assert.Equal((0L, 4096L), timings.BytesPerFrame());
        Assert.Equal((3, 40, 900L), (timings.DrawCalls, timings.Instances, timings.Triangles));
    }

    [Fact]
    public void Physics_is_the_mean_time_per_step_of_the_last_second()
    {
        var timings = new FrameTimings();
        timings.AddPhysicsStep(At(1), At(1) + At(0.004));
        timings.AddPhysicsStep(At(5), At(5) + At(0.001));
        timings.AddPhysicsStep(At(5.5), At(5.5) + At(0.003));
        // At 5.6 s the step from 1 s is out of the window, leaving (1 + 3) / 2 = 2 ms. Counting it
        // would give about 2.67.
        timings.AddFrame(At(5.6), 16, 0, 0, 0, 0);
        var (ms, steps) = timings.Physics();
        Assert.Equal(2, steps);
        Assert.Equal(2.0, ms, 3);
    }

    [Fact]
    public void Recording_and_reading_allocate_nothing()
    {
        var timings = new FrameTimings();
        var text = new StringBuilder(1024);
        for (var i = 0; i < 3000; i++)
            timings.AddFrame(At(i * 0.001), 1, 1, 1, 1, 0);
        // The first rounds warm the code up (tiered compilation allocates as it goes); the last one counts.
        long allocated = 0;
        for (var round = 0; round < 4; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 300; i++)
            {
                // Carries on from the 3 s already recorded, so time never runs backwards.
                var t = 3 + round + i * 0.001;
                timings.AddPhysicsStep(At(t), At(t) + 10);
                timings.AddFrame(At(t), 1, 1, 1, 1, 0);
                timings.FrameMs();
                timings.BytesPerFrame();
                timings.Physics();
                text.Clear();
                timings.Describe(text);
            }
            // Overwritten each round, so only the fourth is judged.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
