using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Backend;
using Furrow.Engine.Desktop;
using Furrow.Game.Content;
using Color = Furrow.Engine.Color;
using Color32 = Furrow.Engine.Color32;
using Mesh = Furrow.Engine.Mesh;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A ground mesh that is a plane grid is drawn as a coarse grid whose look weights come from a texture
/// of its vertex colours: the picture must be the one the mesh draws per vertex, follow repainting at
/// once, and cost no garbage however often it is repainted.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GroundGridDrawingTests
{
    private static readonly Color Stubble = new(0f, 0f, 0f, 0f);
    private static readonly Color Ploughed = new(1f, 0f, 0f, 0f);
    private static readonly Color Seeded = new(0f, 1f, 0f, 0f);

    // 16 m of 0.5 m cells, as the fields are.
    private const int Cells = 32;
    private const float Size = 16f;

    private readonly WindowFixture _window;

    public GroundGridDrawingTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is null)
            return;
        window.Reset();
        GpuResources.Stats.Reset();
    }

    /// <summary>A camera looking down the field at a slant, a sun and linear fog, as on the farm.</summary>
    private static Camera Scene()
    {
        var go = new GameObject("camera");
        go.transform.position = new Vector3(0f, 7f, -11f);
        go.transform.eulerAngles = new Vector3(35f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var sun = new GameObject("sun");
        sun.transform.eulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>().intensity = 0.8f;
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.45f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.6f, 0.7f, 0.8f);
        RenderSettings.fogStartDistance = 4f;
        RenderSettings.fogEndDistance = 40f;
        return camera;
    }

    /// <summary>A field chunk: a plane grid whose uvs tile the soil every 4 m from an offset, as the fields' do.</summary>
    private static Mesh Field()
    {
        var mesh = Primitives.CreatePlane(Size, Size, Cells, Cells);
        mesh.uv = mesh.vertices.Select(p => new Vector2(p.X + 37f, p.Z + 11f) / 4f).ToArray();
        mesh.colors = Enumerable.Repeat(Stubble, mesh.vertexCount).ToArray();
        return mesh;
    }

    private static GameObject Show(Mesh mesh) => Primitives.CreateObject("Fields", mesh, FieldBuilder.GroundMaterial);

    /// <summary>Gives the four corners of cell (x, z) colour <paramref name="c"/>.</summary>
    private static void PaintCell(Color[] colours, int x, int z, Color c)
    {
        var row = Cells + 1;
        colours[z * row + x] = colours[z * row + x + 1] = colours[(z + 1) * row + x] = colours[(z + 1) * row + x + 1] = c;
    }

    private static Vector3 CellCentre(int x, int z) => new((x + 0.5f) * Size / Cells - Size / 2f, 0f, (z + 0.5f) * Size / Cells - Size / 2f);

    /// <summary>
    /// Paintings, and how far the whole pictures may differ (mean of |Δr| + |Δg| + |Δb| per pixel): where
    /// painted patches meet along the cells' rows both ways blend alike, but a patch with diagonal steps
    /// is blended bilinearly instead of over two triangles per cell, which rounds its steps by a few pixels.
    /// </summary>
    public static TheoryData<string, int, double> Paintings => new()
    {
        // every cell one look; scattered single cells; strips as a working implement leaves them; blocks of three looks
        { "stubble", 0, 1.5 },
        { "scattered", 1, 5.0 },
        { "strips", 2, 1.5 },
        { "three looks", 3, 3.0 },
    };

    private static Color[] Painting(int kind)
    {
        var colours = Enumerable.Repeat(Stubble, (Cells + 1) * (Cells + 1)).ToArray();
        for (var z = 0; z < Cells; z++)
        {
            for (var x = 0; x < Cells; x++)
            {
                var paint = kind switch
                {
                    1 => (x * 7 + z * 3) % 11 == 0 ? Ploughed : (Color?)null,
                    2 => x % 8 < 3 ? Ploughed : (Color?)null,
                    3 => (x / 3 + z / 3) % 3 == 0 ? Ploughed : (x / 3 + z / 3) % 3 == 1 ? Seeded : null,
                    _ => null,
                };
                if (paint is { } c)
                    PaintCell(colours, x, z, c);
            }
        }
        return colours;
    }

    /// <summary>Screen points of the centres of cells whose four corners have one colour (there both ways of drawing give the look its full weight).</summary>
    private static List<Vector3> SolidCellCentres(Camera camera, Color[] colours)
    {
        var row = Cells + 1;
        var points = new List<Vector3>();
        for (var z = 0; z < Cells; z++)
        {
            for (var x = 0; x < Cells; x++)
            {
                var c = colours[z * row + x];
                if (colours[z * row + x + 1] != c || colours[(z + 1) * row + x] != c || colours[(z + 1) * row + x + 1] != c)
                    continue;
                var p = camera.WorldToScreenPoint(CellCentre(x, z));
                if (p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X < WindowFixture.Width && p.Y < WindowFixture.Height)
                    points.Add(p);
            }
        }
        return points;
    }

    [DisplayTheory]
    [MemberData(nameof(Paintings))]
    public void APaintedGridDrawsCoarseAsItDrawsPerVertex(string painting, int kind, double meanDifference)
    {
        var camera = Scene();
        var colours = Painting(kind);
        var grid = Field();
        grid.colors = colours;
        // The same mesh with its shape set again is no longer known as a grid: drawn per vertex.
        var perVertex = grid.Clone("per vertex");
        perVertex.vertices = perVertex.vertices;
        Assert.Null(perVertex.Grid);

        var shown = Show(grid);
        var coarse = _window.Draw(2);
        var coarseTriangles = _window.Window.Renderer!.TrianglesDrawn;
        EngineObject.DestroyImmediate(shown);
        Show(perVertex);
        var fine = _window.Draw(2);
        var fineTriangles = _window.Window.Renderer!.TrianglesDrawn;

        Assert.True(coarseTriangles * 20 < fineTriangles, $"{painting}: {coarseTriangles} triangles drawn coarse, {fineTriangles} per vertex");
        var points = SolidCellCentres(camera, colours);
        Assert.True(points.Count > 100, $"{painting}: only {points.Count} cells in view");
        foreach (var p in points)
        {
            var a = coarse.At(p);
            var b = fine.At(p);
            var d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
            Assert.True(d <= 6, $"{painting}: at {p.X:0},{p.Y:0} coarse {a}, per vertex {b}");
        }
        // Between the cell centres the weights are blended bilinearly instead of over two triangles per
        // cell: the diagonal edges of painted patches may move by a few pixels, the picture as a whole stays.
        double sum = 0;
        var differing = 0;
        for (var y = 0; y < WindowFixture.Height; y++)
        {
            for (var x = 0; x < WindowFixture.Width; x++)
            {
                var a = coarse.At(x, y);
                var b = fine.At(x, y);
                var d = Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
                sum += d;
                if (d > 3 * 16)
                    differing++;
            }
        }
        var pixels = WindowFixture.Width * WindowFixture.Height;
        Assert.True(sum / pixels < meanDifference, $"{painting}: mean difference {sum / pixels:0.00} per pixel");
        Assert.True(differing < pixels / 25, $"{painting}: {differing} pixels differ by more than 6 %");
    }

    [DisplayFact]
    public void RepaintingCellsChangesThePictureTheNextFrame()
    {
        var camera = Scene();
        var mesh = Field();
        Show(mesh);
        var colours = Painting(0);
        mesh.colors = colours;
        var cell = camera.WorldToScreenPoint(CellCentre(16, 12));
        var before = _window.Draw().At(cell);

        GpuResources.Stats.Reset();
        PaintCell(colours, 16, 12, Ploughed);
        mesh.colors = colours;
        var after = _window.Draw().At(cell);
        Assert.True(Math.Abs(before.r - after.r) + Math.Abs(before.g - after.g) + Math.Abs(before.b - after.b) > 40,
            $"stubble {before}, ploughed {after}");
        Assert.Equal(1, GpuResources.Stats.WeightMapUploads);
        Assert.Equal(0, GpuResources.Stats.MeshBuilds);

        // Nothing repainted: nothing uploaded.
        GpuResources.Stats.Reset();
        Assert.Equal(after, _window.Draw(3).At(cell));
        Assert.Equal(0, GpuResources.Stats.WeightMapUploads);
        Assert.Equal(0, GpuResources.Stats.AllStreamUploads);
    }

    public static TheoryData<string, Action<Mesh, GameObject>, bool> Paths => new()
    {
        { "a plane grid", (_, _) => { }, true },
        { "a grid painted with 8-bit colours", (m, _) => m.colors32 = m.colors32, true },
        { "uvs bent", (m, _) => m.uv = m.vertices.Select(p => new Vector2(p.X * p.X, p.Z) / 4f).ToArray(), false },
        { "uvs bent, then straight again", (m, _) => { m.uv = m.vertices.Select(p => new Vector2(p.X * p.X, p.Z)).ToArray(); m.uv = m.vertices.Select(p => new Vector2(p.Z, -p.X)).ToArray(); }, true },
        { "vertices moved", (m, _) => m.vertices = m.vertices.Select(p => p + new Vector3(0f, 0.01f * p.X, 0f)).ToArray(), false },
        { "colours laid over it", (m, go) => go.GetComponent<MeshRenderer>()!.additionalVertexStreams = m.Clone(), false },
    };

    [DisplayTheory]
    [MemberData(nameof(Paths))]
    public void OnlyAGridWithStraightUvsIsDrawnCoarse(string change, Action<Mesh, GameObject> apply, bool coarse)
    {
        Scene();
        var mesh = Field();
        var go = Show(mesh);
        _window.Draw();
        apply(mesh, go);
        _window.Draw();
        var triangles = _window.Window.Renderer!.TrianglesDrawn;
        Assert.True(coarse == triangles < Cells * Cells, $"{change}: {triangles} triangles drawn, {(coarse ? "coarse" : "per vertex")} expected");
    }

    [DisplayFact]
    public void RepaintingAGridEveryFrameMakesNoGarbage()
    {
        Scene();
        var mesh = Field();
        Show(mesh);
        var colours = Painting(2);
        // A machine working along the field: a few cells painted a frame, the mesh's colours set every frame.
        var frame = 0;
        void Work()
        {
            PaintCell(colours, frame % Cells, frame / Cells % Cells, frame % 2 == 0 ? Seeded : Ploughed);
            mesh.SetColors(colours.AsSpan());
            frame++;
        }
        for (var i = 0; i < 30; i++)
        {
            Work();
            _window.Window.Step();
        }
        GpuResources.Stats.Reset();
        var drawing = 0L;
        for (var i = 0; i < 60; i++)
        {
            Work();
            var before = GC.GetAllocatedBytesForCurrentThread();
            _window.Window.Step();
            drawing += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(60, GpuResources.Stats.WeightMapUploads);
        Assert.True(drawing == 0, $"repainting a grid ground every frame allocated {drawing / 60.0:0} B a frame");
    }
}
