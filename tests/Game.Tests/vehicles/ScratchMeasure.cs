/*
 * Prints the time and allocated bytes per frame of a driven vehicle, next to the time of a scene
 * with a plain box as ground. It asserts no limits; the figures go to the test output.
 */
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.vehicles;

public class ScratchMeasure(ITestOutputHelper o)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Cost(int id)
    {
        // The second pass runs with the code already compiled and warmed up.
        for (var rep = 0; rep < 2; rep++)
        {
            using var rig = new VehicleRig(id);
            rig.Drive(throttle: 1f, steer: 0.3f);
            rig.Seconds(3f);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            rig.Steps(2000);
            var el = sw.Elapsed.TotalMilliseconds;
            // Read before the empty scene is built, so that scene's allocations stay out of the
            // vehicle's figure.
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            var emptyHost = new GameFixture();
            var g = new GameObject("g"); g.AddComponent<BoxCollider>(b => b.size = new Vector3(1000, 2, 1000));
            emptyHost.Host.Step(100, 0.02f);
            var sw2 = Stopwatch.StartNew();
            emptyHost.Host.Step(2000, 0.02f);
            var el2 = sw2.Elapsed.TotalMilliseconds;
            emptyHost.Dispose();
            // Milliseconds over 2000 steps become microseconds per step: 500 ms gives 250 us.
            o.WriteLine($"id {id} rep {rep}: frame {el / 2000 * 1000:F1} us, empty frame {el2 / 2000 * 1000:F1} us, alloc/frame {(a1 - a0) / 2000.0:F1} B");
        }
    }
}
