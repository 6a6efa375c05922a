using System.Diagnostics;
using System.Runtime;
using Xunit;

namespace Furrow.TestKit;

/// <summary>
/// The garbage tests read <see cref="GC.GetAllocatedBytesForCurrentThread"/> around code that must not allocate.
/// With background (concurrent) collections on, that counter jumps by up to one allocation quantum (~8 KB) on a
/// thread that allocates nothing while another thread's garbage sets off a background collection, which failed a
/// garbage test now and then when the test assemblies ran at once. Each test assembly switches concurrent
/// collections off; this check runs in every one of them.
/// </summary>
public class AllocationCounterTests
{
    [Fact]
    public void TheThreadCounterHoldsStillWhileOtherThreadsMakeGarbage()
    {
        Assert.NotEqual(GCLatencyMode.Interactive, GCSettings.LatencyMode);

        var stop = 0;
        var churners = new Thread[3];
        for (var n = 0; n < churners.Length; n++)
        {
            var seed = n;
            churners[n] = new Thread(() =>
            {
                // Large arrays kept for a while reach the old generations and set off full collections.
                var random = new Random(seed);
                var held = new object[500];
                while (Volatile.Read(ref stop) == 0)
                    held[random.Next(held.Length)] = new byte[random.Next(16, 100_000)];
            }) { IsBackground = true };
            churners[n].Start();
        }

        var fullBefore = GC.CollectionCount(2);
        var clock = Stopwatch.StartNew();
        long windows = 0, jumped = 0, worst = 0;
        var keep = new List<byte[]>();
        try
        {
            // At least three full collections, bounded by wall time so a fast machine does not spin on.
            while ((GC.CollectionCount(2) - fullBefore < 3 || clock.ElapsedMilliseconds < 300) && clock.ElapsedMilliseconds < 3000)
            {
                // Leave this thread's allocation context part used, as a test's set-up does.
                keep.Add(new byte[40 + (int)(windows % 64)]);
                if (keep.Count > 256)
                    keep.Clear();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var sum = 0.0;
                for (var k = 0; k < 5_000; k++)
                    sum += Math.Sqrt(k);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                windows++;
                if (bytes != 0)
                {
                    jumped++;
                    worst = Math.Max(worst, bytes);
                }
                Assert.True(sum > 0);
            }
        }
        finally
        {
            Volatile.Write(ref stop, 1);
            foreach (var churner in churners)
                churner.Join();
        }

        Assert.True(jumped == 0, $"{jumped} of {windows} windows that allocate nothing counted bytes (up to {worst} B) over {GC.CollectionCount(2) - fullBefore} full collections");
    }
}
