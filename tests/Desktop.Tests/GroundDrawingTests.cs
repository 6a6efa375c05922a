using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Furrow.Game;
using Furrow.Game.Content;
using Color = Furrow.Engine.Color;
using Color32 = Furrow.Engine.Color32;
using Material = Furrow.Engine.Material;
using Mesh = Furrow.Engine.Mesh;
using Texture2D = Furrow.Engine.Texture2D;

namespace Furrow.Desktop.Tests;

/// <summary>The ground kind: vertex colour channels choose between five textured looks.</summary>
[Collection(WindowCollection.Name)]
public sealed class GroundDrawingTests
{
    /// <summary>Flat colours of the test looks: base (all channels zero), then the r, g, b, a layers.</summary>
    private static readonly Color[] LookColours =
    {
        new(0.1f, 0.2f, 0.9f),
        new(0.8f, 0.3f, 0.1f),
        new(0.2f, 0.7f, 0.2f),
        new(0.5f, 0.5f, 0.5f),
        new(0.9f, 0.8f, 0.1f),
    };

    /// <summary>The vertex colour that gives each look its full weight.</summary>
    private static readonly Color[] Weights =
    {
        new(0f, 0f, 0f, 0f),
        new(1f, 0f, 0f, 0f),
        new(0f, 1f, 0f, 0f),
        new(0f, 0f, 1f, 0f),
        new(0f, 0f, 0f, 1f),
    };

    private readonly WindowFixture _window;

    public GroundDrawingTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
        {
            window.Reset();
            GpuResources.Stats.Reset();
            // Ambient light alone, at full strength: a pixel is its look's colour.
            RenderSettings.ambientLight = Color.white;
        }
    }

    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(4, 4);
        t.Fill(c);
        t.Apply();
        return t;
    }

    private static Material LookMaterial()
    {
        var m = new Material(ShaderKind.Ground, Color.white) { mainTexture = Solid(LookColours[0]) };
        for (var look = 1; look <= GroundLook.Layers; look++)
            GroundLook.Set(m, look, Solid(LookColours[look]), Color.white);
        return m;
    }

    /// <summary>A camera looking straight down at a 16 m ground plane of 0.5 m cells.</summary>
    private static (Camera Camera, Mesh Mesh) Ground(Material material)
    {
        var go = new GameObject("camera");
        go.transform.position = new Vector3(0f, 10f, 0f);
        go.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 6f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var mesh = Primitives.CreatePlane(16f, 16f, 32, 32);
        Primitives.CreateObject("ground", mesh, material);
        return (camera, mesh);
    }

    /// <summary>Paints the plane in vertical bands (along z), one per look, from −x to +x.</summary>
    private static void Bands(Mesh mesh, int[] looks)
    {
        var width = 16f / looks.Length;
        mesh.colors = mesh.vertices
            .Select(v => Weights[looks[Math.Clamp((int)((v.X + 8f) / width), 0, looks.Length - 1)]])
            .ToArray();
    }

    private static float BandCentre(int band, int bands) => -8f + (band + 0.5f) * 16f / bands;

    private static void Near(Color expected, Color32 actual, int tolerance = 4)
    {
        Color32 e = expected;
        Assert.True(Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance,
            $"expected {e}, got {actual}");
    }

    public static TheoryData<int[]> LookBands => new()
    {
        // one look per chunk, two (a painter's edge), three, four and all five in one mesh
        new[] { 1 },
        new[] { 2 },
        new[] { 1, 2 },
        new[] { 0, 1, 2 },
        new[] { 1, 2, 3, 4 },
        new[] { 0, 1, 2, 3, 4 },
    };

    [DisplayTheory]
    [MemberData(nameof(LookBands))]
    public void EachChannelShowsItsOwnLookAndAbsentLooksNeverShow(int[] looks)
    {
        var (camera, mesh) = Ground(LookMaterial());
        Bands(mesh, looks);
        var picture = _window.Draw();
        for (var band = 0; band < looks.Length; band++)
            Near(LookColours[looks[band]], picture.At(camera.WorldToScreenPoint(new Vector3(BandCentre(band, looks.Length), 0f, 0f))));
        // Across the band edges only the two neighbouring looks mix: the blue of the base look never
        // leaks in where it has no weight.
        if (!looks.Contains(0))
        {
            var y = (int)camera.WorldToScreenPoint(Vector3.Zero).Y;
            var left = (int)camera.WorldToScreenPoint(new Vector3(-7.5f, 0f, 0f)).X;
            var right = (int)camera.WorldToScreenPoint(new Vector3(7.5f, 0f, 0f)).X;
            for (var x = left; x <= right; x++)
            {
                var p = picture.At(x, y);
                Assert.True(p.b <= Math.Max(p.r, p.g) + 4, $"base look showing at x = {x}: {p}");
            }
        }
    }

    [DisplayFact]
    public void AColourOnlyChangeOfTheGroundIsDrawnTheNextFrame()
    {
        var (camera, mesh) = Ground(LookMaterial());
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Bands(mesh, new[] { 1 });
        var ploughed = _window.Draw().At(centre);
        Near(LookColours[1], ploughed);

        GpuResources.Stats.Reset();
        Bands(mesh, new[] { 2 });
        var seeded = _window.Draw().At(centre);
        Near(LookColours[2], seeded);
        Assert.True(Math.Abs(ploughed.r - seeded.r) + Math.Abs(ploughed.g - seeded.g) > 150, $"ploughed {ploughed}, seeded {seeded}");
        Assert.Equal(0, GpuResources.Stats.MeshBuilds);
        Assert.Equal(1, GpuResources.Stats.ColorUploads);

        // Painting one edge of it red brings the second look into the same mesh.
        var colours = mesh.colors;
        var vertices = mesh.vertices;
        for (var i = 0; i < colours.Length; i++)
        {
            if (vertices[i].X < -4f)
                colours[i] = Weights[1];
        }
        mesh.colors = colours;
        var painted = _window.Draw();
        Near(LookColours[1], painted.At(camera.WorldToScreenPoint(new Vector3(-6f, 0f, 0f))));
        Near(LookColours[2], painted.At(centre));
    }

    [DisplayFact]
    public void FieldGroundReadsAsFurrowsWhereRedAndSeededSoilWhereGreen()
    {
        var (camera, mesh) = Ground(FieldBuilder.GroundMaterial);
        Bands(mesh, new[] { 1, 2 });
        var picture = _window.Draw();
        var furrows = Mean(picture, camera, BandCentre(0, 2));
        var seeded = Mean(picture, camera, BandCentre(1, 2));
        // Ploughed soil is dark brown; seeded soil is lighter, with green sprouts in its rows.
        Assert.True(furrows.R > furrows.G && furrows.G > furrows.B, $"ploughed {furrows}");
        Assert.True(furrows.R < 140, $"ploughed {furrows}");
        Assert.True(seeded.R + seeded.G + seeded.B > furrows.R + furrows.G + furrows.B + 20, $"ploughed {furrows}, seeded {seeded}");
        Assert.True(seeded.G / seeded.R > furrows.G / furrows.R + 0.02f, $"ploughed {furrows}, seeded {seeded}");
    }

    /// <summary>The mean colour of a 2 m square around (x, 0, 0): textures vary pixel to pixel.</summary>
    private static (float R, float G, float B) Mean(Picture picture, Camera camera, float x)
    {
        var a = camera.WorldToScreenPoint(new Vector3(x - 1f, 0f, -1f));
        var b = camera.WorldToScreenPoint(new Vector3(x + 1f, 0f, 1f));
        double r = 0, g = 0, bl = 0;
        var n = 0;
        for (var py = (int)MathF.Min(a.Y, b.Y); py < (int)MathF.Max(a.Y, b.Y); py++)
        {
            for (var px = (int)MathF.Min(a.X, b.X); px < (int)MathF.Max(a.X, b.X); px++)
            {
                var c = picture.At(px, py);
                r += c.r;
                g += c.g;
                bl += c.b;
                n++;
            }
        }
        return ((float)(r / n), (float)(g / n), (float)(bl / n));
    }

    public static TheoryData<Color32[], int> LookSets => new()
    {
        { new[] { new Color32(0, 0, 0, 0) }, 0b00001 },
        { new[] { new Color32(255, 0, 0, 0), new Color32(0, 255, 0, 0) }, 0b00110 },
        // Weights sharing 255 between them leave nothing to the base look.
        { new[] { new Color32(128, 127, 0, 0) }, 0b00110 },
        { new[] { new Color32(128, 126, 0, 0) }, 0b00111 },
        { new[] { new Color32(0, 0, 1, 0), new Color32(0, 0, 0, 255) }, 0b11001 },
    };

    [Theory]
    [MemberData(nameof(LookSets))]
    public void TheLooksOfAMeshFollowItsEightBitColours(Color32[] colours, int looks)
    {
        var mesh = Primitives.CreatePlane(1f, 1f, colours.Length, 1);
        mesh.colors32 = Enumerable.Range(0, mesh.vertexCount).Select(i => colours[i % colours.Length]).ToArray();
        Assert.Equal(looks, GroundLookSet.Of(mesh, null));
        // Float colours are judged by the bytes they upload as.
        mesh.colors = mesh.colors;
        Assert.Equal(looks, GroundLookSet.Of(mesh, null));
    }

    [Fact]
    public void AGroundMeshWithoutColoursIsDrawnWithEveryLayer()
    {
        var mesh = Primitives.CreatePlane(1f, 1f);
        Assert.Equal(0b11110, GroundLookSet.Of(mesh, null));
        mesh.colors = Enumerable.Repeat(new Color(0f, 0f, 0f, 0f), mesh.vertexCount).ToArray();
        Assert.Equal(0b00001, GroundLookSet.Of(mesh, null));
    }

    [Fact]
    public void TheSoilTexturesTileWithoutSeams()
    {
        var material = FieldBuilder.GroundMaterial;
        for (var look = 0; look <= GroundLook.Layers; look++)
        {
            var t = Assert.IsType<Texture2D>(material.GetTexture(GroundLook.TextureProperty(look)));
            Assert.Equal(TextureWrapMode.Repeat, t.wrapMode);
            Assert.True(t.mipmapCount > 1, $"{t.name} has no mipmaps");
            // Across the wrap the picture changes no more than between neighbouring columns inside it.
            double across = 0, inside = 0, acrossRows = 0, insideRows = 0;
            for (var i = 0; i < t.height; i++)
            {
                across += Step(t.GetPixel(t.width - 1, i), t.GetPixel(0, i));
                inside += Step(t.GetPixel(t.width / 2 - 1, i), t.GetPixel(t.width / 2, i));
                acrossRows += Step(t.GetPixel(i, t.height - 1), t.GetPixel(i, 0));
                insideRows += Step(t.GetPixel(i, t.height / 2 - 1), t.GetPixel(i, t.height / 2));
            }
            Assert.True(across < inside * 1.6 + 2, $"{t.name}: {across:F1} across the side edge, {inside:F1} inside");
            Assert.True(acrossRows < insideRows * 1.6 + 2, $"{t.name}: {acrossRows:F1} across the top edge, {insideRows:F1} inside");
        }
    }

    private static double Step(Color a, Color b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
}
