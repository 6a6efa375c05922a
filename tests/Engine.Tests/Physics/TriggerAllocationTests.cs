using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

/// <summary>
/// A volume sliding over a long row of trigger tiles (an implement crossing a field) makes no garbage once
/// warm: each tile it meets for the first time takes a pair list that a tile it left gave back, and a wide
/// implement lowered again after a headland turn finds the long list it had before. The pairs and lists are
/// made ready while the scene is built, so even the first field a machine enters makes none.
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

    [Theory]
    // Fields crossed to warm up: none (the pools were grown while the tiles were built), or the first.
    [InlineData(1, 3)]
    [InlineData(0, 4)]
    public void AWideVolumeEnteringFieldAfterFieldAllocatesNothing(int warmFields, int judgedFields)
    {
        // What the process makes once, at the first use of the code (type set-up), paid in a world of its own.
        using (var first = new HeadlessHost())
        {
            Field();
            first.FixedSteps((int)(FieldStep / 4f / Time.fixedDeltaTime) * 2);
        }
        using var host = new HeadlessHost();
        var header = Field();

        // A few steps put the volumes into the world, the header still short of the first tiles; then across
        // the fields (4 m/s: 5.5 s from field to field).
        var stepsPerField = (int)(FieldStep / 4f / Time.fixedDeltaTime);
        host.FixedSteps(5 + warmFields * stepsPerField);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.FixedSteps(judgedFields * stepsPerField - 5);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(header.transform.position.X, (Fields - 1) * FieldStep + Columns, Fields * FieldStep);
        Assert.True(bytes == 0, $"crossing {judgedFields} fields allocated {bytes} B");
    }

    private const int Fields = 4, Columns = 6, Rows = 5;
    private const float FieldStep = 22f;

    /// <summary>The fields of tiles, and the header and wheels that cross them; the header.</summary>
    private static GameObject Field()
    {
        // Four fields of 6 x 5 tiles (1 m apart), 16 m of bare ground between them.
        for (var f = 0; f < Fields; f++)
        {
            for (var c = 0; c < Columns; c++)
            {
                for (var r = 0; r < Rows; r++)
                    PhysicsKit.Box($"tile{f}.{c}.{r}", new Vector3(f * FieldStep + c, 0f, r - 2f), new Vector3(0.9f, 0.2f, 0.9f), trigger: true);
            }
        }
        // A header 3.5 m long and 5 m wide: up to 25 tiles under it at once, none between the fields.
        var header = PhysicsKit.Box("header", new Vector3(-4f, 0f, 0f), new Vector3(3.5f, 1f, 5f), mass: 1f, trigger: true);
        header.Body().isKinematic = true;
        header.AddComponent<Slider>();
        // Five wheels 7 m behind, one on each row of tiles: they leave a field after the header did, so the
        // lists they and their tiles give back lie on top of the header's long one.
        for (var r = 0; r < Rows; r++)
        {
            var wheel = PhysicsKit.Box("wheel" + r, new Vector3(-11f, 0f, r - 2f), new Vector3(0.5f, 1f, 0.5f), mass: 1f, trigger: true);
            wheel.Body().isKinematic = true;
            wheel.AddComponent<Slider>();
        }
        return header;
    }
}
