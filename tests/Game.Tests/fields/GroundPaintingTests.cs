/*
 * Checks the ways ground gets its look: vertex colours on vo_Surface, pixels on the texture of a
 * vo_Painter, and saved vertex streams passed on by CreateMesh. A surface needs ChangeWholeColor
 * once before ColorModification has any effect, and a painter is given a host step to start up
 * before it is painted. Meshes and textures are built by hand, so the vertices or pixels that must
 * change can be worked out exactly.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.fields;

public class GroundPaintingTests
{
    /// <summary>
    /// All four channels are zero, alpha included, so colours must be compared as a whole and not
    /// by how visible they are.
    /// </summary>
    private static readonly Color Stubble = new(0, 0, 0, 0);
    private static readonly Color Red = new(1, 0, 0, 0);

    /// <summary>A surface whose vertices lie at the given local positions (one degenerate triangle is enough).</summary>
    private static vo_Surface SurfaceAt(Vector3 position, Vector3 scale, params Vector3[] vertices)
    {
        var go = new GameObject("Fields");
        go.transform.position = position;
        go.transform.localScale = scale;
        var mesh = new Mesh("points") { vertices = vertices };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<vo_Surface>();
    }

    [Theory]
    [InlineData(0.1f, 0.099f, 0f, true)]
    [InlineData(0.1f, 0.1f, 0f, false)]
    [InlineData(0.1f, 0f, 0.099f, true)]
    [InlineData(0.1f, 0.08f, 0.07f, false)]
    [InlineData(0.5f, 0.5f, 0f, false)]
    [InlineData(0.5f, 0f, -0.5f, false)]
    [InlineData(0.5f, 0.25f, 0.25f, true)]
    public void OnlyVerticesStrictlyInsideTheRadiusInThreeDimensionsAreColoured(float radius, float dx, float dy, bool coloured)
    {
        // In the case 0.08 by 0.07 each offset alone is within 0.1, but 0.0064 + 0.0049 = 0.0113
        // exceeds 0.01, so the vertex stays out. A vertex exactly on the radius stays out too.
        using var f = new GameFixture();
        // Distances are measured in the surface's own units: the object is scaled by 4.
        var surface = SurfaceAt(new Vector3(10, 1, 10), new Vector3(4, 4, 4), new Vector3(0.5f + dx, dy, 0.5f), new Vector3(3, 0, 3));
        // Gives the mesh its colour array; without this the stroke below would do nothing.
        surface.ChangeWholeColor(Stubble);

        // World (12, 1, 12) is local (0.5, 0, 0.5), since (12 - 10) / 4 = 0.5. The second argument
        // is the squared radius, and the vertex at (3, 0, 3) is out of reach in every case.
        surface.ColorModification(new Vector3(12, 1, 12), radius * radius, Red);

        Assert.Equal(new[] { coloured ? Red : Stubble, Stubble }, FieldKit.ColorsOf(surface));
    }

    [Fact]
    public void ASurfaceThatNeverHadAWholeColourIsNotPainted()
    {
        using var f = new GameFixture();
        var surface = SurfaceAt(Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.UnitX);
        // The first vertex lies right at the centre of the stroke, so only the missing whole
        // colour can keep it unpainted.
        surface.ColorModification(Vector3.Zero, 1f, Red);
        Assert.Empty(FieldKit.ColorsOf(surface));
    }

    [Fact]
    public void SurfacesSharingAModelAreColouredApartAndOnlyChangedOnesAreReassigned()
    {
        using var f = new GameFixture();
        var shared = Primitives.CreatePlane(4, 4, 4, 4);
        var a = new GameObject("a");
        a.AddComponent<MeshFilter>().sharedMesh = shared;
        var sa = a.AddComponent<vo_Surface>();
        var b = new GameObject("b");
        b.AddComponent<MeshFilter>().sharedMesh = shared;
        var sb = b.AddComponent<vo_Surface>();
        sa.ChangeWholeColor(Stubble);
        sb.ChangeWholeColor(Stubble);

        sa.ColorModification(Vector3.Zero, 0.25f, Red);
        // Vertices are 1 m apart and the squared radius 0.25 means 0.5 m, so the stroke reaches
        // only the vertex at the origin.
        Assert.Equal(1, FieldKit.ColorsOf(sa).Count(c => c == Red));
        Assert.All(FieldKit.ColorsOf(sb), c => Assert.Equal(Stubble, c));
        // The shared model stays uncoloured because each surface paints its own mesh.
        Assert.Empty(shared.colors);

        // The same stroke again, or one far away, changes nothing: the mesh is not touched.
        var mesh = a.GetComponent<MeshFilter>()!.mesh!;
        // The version shows whether the mesh was written to, which comparing colours could not
        // reveal.
        var version = mesh.version;
        sa.ColorModification(Vector3.Zero, 0.25f, Red);
        sa.ColorModification(new Vector3(50, 0, 50), 0.25f, Red);
        Assert.Equal(version, mesh.version);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 124, 124, 131, 131)]
    [InlineData(0f, 0f, 0, 0, 3, 3)]
    [InlineData(1f, 1f, 252, 252, 255, 255)]
    [InlineData(0.005f, 0.999f, 0, 251, 4, 255)]
    public void ABrushSquareIsCentredOnItsPointAndClippedAtTheEdges(float u, float v, int x0, int y0, int x1, int y1)
    {
        // The square runs from the centre pixel minus 4 to plus 3. For u = 0.005 the centre is
        // 1.28, cut to 1, giving -3 to 4, clipped to 0 to 4. For v = 0.999 it is 255.7, cut to
        // 255, giving 251 to 258, clipped to 251 to 255.
        using var f = new GameFixture();
        var painter = PaintedObject(256, out var texture);
        f.Host.Step();
        var col = Enumerable.Repeat(Color.red, 256 * 256).ToArray();

        painter.ChangePixelColor(new Vector2(u, v), 4, col);

        var red = new List<(int X, int Y)>();
        for (var y = 0; y < 256; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                if (texture.GetPixel(x, y) == Color.red)
                    red.Add((x, y));
            }
        }
        Assert.Equal((x0, y0), (red.Min(p => p.X), red.Min(p => p.Y)));
        Assert.Equal((x1, y1), (red.Max(p => p.X), red.Max(p => p.Y)));
        // The corners alone would allow holes; a count equal to the area proves the square is
        // filled.
        Assert.Equal((x1 - x0 + 1) * (y1 - y0 + 1), red.Count);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void APaintedObjectShowsItsStartUpPixelsAgainAfterItIsDisabled()
    {
        using var f = new GameFixture();
        var painter = PaintedObject(64, out var texture);
        // Set before the first step so that it belongs to the start-up pixels. It tells a true
        // restore from a plain refill with white.
        texture.SetPixel(3, 5, Color.blue);
        texture.Apply();
        f.Host.Step();
        // Covers pixels 24 to 39 on both axes, well away from the blue one.
        painter.ChangePixelColor(new Vector2(0.5f, 0.5f), 8, Enumerable.Repeat(Color.red, 64 * 64).ToArray());
        Assert.Equal(Color.red, texture.GetPixel(32, 32));

        // Disabling is what brings the old pixels back; enabling again must not return the red
        // ones.
        painter.gameObject.SetActive(false);
        painter.gameObject.SetActive(true);

        Assert.Equal(Color.white, texture.GetPixel(32, 32));
        Assert.Equal(Color.blue, texture.GetPixel(3, 5));
    }

    [Fact]
    public void SavedVertexStreamsAreHandedToTheRendererAtStart()
    {
        using var f = new GameFixture();
        var streams = new Mesh("painted");
        var go = new GameObject("Fields");
        var renderer = go.AddComponent<MeshRenderer>();
        go.AddComponent<CreateMesh>(c => c.SavedMesh = new MeshSaved { additionalVertexStreams = streams });
        f.Host.Step();
        // The renderer must hold the very same mesh object, not an equal copy.
        Assert.Same(streams, renderer.additionalVertexStreams);
        Assert.Same(streams, go.GetComponent<CreateMesh>()!.m_AdditionalVertexStreamMesh);
    }

    /// <summary>
    /// Shared with PainterRayTests. The painter works on the main texture of the renderer's
    /// material, so the caller can read the result straight from the texture handed out.
    /// </summary>
    internal static vo_Painter PaintedObject(int size, out Texture2D texture)
    {
        texture = new Texture2D(size, size);
        texture.Fill(Color.white);
        texture.Apply();
        var go = new GameObject("Painted");
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.CreatePlane(1, 1);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { mainTexture = texture };
        return go.AddComponent<vo_Painter>();
    }
}
