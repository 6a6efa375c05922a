using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop.Showcase;

namespace Furrow.Desktop.Tests;

/// <summary>A PNG written by the executable, with pixels addressed from the bottom-left like the engine's screen points.</summary>
internal sealed class Screenshot
{
    private readonly Texture2D _image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        _image = new Texture2D(1, 1);
        Assert.True(_image.LoadImage(File.ReadAllBytes(path)), "the screenshot is not a PNG");
    }

    public int Width => _image.width;

    public int Height => _image.height;

    public Color32 At(int x, int y) => _image.GetPixel(x, y);

    public int DistinctColours() => _image.GetPixels32().Select(c => (c.r << 16) | (c.g << 8) | c.b).Distinct().Count();

    /// <summary>The mean colour of a block of rows (0 = bottom).</summary>
    public (float R, float G, float B) MeanOfRows(int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < Width; x += 4)
            {
                var c = At(x, y);
                r += c.r;
                g += c.g;
                b += c.b;
                n++;
            }
        }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>Where the showcase's camera puts a world point on a screen of this size (bottom-left origin).</summary>
    public Vector2 ShowcasePoint(Vector3 world)
    {
        using var host = new HeadlessHost();
        host.ScreenSize = new Vector2(Width, Height);
        var go = new GameObject("camera");
        go.transform.position = ShowcaseScene.CameraPosition;
        go.transform.LookAt(ShowcaseScene.LookAt);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = ShowcaseScene.FieldOfView;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static bool IsRed(Color32 c) => c.r > 140 && c.g < 80 && c.b < 80;

    public static bool IsBlue(Color32 c) => c.b > 140 && c.r < 80 && c.g < 110;
}
