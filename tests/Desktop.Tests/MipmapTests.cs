using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Color = Furrow.Engine.Color;
using Color32 = Furrow.Engine.Color32;
using Material = Furrow.Engine.Material;
using Texture2D = Furrow.Engine.Texture2D;

namespace Furrow.Desktop.Tests;

/// <summary>Mipmapped textures: their smaller levels are made on the CPU and uploaded with the picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class MipmapTests
{
    private readonly WindowFixture _window;

    public MipmapTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
            window.Reset();
    }

    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(256, 256, 9, 87381)]
    // the price board's picture: 1053x181, 526x90, 263x45, 131x22, 65x11, 32x5, 16x2, 8x1, 4x1, 2x1, 1x1
    [InlineData(1053, 181, 11, 1053 * 181 + 526 * 90 + 263 * 45 + 131 * 22 + 65 * 11 + 32 * 5 + 16 * 2 + 8 + 4 + 2 + 1)]
    public void TheChainHoldsEveryHalvedLevelDownToOnePixel(int width, int height, int levels, int pixels) =>
        Assert.Equal(pixels, MipChain.PixelCount(width, height, levels));

    [Fact]
    public void EachLevelPixelIsTheRoundedMeanOfItsBlockAndOddEdgesRepeatTheirLastRowAndColumn()
    {
        // 3 x 2: level 1 is 1 x 1 from columns 0-1 of both rows; column 2 is below the odd edge.
        var picture = new[]
        {
            new Color32(0, 100, 255, 255), new Color32(3, 100, 0, 255), new Color32(200, 200, 200, 200),
            new Color32(0, 101, 255, 255), new Color32(0, 100, 0, 255), new Color32(200, 200, 200, 200),
        };
        var chain = new Color32[MipChain.PixelCount(3, 2, 2)];
        MipChain.Build(picture, 3, 2, 2, chain);
        Assert.Equal(picture, chain[..6]);
        Assert.Equal(new Color32(1, 100, 128, 255), chain[6]);

        // 1 x 3 (a column): level 1 is 1 x 1 from rows 0 and 1, the lone column counted twice.
        var column = new[] { new Color32(10, 0, 0, 255), new Color32(20, 0, 0, 255), new Color32(90, 0, 0, 255) };
        var small = new Color32[MipChain.PixelCount(1, 3, 2)];
        MipChain.Build(column, 1, 3, 2, small);
        Assert.Equal(new Color32(15, 0, 0, 255), small[3]);
    }

    /// <summary>A camera looking down at a 16 m plane tiled so that about six texels fall on each pixel.</summary>
    private static Texture2D FineStripes()
    {
        var go = new GameObject("camera");
        go.transform.position = new Vector3(0f, 10f, 0f);
        go.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 6f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var texture = new Texture2D(64, 64, TextureFormat.RGBA32, mipChain: true) { filterMode = FilterMode.Trilinear };
        var pixels = new Color32[64 * 64];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = i % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        texture.SetPixels32(pixels);
        texture.Apply();
        var material = new Material(ShaderKind.Unlit, Color.white) { mainTexture = texture, mainTextureScale = new Vector2(64f, 64f) };
        Primitives.CreateObject("plane", Primitives.CreatePlane(16f, 16f), material);
        return texture;
    }

    private static void AllNear(Picture picture, Color32 expected, int tolerance)
    {
        for (var y = WindowFixture.Height / 4; y < WindowFixture.Height * 3 / 4; y += 7)
        {
            for (var x = WindowFixture.Width / 4; x < WindowFixture.Width * 3 / 4; x += 7)
            {
                var p = picture.At(x, y);
                Assert.True(Math.Abs(p.r - expected.r) <= tolerance && Math.Abs(p.g - expected.g) <= tolerance && Math.Abs(p.b - expected.b) <= tolerance,
                    $"at ({x}, {y}) expected about {expected}, got {p}");
            }
        }
    }

    [DisplayFact]
    public void AFarTextureShowsItsSmallerLevelsAndAChangedPictureReplacesThemAll()
    {
        var texture = FineStripes();
        // One-texel stripes seen six to a pixel blend to grey only through the smaller levels.
        AllNear(_window.Draw(), new Color32(128, 128, 128, 255), 24);

        texture.Fill(new Color(1f, 0f, 0f));
        texture.Apply();
        AllNear(_window.Draw(), new Color32(255, 0, 0, 255), 6);
    }
}
