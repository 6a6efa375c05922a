using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Tests.Rendering;

/// <summary>A plane remembers that it is a regular grid only while its shape is the one it was made with.</summary>
public class MeshGridTests
{
    [Fact]
    public void APlaneRecordsItsCellsAndSize()
    {
        var mesh = Primitives.CreatePlane(12f, 20f, 24, 40);
        Assert.Equal(new MeshGrid(24, 40, 12f, 20f), mesh.Grid);
        Assert.Equal(mesh.vertexCount, mesh.Grid!.Value.VertexCount);
        // The layout it promises: rows of increasing z, each from -x to +x.
        var v = mesh.vertices;
        Assert.Equal(new Vector3(-6f, 0f, -10f), v[0]);
        Assert.Equal(new Vector3(6f, 0f, -10f), v[24]);
        Assert.Equal(new Vector3(-6f, 0f, 10f), v[25 * 40]);
        Assert.Null(Primitives.CreateBox(1f, 1f, 1f).Grid);
    }

    public static TheoryData<string, Action<Mesh>, bool> Changes => new()
    {
        // Its shape: forgotten.
        { "same positions again", m => m.vertices = m.vertices, false },
        { "SetVertices", m => m.SetVertices(m.vertices.Select(p => p + Vector3.UnitY * 0.1f).ToArray()), false },
        { "fewer vertices", m => m.vertices = m.vertices[..4], false },
        { "triangles", m => m.triangles = m.triangles[..6], false },
        { "same triangles again", m => m.SetTriangles(m.triangles), false },
        { "normals", m => m.normals = Enumerable.Repeat(Vector3.UnitX, m.vertexCount).ToArray(), false },
        { "SetNormals", m => m.SetNormals(Enumerable.Repeat(Vector3.UnitY, m.vertexCount).ToList()), false },
        { "RecalculateNormals", m => m.RecalculateNormals(), false },
        { "Clear", m => m.Clear(), false },
        // Data laid over the shape: kept.
        { "colors", m => m.colors = Enumerable.Repeat(Color.red, m.vertexCount).ToArray(), true },
        { "colors32", m => m.colors32 = Enumerable.Repeat(new Color32(1, 2, 3, 4), m.vertexCount).ToArray(), true },
        { "SetColors(span)", m => m.SetColors(Enumerable.Repeat(Color.blue, m.vertexCount).ToArray().AsSpan()), true },
        { "uv", m => m.uv = m.vertices.Select(p => new Vector2(p.X, p.Z) / 4f).ToArray(), true },
        { "uv2", m => m.uv2 = new Vector2[m.vertexCount], true },
        { "tangents", m => m.tangents = new Vector4[m.vertexCount], true },
        { "name", m => m.name = "Field Ground", true },
        { "RecalculateBounds", m => m.RecalculateBounds(), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheGridIsForgottenWhenTheShapeChanges(string change, Action<Mesh> apply, bool kept)
    {
        var mesh = Primitives.CreatePlane(4f, 4f, 8, 8);
        apply(mesh);
        Assert.True(kept == mesh.Grid.HasValue, $"{change}: grid {(kept ? "lost" : "kept")}");
        // A copy (as a renderer's own mesh) is the same grid as long as the original is.
        Assert.Equal(mesh.Grid, mesh.Clone().Grid);
    }
}
