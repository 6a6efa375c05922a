using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Rendering;

public sealed class SkidMarksTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SkidMarks Make(int maxMarks = 16) =>
        new GameObject("skids").AddComponent<SkidMarks>(s =>
        {
            s.maxMarks = maxMarks;
            s.markWidth = 0.4f;
            s.groundOffset = 0f;
        });

    /// <summary>The band quads that have area, as (four corners, alpha of the far end).</summary>
    private static List<(Vector3[] Corners, float Alpha)> Bands(SkidMarks skids)
    {
        skids.Flush();
        var v = skids.mesh!.vertices;
        var c = skids.mesh.colors;
        var bands = new List<(Vector3[], float)>();
        for (var i = 0; i + 3 < v.Length; i += 4)
        {
            var quad = v[i..(i + 4)];
            if (Vector3.Cross(quad[2] - quad[0], quad[1] - quad[0]).Length() > 1e-6f)
                bands.Add((quad, c[i + 2].a));
        }
        return bands;
    }

    [Fact]
    public void PointsOfAStripAreJoinedByBandsOfTheMarkWidthLyingOnTheGround()
    {
        var skids = Make();
        var last = -1;
        for (var z = 0; z < 4; z++)
            last = skids.AddSkidMark(new Vector3(2f, 0f, z), Vector3.UnitY, 0.5f, last);
        var bands = Bands(skids);
        Assert.Equal(3, bands.Count);
        foreach (var (corners, alpha) in bands)
        {
            Assert.All(corners, p => Assert.Equal(0f, p.Y, 5));
            Assert.Equal(0.4f, Vector3.Distance(corners[0], corners[1]), 4);
            Assert.Equal(1f, Vector3.Distance(corners[0], corners[2]), 4);
            // Left of the travel direction (+z) is −x.
            Assert.True(corners[0].X < corners[1].X);
            Assert.Equal(skids.color.a * 0.5f, alpha, 2);
        }
    }

    [Fact]
    public void AFreshStripOrAZeroIntensityLeavesAGap()
    {
        var skids = Make();
        var a = skids.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, 1f, -1);
        a = skids.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 1f, a);
        Assert.Equal(-1, skids.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, 0f, a));
        var b = skids.AddSkidMark(new Vector3(5f, 0f, 0f), Vector3.UnitY, 1f, -1);
        skids.AddSkidMark(new Vector3(5f, 0f, 1f), Vector3.UnitY, 1f, b);
        var bands = Bands(skids);
        Assert.Equal(2, bands.Count);
        Assert.DoesNotContain(bands, band => band.Corners.Any(p => p.X is > 1f and < 4f));
    }

    [Fact]
    public void OnlyTheNewestPointsAreKept()
    {
        var skids = Make(maxMarks: 8);
        var last = -1;
        for (var z = 0; z < 20; z++)
            last = skids.AddSkidMark(new Vector3(0f, 0f, z), Vector3.UnitY, 1f, last);
        var bands = Bands(skids);
        // Eight points survive: seven bands between them, all in the last stretch of road.
        Assert.Equal(7, bands.Count);
        Assert.All(bands, band => Assert.All(band.Corners, p => Assert.InRange(p.Z, 12f, 19f)));
        Assert.Equal(20, skids.markCount);
    }

    [Fact]
    public void TheRingReusesItsSlotsAndVerticesWithoutAllocating()
    {
        var skids = Make(maxMarks: 64);
        var mesh = skids.mesh!;
        var last = -1;
        void Drive(int from, int count)
        {
            for (var z = from; z < from + count; z++)
            {
                last = skids.AddSkidMark(new Vector3(0f, 0f, z * 0.5f), Vector3.UnitY, 1f, last);
                skids.Flush();
            }
        }
        Drive(0, 64);
        // Once round the ring before measuring: the first reuse of a slot runs code for the first time (type loads,
        // tiering), which is the runtime's allocation, not the ring's.
        Drive(64, 70);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Drive(134, 130);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(mesh, skids.mesh);
        Assert.Equal(64 * 4, mesh.vertexCount);
        Assert.Equal(63, Bands(skids).Count);
        // The slot of the newest point is the one after the previous newest, round the ring.
        Assert.Equal((264 - 1) % 64, last);
    }

    [Fact]
    public void APointTooFarFromTheOneItNamesStartsAStripOfItsOwn()
    {
        var skids = Make();
        skids.maxJoinDistance = 5f;
        var a = skids.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, 1f, -1);
        a = skids.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 1f, a);
        // The wheel is put 40 m away (a machine reset): no band across the farm.
        a = skids.AddSkidMark(new Vector3(40f, 0f, 1f), Vector3.UnitY, 1f, a);
        skids.AddSkidMark(new Vector3(40f, 0f, 2f), Vector3.UnitY, 1f, a);
        var bands = Bands(skids);
        Assert.Equal(2, bands.Count);
        Assert.All(bands, band => Assert.True(band.Corners.All(p => p.X < 1f) || band.Corners.All(p => p.X > 39f)));
    }

    [Fact]
    public void OnlyTheSlotsInUseAreDrawn()
    {
        var skids = Make(maxMarks: 1024);
        var mesh = skids.mesh!;
        Assert.Equal(0, mesh.triangleCount);
        var last = skids.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        // The first 256 slots are drawn (two triangles each), then twice as many each time they are full.
        Assert.Equal(512, mesh.triangleCount);
        for (var z = 1; z < 300; z++)
            last = skids.AddSkidMark(new Vector3(0f, 0f, z), Vector3.UnitY, 1f, last);
        Assert.Equal(1024, mesh.triangleCount);
        for (var z = 300; z < 600; z++)
            last = skids.AddSkidMark(new Vector3(0f, 0f, z), Vector3.UnitY, 1f, last);
        Assert.Equal(2048, mesh.triangleCount);
        for (var z = 600; z < 1100; z++)
            last = skids.AddSkidMark(new Vector3(0f, 0f, z), Vector3.UnitY, 1f, last);
        Assert.Equal(2048, mesh.triangleCount);
        Assert.Equal(1023, Bands(skids).Count);
    }

    [Fact]
    public void WithAStraightToleranceAStraightRunIsOneLongBandAndACurveKeepsItsShape()
    {
        var skids = Make(maxMarks: 64);
        skids.straightTolerance = 0.02f;
        var last = -1;
        var indices = new HashSet<int>();
        for (var z = 0; z <= 20; z++)
        {
            last = skids.AddSkidMark(new Vector3(3f, 0f, z * 0.25f), Vector3.UnitY, 1f, last);
            indices.Add(last);
        }
        // Two points: the start, and one that moved to the end of the run.
        Assert.Equal(2, indices.Count);
        var band = Assert.Single(Bands(skids));
        Assert.Equal(5f, band.Corners.Max(p => p.Z), 4);
        Assert.Equal(0f, band.Corners.Min(p => p.Z), 4);
        Assert.Equal(21, skids.markCount);

        // A quarter circle of radius 6 m in 0.25 m steps: bands, each of whose ends lies on the circle.
        var curve = Make(maxMarks: 256);
        curve.straightTolerance = 0.02f;
        last = -1;
        for (var i = 0; i <= 38; i++)
        {
            var a = i * 0.25f / 6f;
            last = curve.AddSkidMark(new Vector3(6f * MathF.Cos(a), 0f, 6f * MathF.Sin(a)), Vector3.UnitY, 1f, last);
        }
        var bands = Bands(curve);
        Assert.InRange(bands.Count, 5, 38);
        Assert.All(bands, b => Assert.Equal(6f, new Vector2(b.Corners[2].X + b.Corners[3].X, b.Corners[2].Z + b.Corners[3].Z).Length() / 2f, 1));
    }
}
