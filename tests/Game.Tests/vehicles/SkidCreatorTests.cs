/*
 * Tests when SkidCreator wheels leave marks, on which ground, and how SkidMarks joins them into
 * bands. The other tests lay box slabs, carry a bare wheel along x with Roll, and read markCount
 * or the mesh quads through Bands; the last one drives the real tractor. The test framework builds
 * a new instance of the class for every test, so marks and slabs do not carry over from one to the
 * next.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.vehicles;

public sealed class SkidCreatorTests : IDisposable
{
    private readonly GameFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private HeadlessHost Host => _fixture.Host;

    /// <summary>A static ground slab from x0 to x1 (top at y = 0, 20 m deep), named as given.</summary>
    private static GameObject Slab(string name, float x0, float x1)
    {
        var go = new GameObject(name);
        // The box is 1 m high, so a centre at -0.5 puts its top at y = 0. A slab from 10 to 16 is
        // centred at 13 and 6 m wide.
        go.transform.position = new Vector3((x0 + x1) * 0.5f, -0.5f, 0f);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(x1 - x0, 1f, 20f));
        return go;
    }

    private static SkidMarks Renderer() =>
        new GameObject("SkidMarks").AddComponent<SkidMarks>(s =>
        {
            s.markWidth = 0.4f;
            s.groundOffset = 0f;
        });

    private static SkidCreator Wheel(float height = 0.8f, bool isCreate = true)
    {
        var go = new GameObject("Wheel");
        go.transform.position = new Vector3(0f, height, 0f);
        return go.AddComponent<SkidCreator>(c => c.isCreate = isCreate);
    }

    /// <summary>Carries the wheel along +x at 10 m/s, one fixed step per frame, for <paramref name="steps"/> steps.</summary>
    private void Roll(SkidCreator wheel, int steps, float speed = 10f)
    {
        for (var i = 0; i < steps; i++)
        {
            // The wheel is moved by hand before the step, so that step already sees the new place.
            // With a 0.02 s step and 10 m/s it advances 0.2 m.
            wheel.transform.position += new Vector3(speed * Time.fixedDeltaTime, 0f, 0f);
            Host.Step(Time.fixedDeltaTime);
        }
    }

    /// <summary>The bands drawn (quads with area), as their corners in world space.</summary>
    private static List<Vector3[]> Bands(SkidMarks skids)
    {
        Assert.NotNull(skids.mesh);
        var v = skids.mesh.vertices;
        var bands = new List<Vector3[]>();
        // Four vertices in a row make one quad; the bound leaves out an incomplete group at the
        // end.
        for (var i = 0; i + 3 < v.Length; i += 4)
        {
            var quad = v[i..(i + 4)];
            // The cross product of two edges is twice the area of the triangle they span, so a
            // quad collapsed to a point or a line gives zero and is not counted as a band.
            if (Vector3.Cross(quad[2] - quad[0], quad[1] - quad[0]).Length() > 1e-6f)
                bands.Add(quad.Select(skids.transform.TransformPoint).ToArray());
        }
        return bands;
    }

    [Fact]
    public void TheWheelFindsTheScenesRendererItself()
    {
        var skids = Renderer();
        Slab("Fields", -50f, 50f);
        var wheel = Wheel();
        Host.Step(Time.fixedDeltaTime);
        Assert.Same(skids, wheel.skit);
        Roll(wheel, 20);
        // One step plus twenty makes 21, and marks fall on steps 5, 10, 15 and 20.
        Assert.Equal(4, skids.markCount);
    }

    [Fact]
    public void TheFirstMarkIsOnTheFifthFixedStepThenEveryFifth()
    {
        var skids = Renderer();
        Slab("Fields", -50f, 50f);
        var wheel = Wheel();
        var counts = new List<long>();
        for (var i = 0; i < 15; i++)
        {
            // Rolling one step at a time lets the count be read after every step, which shows the
            // exact step a mark appears on.
            Roll(wheel, 1);
            counts.Add(skids.markCount);
        }
        Assert.Equal(new long[] { 0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3 }, counts);
    }

    /// <summary>
    /// The first row meets all the conditions; the other rows break one each: the ground's name,
    /// the height above it, or the switch.
    /// </summary>
    [Theory]
    [InlineData("Fields", 0.8f, true, true)]
    [InlineData("Road", 0.8f, true, false)]
    [InlineData("Fields", 5.5f, true, false)]
    [InlineData("Fields", 0.8f, false, false)]
    public void MarksAreMadeOnlyOnTheFieldsWithinReachWhileSwitchedOn(string ground, float height, bool isCreate, bool marks)
    {
        var skids = Renderer();
        Slab(ground, -50f, 50f);
        var wheel = Wheel(height, isCreate);
        Roll(wheel, 50);
        // 50 steps with a mark on every fifth make 10.
        Assert.Equal(marks ? 10 : 0, skids.markCount);
    }

    [Fact]
    public void TheTileVolumesOverAFieldDoNotHideItsGround()
    {
        var skids = Renderer();
        Slab("Fields", -50f, 50f);
        var tile = new GameObject("Tile") { tag = "FieldPatch" };
        tile.transform.position = new Vector3(0f, 0.5f, 0f);
        // The trigger spans y = 0 to 1 over the whole field, so the wheel at 0.8 m travels inside
        // it.
        tile.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector3(100f, 1f, 20f);
        });
        var wheel = Wheel();
        Roll(wheel, 50);
        Assert.Equal(10, skids.markCount);
        // With groundOffset at 0 the corners lie at the height of the surface that was hit; a mark
        // laid on top of the tile volume would show up at y = 1.
        Assert.All(Bands(skids), band => Assert.All(band, p => Assert.Equal(0f, p.Y, 3)));
    }

    /// <summary>
    /// Field, road, field: the wheel crosses a 6 m road at 10 m/s. The marks on the second field start a strip
    /// of their own; no band lies over the road.
    /// </summary>
    [Fact]
    public void AStripEndsWhereTheFieldEndsAndANewOneStartsOnTheNextField()
    {
        var skids = Renderer();
        Slab("Fields", -50f, 10f);
        Slab("Road", 10f, 16f);
        Slab("Fields", 16f, 60f);
        var wheel = Wheel();
        // 150 steps of 0.2 m take the wheel to x = 30, well onto the second field, which runs from
        // 16 to 60.
        Roll(wheel, 150);
        Assert.True(wheel.LastMark >= 0, "the wheel is on the second field");
        var bands = Bands(skids);
        Assert.NotEmpty(bands);
        Assert.DoesNotContain(bands, band => band.Any(p => p.X is > 10.5f and < 15.5f));
        // Both fields are marked: the bands reach from the start to past the road.
        Assert.Contains(bands, band => band.All(p => p.X < 10f));
        Assert.Contains(bands, band => band.All(p => p.X > 16f));
    }

    [Fact]
    public void TheRealMachinesLeaveATrackUnderEachWheelOnAField()
    {
        using var rig = new VehicleRig(VehicleIds.Tractor);
        var skids = Renderer();
        rig.Seconds(0.5f);
        rig.Drive(throttle: 1f);
        rig.Seconds(3f);
        var car = rig.Car;
        // The renderer is added after the rig, so the wheels have to find it themselves.
        Assert.All(car.wheels, w => Assert.Same(skids, w.collider!.GetComponent<SkidCreator>()!.skit));
        var bands = Bands(skids);
        // Four wheels, a mark each every 0.1 s: about 4 x 30 marks, joined in four strips.
        Assert.InRange(bands.Count, 100, 140);
        // The tractor drives straight, so in its own space even old bands keep the x of the wheel
        // that left them. The centre of the four corners stands for the band.
        var local = bands.Select(b => rig.Machine.transform.InverseTransformPoint((b[0] + b[1] + b[2] + b[3]) / 4f)).ToList();
        foreach (var wheel in car.wheels)
        {
            var x = wheel.collider!.transform.localPosition.X;
            Assert.Contains(local, p => MathF.Abs(p.X - x) < 0.1f);
        }
        // The reverse of the loop above: there each wheel must have a band, here each band must
        // belong to a wheel, so a stray band fails.
        Assert.All(local, p => Assert.Contains(car.wheels, w => MathF.Abs(p.X - w.collider!.transform.localPosition.X) < 0.15f));
    }
}
