using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

/// <summary>
/// A volume sliding over a long row of trigger tiles (an implement crossing a field) makes no garbage once
/// warm: each tile it meets for the first time takes a pair list that a tile it left gave back.
/// </summary>
public class TriggerAllocationTests
{
    private sealed class Slider : Behaviour
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + new Vector3(4f, 0f, 0f) * Time.fixedDeltaTime);
        }
    }

    [Fact]
    public void CrossingTilesNeverTouchedBeforeAllocatesNothing()
    {
        using var host = new HeadlessHost();
        const int tiles = 60;
        for (var i = 0; i < tiles; i++)
            PhysicsKit.Box("tile" + i, new Vector3(i * 2f, 0f, 0f), new Vector3(1f, 0.2f, 1f), trigger: true);
        var volume = PhysicsKit.Box("volume", new Vector3(-2f, 0f, 0f), new Vector3(0.5f, 1f, 0.5f), mass: 1f, trigger: true);
        volume.Body().isKinematic = true;
        volume.AddComponent<Slider>();

        // Warm: over the first ten tiles (2 m apart at 4 m/s: 25 steps a tile).
        host.FixedSteps(11 * 25);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.FixedSteps(40 * 25);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(volume.transform.position.X, 90f, 110f);
        Assert.True(bytes == 0, $"crossing 40 new tiles allocated {bytes} B");
    }
}
