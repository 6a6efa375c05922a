/*
 * Checks how Mesh stores its vertex streams: what each write changes, what is refused, and what is
 * derived from vertices and triangles. Most tests start from Quad, which fills each stream, write
 * something, then compare the arrays, the per-stream versions or the captured error log with the
 * state before. Versions reads the counters of all streams at once, so a write can be shown to
 * touch its own stream and no other. The bounds and normal tests use small hand-made meshes whose
 * results can be worked out on paper.
 */
using System.Numerics;
using Furrow.Engine;
using Stream = Furrow.Engine.Mesh.Stream;

namespace Furrow.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>A 2 x 2 quad of four vertices with every stream filled.</summary>
    private static Mesh Quad()
    {
        var m = new Mesh("quad");
        // Vertices go in first because the other streams are checked against the vertex count, and
        // triangle indices against its range.
        m.vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        m.normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        m.uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY };
        m.uv2 = new Vector2[4];
        m.colors = Enumerable.Repeat(Color.white, 4).ToArray();
        m.tangents = new Vector4[4];
        // Wound to face up, matching the normals: for (0, 2, 1), (1,0,1) x (1,0,0) = (0,1,0).
        m.triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return m;
    }

    private static int[] Versions(Mesh m) => Enumerable.Range(0, Mesh.StreamCount).Select(s => m.GetVersion((Stream)s)).ToArray();

    /// <summary>
    /// Each row holds a label for failure messages, the write, and the index of the one stream
    /// expected to move. Colors, colors32 and SetColors share a stream, and SetUVs with channel 1
    /// lands in Uv2.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, int> StreamWrites => new()
    {
        { "colors", m => m.colors = Enumerable.Repeat(Color.red, 4).ToArray(), (int)Stream.Colors },
        { "colors32", m => m.colors32 = Enumerable.Repeat(new Color32(1, 2, 3, 4), 4).ToArray(), (int)Stream.Colors },
        { "SetColors(list)", m => m.SetColors(Enumerable.Repeat(Color.blue, 4).ToList()), (int)Stream.Colors },
        { "normals", m => m.normals = Enumerable.Repeat(-Vector3.UnitY, 4).ToArray(), (int)Stream.Normals },
        { "uv", m => m.uv = new Vector2[4], (int)Stream.Uv },
        { "uv2", m => m.SetUVs(1, new Vector2[4]), (int)Stream.Uv2 },
        { "tangents", m => m.tangents = Enumerable.Repeat(Vector4.One, 4).ToArray(), (int)Stream.Tangents },
        { "same-count vertices", m => m.vertices = m.vertices, (int)Stream.Vertices },
        { "triangles", m => m.triangles = new[] { 0, 1, 2 }, (int)Stream.Triangles },
        { "RecalculateNormals", m => m.RecalculateNormals(), (int)Stream.Normals },
    };

    [Theory]
    [MemberData(nameof(StreamWrites))]
    public void EachWriteMovesOnlyItsOwnStreamVersion(string what, Action<Mesh> write, int changed)
    {
        var mesh = Quad();
        var before = Versions(mesh);
        // The mesh-wide version must rise with any stream's write, so a reader can check one
        // number before looking at the streams.
        var overall = mesh.version;
        write(mesh);
        var after = Versions(mesh);
        for (var s = 0; s < Mesh.StreamCount; s++)
        {
            if (s == changed)
                Assert.True(after[s] > before[s], $"{what}: {(Stream)s} should have moved");
            else
                Assert.True(after[s] == before[s], $"{what}: {(Stream)s} moved but was not written");
        }
        Assert.True(mesh.version > overall);
    }

    [Fact]
    public void ArraysAreCopiesSoChangesNeedAnAssignment()
    {
        var mesh = Quad();
        var version = mesh.GetVersion(Stream.Colors);
        // The getter hands out a copy, so the edit on the next line stays local until the array is
        // assigned back.
        var colors = mesh.colors;
        colors[0] = Color.red;
        Assert.Equal(Color.white, mesh.colors[0]);
        Assert.Equal(version, mesh.GetVersion(Stream.Colors));
        mesh.colors = colors;
        Assert.Equal(Color.red, mesh.colors[0]);
        Assert.Equal((Color32)Color.red, mesh.colors32[0]);
    }

    [Fact]
    public void AStreamOfTheWrongLengthIsRejectedWithAnError()
    {
        using var log = new Storage.LogCapture();
        var mesh = Quad();
        var version = mesh.GetVersion(Stream.Colors);
        // Three colours for four vertices: the old array and its version must both survive the
        // refused write.
        mesh.colors = new Color[3];
        Assert.Equal(4, mesh.colors.Length);
        Assert.Equal(version, mesh.GetVersion(Stream.Colors));
        Assert.Contains(log.Errors, e => e.Contains("colors") && e.Contains("3"));
    }

    [Fact]
    public void TrianglesOutsideTheVerticesAreRejectedAndShrinkingVerticesDropsWhatNoLongerFits()
    {
        using var log = new Storage.LogCapture();
        var mesh = Quad();
        // Index 9 lies outside 0 to 3, so the whole assignment is refused and the quad's six
        // indices stay.
        mesh.triangles = new[] { 0, 1, 9 };
        Assert.Equal(6, mesh.triangles.Length);
        Assert.Single(log.Errors);

        // Going from four vertices to three leaves the four-long colours and normals unfit, so
        // they are emptied. This logs one more error, making two with the one above.
        mesh.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        Assert.Empty(mesh.triangles); // index 3 no longer exists
        Assert.Empty(mesh.colors);
        Assert.Empty(mesh.normals);
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void BoundsFollowTheVerticesAndNormalsFaceTheFrontSide()
    {
        var mesh = new Mesh();
        mesh.vertices = new[] { new Vector3(-1, 2, 0), new Vector3(3, 2, 0), new Vector3(-1, 2, 5) };
        Assert.Equal(new Vector3(-1, 2, 0), mesh.bounds.min);
        Assert.Equal(new Vector3(3, 2, 5), mesh.bounds.max);
        // Wound (0, 2, 1): cross(v2 - v0, v1 - v0) = (0,0,5) x (4,0,0) points up.
        mesh.triangles = new[] { 0, 2, 1 };
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n));
        // Swapping two corners reverses the winding, which must turn the recalculated normals from
        // +y to -y.
        mesh.triangles = new[] { 0, 1, 2 };
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitY, n));
    }

    [Fact]
    public void SmoothNormalsWeighTrianglesByArea()
    {
        // Two triangles share vertex 0: a big one facing +y and a small one facing +x.
        var mesh = new Mesh();
        // The cross products are (0,16,0) and (1,0,0), so their sum normalises to about (0.06,
        // 0.998, 0) at vertex 0. Without the area weighting both axes would get about 0.71 and the
        // 0.99 check would fail.
        mesh.vertices = new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(4, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1) };
        mesh.triangles = new[] { 0, 1, 2, 0, 3, 4 };
        mesh.RecalculateNormals();
        var n = mesh.normals[0];
        Assert.True(n.Y > 0.99f && n.X > 0f, $"{n}");
        Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void ACloneIsIndependentOfItsSource()
    {
        var mesh = Quad();
        var copy = mesh.Clone();
        copy.colors = Enumerable.Repeat(Color.black, 4).ToArray();
        // Shrinking the copy to one vertex would show up in the source's vertex count if the two
        // shared storage.
        copy.vertices = new[] { Vector3.One };
        Assert.Equal(Color.white, mesh.colors[0]);
        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal("quad (Instance)", copy.name);
    }

    [Fact]
    public void DestroyingAMeshMarksItDead()
    {
        using var host = new HeadlessHost();
        var mesh = Quad();
        EngineObject.Destroy(mesh);
        // Destroy only marks the mesh for removal; it stays alive until the host finishes a frame.
        Assert.True(mesh.IsAlive);
        host.Step();
        Assert.False(mesh.IsAlive);
    }
}
